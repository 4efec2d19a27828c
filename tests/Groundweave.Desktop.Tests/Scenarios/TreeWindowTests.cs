/*
 * Checks how terrain trees are drawn as near meshes and far billboards: the number of draw calls
 * and instances, the likeness of both forms in pictures, when trees are gathered again, and time
 * and memory with a moving camera. Each test plants trees on one terrain tile, hooks a scene
 * renderer into the window and waits until trees and terrain have nothing pending. After that it
 * changes the terrain or the camera, steps the window, and reads the tree renderer's statistics
 * for the last frame. In the pictures, colour counts over bands of rows stand in for foliage and
 * bark.
 */
using System.Diagnostics;
using Groundweave.Engine;
using Raylib_cs;
using Xunit.Abstractions;

namespace Groundweave.Desktop.Tests;

[Collection("Window")]
[Trait("Category", "Window")]
public sealed class TreeWindowTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public void Trees_NearAndFar_ShowAsMeshesAndBillboardsInOneCallPerPartAndKind()
    {
        using TerrainWindow window = TerrainWindow.Open(Width, Height);
        TreeTestScene scene = TreeTestScene.Build(600);
        using var renderer = new SceneRenderer();
        window.Render = renderer.Draw;
        TreeRenderer trees = renderer.TreeRenderer;
        scene.Look(new Vec3(256f, 4f, 60f), new Vec3(256f, 2f, 300f));
        WaitForTrees(window, renderer);

        Picture mixed = Capture(window, "trees-near-far.png");
        TreeFrameStats stats = trees.LastFrame;
        output.WriteLine($"{stats.DrawCalls} calls, {stats.MeshInstances} mesh and {stats.BillboardInstances} billboard instances");
        // Four calls for the meshes (2 × 2) and two for the billboards, as the single-form
        // pictures below confirm separately. The count does not grow with the 600 trees.
        Assert.Equal(2 * 2 + 2, stats.DrawCalls);
        Assert.True(stats.MeshInstances > 0 && stats.BillboardInstances > stats.MeshInstances, $"{stats.MeshInstances} near, {stats.BillboardInstances} far.");
        Assert.True(Foliage(mixed, 0, Height) > 100_000, "Hardly any foliage shows.");

        // The same trees as meshes only and as billboards only: the pictures must cover the far band alike.
        scene.Terrain.treeBillboardDistance = 5000f;
        // Distance alone is not enough: the full-detail count must also exceed the 600 trees, or
        // some could stay billboards.
        scene.Terrain.treeMaximumFullLODCount = 100_000;
        Picture meshes = Capture(window, "trees-meshes-only.png");
        Assert.Equal(2 * 2, trees.LastFrame.DrawCalls);
        scene.Terrain.treeBillboardDistance = 0f;
        Picture billboards = Capture(window, "trees-billboards-only.png");
        Assert.Equal(2, trees.LastFrame.DrawCalls);
        int meshFoliage = Foliage(meshes, 250, 420), billboardFoliage = Foliage(billboards, 250, 420);
        int meshBark = Bark(meshes, 250, 420), billboardBark = Bark(billboards, 250, 420);
        output.WriteLine($"far band foliage {meshFoliage} vs {billboardFoliage}, bark {meshBark} vs {billboardBark}");
        // With 10,000 foliage pixels in the mesh picture, the billboards must show 8,000 to
        // 12,500; bark is allowed 60 to 160 percent.
        Assert.InRange(billboardFoliage, meshFoliage * 0.8, meshFoliage * 1.25);
        Assert.InRange(billboardBark, meshBark * 0.6, meshBark * 1.6);

        // A still camera gathers nothing anew; a short step neither; a longer one does.
        scene.Terrain.treeBillboardDistance = 60f;
        // This step absorbs the gather that the new billboard distance may cause, so the count
        // taken next is a settled start.
        window.Step();
        int gathers = trees.GatherCount;
        window.Step();
        // Moving 1 unit, from z 60 to 61, must keep the gathered set; the later move to 66 must
        // gather once more.
        scene.Look(new Vec3(256f, 4f, 61f), new Vec3(256f, 2f, 301f));
        window.Step();
        Assert.Equal(gathers, trees.GatherCount);
        scene.Look(new Vec3(256f, 4f, 66f), new Vec3(256f, 2f, 306f));
        window.Step();
        Assert.Equal(gathers + 1, trees.GatherCount);

        scene.Terrain.enabled = false;
        window.Step();
        Assert.Equal(0, trees.LastFrame.DrawCalls);
    }

    [Fact]
    public void Trees_ChangedAfterFlush_ShowTheNewSetOnly()
    {
        using TerrainWindow window = TerrainWindow.Open(Width, Height);
        TreeTestScene scene = TreeTestScene.Build(600);
        using var renderer = new SceneRenderer();
        window.Render = renderer.Draw;
        TreeRenderer trees = renderer.TreeRenderer;
        scene.Look(new Vec3(256f, 4f, 60f), new Vec3(256f, 2f, 300f));
        WaitForTrees(window, renderer);
        int before = trees.LastFrame.MeshInstances + trees.LastFrame.BillboardInstances;

        // Replacing the array alone must leave the number of drawn instances as it was for five
        // frames; the new set of 60 shows only after Flush.
        scene.Data.treeInstances = TreeTestScene.Plant(60, 7);
        for (int i = 0; i < 5; i++)
        {
            window.Step();
        }

        Assert.Equal(before, trees.LastFrame.MeshInstances + trees.LastFrame.BillboardInstances);
        scene.Terrain.Flush();
        // Pending alone could read zero before the new set arrives, so the wait also asks for
        // fewer instances than before.
        Assert.True(window.StepUntil(() => trees.Pending == 0 && trees.LastFrame.BillboardInstances + trees.LastFrame.MeshInstances < before, 300));
        Assert.Equal(2 * 2 + 2, trees.LastFrame.DrawCalls);
    }

    [Fact]
    public void Trees_FiveThousandAt1280x720WhileDriving_KeepTheCallsAndAllocateNothing()
    {
        using TerrainWindow window = TerrainWindow.Open(Width, Height);
        TreeTestScene scene = TreeTestScene.Build(5000);
        scene.Terrain.treeBillboardDistance = 100f;
        scene.Terrain.treeCrossFadeLength = 20f;
        long allocated = 0;
        using var renderer = new SceneRenderer();
        window.Render = () =>
        {
            // Only allocations made during Draw on this thread are summed; the test's own lists,
            // arrays and strings fall outside the measured span.
            long start = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw();
            allocated += GC.GetAllocatedBytesForCurrentThread() - start;
        };
        TreeRenderer trees = renderer.TreeRenderer;
        void Place(int frame)
        {
            // The position depends only on the frame number, so both drives follow the same route,
            // with z running from 20 to 378.8.
            float z = 20f + frame * 1.2f, yaw = 0.3f * MathF.Sin(frame * 0.02f);
            var eye = new Vec3(256f + 60f * MathF.Sin(frame * 0.01f), 2.5f, z);
            scene.Look(eye, eye + new Vec3(MathF.Sin(yaw), -0.05f, MathF.Cos(yaw)));
        }

        const int frames = 300;
        Place(0);
        WaitForTrees(window, renderer);

        // The first drive grows the buffers to what the route needs; the second is measured.
        for (int i = 0; i < frames; i++)
        {
            Place(i);
            window.Step();
        }

        var times = new double[frames];
        var gatherTimes = new List<double>();
        int gathers = trees.GatherCount, maxCalls = 0, nearMax = 0, farMax = 0;
        double gatherWorst = 0;
        allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            Place(i);
            long start = Stopwatch.GetTimestamp();
            window.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            TreeFrameStats s = trees.LastFrame;
            maxCalls = Math.Max(maxCalls, s.DrawCalls);
            nearMax = Math.Max(nearMax, s.MeshInstances);
            farMax = Math.Max(farMax, s.BillboardInstances);
            gatherWorst = Math.Max(gatherWorst, s.GatherMilliseconds);
            // Frames without a gather stay out of the list, so its median is that of gathers
            // alone.
            if (s.Gathered)
            {
                gatherTimes.Add(s.GatherMilliseconds);
            }
        }

        // The step that saves the picture also runs Draw, so its allocations are part of the
        // reported total.
        window.Step(RepositoryRoot.Artifact("trees-5000.png"));
        Array.Sort(times);
        string figures = $"5000 trees on one 512 m tile at {Width}x{Height}, camera driving 1.2 m a frame, {frames} frames: "
            + $"frame time median {times[frames / 2]:F1} ms, 99th percentile {times[(int)(frames * 0.99)]:F1} ms, worst {times[^1]:F1} ms; "
            + $"{trees.GatherCount - gathers} gathers, median {gatherTimes.Order().ElementAt(gatherTimes.Count / 2):F2} ms, worst {gatherWorst:F2} ms; up to {nearMax} mesh and {farMax} billboard instances; "
            + $"at most {maxCalls} tree draw calls; {allocated} bytes allocated by the renderer";
        output.WriteLine(figures);
        File.WriteAllText(RepositoryRoot.Artifact("trees-performance.txt"), figures + Environment.NewLine);
        Assert.Equal(2 * 2 + 2, maxCalls);
        Assert.True(gatherTimes.Order().ElementAt(gatherTimes.Count / 2) < 2.0, figures);
        Assert.Equal(0, allocated);
    }

    private static void WaitForTrees(TerrainWindow window, SceneRenderer renderer)
    {
        TreeRenderer trees = renderer.TreeRenderer;
        Assert.True(
            window.StepUntil(() => trees.Pending == 0 && trees.LastFrame.Tiles == 1 && renderer.TerrainRenderer.PendingTiles == 0, 600),
            "The trees were not sorted and painted within 600 frames.");
    }

    private static Picture Capture(TerrainWindow window, string name)
    {
        string path = RepositoryRoot.Artifact(name);
        window.Step();
        window.Step(path);
        return Picture.Load(path);
    }

    /// <summary>
    /// Counts pixels where green leads red by more than 15 and also exceeds blue: (60, 90, 40)
    /// counts, (80, 90, 40) does not.
    /// </summary>
    private static int Foliage(Picture p, int top, int bottom) => p.Count(0, top, p.Width, bottom, c => c.G > c.R + 15 && c.G > c.B).count;

    /// <summary>
    /// Brown means red over green by more than 12 and green over blue, with red below 170 to leave
    /// bright surfaces out: (100, 80, 60) counts.
    /// </summary>
    private static int Bark(Picture p, int top, int bottom) => p.Count(0, top, p.Width, bottom, c => c.R > c.G + 12 && c.G > c.B && c.R < 170).count;
}
