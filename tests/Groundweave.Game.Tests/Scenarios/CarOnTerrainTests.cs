using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>The car on uneven terrain: hills at top speed, and a tile the landscape component generated itself.</summary>
[Collection("Engine")]
public sealed class CarOnTerrainTests
{
    private static float Hills(float x, float z) =>
        4f * MathF.Sin(x / 37f) * MathF.Cos(z / 53f) + 2f * MathF.Sin((x + z) / 23f);

    [Fact]
    public void Car_LaunchedAt200KilometresPerHourOverHills_NeverSinksIntoTheGround()
    {
        using HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f);
        Terrain[] tiles = TestCarBuilder.TerrainGround(Hills);
        var start = new Vec3(0f, 0f, -450f);
        start.y = TestCarBuilder.SurfaceHeight(tiles, start) + TestCarBuilder.RideHeight + 0.5f;
        TestCar test = TestCarBuilder.Build(start);
        host.Step();
        test.Body.velocity = new Vec3(0f, 0f, 55.6f);

        BoxCollider shell = test.Car.GetComponentInChildren<BoxCollider>(false)!;
        for (int step = 0; step < 8 * 50; step++)
        {
            host.Step();
            float clearance = LowestCornerClearance(shell, tiles);

            // Valleys at this speed bottom out the suspension, so the body skids on its box; a few centimetres of contact
            // penetration are the solver's, anything more is sinking.
            Assert.True(clearance > -0.1f, $"step {step}: a corner {-clearance} m below the ground at {test.Body.position}, speed {test.BodySpeed}");
        }

        // It crossed the hills rather than stopping on the first.
        Assert.True(test.Body.position.z - start.z > 250f, $"ended at {test.Body.position}");
    }

    /// <summary>Height above the surface of the box's lowest corner (negative when inside the ground).</summary>
    private static float LowestCornerClearance(BoxCollider box, Terrain[] tiles)
    {
        float lowest = float.PositiveInfinity;
        for (int c = 0; c < 8; c++)
        {
            var offset = new Vec3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
            Vec3 corner = box.transform.TransformPoint(box.center + Vec3.Scale(offset, box.size));
            lowest = MathF.Min(lowest, corner.y - TestCarBuilder.SurfaceHeight(tiles, corner));
        }

        return lowest;
    }

    [Fact]
    public void Car_DroppedOnAGeneratedTile_SettlesAtRideHeightOnTheHeightmap()
    {
        using StreamingScene scene = StreamingScene.Start(LayoutEnum._1x1, t =>
        {
            t.heightmapSize = 200f;
            t.heightmapResolution = new Resolution(ResolutionEnum._129);
            t.heightmapNoiseSettings = new NoiseSampleSettings();
        });
        Assert.Equal(129, scene.TileAt(0, 0).terrainData!.heightmapResolution);
        float ground = Groundweave.GetTerrainSample(Vec3.zero).height;
        TestCar test = TestCarBuilder.Build(new Vec3(0f, ground + TestCarBuilder.RideHeight + 0.5f, 0f));

        // The ground here is not level; without the hand brake the car would roll away, as it should.
        test.Controls.SetEBrake(true);

        scene.Engine.RunSeconds(4f);

        Vec3 root = test.Car.transform.position;
        float rideHeight = root.y - Groundweave.GetTerrainSample(root).height;
        Assert.InRange(rideHeight, TestCarBuilder.RideHeight - 0.03f, TestCarBuilder.RideHeight + 0.03f);
        Assert.True(test.BodySpeed < 0.01f, $"speed {test.BodySpeed}");
        foreach (WheelCollider w in new[] { test.Car.FL, test.Car.FR, test.Car.RL, test.Car.RR })
        {
            Assert.True(w.GetGroundHit(out WheelHit hit), w.name);
            Assert.InRange(hit.point.y - Groundweave.GetTerrainSample(hit.point).height, -0.01f, 0.01f);
        }
    }
}
