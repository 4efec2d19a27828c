/*
 * Renders a test meadow in a terrain window, stepping it frame by frame from the test itself, and
 * checks how much grass is drawn and what it does to the picture. One test compares a still view
 * with and without foliage; the other walks the camera along a fixed path and records quads and
 * frame times. Both place the camera first and then call Settle, so that measuring starts only
 * when terrain and grass are ready. Frame times are reported but not asserted, while quad counts
 * must keep to their limits.
 */
using System.Diagnostics;
using Groundweave.Engine;
using Raylib_cs;
using Xunit.Abstractions;

namespace Groundweave.Desktop.Tests;

[Collection("Window")]
[Trait("Category", "Window")]
public sealed class GrassWindowTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public void Grass_OnAMeadowSeenFromALowCamera_CoversTheGroundWithinBudgetAndGoesWithFoliageOff()
    {
        using TerrainWindow window = TerrainWindow.Open(Width, Height);
        GrassTestScene scene = GrassTestScene.Build(count: 8);
        using var renderer = new SceneRenderer();
        window.Render = renderer.Draw;
        GrassRenderer grass = renderer.GrassRenderer;
        // The camera must stand in the meadow before Settle, which waits until grass has been
        // drawn in its view.
        scene.Stand(128f, 40f, 1.6f, 10f);
        Assert.True(Settle(window, renderer), "The terrain and the grass were not built and uploaded within 900 frames.");

        string meadow = RepositoryRoot.Artifact("grass-meadow.png");
        window.Step(meadow);
        // Read straight after the captured step, so the figures describe the frame in the picture.
        GrassFrameStats stats = grass.LastFrame;
        output.WriteLine($"{stats.Quads} quads in {stats.DrawCalls} draw calls over {stats.Patches} patches, full density to {stats.FullRadius:F1} m");
        Assert.InRange(stats.Quads, 2_000, 15_000);
        Assert.True(stats.DrawCalls <= stats.Patches, $"{stats.DrawCalls} draw calls for {stats.Patches} patches of one kind.");

        scene.Terrain.drawTreesAndFoliage = false;
        string bare = RepositoryRoot.Artifact("grass-foliage-off.png");
        // One frame passes with foliage off before the next is captured and its quads are checked.
        window.Step();
        window.Step(bare);
        Assert.Equal(0, grass.LastFrame.Quads);

        // Grass covers most of the ground below the horizon and breaks it into blades: many more edges than the bare terrain.
        Picture withGrass = Picture.Load(meadow), without = Picture.Load(bare);
        int changed = 0, total = 0;
        // Starts 40 rows below the middle to stay clear of the horizon and takes every second
        // pixel both ways: 160 rows by 640 columns, or 102400 samples.
        for (int y = Height / 2 + 40; y < Height; y += 2)
        {
            for (int x = 0; x < Width; x += 2)
            {
                Color a = withGrass[x, y], b = without[x, y];
                // A pixel counts as changed when its three channel differences add up to more than
                // 30, so slight shading noise is ignored.
                changed += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30 ? 1 : 0;
                total++;
            }
        }

        Assert.True(changed > total / 2, $"Grass changed only {changed} of {total} ground pixels.");
        Assert.True(Edges(withGrass) > 2 * Edges(without), $"Edges with grass {Edges(withGrass)}, without {Edges(without)}.");
    }

    [Fact]
    public void Grass_WalkingAcrossAMeadowAt1280x720_StaysWithinTheQuadBudget()
    {
        using TerrainWindow window = TerrainWindow.Open(Width, Height);
        GrassTestScene scene = GrassTestScene.Build(count: 8);
        using var renderer = new SceneRenderer();
        window.Render = renderer.Draw;
        GrassRenderer grass = renderer.GrassRenderer;
        // The position depends only on the frame number, so both walks follow the same path: the
        // first coordinate sways up to 30 around 128 and the second runs from 30 to 119.7.
        void Place(int frame) => scene.Stand(128f + 30f * MathF.Sin(frame * 0.01f), 30f + frame * 0.3f, 1.8f, frame * 0.3f);
        Place(0);
        Assert.True(Settle(window, renderer), "The terrain and the grass were not built and uploaded within 900 frames.");

        const int frames = 300;
        var quads = new int[frames];
        // Quads are stored in walking order through the callback, but the returned times are
        // sorted, so the two arrays do not match index by index.
        double[] times = Walk(window, Place, frames, i => quads[i] = grass.LastFrame.Quads);
        scene.Terrain.drawTreesAndFoliage = false;
        // Repeats the walk with foliage off, as a baseline that shows what share of the frame time
        // is grass.
        double[] bare = Walk(window, Place, frames, _ => { });
        scene.Terrain.drawTreesAndFoliage = true;
        window.Step(RepositoryRoot.Artifact("grass-walk.png"));
        string figures = $"meadow of 8 grass per m^2 at {Width}x{Height}, {frames} frames: frame time median {times[frames / 2]:F1} ms, "
            + $"99th percentile {times[(int)(frames * 0.99)]:F1} ms, worst {times[^1]:F1} ms; grass quads per frame mean {quads.Average():F0}, "
            + $"max {quads.Max()}, min {quads.Min()}; the same walk without grass: median {bare[frames / 2]:F1} ms, "
            + $"99th percentile {bare[(int)(frames * 0.99)]:F1} ms";
        // The figures are written out before the asserts, so they are kept even when a limit is
        // broken.
        output.WriteLine(figures);
        File.WriteAllText(RepositoryRoot.Artifact("grass-performance.txt"), figures + Environment.NewLine);
        Assert.True(quads.Max() <= 15_000, figures);
        Assert.True(quads.Min() > 0, "Some frames drew no grass.");
    }

    /// <summary>Sorted frame times of a walk along <paramref name="place"/>.</summary>
    private static double[] Walk(TerrainWindow window, Action<int> place, int frames, Action<int> record)
    {
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            place(i);
            // The clock covers only the step itself; placing the camera and recording the quads
            // stay outside it.
            long start = Stopwatch.GetTimestamp();
            window.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            record(i);
        }

        // Callers rely on this order, reading entry 150 of 300 as the median, 297 as the 99th
        // percentile and the last as the worst.
        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// Requires quads above zero as well as empty queues, since no pending work could also mean
    /// that nothing has been queued yet. Returns false if that takes more than 900 frames.
    /// </summary>
    private static bool Settle(TerrainWindow window, SceneRenderer renderer) =>
        window.StepUntil(
            () => renderer.TerrainRenderer.PendingTiles == 0 && renderer.GrassRenderer.PendingWork == 0 && renderer.GrassRenderer.LastFrame.Quads > 0,
            900);

    /// <summary>Neighbouring pixel pairs in the lower half that differ strongly.</summary>
    private static int Edges(Picture p)
    {
        int edges = 0;
        for (int y = Height / 2 + 40; y < Height; y++)
        {
            // Starts at 1 because each pixel is compared with its left neighbour. Only green is
            // compared, and a step of more than 25 counts as an edge.
            for (int x = 1; x < Width; x++)
            {
                Color a = p[x, y], b = p[x - 1, y];
                edges += Math.Abs(a.G - b.G) > 25 ? 1 : 0;
            }
        }

        return edges;
    }
}
