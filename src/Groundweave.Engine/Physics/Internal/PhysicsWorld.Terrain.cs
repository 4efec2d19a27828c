/*
 * Keeps each terrain as a static holder body at its corner, with collision patches built only near
 * bodies that need them. SyncTerrain runs during a sync and updates the holder, the height data
 * and the record of changed ground. UpdateTerrainPatches runs later in the step and relies on
 * those positions to request, keep and expire patches, stamping them with stepCount. Queries
 * bypass the patches and read the heights through TryHeightfield.
 */
using Jitter2.LinearMath;
using Footprint = (float MinX, float MinZ, float MaxX, float MaxZ);

namespace Groundweave.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Extra room around a body's box, in metres, within which terrain patches are built.</summary>
    private const float PatchMargin = 1f;

    private readonly List<ColliderLink> terrains = new();
    /// <summary>
    /// Advances at the start of UpdateTerrainPatches. PhysicsStep therefore passes stepCount + 1 to
    /// SettleOnChangedGround, which runs just before it, so both work with the same step number.
    /// </summary>
    private long stepCount;

    private void SyncTerrain(ColliderLink c, TerrainCollider terrain)
    {
        if (c.Carrier is { Owner: not null })
        {
            LeaveCarrier(c);
        }

        TerrainData? data = terrain.terrainData;
        // Fewer than two samples a side make no cell, so there is no surface to collide with.
        if (data is null || data.heightmapResolution < 2)
        {
            DropTerrain(c);
            return;
        }

        BodyLink holder = c.StaticHolder ??= new BodyLink(this, null);
        // Only the position is used: the terrain stays aligned with the axes whatever the
        // transform's rotation.
        Vec3 corner = terrain.transform.position;
        bool fresh = !holder.InWorld;
        if (fresh)
        {
            holder.Create(corner, Quat.identity);
            holder.StaticPosition = corner;
            holder.StaticRotation = Quat.identity;
            holder.Colliders.Add(c);
            c.Carrier = holder;
            holder.ApplySettings();
        }

        c.Patches ??= new TerrainPatches();
        // The old footprint must be taken before Refresh and MoveStatic replace the size and
        // position it is made from. A new terrain has none.
        Footprint? was = fresh || c.Patches.Data is null ? null : ToFootprint(holder.StaticPosition, c.Patches.Size);
        bool changed = fresh;
        bool whole = fresh;
        List<Footprint>? changedPatches = null;
        if (c.Patches.IsStale(data))
        {
            changedPatches = new();
            // The |= operator evaluates its right side even when whole is already true, so a fresh
            // terrain still gets its data. Rewriting it with || would skip Refresh.
            whole |= !c.Patches.Refresh(data, changedPatches);
            changed = true;
        }

        PhysicMaterial? m = terrain.sharedMaterial;
        holder.Friction = m?.SolverFriction ?? 0.6f;
        holder.Restitution = m?.SolverRestitution ?? 0f;
        holder.ApplySettings();
        if (!holder.StaticPosition.Equals(corner))
        {
            holder.MoveStatic(corner, Quat.identity);
            changed = true;
            whole = true;
        }

        c.Patches.Follow(holder);
        if (changed)
        {
            // A moved terrain reports its old footprint and no patch list; an edit that Refresh
            // could list patch by patch reports that list and no footprint.
            NoteGroundChange(c, whole ? was : null, whole ? null : changedPatches);
        }

        if (!terrains.Contains(c))
        {
            terrains.Add(c);
        }
    }

    private void DropTerrain(ColliderLink c)
    {
        NoteGroundGone(c);
        c.Patches?.Clear();
        c.Patches = null;
        terrains.Remove(c);
    }

    /// <summary>Builds the patches around every awake dynamic body and drops the ones no body needs any more.</summary>
    private void UpdateTerrainPatches(float dt)
    {
        stepCount++;
        // Runs backwards because DropTerrain removes the entry from this list. What remains has
        // patches and a holder in the world, which the null-forgiving accesses below depend on.
        for (int i = terrains.Count - 1; i >= 0; i--)
        {
            ColliderLink t = terrains[i];
            if (!t.Collider.IsLive || t.Patches is null || t.StaticHolder is not { InWorld: true })
            {
                DropTerrain(t);
            }
        }

        if (terrains.Count == 0)
        {
            return;
        }

        foreach (BodyLink b in bodies)
        {
            if (!b.IsDynamic || b.Body!.Shapes.Count == 0)
            {
                continue;
            }

            JBoundingBox box = b.Body.Shapes[0].WorldBoundingBox;
            for (int i = 1; i < b.Body.Shapes.Count; i++)
            {
                JBoundingBox other = b.Body.Shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, other);
            }

            // A sleeping body only keeps patches that exist, without margin. One woken on this
            // very step counts as awake, so its ground is built before the solver moves it.
            if (!b.Body.IsActive && b.WokenOnStep != stepCount)
            {
                KeepPatchesUnder(box);
                continue;
            }

            // The box grows along each axis by its motion over two steps, so a fast body flying level keeps a thin box
            // below it and needs no patches until the ground comes within that reach.
            JVector v = b.Body.Velocity;
            // At 30 m/s and a 0.02 s step the reach is 30 * 0.02 * 2 + 1 = 2.2 m; a body at rest
            // has just the 1 m margin.
            float reachX = MathF.Abs(v.X) * dt * 2f + PatchMargin;
            float reachY = MathF.Abs(v.Y) * dt * 2f + PatchMargin;
            float reachZ = MathF.Abs(v.Z) * dt * 2f + PatchMargin;
            foreach (ColliderLink t in terrains)
            {
                if (!LayersCollide(t.Layer, b.Owner!.gameObject.layer))
                {
                    continue;
                }

                Vec3 corner = t.StaticHolder!.StaticPosition;
                TerrainPatches patches = t.Patches!;
                // Patches are addressed relative to the terrain's corner, so the world box is
                // shifted by it.
                float minX = box.Min.X - reachX - corner.x;
                float minZ = box.Min.Z - reachZ - corner.z;
                float maxX = box.Max.X + reachX - corner.x;
                float maxZ = box.Max.Z + reachZ - corner.z;
                float bottom = box.Min.Y - reachY - corner.y;
                // Skips bodies beside the terrain or wholly above its greatest height: with a
                // height of 50, a bottom of 51 needs nothing. A body below the terrain is not
                // skipped here.
                if (maxX < 0f || maxZ < 0f || minX > patches.Size.x || minZ > patches.Size.z || bottom > patches.Size.y)
                {
                    continue;
                }

                patches.Require(t, t.StaticHolder, minX, minZ, maxX, maxZ, bottom, stepCount);
            }
        }

        // Expiry waits until every body has been handled, since a patch one body has left may
        // still be needed by another.
        foreach (ColliderLink t in terrains)
        {
            t.Patches!.Expire(stepCount);
        }
    }

    /// <summary>Keeps the patches a sleeping body lies on.</summary>
    /// <remarks>Dropping a patch wakes what touches it, and a woken body would fall for a step before its patch is built again.</remarks>
    private void KeepPatchesUnder(in JBoundingBox box)
    {
        foreach (ColliderLink t in terrains)
        {
            Vec3 corner = t.StaticHolder!.StaticPosition;
            TerrainPatches patches = t.Patches!;
            float minX = box.Min.X - corner.x;
            float minZ = box.Min.Z - corner.z;
            float maxX = box.Max.X - corner.x;
            float maxZ = box.Max.Z - corner.z;
            // Touching the edge counts as being over the terrain. Height is not tested here, only
            // the footprint.
            if (maxX >= 0f && maxZ >= 0f && minX <= patches.Size.x && minZ <= patches.Size.z)
            {
                patches.Keep(minX, minZ, maxX, maxZ, stepCount);
            }
        }
    }

    private void ShutdownTerrain()
    {
        terrains.Clear();
    }

    /// <summary>The heightfield of a live terrain collider, for queries.</summary>
    private static bool TryHeightfield(ColliderLink t, out Heightfield field)
    {
        // Uses the data and position of the last sync rather than the transform's, so queries
        // agree with where the solver has the terrain.
        if (t.Patches?.Data is { } data && t.StaticHolder is { InWorld: true } holder)
        {
            field = new Heightfield(data, holder.StaticPosition);
            return true;
        }

        field = default;
        return false;
    }

    /// <summary>Terrain patches currently built, for tests and measurements.</summary>
    internal int TerrainTriangleCount
    {
        get
        {
            // Sums triangles, not patches; a terrain whose patches were dropped adds 0.
            int n = 0;
            foreach (ColliderLink t in terrains)
            {
                n += t.Patches?.TriangleCount ?? 0;
            }

            return n;
        }
    }
}
