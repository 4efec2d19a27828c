using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

// One engine per process: these share the window tests' collection so they never run beside a window.
[Collection("Window")]
public sealed class GrassGroundTests
{
    // The grass was laid out with the tile at (0, 0, 0) and heights version 3.
    [Theory]
    [InlineData(0f, 3, true)] // its ground is drawn where the tile stands
    [InlineData(0f, 2, false)] // the new heights it stands on are not drawn yet
    [InlineData(512f, 5, false)] // the tile moved on: this is the old place's grass
    public void OnItsGround_TileCornerAndDrawnHeights_ShowsGrassOnlyOnTheGroundItWasLaidOutOn(float cornerX, int drawnHeights, bool shown)
    {
        using var host = HeadlessEngine.Start();
        Terrain terrain = new GameObject("Tile").AddComponent<Terrain>();
        var input = new GrassTileInput
        {
            Kinds = [],
            Counts = [],
            detailResolution = 0,
            CellsPerPatch = 1,
            Heights = [],
            heightmapResolution = 0,
            Size = Vec3.one,
            Corner = Vec3.zero,
            HeightsVersion = 3,
            density = 1f,
        };
        var state = new GrassTileState(terrain) { Layout = new GrassTileLayout { Input = input, BoundsMin = [], BoundsMax = [], FullQuads = [] } };
        terrain.transform.position = new Vec3(cornerX, 0f, 0f);
        terrain.drawnHeightsVersion = drawnHeights;

        Assert.Equal(shown, GrassRenderer.OnItsGround(state));
    }
}
