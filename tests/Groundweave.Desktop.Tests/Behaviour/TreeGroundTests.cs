using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

// One engine per process: these share the window tests' collection so they never run beside a window.
[Collection("Window")]
public sealed class TreeGroundTests
{
    // The trees were copied with the tile at (0, 0, 0) and heights version 3.
    [Theory]
    [InlineData(0f, 3, true)] // their ground is drawn where the tile stands
    [InlineData(0f, 4, true)] // newer heights drawn in place: the trees stay
    [InlineData(0f, 2, false)] // the new heights they stand on are not drawn yet
    [InlineData(0f, -1, false)] // no ground drawn at all
    [InlineData(512f, 3, false)] // the tile moved on: the ground they stood on is elsewhere
    [InlineData(512f, 5, false)] // moved, its new ground up, but these are the old place's trees
    public void OnItsGround_TileCornerAndDrawnHeights_ShowsTreesOnlyOnTheGroundTheyWerePlacedOn(float cornerX, int drawnHeights, bool shown)
    {
        using var host = HeadlessEngine.Start();
        Terrain terrain = new GameObject("Tile").AddComponent<Terrain>();
        var state = new TreeTileState(terrain) { Corner = Vec3.zero, HeightsVersion = 3 };
        terrain.transform.position = new Vec3(cornerX, 0f, 0f);
        terrain.drawnHeightsVersion = drawnHeights;

        Assert.Equal(shown, TreeRenderer.OnItsGround(state));
    }
}
