/*
 * Rebuilds the same four terrain tiles many times in a real window and checks that neither the
 * managed heap nor the process's resident memory keeps growing. Warm-up rebuilds come first, so
 * caches and pools can fill before the first measurement. Rebuild pushes one of two alternating
 * contents through the renderer and waits until it is done; Measure forces collections before it
 * reads either figure.
 */
using System.Diagnostics;
using Groundweave.Engine;
using Xunit.Abstractions;

namespace Groundweave.Desktop.Tests;

[Collection("Window")]
[Trait("Category", "Window")]
public sealed class TerrainMemoryWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Both counts are even, so each measurement follows a rebuild with the second content and
    /// compares like with like.
    /// </summary>
    private const int WarmUpRebuilds = 30;
    private const int MeasuredRebuilds = 200;

    /// <summary>Far above the noise of a settled process, far below what 200 kept copies of four tiles weigh (over 400 MB).</summary>
    private const long ManagedBound = 24L << 20;
    /// <summary>
    /// Wider than the managed bound, because the resident set also counts native memory and pages
    /// the runtime keeps.
    /// </summary>
    private const long ResidentBound = 96L << 20;

    [Fact]
    public void TerrainRenderer_SameTilesRebuiltTwoHundredTimes_KeepsManagedHeapAndResidentSetFlat()
    {
        using TerrainWindow window = TerrainWindow.Open(320, 180);
        TerrainTestScene scene = TerrainTestScene.Build(2, 129, 256f, 120f);
        using var terrain = new TerrainRenderer();
        window.Render = TerrainWindow.TerrainOnly(terrain, () => window.Frame);
        scene.Look(new Vec3(-60f, 220f, -60f), new Vec3(256f, 40f, 256f));
        // No pending tiles could also mean that nothing has started yet, so the four drawn tiles
        // are required too.
        Assert.True(window.StepUntil(() => terrain.PendingTiles == 0 && terrain.LastFrame.Tiles == 4, 900), "The tiles were not shown within 900 frames.");

        // Two height fields and two paintings taken in turn, so every rebuild changes every patch and every texture.
        float[][,] heights = [scene.Tiles[0].terrainData!.GetHeights(0, 0, 129, 129), Raised(scene.Tiles[0].terrainData!)];
        float[][,,] paints = [scene.Tiles[0].terrainData!.GetAlphamaps(0, 0, 129, 129), Swapped(scene.Tiles[0].terrainData!)];
        for (int i = 0; i < WarmUpRebuilds; i++)
        {
            Rebuild(window, terrain, scene, heights[i % 2], paints[i % 2]);
        }

        (long managedBefore, long residentBefore) = Measure();
        for (int i = 0; i < MeasuredRebuilds; i++)
        {
            Rebuild(window, terrain, scene, heights[i % 2], paints[i % 2]);
        }

        (long managedAfter, long residentAfter) = Measure();
        output.WriteLine($"managed {managedBefore >> 20} → {managedAfter >> 20} MB, resident {residentBefore >> 20} → {residentAfter >> 20} MB over {MeasuredRebuilds} rebuilds");
        Assert.True(managedAfter - managedBefore < ManagedBound, $"The managed heap grew from {managedBefore >> 20} MB to {managedAfter >> 20} MB.");
        Assert.True(residentAfter - residentBefore < ResidentBound, $"The resident set grew from {residentBefore >> 20} MB to {residentAfter >> 20} MB.");
    }

    private static void Rebuild(TerrainWindow window, TerrainRenderer terrain, TerrainTestScene scene, float[,] heights, float[,,] paint)
    {
        foreach (Terrain tile in scene.Tiles)
        {
            tile.terrainData!.SetHeights(0, 0, heights);
            tile.terrainData.SetAlphamaps(0, 0, paint);
            tile.Flush();
        }

        // The step lets the renderer notice the flushed changes. Without the check that follows, a
        // change that started no work would pass the wait at once and the test would measure
        // nothing.
        window.Step();
        Assert.True(terrain.PendingTiles > 0, "The change started no rebuild.");
        Assert.True(window.StepUntil(() => terrain.PendingTiles == 0, 600), "A rebuild did not finish within 600 frames.");
    }

    private static float[,] Raised(TerrainData data)
    {
        float[,] h = data.GetHeights(0, 0, 129, 129);
        for (int z = 0; z < 129; z++)
        {
            for (int x = 0; x < 129; x++)
            {
                // Adds a wave of at most 0.05 and clamps, as heights are fractions from 0 to 1.
                h[z, x] = Math.Clamp(h[z, x] + 0.05f * MathF.Sin(x * 0.2f + z * 0.1f), 0f, 1f);
            }
        }

        return h;
    }

    /// <summary>
    /// Exchanges the weights of the first and last layer at each sample, which leaves their sum
    /// unchanged. It needs at least two layers to make a difference.
    /// </summary>
    private static float[,,] Swapped(TerrainData data)
    {
        float[,,] a = data.GetAlphamaps(0, 0, 129, 129);
        int layers = a.GetLength(2);
        for (int z = 0; z < 129; z++)
        {
            for (int x = 0; x < 129; x++)
            {
                (a[z, x, 0], a[z, x, layers - 1]) = (a[z, x, layers - 1], a[z, x, 0]);
            }
        }

        return a;
    }

    private static (long managed, long resident) Measure()
    {
        GC.Collect();
        // Finalizers may release further objects, so the heap is read with another forced
        // collection after they have run.
        GC.WaitForPendingFinalizers();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        using Process self = Process.GetCurrentProcess();
        self.Refresh();
        return (managed, self.WorkingSet64);
    }
}
