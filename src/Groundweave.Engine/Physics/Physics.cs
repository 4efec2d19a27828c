namespace Groundweave.Engine;

/// <summary>The physics world of the running engine: gravity, layer rules and scene queries.</summary>
/// <remarks>
/// Queries see colliders added or changed this frame; a collider moved only through its transform is seen at its new place
/// from the next frame or physics step on. Rays that start inside a collider do not hit it. Triggers are hit by queries.
/// Main-thread only.
/// </remarks>
public static class Physics
{
    /// <summary>All layers.</summary>
    public const int AllLayers = -1;

    public const int DefaultRaycastLayers = -5;

    /// <summary>Acceleration of gravity in m/s² for every body that uses it.</summary>
    public static Vec3 gravity
    {
        get => PhysicsWorld.Get().Gravity;
        set => PhysicsWorld.Get().Gravity = value;
    }

    /// <summary>Whether the solver runs in its deterministic mode (the default): the same inputs then give the same poses in every launch.</summary>
    /// <remarks>Off, contacts are solved in an order that may differ between launches, which is a little cheaper.</remarks>
    public static bool deterministic
    {
        get => PhysicsWorld.Get().Deterministic;
        set => PhysicsWorld.Get().Deterministic = value;
    }

    /// <summary>Starts compiling the solver's code on a thread of its own, so the first scene's physics need not; needs no engine, any thread.</summary>
    /// <remarks>The first engine starts it anyway; a host that has other start-up work to do (opening a window) calls it first.</remarks>
    public static void Prepare() => SolverWarmUp.Start();

    /// <summary>Designer default for new colliders' <see cref="Collider.contactOffset"/>.</summary>
    public static float defaultContactOffset { get; set; } = 0.01f;

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsWorld.Get().IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !PhysicsWorld.Get().LayersCollide(layer1, layer2);

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/> metres, on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hitInfo = default;
        if (!TryDirection(direction, out Vec3 unit) || !(maxDistance >= 0f))
        {
            return false;
        }

        PhysicsWorld world = Ready();
        if (!world.CastRay(origin, unit, maxDistance, layerMask, null, triggers: true, acceptInside: false, out float distance, out Vec3 normal, out ColliderLink? link))
        {
            return false;
        }

        hitInfo = new RaycastHit { point = origin + unit * distance, normal = normal, distance = distance, collider = link!.Collider };
        return true;
    }

    public static bool Raycast(Vec3 origin, Vec3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every collider along a ray, nearest first, one hit each.</summary>
    public static RaycastHit[] RaycastAll(Vec3 origin, Vec3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!TryDirection(direction, out Vec3 unit) || !(maxDistance >= 0f))
        {
            return [];
        }

        var results = new List<RaycastHit>();
        Ready().CastRayAll(origin, unit, maxDistance, layerMask, results);
        return results.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into a list the caller keeps (cleared first); returns the count.</summary>
    public static int RaycastNonAlloc(Vec3 origin, Vec3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        results.Clear();
        if (!TryDirection(direction, out Vec3 unit) || !(maxDistance >= 0f))
        {
            return 0;
        }

        return Ready().CastRayAll(origin, unit, maxDistance, layerMask, results);
    }

    /// <summary>The first collider a sphere of <paramref name="radius"/> touches when moved along a ray.</summary>
    public static bool SphereCast(Vec3 origin, float radius, Vec3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hitInfo = default;
        if (!TryDirection(direction, out Vec3 unit) || !(radius > 0f) || !(maxDistance >= 0f))
        {
            return false;
        }

        return Ready().CastSphere(origin, radius, unit, maxDistance, layerMask, out hitInfo);
    }

    /// <summary>The colliders that touch or lie inside a sphere.</summary>
    public static Collider[] OverlapSphere(Vec3 position, float radius, int layerMask = AllLayers)
    {
        if (!(radius >= 0f))
        {
            return [];
        }

        return Ready().Overlap(position, radius, layerMask);
    }

    private static PhysicsWorld Ready()
    {
        PhysicsWorld world = PhysicsWorld.Get();
        world.SyncNow();
        return world;
    }

    private static bool TryDirection(Vec3 direction, out Vec3 unit)
    {
        float length = direction.magnitude;
        if (!(length > 1e-12f) || float.IsInfinity(length))
        {
            unit = Vec3.zero;
            return false;
        }

        unit = direction / length;
        return true;
    }
}
