using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Groundweave.Engine;

/// <summary>The engine's physics: one solver world, the bodies and colliders of the scene, wheels and terrain.</summary>
/// <remarks>
/// NOTE: each physics step runs in this order: colliders and bodies are brought up to date with the scene; transform moves,
/// kinematic moves, drag and added forces go into the solver; wheels are grouped by body; bodies over ground that changed
/// are woken and raised out of it; terrain patches are built around bodies; the solver steps (single-threaded and in its
/// deterministic mode, so runs repeat exactly, also across launches, whose pair hashing is seeded per process), with the
/// wheels solved at the start of every substep; then dynamic poses go back into the transforms. Main-thread only.
/// </remarks>
internal sealed partial class PhysicsWorld : IEngineSubsystem
{
    /// <summary>Longest solver substep: a 0.02 s step runs as four.</summary>
    private const float MaxSubstep = 0.005f;

    /// <summary>Most substeps of one step, so a long step cannot stall the frame; 16 covers 0.08 s at the longest substep.</summary>
    private const int MaxSubsteps = 16;

    /// <summary>Halvings of a sphere cast's last interval before the first touch: 16 narrow it to a 65,536th.</summary>
    private const int SweepBisections = 16;

    public readonly World Solver;
    private readonly List<BodyLink> bodies = new();
    private readonly List<ColliderLink> colliders = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly List<BodyLink> wheeledBodies = new();
    private readonly int[] layerMasks = new int[32];
    private readonly HashSet<Collider> warned = new();
    private readonly GameEngine engine;
    private bool dirty = true;
    private int syncedFrame = -1;
    private bool shutDown;

    public PhysicsWorld()
    {
        engine = GameEngine.Require();
        SolverWarmUp.Wait();
        Solver = new World();
        Solver.BroadPhaseFilter = new LayerPairFilter(this);
        Solver.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        Deterministic = true;
        Solver.PreSubStep += OnPreSubStep;
        Array.Fill(layerMasks, -1);
        Gravity = new Vec3(0f, -9.81f, 0f);
    }

    public int Order => 0;

    /// <summary>Rigid bodies and colliders linked to the solver, for long-run measurements.</summary>
    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    public Vec3 Gravity { get; set; }

    /// <summary>Solve in the solver's deterministic mode, so the same inputs give the same run in every launch.</summary>
    public bool Deterministic
    {
        get => Solver.SolveMode == SolveMode.Deterministic;
        set => Solver.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    public static PhysicsWorld Get() => GameEngine.Require().GetSubsystem(static () => new PhysicsWorld());

    public static PhysicsWorld? Find() => GameEngine.Current?.FindSubsystem<PhysicsWorld>();

    public BodyLink Add(Rigidbody body)
    {
        var link = new BodyLink(this, body);
        bodies.Add(link);
        if (body.gameObject.activeInHierarchy)
        {
            link.Create(body.transform.position, body.transform.rotation);
        }

        dirty = true;
        return link;
    }

    public void Remove(Rigidbody body)
    {
        if (body.link is { } link)
        {
            link.Destroy();
            bodies.Remove(link);
        }

        dirty = true;
    }

    public ColliderLink Add(Collider collider)
    {
        var link = new ColliderLink(collider);
        colliders.Add(link);
        dirty = true;
        return link;
    }

    public void Remove(Collider collider)
    {
        if (collider.link is { } link)
        {
            LeaveCarrier(link);
            DropStaticHolder(link);
            colliders.Remove(link);
        }

        warned.Remove(collider);
        dirty = true;
    }

    public void Add(WheelCollider wheel)
    {
        wheels.Add(wheel);
        dirty = true;
    }

    public void Remove(WheelCollider wheel) => wheels.Remove(wheel);

    public void MarkDirty() => dirty = true;

    public void WarnOnce(Collider collider, string message)
    {
        if (warned.Add(collider))
        {
            Log.Warning(message);
        }
    }

    public bool LayersCollide(int a, int b) => (layerMasks[a] & (1 << b)) != 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(a is < 0 or > 31 ? nameof(a) : nameof(b), "A layer is a number from 0 to 31.");
        }

        if (ignore)
        {
            layerMasks[a] &= ~(1 << b);
            layerMasks[b] &= ~(1 << a);
        }
        else
        {
            layerMasks[a] |= 1 << b;
            layerMasks[b] |= 1 << a;
        }
    }

    /// <summary>Brings the solver up to date with the scene, at most once a frame unless something was added or changed.</summary>
    public void SyncNow()
    {
        if (shutDown || (!dirty && syncedFrame == engine.time.frameCount))
        {
            return;
        }

        Sync();
    }

    public void PhysicsStep(float deltaTime)
    {
        if (shutDown || !(deltaTime > 0f))
        {
            return;
        }

        Solver.Gravity = Gravity.ToJ();
        int substeps = Math.Clamp((int)MathF.Ceiling(deltaTime / MaxSubstep - 1e-3f), 1, MaxSubsteps);
        Solver.SubstepCount = substeps;

        Sync();
        foreach (BodyLink b in bodies)
        {
            b.PushPose(deltaTime);
        }

        GroupWheels();
        SettleOnChangedGround(stepCount + 1);
        UpdateTerrainPatches(deltaTime);
        Solver.Step(deltaTime, multiThread: false);

        foreach (BodyLink b in bodies)
        {
            b.PullPose();
        }

        foreach (WheelCollider w in wheels)
        {
            w.solver.FinishStep();
        }
    }

    public void LateFrame()
    {
        if (shutDown)
        {
            return;
        }

        float step = engine.time.fixedDeltaTime;
        float alpha = step > 0f ? (float)Math.Clamp(engine.time.accumulator / step, 0.0, 1.0) : 0f;
        foreach (BodyLink b in bodies)
        {
            b.WriteDrawnPose(alpha, step);
        }
    }

    public void Shutdown()
    {
        if (shutDown)
        {
            return;
        }

        shutDown = true;
        ShutdownTerrain();
        groundChanges.Clear();
        bodies.Clear();
        colliders.Clear();
        wheels.Clear();
        wheeledBodies.Clear();
        Solver.Dispose();
    }

    private void OnPreSubStep(TimeStep step)
    {
        foreach (BodyLink body in wheeledBodies)
        {
            WheelSolver.SubStep(this, body, step.SubstepDt);
        }
    }

    private void GroupWheels()
    {
        foreach (BodyLink b in wheeledBodies)
        {
            b.Wheels.Clear();
        }

        wheeledBodies.Clear();
        foreach (WheelCollider w in wheels)
        {
            BodyLink? carrier = w.isActiveAndLive ? w.FindBody()?.link : null;
            w.carrier = carrier is { IsDynamic: true } ? carrier : null;
            if (w.carrier is null)
            {
                w.solver.Reset(w);
                continue;
            }

            if (w.carrier.Wheels.Count == 0)
            {
                wheeledBodies.Add(w.carrier);
            }

            w.carrier.Wheels.Add(w);
        }

        foreach (BodyLink b in wheeledBodies)
        {
            b.ApplySettings();
            b.WakeUp();
            WheelSolver.PrepareStep(b);
        }
    }

    /// <summary>Solver pairs: triggers never touch, ignored layer pairs never touch, two unmoving bodies are not tested.</summary>
    private sealed class LayerPairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            {
                return true;
            }

            if (a.Link.IsTrigger || b.Link.IsTrigger || !world.LayersCollide(a.Link.Layer, b.Link.Layer))
            {
                return false;
            }

            RigidBody? bodyA = ((RigidBodyShape)proxyA).RigidBody;
            RigidBody? bodyB = ((RigidBodyShape)proxyB).RigidBody;
            return bodyA is null || bodyB is null || bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;
        }
    }
}
