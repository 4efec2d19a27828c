/*
 * Tests how a RenderQuality preset combines with a terrain's own settings, and that the presets
 * are ordered from cheap to costly. The first test needs a running headless engine to hold the
 * terrain, so the class shares the "Engine" collection.
 */
namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public class RenderQualityTests
{
    [Fact]
    public void Limits_TakeTheLesserDistanceAndCount_TheGreaterPixelError_AndAShareOfTheDensity()
    {
        using var host = HeadlessEngine.Start();
        // A freshly started engine has no limits, and this must be the very same object.
        Assert.Same(RenderQuality.Unlimited, QualitySettings.render);
        var terrain = new GameObject("tile").AddComponent<Terrain>();
        terrain.treeDistance = 900f;
        terrain.treeMaximumFullLODCount = 50;
        terrain.detailObjectDistance = 30f;
        terrain.detailObjectDensity = 0.8f;
        terrain.heightmapPixelError = 4f;
        RenderQuality low = RenderQuality.Low;

        // Here the preset caps tree distance and count, while the terrain's shorter grass distance
        // of 30 wins, so both sides of the minimum are covered.
        Assert.Equal(low.TreeDistance, low.TreeDistanceOf(terrain));
        Assert.Equal(low.FullTreeCount, low.FullTreeCountOf(terrain));
        Assert.Equal(30f, low.GrassDistanceOf(terrain));
        Assert.Equal(0.8f * low.GrassDensity, low.GrassDensityOf(terrain), 5);
        Assert.Equal(low.TerrainPixelError, low.PixelErrorOf(terrain));

        RenderQuality none = RenderQuality.Unlimited;
        // Unlimited must hand back the terrain's five values unchanged.
        Assert.Equal((900f, 50, 30f, 0.8f, 4f),
            (none.TreeDistanceOf(terrain), none.FullTreeCountOf(terrain), none.GrassDistanceOf(terrain), none.GrassDensityOf(terrain), none.PixelErrorOf(terrain)));
    }

    [Fact]
    public void Presets_RiseFromLowToHigh()
    {
        Assert.Equal(["Low", "Medium", "High"], RenderQuality.Presets.Select(p => p.Name));
        for (int i = 1; i < RenderQuality.Presets.Count; i++)
        {
            RenderQuality lower = RenderQuality.Presets[i - 1], higher = RenderQuality.Presets[i];
            // Pixel error runs the other way, since a larger error means coarser terrain.
            // Neighbours may be equal, and comparing them in pairs orders the whole list.
            Assert.True(lower.FarClip <= higher.FarClip && lower.TreeDistance <= higher.TreeDistance && lower.GrassDistance <= higher.GrassDistance
                && lower.TerrainPixelError >= higher.TerrainPixelError && lower.ViewTiles <= higher.ViewTiles, $"{lower.Name} draws more than {higher.Name}.");
        }
    }
}
