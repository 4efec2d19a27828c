namespace Groundweave.Engine;

/// <summary>A shape that takes part in collisions and ray casts.</summary>
/// <remarks>
/// A collider belongs to the nearest <see cref="Rigidbody"/> on its object or above it; without one it is static.
/// Changes of its size, of its pose relative to its body, of its enabled flag or of its object's active state are taken up
/// before the next physics step (and before any query). Main-thread only.
/// </remarks>
public abstract class Collider : Component
{
    [SerializeField] private bool enabledValue = true;
    [SerializeField] private bool isTriggerValue;
    [SerializeField] private float contactOffsetValue = 0.01f;
    [SerializeField] private PhysicMaterial? materialValue;

    internal ColliderLink? link;
    private int geometryVersion;

    /// <summary>A disabled collider leaves the simulation and is not hit by queries.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            enabledValue = value;
            PhysicsWorld.Find()?.MarkDirty();
        }
    }

    /// <summary>A trigger is found by queries but never pushes or is pushed.</summary>
    public bool isTrigger
    {
        get => isTriggerValue;
        set => isTriggerValue = value;
    }

    /// <summary>Kept as designer data: contacts here are predicted by the solver, which has no per-shape margin.</summary>
    public float contactOffset
    {
        get => contactOffsetValue;
        set => contactOffsetValue = MathF.Max(0f, value);
    }

    /// <summary>The surface material shared with other colliders (null: the default, friction 0.6, no bounce).</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => materialValue;
        set
        {
            materialValue = value;
            BumpGeometry();
        }
    }

    /// <summary>This collider's own material; reading it the first time makes a private copy of the shared one.</summary>
    public PhysicMaterial material
    {
        get
        {
            if (materialValue is null || !ownsMaterial)
            {
                PhysicMaterial source = materialValue ?? new PhysicMaterial();
                materialValue = new PhysicMaterial(source.name + " (Instance)")
                {
                    dynamicFriction = source.dynamicFriction,
                    staticFriction = source.staticFriction,
                    bounciness = source.bounciness,
                    frictionCombine = source.frictionCombine,
                    bounceCombine = source.bounceCombine,
                };
                ownsMaterial = true;
                BumpGeometry();
            }

            return materialValue;
        }
        set
        {
            materialValue = value;
            ownsMaterial = true;
            BumpGeometry();
        }
    }

    private bool ownsMaterial;

    /// <summary>The rigid body this collider moves with, or null when static.</summary>
    public Rigidbody? attachedRigidbody => FindBody();

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            PhysicsWorld.Get().SyncNow();
            return link is { } l && l.IsInWorld ? l.WorldBounds : ComputeWorldBounds();
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the point itself when inside.</summary>
    public Vec3 ClosestPoint(Vec3 position)
    {
        PhysicsWorld world = PhysicsWorld.Get();
        world.SyncNow();
        return link is { } l && l.IsInWorld ? world.ClosestPoint(l, position) : position;
    }

    /// <summary>Changes whenever a size setting changes; the physics world rebuilds the shape when it sees a new value.</summary>
    internal int GeometryVersion => geometryVersion;

    internal bool IsLive => !destroyed && enabledValue && gameObject.activeInHierarchy;

    /// <summary>Call from every setter that changes the shape.</summary>
    protected void BumpGeometry()
    {
        geometryVersion++;
        PhysicsWorld.Find()?.MarkDirty();
    }

    internal Rigidbody? FindBody()
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            Rigidbody? body = t.gameObject.GetComponent<Rigidbody>();
            if (body is not null)
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>The collider's geometry in its own space, with <paramref name="scale"/> (the object's scale) applied.</summary>
    internal abstract ShapeOutline Describe(Vec3 scale);

    internal static Vec3 Abs(Vec3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));

    /// <summary>World bounds from the collider's settings, used while it is not in the simulation.</summary>
    internal virtual Bounds ComputeWorldBounds() => new(transform.position, Vec3.zero);

    protected override void OnAdded() => link = PhysicsWorld.Get().Add(this);

    protected override void OnRemoved()
    {
        PhysicsWorld.Find()?.Remove(this);
        link = null;
    }
}
