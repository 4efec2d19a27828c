using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Footprint = (float MinX, float MinZ, float MaxX, float MaxZ);

namespace Groundweave.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>A body sunk below changed ground by more than this over its resting depth is raised; less is left to the solver.</summary>
    private const float BuriedBeyond = ContactData.Contact.AllowedPenetration;

    private readonly List<GroundChange> groundChanges = new();
    private readonly List<Lifted> overChange = new();

    /// <summary>The tile's ground was replaced or moved: the bodies over it are looked at in the next step.</summary>
    /// <param name="was">The tile's footprint before the change (world x, z), or null for a tile that had no ground.</param>
    /// <param name="changedPatches">
    /// Where its heights changed under bodies (tile-local x, z), when only heights changed; null when all of it changed.
    /// </param>
    private void NoteGroundChange(ColliderLink terrain, Footprint? was, List<Footprint>? changedPatches)
    {
        if (changedPatches is not null)
        {
            Vec3 corner = terrain.StaticHolder!.StaticPosition;
            for (int i = 0; i < changedPatches.Count; i++)
            {
                Footprint f = changedPatches[i];
                changedPatches[i] = (f.MinX + corner.x, f.MinZ + corner.z, f.MaxX + corner.x, f.MaxZ + corner.z);
            }
        }

        groundChanges.Add(new GroundChange(terrain, was, changedPatches));
    }

    /// <summary>The tile's ground is gone: what lay on it falls.</summary>
    private void NoteGroundGone(ColliderLink terrain)
    {
        if (terrain.Patches?.Data is not null && terrain.StaticHolder is { InWorld: true } holder)
        {
            groundChanges.Add(new GroundChange(null, ToFootprint(holder.StaticPosition, terrain.Patches.Size), null));
        }
    }

    private static Footprint ToFootprint(Vec3 corner, Vec3 size) => (corner.x, corner.z, corner.x + size.x, corner.z + size.z);

    /// <summary>Raises the dynamic bodies that changed ground buried onto it, and wakes those whose ground changed.</summary>
    /// <remarks>
    /// Runs after the poses went into the solver and the wheels were grouped, before the patches are built, so a woken body
    /// finds its ground in the same step. A body is raised straight up, keeping its turn and losing only its downward speed:
    /// the solver would push a deep body out along whatever triangle it meets, which can throw it or push it through. Where
    /// only heights changed, a sleeping body wakes only over patches whose heights did: a body on unchanged ground is left as
    /// it lay. Nothing runs in a step without changed ground.
    /// </remarks>
    private void SettleOnChangedGround(long step)
    {
        if (groundChanges.Count == 0)
        {
            return;
        }

        foreach (GroundChange change in groundChanges)
        {
            ColliderLink? terrain = change.Terrain;
            Heightfield field = default;
            bool hasNow = terrain is not null && TryHeightfield(terrain, out field);
            Footprint? now = hasNow ? ToFootprint(field.Origin, field.Size) : null;
            overChange.Clear();
            foreach (BodyLink b in bodies)
            {
                if (!b.IsDynamic || (b.Body!.Shapes.Count == 0 && b.Wheels.Count == 0))
                {
                    continue;
                }

                GroundClearance.Box(b, out JBoundingBox box);
                bool overNow = now is { } n && Overlaps(box, n) && LayersCollide(terrain!.Layer, b.Owner!.gameObject.layer);
                bool overWas = change.Was is { } w && Overlaps(box, w);
                if (overNow || overWas)
                {
                    overChange.Add(new Lifted(b, box, overNow, overWas, 0f));
                }
            }

            // Lowest first, so a body lying on one that is raised goes up with it instead of being thrown off it.
            overChange.Sort(static (a, b) => a.Box.Min.Y.CompareTo(b.Box.Min.Y));
            for (int i = 0; i < overChange.Count; i++)
            {
                (BodyLink b, JBoundingBox box, bool overNow, bool overWas, _) = overChange[i];
                float lift = 0f;
                if (overNow)
                {
                    float depth = GroundClearance.Depth(b, field);
                    lift = depth > 2f * BuriedBeyond ? depth - BuriedBeyond : 0f;
                }

                for (int j = 0; j < i; j++)
                {
                    Lifted below = overChange[j];
                    if (below.Lift > 0f && RestsOn(box, below.Box))
                    {
                        lift = MathF.Max(lift, below.Lift);
                    }
                }

                if (lift > 0f || (b.IsSleeping && (overWas || OverChangedPatch(box, change.ChangedPatches))))
                {
                    Wake(b, step);
                }

                if (lift > 0f)
                {
                    b.Raise(lift);
                }

                overChange[i] = overChange[i] with { Lift = lift };
            }
        }

        groundChanges.Clear();
    }

    private static void Wake(BodyLink b, long step)
    {
        if (b.IsSleeping)
        {
            // Asleep is at rest: what little speed the solver left it with would set it rolling on unchanged ground.
            b.Body!.Velocity = JVector.Zero;
            b.Body.AngularVelocity = JVector.Zero;
        }

        b.WakeUp();
        b.WokenOnStep = step;
    }

    /// <summary>True over ground whose heights changed; every change that is not of heights alone counts as the whole tile.</summary>
    private static bool OverChangedPatch(in JBoundingBox box, List<Footprint>? changed)
    {
        if (changed is null)
        {
            return true;
        }

        foreach (Footprint f in changed)
        {
            if (Overlaps(box, f))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlaps(in JBoundingBox box, Footprint f) =>
        box.Max.X >= f.MinX && box.Min.X <= f.MaxX && box.Max.Z >= f.MinZ && box.Min.Z <= f.MaxZ;

    /// <summary>True when a box lies on another: over it, its bottom above the lower box's lower quarter and no higher than its top.</summary>
    private static bool RestsOn(in JBoundingBox upper, in JBoundingBox lower) =>
        upper.Max.X >= lower.Min.X && upper.Min.X <= lower.Max.X && upper.Max.Z >= lower.Min.Z && upper.Min.Z <= lower.Max.Z
        && upper.Min.Y > lower.Min.Y + 0.25f * (lower.Max.Y - lower.Min.Y) && upper.Min.Y <= lower.Max.Y + 2f * BuriedBeyond;

    /// <summary>A body over changed ground (where the tile is now, or was), its box before any lift, and how far it was raised.</summary>
    private readonly record struct Lifted(BodyLink Body, JBoundingBox Box, bool OverNow, bool OverWas, float Lift);

    private readonly record struct GroundChange(ColliderLink? Terrain, Footprint? Was, List<Footprint>? ChangedPatches);
}
