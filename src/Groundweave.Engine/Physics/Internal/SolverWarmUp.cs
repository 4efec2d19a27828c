using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Groundweave.Engine;

/// <summary>Runs the solver's code once per process in a scratch world of its own, before the scene's world exists.</summary>
/// <remarks>
/// In play, the first terrain patch, the first contact of each pair of shapes, the first continuous sweep and the first
/// patch dropped each compiled 5–30 ms of solver code on the main thread, mid-frame. Here the same paths run once: two
/// patches of triangles built on static bodies of their own, the engine's convex shapes dropped onto them and onto each
/// other, fast ones swept, a ray and a sphere cast, the patches taken out under the bodies touching them. It starts on a thread of its own (<see cref="Physics.Prepare"/>, or the first
/// engine), so it overlaps the window opening and the first scene's build; the scene's world is made only once it has
/// finished (or after a long wait, with a warning), so the two worlds do not run at once.
/// </remarks>
internal static class SolverWarmUp
{
    private const int Cells = TerrainPatches.PatchCells;
    private const float Step = 0.02f;
    private const int RepeatedMeshes = 10;

    /// <summary>Longest wait for the warm-up before the scene's world is made without it.</summary>
    private static readonly TimeSpan longestWait = TimeSpan.FromSeconds(10);

    private static readonly object gate = new();
    private static Thread? thread;

    /// <summary>Starts the warm-up on its own thread, once per process.</summary>
    public static void Start()
    {
        lock (gate)
        {
            if (thread is not null)
            {
                return;
            }

            thread = new Thread(Run) { IsBackground = true, Name = "Physics warm-up", Priority = ThreadPriority.BelowNormal };
            thread.Start();
        }
    }

    /// <summary>Returns once the warm-up has run (starting it if nobody has).</summary>
    public static void Wait()
    {
        Start();
        if (!thread!.Join(longestWait))
        {
            Log.Warning($"The physics warm-up took over {longestWait.TotalSeconds:0} s; the scene's physics starts without waiting for it.");
        }
    }

    private static void Run()
    {
        var world = new World();
        try
        {
            Run(world);
        }
        catch (Exception e)
        {
            // Only the first uses in play get slower; the scene's own world is untouched.
            Log.Exception(e, "Physics warm-up");
        }
        finally
        {
            world.Dispose();
        }
    }

    // In the scene's default mode.
    private static void Run(World world)
    {
        world.SolveMode = SolveMode.Deterministic;
        world.SubstepCount = 4;
        world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();

        // Each patch on a static body of its own, as the terrain keeps them.
        RigidBody first = Ground(world, Patch(-Cells, Cells));
        RigidBody second = Ground(world, Patch(0f, Cells));

        JVector[] hull = [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0f, 0f, 0.6f), new(0f, 0.7f, 0f)];
        RigidBody[] bodies =
        [
            Dynamic(world, new BoxShape(new JVector(1.6f, 1f, 3.8f)), new JVector(-1.2f, 1.2f, 0f)),
            Dynamic(world, new SphereShape(0.6f), new JVector(0.6f, 1.2f, 0f)),
            Dynamic(world, new CapsuleShape(0.3f, 2f), new JVector(1.6f, 1.2f, 1f)),
            Dynamic(world, new PointCloudShape(hull), new JVector(0.5f, 1.2f, -1.5f)),
            Dynamic(world, new BoxShape(0.8f), new JVector(0.6f, 2.6f, 0f)),
            Dynamic(world, new SphereShape(0.6f), new JVector(-6f, 4f, -6f), new JVector(120f, -40f, 100f)),
            Dynamic(world, new BoxShape(1f), new JVector(6f, 4f, 6f), new JVector(-100f, -40f, -120f)),
        ];

        for (int i = 0; i < 40; i++)
        {
            world.Step(Step, multiThread: false);
        }

        world.DynamicTree.RayCast(new JVector(0.3f, 10f, 0.2f), -JVector.UnitY, null, null, out _, out _, out _);
        world.DynamicTree.SweepCastSphere(0.25f, new JVector(-3f, 0.5f, 0.1f), JVector.UnitX, 10f, null, null, out _, out _, out _, out _, out _);

        // The neighbour search of a patch's mesh runs long enough to be recompiled while it runs, after a few patches; that
        // happens here rather than under the first tiles crossed.
        for (int k = 0; k < RepeatedMeshes; k++)
        {
            Patch(0f, Cells);
        }

        // Dropped under the bodies that still touch them.
        world.Remove(first);
        world.Step(Step, multiThread: false);
        world.Remove(second);
        world.Step(Step, multiThread: false);
        foreach (RigidBody body in bodies)
        {
            world.Remove(body);
        }
    }

    private static RigidBody Ground(World world, List<RigidBodyShape> triangles)
    {
        RigidBody ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.AddShapes(triangles, MassInertiaUpdateMode.Preserve);
        return ground;
    }

    /// <summary>A square of <paramref name="cells"/>² gently tilted 1 m cells split as a terrain patch splits them, from <paramref name="x0"/> along x.</summary>
    private static List<RigidBodyShape> Patch(float x0, int cells)
    {
        int side = cells + 1;
        var vertices = new JVector[side * side];
        for (int z = 0; z < side; z++)
        {
            for (int x = 0; x < side; x++)
            {
                vertices[z * side + x] = new JVector(x0 + x, 0.02f * x + 0.05f * (z & 1), z - cells * 0.5f);
            }
        }

        var indices = new int[cells * cells * 6];
        int n = 0;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int i00 = z * side + x;
                indices[n++] = i00;
                indices[n++] = i00 + side;
                indices[n++] = i00 + side + 1;
                indices[n++] = i00;
                indices[n++] = i00 + side + 1;
                indices[n++] = i00 + 1;
            }
        }

        var mesh = new TriangleMesh(vertices, indices, ignoreDegenerated: true);
        var shapes = new List<RigidBodyShape>(mesh.Indices.Length);
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            shapes.Add(new TriangleShape(mesh, i));
        }

        return shapes;
    }

    private static RigidBody Dynamic(World world, RigidBodyShape shape, JVector position, JVector? velocity = null)
    {
        RigidBody body = world.CreateRigidBody();
        body.AddShape(new TransformedShape(shape, JVector.Zero, JMatrix.Identity));
        body.Position = position;
        body.Velocity = velocity ?? new JVector(0.5f, -1f, 0.2f);
        body.EnableCcd = true;
        return body;
    }
}
