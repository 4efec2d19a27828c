/*
 * Checks that ChaseCamera stays above the terrain, comes in front of obstacles and moves without
 * jumps. The car is a bare object that the tests place by hand, so nothing but the camera reacts
 * during a step. The constructor sets static terrain settings that Ground samples, and a test that
 * wants other terrain must change them before Build, which places the car by that height.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public sealed class ChaseCameraTests : IDisposable
{
    private readonly ShellHost host = new();

    public ChaseCameraTests()
    {
        // Hills about 80 m high and 50 m across: steep enough that a camera following only a damped height digs in.
        Groundweave._heightmapNoiseSettings = new NoiseSampleSettings { frequency = 0.02f, octaves = 1 };
        Groundweave._heightmapMaxHeight = 80f;
        Groundweave._isIsland = false;
    }

    public void Dispose()
    {
        host.Dispose();
        // The terrain settings are static and would otherwise carry over into later tests.
        TerrainProcessState.Reset();
    }

    private static float Ground(Vec3 p) => Groundweave.GetTerrainSample(p).height;

    /// <summary>
    /// The car stands 0.6 above the ground and the camera starts 6.4 behind and 1.4 above it.
    /// </summary>
    private static (ChaseCamera camera, Transform car) Build(Vec3 start)
    {
        var car = new GameObject("Car");
        car.transform.position = new Vec3(start.x, Ground(start) + 0.6f, start.z);
        ChaseCamera camera = new GameObject("Camera").AddComponent<ChaseCamera>();
        camera.car = car.transform;
        camera.transform.position = car.transform.position + new Vec3(0f, 1.4f, -6.4f);
        return (camera, car.transform);
    }

    /// <summary>The lowest and the highest point along the z axis, where a car drives into a valley and over a crest.</summary>
    private static float Extreme(bool highest)
    {
        float best = 0f;
        float bestHeight = highest ? float.MinValue : float.MaxValue;
        // Scans x = 0 in 1 m steps from 0 to 399; on equal heights the first one is kept.
        for (float z = 0f; z < 400f; z += 1f)
        {
            float h = Ground(new Vec3(0f, 0f, z));
            if (highest ? h > bestHeight : h < bestHeight)
            {
                bestHeight = h;
                best = z;
            }
        }

        return best;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DrivingOverACrestOrThroughAValley_KeepsTheCameraAboveTheGround_WithoutJumps(bool crest)
    {
        // Starts 40 m before the crest (or the valley floor) and drives 80 m across it at 15 m/s, on the ground.
        float middle = Extreme(crest);
        (ChaseCamera camera, Transform car) = Build(new Vec3(0f, 0f, middle - 40f));
        float lowest = float.MaxValue;
        float largestMove = 0f;
        Vec3 last = camera.transform.position;
        // 267 steps of 0.3 m make about 80 m, from 40 m before the middle to 40 m past it.
        for (int step = 0; step < 267; step++)
        {
            Vec3 p = car.position + new Vec3(0f, 0f, 0.3f);
            car.position = new Vec3(p.x, Ground(p) + 0.6f, p.z);
            host.Engine.Step();
            Vec3 c = camera.transform.position;
            lowest = MathF.Min(lowest, c.y - Ground(c));
            // The first step is left out because the camera is still leaving the pose Build gave
            // it.
            if (step > 0)
            {
                largestMove = MathF.Max(largestMove, Vec3.Distance(c, last));
            }

            last = c;
        }

        // The camera must keep 0.5 m of clearance; the extra millimetre absorbs rounding.
        Assert.True(lowest >= 0.5f - 1e-3f, $"The camera came down to {lowest:F2} m above the ground.");
        Assert.True(largestMove < 1f, $"The camera jumped {largestMove:F2} m in one step.");
    }

    [Fact]
    public void TreeBetweenCarAndCamera_PullsTheCameraInFrontOfIt_Smoothly()
    {
        // Zero frequency samples the noise at one place, which makes the ground flat, so only the
        // tree can move the camera.
        Groundweave._heightmapNoiseSettings = new NoiseSampleSettings { frequency = 0f };
        (ChaseCamera camera, Transform car) = Build(Vec3.zero);
        host.Engine.Step(30);
        Assert.Equal(-6.4f, camera.transform.position.z, 1);

        var tree = new GameObject("Tree");
        // The trunk reaches from 2 below the car to 6 above it, so it crosses the line of sight
        // whatever height the camera takes nearby.
        tree.transform.position = new Vec3(0f, car.position.y + 2f, -3.5f);
        CapsuleCollider trunk = tree.AddComponent<CapsuleCollider>();
        trunk.radius = 0.4f;
        trunk.height = 8f;
        float largestMove = 0f;
        Vec3 last = camera.transform.position;
        for (int step = 0; step < 40; step++)
        {
            host.Engine.Step();
            largestMove = MathF.Max(largestMove, Vec3.Distance(camera.transform.position, last));
            last = camera.transform.position;
        }

        // The side of the trunk facing the car is at -3.5 + 0.4 = -3.1.
        Assert.True(camera.transform.position.z > -3.5f + 0.4f, $"The camera stayed behind the trunk at z {camera.transform.position.z:F2}.");
        // Coming in from -6.4 to -3.1 is 3.3 m, so this bound spreads the move over at least three
        // steps.
        Assert.True(largestMove < 1.2f, $"The camera jumped {largestMove:F2} m in one step.");
        Vec3 toCar = (car.position - camera.transform.position).normalized;
        // A dot product above 0.999 keeps the view within about 2.6 degrees of the car.
        Assert.True(Vec3.Dot(camera.transform.forward, toCar) > 0.999f);

        // Once the tree is gone it goes back out, slowly.
        EngineObject.Destroy(tree);
        host.Engine.Step(200);
        Assert.Equal(-6.4f, camera.transform.position.z, 1);
    }
}
