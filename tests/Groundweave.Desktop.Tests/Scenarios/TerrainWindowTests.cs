/*
 * Draws tiled test terrain in a real window and checks the saved pictures together with the
 * renderer's statistics for the last frame. Each test opens a window, builds a square grid of
 * tiles, assigns the window's render callback, and steps until no tile is pending before it
 * measures. One test uses the terrain renderer alone to look for cracks; the others go through the
 * scene renderer to check shading, the switch to the base map, and the triangle count with a
 * moving camera. The statistics describe the latest frame, so they are read straight after the
 * step they belong to.
 */
using System.Diagnostics;
using Groundweave.Engine;
using Raylib_cs;
using Xunit.Abstractions;

namespace Groundweave.Desktop.Tests;

/// <summary>
/// Sharing the "Window" collection keeps xUnit from running these tests in parallel with others of
/// that collection.
/// </summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class TerrainWindowTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public void Terrain_LookingDownAcrossTileAndPatchBordersAtManyPixelErrors_ShowsNoCrack()
    {
        using TerrainWindow window = TerrainWindow.Open(Width, Height);
        TerrainTestScene scene = TerrainTestScene.Build(3, 129, 256f, 120f);

        // Skirts off: the stitching alone must close every border, inside tiles and between them.
        using var terrain = new TerrainRenderer(skirts: false);
        window.Render = TerrainWindow.TerrainOnly(terrain, () => window.Frame);
        scene.Look(new Vec3(330f, 200f, 330f), new Vec3(400f, 35f, 400f));
        // Three tiles a side make nine; asking for that count as well as an empty queue keeps the
        // wait from ending before the tiles are in a frame.
        Assert.True(window.StepUntil(() => terrain.PendingTiles == 0 && terrain.LastFrame.Tiles == 9, 900), "The tiles were not built and uploaded within 900 frames.");

        (Vec3 from, Vec3 at)[] views =
        [
            (new Vec3(360f, 190f, 360f), new Vec3(400f, 30f, 400f)),
            (new Vec3(560f, 190f, 430f), new Vec3(520f, 30f, 480f)),
            (new Vec3(250f, 160f, 520f), new Vec3(265f, 20f, 480f)),
        ];
        // Totals over all 15 pictures (five pixel errors, three views), checked after the loops
        // because a single picture need not show every kind of border.
        int stitched = 0, acrossTiles = 0, levelSpread = 0;
        foreach (float pixels in new[] { 0f, 2f, 8f, 40f, 200f })
        {
            scene.SetPixelError(pixels);
            for (int v = 0; v < views.Length; v++)
            {
                scene.Look(views[v].from, views[v].at);
                string path = RepositoryRoot.Artifact($"terrain-cracks-{pixels}px-view{v}.png");
                // The first step draws with the new error and view, the second saves the picture;
                // the statistics read next belong to that saved frame.
                window.Step();
                window.Step(path);
                TerrainFrameStats stats = terrain.LastFrame;
                output.WriteLine($"{pixels} px, view {v}: {stats.Triangles} triangles, {stats.Patches} patches, levels {stats.MinLevel}-{stats.MaxLevel}, {stats.StitchedPatches} stitched ({stats.StitchedAcrossTiles} across tiles)");

                Picture picture = Picture.Load(path);
                (int holes, float meanX) = picture.Find(0, IsMagenta);
                Assert.True(holes == 0, $"{holes} magenta pixels (mean column {meanX:F0}) at {pixels} px error in view {v} ({path}).");
                Assert.True(stats.Triangles <= TerrainRenderer.DefaultTriangleBudget, $"{stats.Triangles} triangles exceed the budget.");
                stitched += stats.StitchedPatches;
                acrossTiles += stats.StitchedAcrossTiles;
                // Levels 1 to 3 in one frame give a spread of 2; the largest spread of any frame
                // is kept.
                levelSpread = Math.Max(levelSpread, stats.MaxLevel - stats.MinLevel);
            }
        }

        // The pictures prove something only if coarse and fine patches met, inside tiles and across their borders.
        Assert.True(stitched > 0 && acrossTiles > 0 && levelSpread >= 2, $"Stitched {stitched}, across tiles {acrossTiles}, level spread {levelSpread}.");
    }

    [Fact]
    public void Terrain_InTheSceneRenderer_IsLitTexturedAndTurnsToTheBaseMapInTheDistance()
    {
        using TerrainWindow window = TerrainWindow.Open(Width, Height);
        TerrainTestScene scene = TerrainTestScene.Build(3, 129, 256f, 120f);
        using var renderer = new SceneRenderer();
        window.Render = renderer.Draw;
        TerrainRenderer terrain = renderer.TerrainRenderer;
        // The look-at point lies about 692 units from the eye, well past the base map distance of
        // 250 set later, so the second picture has patches to switch.
        scene.Look(new Vec3(40f, 150f, 60f), new Vec3(500f, 20f, 560f));
        Assert.True(window.StepUntil(() => terrain.PendingTiles == 0 && terrain.LastFrame.Tiles == 9, 900), "The tiles were not built and uploaded within 900 frames.");

        string near = RepositoryRoot.Artifact("terrain-scene.png");
        window.Step(near);
        // With the tiles' initial base map distance no patch may use the base map, which makes the
        // later count above zero the effect of the new distance.
        Assert.Equal(0, terrain.LastFrame.BaseMapPatches);
        Picture picture = Picture.Load(near);
        AssertLitAndTextured(picture);

        foreach (Terrain t in scene.Tiles)
        {
            t.basemapDistance = 250f;
        }

        string far = RepositoryRoot.Artifact("terrain-basemap.png");
        window.Step();
        window.Step(far);
        Assert.True(terrain.LastFrame.BaseMapPatches > 0, "No patch was drawn from the base map.");
        AssertLitAndTextured(Picture.Load(far));
    }

    [Fact]
    public void Terrain_FiveByFiveTilesAt1280x720_StaysWithinTheTriangleBudget()
    {
        using TerrainWindow window = TerrainWindow.Open(Width, Height);
        const float tileSize = 500f, height = 200f;
        TerrainTestScene scene = TerrainTestScene.Build(5, 129, tileSize, height);
        using var renderer = new SceneRenderer();
        window.Render = renderer.Draw;
        TerrainRenderer terrain = renderer.TerrainRenderer;
        Vec3 Eye(int frame)
        {
            // Over 300 frames z runs from 300 to 898 and x stays within 200 of 1250, the middle of
            // the 2500-wide grid.
            float x = 1250f + 200f * MathF.Sin(frame * 0.01f), z = 300f + frame * 2f;
            // Surface gives a fraction of the tile height, so it is scaled by 200 before the eye
            // is raised 25 above the ground.
            return new Vec3(x, TerrainTestScene.Surface(x, z) * height + 25f, z);
        }

        void Place(int frame)
        {
            Vec3 eye = Eye(frame);
            float yaw = frame * 0.004f;
            scene.Look(eye, eye + new Vec3(MathF.Sin(yaw), -0.12f, MathF.Cos(yaw)));
        }

        Place(0);
        Assert.True(window.StepUntil(() => terrain.PendingTiles == 0 && terrain.LastFrame.Tiles == 25, 1200), "The tiles were not built and uploaded within 1200 frames.");

        const int frames = 300;
        var times = new double[frames];
        var triangles = new int[frames];
        for (int i = 0; i < frames; i++)
        {
            Place(i);
            long start = Stopwatch.GetTimestamp();
            window.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            triangles[i] = terrain.LastFrame.Triangles;
        }

        window.Step(RepositoryRoot.Artifact("terrain-5x5.png"));
        // Sorting turns positions into percentiles: of 300 times, index 150 is the median, 297 the
        // 99th percentile and 299 the worst. The times are reported but not asserted.
        Array.Sort(times);
        string figures = $"5x5 tiles of 129^2 at {Width}x{Height}, {frames} frames: frame time median {times[frames / 2]:F1} ms, "
            + $"99th percentile {times[(int)(frames * 0.99)]:F1} ms, worst {times[^1]:F1} ms; terrain triangles per frame "
            + $"mean {triangles.Average():F0}, max {triangles.Max()}";
        output.WriteLine(figures);
        File.WriteAllText(RepositoryRoot.Artifact("terrain-performance.txt"), figures + Environment.NewLine);
        Assert.True(triangles.Max() <= TerrainRenderer.DefaultTriangleBudget, figures);
        Assert.True(triangles.Min() > 0, "Some frames drew no terrain.");
    }

    private static bool IsMagenta(Color c) => c.R > 200 && c.B > 200 && c.G < 80;

    /// <summary>Ground below the horizon in many shades (textures) with dark and bright sides of hills (the sun).</summary>
    private static void AssertLitAndTextured(Picture picture)
    {
        // Every second pixel of every second row in the lower half is sampled, 115,200 of them at
        // 1280 × 720.
        var shades = new HashSet<(int, int, int)>();
        float darkest = 1f, brightest = 0f;
        for (int y = picture.Height / 2; y < picture.Height; y += 2)
        {
            for (int x = 0; x < picture.Width; x += 2)
            {
                Color c = picture[x, y];
                shades.Add((c.R, c.G, c.B));
                float luma = (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) / 255f;
                darkest = MathF.Min(darkest, luma);
                brightest = MathF.Max(brightest, luma);
            }
        }

        Assert.True(shades.Count > 2000, $"The ground shows only {shades.Count} shades.");
        Assert.True(brightest - darkest > 0.25f, $"The ground's brightness spans only {darkest:F2} to {brightest:F2}.");
    }
}
