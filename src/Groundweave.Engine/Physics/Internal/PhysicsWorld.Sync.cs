/*
 * Reconciles the solver with the scene in three passes: bodies enter or leave the world, each
 * collider is attached, and changed masses are applied. The order matters, because a collider
 * joins a Rigidbody only if that body is already in the world, and joining or leaving marks the
 * body's mass dirty. A live collider is either carried by a Rigidbody's link or has a static
 * holder, a body link without an owner that serves it alone.
 */
namespace Groundweave.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Brings bodies and colliders in line with the scene: activity, owners, poses relative to bodies, sizes.</summary>
    private void Sync()
    {
        foreach (BodyLink b in bodies)
        {
            bool live = b.Owner is { } owner && !owner.destroyed && owner.gameObject.activeInHierarchy;
            if (live && !b.InWorld)
            {
                b.Create(b.Owner!.transform.position, b.Owner.transform.rotation);
            }
            else if (!live && b.InWorld)
            {
                b.Destroy();
            }
        }

        foreach (ColliderLink c in colliders)
        {
            SyncCollider(c);
        }

        // Applied after all colliders are placed, so a body that gained or lost several recomputes
        // its mass once.
        foreach (BodyLink b in bodies)
        {
            if (b.InWorld && b.MassDirty)
            {
                b.ApplyMassNow();
            }
        }

        // SyncNow reads these two fields to skip repeated work within a frame, while PhysicsStep
        // calls Sync regardless.
        dirty = false;
        syncedFrame = engine.time.frameCount;
    }

    private void SyncCollider(ColliderLink c)
    {
        Collider collider = c.Collider;
        if (!collider.IsLive)
        {
            // Both calls are made because each does nothing when its kind of attachment is absent.
            LeaveCarrier(c);
            DropStaticHolder(c);
            return;
        }

        if (collider is TerrainCollider terrain)
        {
            SyncTerrain(c, terrain);
            return;
        }

        Rigidbody? owner = collider.FindBody();
        // A collider whose body is not in the world is treated as static.
        BodyLink? carrier = owner?.link is { InWorld: true } l ? l : null;
        if (carrier is not null)
        {
            DropStaticHolder(c);
            c.ReadFramePose(owner!.transform);
            if (!c.NeedsRebuild(carrier, isStatic: false))
            {
                return;
            }

            c.Outline = collider.Describe(c.FrameScale);
            if (!ReferenceEquals(c.Carrier, carrier))
            {
                // The old carrier is left before Carrier is overwritten, since LeaveCarrier finds
                // the body to update through that field.
                LeaveCarrier(c);
                carrier.Colliders.Add(c);
                c.Carrier = carrier;
            }

            carrier.MarkMassDirty();
            return;
        }

        // Static: the collider has a solver body of its own at its transform's pose.
        if (c.Carrier is { Owner: not null })
        {
            LeaveCarrier(c);
        }

        c.ReadFramePose(null);
        BodyLink holder = c.StaticHolder ??= new BodyLink(this, null);
        if (!holder.InWorld)
        {
            holder.Create(c.FramePosition, c.FrameRotation);
            holder.StaticPosition = c.FramePosition;
            holder.StaticRotation = c.FrameRotation;
        }

        if (c.NeedsRebuild(holder, isStatic: true))
        {
            c.Outline = collider.Describe(c.FrameScale);
            if (holder.Colliders.Count == 0)
            {
                holder.Colliders.Add(c);
            }

            // Holders are not in the bodies list, so the mass pass in Sync would miss them and
            // this must happen here.
            holder.ApplyMassNow();
        }

        // A holder created above already stores this pose, so only a later move of the transform
        // gets here.
        if (!holder.StaticPosition.Equals(c.FramePosition) || !holder.StaticRotation.Equals(c.FrameRotation))
        {
            holder.MoveStatic(c.FramePosition, c.FrameRotation);
        }
    }

    /// <summary>Takes a collider's shapes off the rigid body carrying them.</summary>
    private static void LeaveCarrier(ColliderLink c)
    {
        BodyLink? carrier = c.Carrier;
        // A carrier without an owner is the static holder, which DropStaticHolder takes care of.
        if (carrier is null || carrier.Owner is null)
        {
            return;
        }

        c.Detach();
        carrier.Colliders.Remove(c);
        carrier.MarkMassDirty();
    }

    private void DropStaticHolder(ColliderLink c)
    {
        if (c.StaticHolder is not { } holder)
        {
            return;
        }

        NoteGroundGone(c);

        if (ReferenceEquals(c.Carrier, holder))
        {
            c.Detach();
        }

        holder.Destroy();
        holder.Colliders.Clear();
        c.StaticHolder = null;

        // Terrain patches have bodies of their own.
        c.Patches?.Clear();
        // A terrain may still be listed in terrains after this. TryHeightfield rejects it without
        // patches, and the next UpdateTerrainPatches removes it.
        c.Patches = null;
    }
}
