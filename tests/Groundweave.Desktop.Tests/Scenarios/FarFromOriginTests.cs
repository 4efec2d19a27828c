using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop.Tests;

[Collection("Window")]
[Trait("Category", "Window")]
public sealed class FarFromOriginTests
{
    private const float Far = 1_000_000f;

    [Fact]
    public void Terrain_AMillionUnitsFromTheOrigin_LooksAsItDoesNearTheOrigin()
    {
        using TerrainWindow window = TerrainWindow.Open(960, 540);
        TerrainTestScene scene = TerrainTestScene.Build(3, 129, 256f, 120f);
        using var renderer = new SceneRenderer();
        window.Render = renderer.Draw;
        TerrainRenderer terrain = renderer.TerrainRenderer;
        var from = new Vec3(60f, 90f, 40f);
        var at = new Vec3(420f, 30f, 480f);
        scene.Look(from, at);
        Assert.True(window.StepUntil(() => terrain.PendingTiles == 0 && terrain.LastFrame.Tiles == 9, 900), "The tiles were not ready within 900 frames.");

        // A small sideways step of the camera: near the origin it moves the picture a little; far out it must do the same,
        // not snap by the 6 cm a float can resolve at a million units, or jitter from tile to tile.
        Picture nearA = Shoot(window, "origin-near-a.png");
        scene.Look(from + new Vec3(0.3f, 0f, 0f), at + new Vec3(0.3f, 0f, 0f));
        Picture nearB = Shoot(window, "origin-near-b.png");

        var offset = new Vec3(Far, 0f, Far);
        foreach (Terrain t in scene.Tiles)
        {
            t.transform.position += offset;
        }

        scene.Look(from + offset, at + offset);
        Picture farA = Shoot(window, "origin-far-a.png");
        scene.Look(from + offset + new Vec3(0.3f, 0f, 0f), at + offset + new Vec3(0.3f, 0f, 0f));
        Picture farB = Shoot(window, "origin-far-b.png");

        float sameView = MeanDifference(nearA, farA);
        float nearStep = MeanDifference(nearA, nearB);
        float farStep = MeanDifference(farA, farB);
        Assert.True(sameView < 3f, $"The same view differs by {sameView:F2} per channel far from the origin.");
        Assert.True(MathF.Abs(farStep - nearStep) < 2f, $"A 30 cm step changes the picture by {nearStep:F2} near the origin but {farStep:F2} far out.");
    }

    private static Picture Shoot(TerrainWindow window, string name)
    {
        string path = RepositoryRoot.Artifact(name);
        window.Step();
        window.Step(path);
        return Picture.Load(path);
    }

    /// <summary>Mean absolute difference per colour channel over the lower two thirds of the picture (the ground).</summary>
    private static float MeanDifference(Picture a, Picture b)
    {
        double sum = 0;
        int n = 0;
        for (int y = a.Height / 3; y < a.Height; y += 2)
        {
            for (int x = 0; x < a.Width; x += 2)
            {
                Color p = a[x, y];
                Color q = b[x, y];
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n += 3;
            }
        }

        return (float)(sum / n);
    }
}
