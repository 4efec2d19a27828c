/*
 * Puts wheels, spheres and a box on terrain tiles and checks that they keep contact, with
 * PhysicsWorld's TerrainTriangleCount showing whether ground triangles were built. Each test
 * starts its own engine at 0.02 s a frame, makes the tile, then the bodies, and steps the engine
 * itself. Height functions take x and z from the tile's corner, so a world position has to be
 * shifted by that corner before the two are compared.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class TerrainContactScenarioTests
{
    /// <summary>Wheels on grid lines (heading 0) or on the cells' split diagonals (heading 45), on a 1025² tile of 1 m cells.</summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(60f, 0f)]
    [InlineData(20f, 45f)]
    [InlineData(60f, 45f)]
    public void Car_CoastingOverGridAlignedTerrain_NeverLosesTheGround(float speed, float heading)
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        // The corner lies at y -1 and the function adds 1, which puts the surface at y 0.
        TerrainCollider tile = TestTerrain.Tile(new Vec3(-512f, -1f, -512f), 1025, 1024f, 2f, (_, _) => 1f);
        float x = heading == 0f ? 0.8f : 0f;
        WheelTestCar car = WheelTestCar.Build(x, 0f, -300f, heading);
        // One second for the car to settle, so that the drop onto its springs is not measured.
        h.Step(50);
        car.Launch(speed);

        // Covers 150 m or 200 steps, whichever ends first: 60 m/s gives 150 / 60 / 0.02 = 125
        // steps, while 1 m/s stops at 200 after about 4 m. From z -300 the car thus stays on the
        // tile.
        int steps = (int)MathF.Min(200f, 150f / speed / 0.02f);
        for (int i = 0; i < steps; i++)
        {
            h.Step();
            foreach (WheelCollider w in car.Wheels)
            {
                Assert.True(w.isGrounded, $"{w.name} left the ground at step {i}");
            }

            Assert.InRange(car.Body.position.y, WheelTestCar.GroundBelowRoot - 0.2f, WheelTestCar.GroundBelowRoot + 0.2f);
        }

        Assert.True(car.Speed > speed * 0.9f, $"slowed to {car.Speed}");
        int triangles = PhysicsWorld.Find()!.TerrainTriangleCount;
        // At least one triangle shows that the wheels' ground was built. The upper limit is far
        // below the 2 * 1024 * 1024 triangles of the whole tile.
        Assert.InRange(triangles, 1, 20000);
        Assert.NotNull(tile);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous)]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative)]
    public void Sphere_HittingTheGroundAt200KilometresPerHour_StaysAbove(CollisionDetectionMode mode)
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        // The corner's -5 and the function's 5 cancel, so the ground runs between y -1.5 and 1.5.
        // The loop below repeats the formula without them.
        TestTerrain.Tile(new Vec3(-128f, -5f, -128f), 257, 256f, 10f, (x, z) => 5f + 1.5f * MathF.Sin(x * 0.3f) * MathF.Sin(z * 0.2f));
        var go = new GameObject("Ball");
        go.transform.position = new Vec3(-20f, 12f, 3f);
        go.AddComponent<SphereCollider>().radius = 0.25f;
        Rigidbody ball = go.AddComponent<Rigidbody>();
        ball.collisionDetectionMode = mode;
        // 55.6 m/s is 1.1 m a step, more than twice the ball's 0.5 m diameter, so it can be wholly
        // above the ground in one step and wholly below in the next.
        ball.velocity = new Vec3(1f, -1f, 0.3f).normalized * (200f / 3.6f);

        float lowest = float.PositiveInfinity;
        for (int i = 0; i < 150; i++)
        {
            h.Step();
            lowest = MathF.Min(lowest, ball.position.y);
            float ground = 1.5f * MathF.Sin((ball.position.x + 128f) * 0.3f) * MathF.Sin((ball.position.z + 128f) * 0.2f);
            Assert.True(ball.position.y > ground - 0.2f, $"below the ground at step {i}: {ball.position}");
        }

        // Without this, a ball that never came down would pass too.
        Assert.True(lowest < 2f, $"never reached the ground (lowest {lowest})");
    }

    /// <summary>The flight of the explore view: a sphere held level 2.5 m over the ground at 150 m/s.</summary>
    [Fact]
    public void Sphere_FlyingLevelAndFastJustAboveTheGround_BuildsNoTrianglesUntilItComesDown()
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        static float Ground(float x) => 2f * MathF.Max(0f, MathF.Sin(x * 0.01f));
        TestTerrain.Tile(new Vec3(-512f, 0f, -512f), 257, 1024f, 20f, (x, _) => Ground(x));
        var go = new GameObject("Flight");
        go.transform.position = new Vec3(-400f, 2.5f, 0f);
        go.AddComponent<SphereCollider>().radius = 0.6f;
        Rigidbody flight = go.AddComponent<Rigidbody>();
        flight.useGravity = false;

        int most = 0;
        for (int i = 0; i < 100; i++)
        {
            // Held over the ground as the flight holds itself, over the flat and over low hills.
            Vec3 p = flight.position;
            flight.position = new Vec3(p.x, 2.5f + Ground(p.x + 512f), 0f);
            flight.velocity = new Vec3(150f, 0f, 0f);
            h.Step();
            most = Math.Max(most, PhysicsWorld.Find()!.TerrainTriangleCount);
        }

        Assert.Equal(0, most);
        // The sphere's underside is 2.5 - 0.6 = 1.9 m up, which 20 m/s closes in about five steps,
        // well within the ten allowed.
        flight.velocity = new Vec3(150f, -20f, 0f);
        for (int i = 0; i < 10 && PhysicsWorld.Find()!.TerrainTriangleCount == 0; i++)
        {
            h.Step();
        }

        Assert.True(PhysicsWorld.Find()!.TerrainTriangleCount > 0, "coming down, the sphere found no ground to touch");
    }

    /// <summary>A tile moved down under a body resting on it takes the triangles built there along.</summary>
    [Fact]
    public void Box_RestingOnATileThatMovesDown_RestsOnItWhereItWentTo()
    {
        const float rise = -1f;
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        TerrainCollider tile = TestTerrain.Flat();
        var go = new GameObject("Crate");
        go.transform.position = new Vec3(3f, 0.6f, 2f);
        go.AddComponent<BoxCollider>().size = new Vec3(1f, 1f, 1f);
        Rigidbody crate = go.AddComponent<Rigidbody>();
        h.RunSeconds(2f);
        Assert.InRange(crate.position.y, 0.45f, 0.55f);
        // The triangles must exist before the tile moves, or the test would not show that they go
        // along.
        Assert.True(PhysicsWorld.Find()!.TerrainTriangleCount > 0);

        tile.transform.position += new Vec3(0f, rise, 0f);
        h.RunSeconds(2f);

        Assert.InRange(crate.position.y, 0.45f + rise, 0.55f + rise);
    }
}
