using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundweave.Engine;

/// <summary>The simulation side of one collider: which body carries it, its shapes, and what they were built from.</summary>
internal sealed class ColliderLink
{
    public readonly Collider Collider;
    public readonly List<RigidBodyShape> Shapes = new();

    /// <summary>The body whose shapes these are (a rigid body's, or this collider's own static holder).</summary>
    public BodyLink? Carrier;

    /// <summary>The patches of a terrain collider.</summary>
    public TerrainPatches? Patches;

    /// <summary>This collider's own static body, while it is static.</summary>
    public BodyLink? StaticHolder;

    // What the current shapes were built from; any difference means a rebuild.
    public int BuiltVersion = -1;
    public Vec3 BuiltPosition;
    public Quat BuiltRotation;
    public Vec3 BuiltScale;
    public Vec3 BuiltOffset;
    public PhysicMaterial? BuiltMaterial;

    // Where the collider sits in its carrier's frame this step (before the centre-of-mass offset).
    public Vec3 FramePosition;
    public Quat FrameRotation = Quat.identity;
    public Vec3 FrameScale = Vec3.one;
    public ShapeOutline Outline;

    public ColliderLink(Collider collider) => Collider = collider;

    public bool IsInWorld => Carrier is not null && Shapes.Count > 0;

    public int Layer => Collider.gameObject.layer;

    public bool IsTrigger => Collider.isTrigger;

    /// <summary>The rigid body the collider moves with (null when static).</summary>
    public Rigidbody? Rigidbody => Carrier?.Owner;

    public Bounds WorldBounds
    {
        get
        {
            if (Shapes.Count == 0)
            {
                return ShapeOutline.WorldBoundsOf(Collider);
            }

            JBoundingBox box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                JBoundingBox other = Shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, other);
            }

            return box.ToBounds();
        }
    }

    /// <summary>Reads where the collider sits relative to <paramref name="frame"/> from local transform values only.</summary>
    /// <remarks>
    /// Walking the local values keeps the result bit-identical whatever pose the body's transform shows (simulated or drawn),
    /// so an unchanged collider never looks changed.
    /// </remarks>
    public void ReadFramePose(Transform? frame)
    {
        Transform t = Collider.transform;
        if (frame is null)
        {
            FramePosition = t.position;
            FrameRotation = t.rotation;
            FrameScale = t.lossyScale;
            return;
        }

        Vec3 p = Vec3.zero;
        Quat r = Quat.identity;
        Vec3 s = Vec3.one;
        for (Transform? cur = t; cur is not null && !ReferenceEquals(cur, frame); cur = cur.parent)
        {
            p = cur.localPosition + cur.localRotation * Vec3.Scale(cur.localScale, p);
            r = cur.localRotation * r;
            s = Vec3.Scale(cur.localScale, s);
        }

        // The body's own scale sizes its colliders but is not part of its frame.
        Vec3 frameScale = frame.lossyScale;
        FramePosition = Vec3.Scale(frameScale, p);
        FrameRotation = r;
        FrameScale = Vec3.Scale(frameScale, s);
    }

    public bool NeedsRebuild(BodyLink carrier, bool isStatic)
    {
        if (!ReferenceEquals(carrier, Carrier) || BuiltVersion != Collider.GeometryVersion || !BuiltScale.Equals(FrameScale)
            || !ReferenceEquals(BuiltMaterial, Collider.sharedMaterial) || Collider is MeshCollider { MeshChanged: true })
        {
            return true;
        }

        return !isStatic && (!BuiltPosition.Equals(FramePosition) || !BuiltRotation.Equals(FrameRotation));
    }

    /// <summary>Builds the shapes on <paramref name="carrier"/>, placed relative to its centre of mass at <paramref name="offset"/>.</summary>
    public void Build(BodyLink carrier, Vec3 offset, bool isStatic)
    {
        Detach();
        Carrier = carrier;
        BuiltVersion = Collider.GeometryVersion;
        BuiltScale = FrameScale;
        BuiltMaterial = Collider.sharedMaterial;
        BuiltPosition = FramePosition;
        BuiltRotation = FrameRotation;
        BuiltOffset = offset;
        if (!Outline.IsUsable)
        {
            return;
        }

        Vec3 position = isStatic ? Vec3.zero : FramePosition - offset;
        Quat rotation = isStatic ? Quat.identity : FrameRotation;
        bool triangles = isStatic || carrier.IsKinematicOrStatic;
        if (Outline.Kind == ShapeKind.TriangleMesh && !triangles)
        {
            carrier.World.WarnOnce(Collider, $"The non-convex mesh collider on '{Collider.name}' moves with a dynamic body; it collides as its convex hull.");
        }

        try
        {
            ShapeFactory.Build(this, Outline, position, rotation, triangles, Shapes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Shapes.Clear();
            carrier.World.WarnOnce(Collider, $"The collider on '{Collider.name}' has no usable shape: {e.Message}");
            return;
        }

        carrier.AttachShapes(Shapes);
    }

    /// <summary>Takes the shapes out of the simulation.</summary>
    public void Detach()
    {
        if (Carrier is not null && Shapes.Count > 0)
        {
            Carrier.DetachShapes(Shapes);
        }

        Shapes.Clear();
        Carrier = null;
    }
}
