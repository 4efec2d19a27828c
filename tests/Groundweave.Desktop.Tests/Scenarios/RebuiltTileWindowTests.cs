using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

/// <summary>A tile switched off for its rebuild stays on screen until its replacement is uploaded, and the front end says what it draws.</summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class RebuiltTileWindowTests
{
    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 8)]
    public void TileOffForARebuild_IsDrawnFromItsLastCopy_OnlyWhenAskedTo(bool keepLastCopy, int tilesWhileOff)
    {
        using TerrainWindow window = TerrainWindow.Open(640, 360);
        TerrainTestScene scene = TerrainTestScene.Build(3, 129, 256f, 120f);
        using var terrain = new TerrainRenderer();
        window.Render = TerrainWindow.TerrainOnly(terrain, () => window.Frame);
        scene.Look(new Vec3(384f, 400f, 100f), new Vec3(384f, 30f, 384f));
        Assert.True(window.StepUntil(() => terrain.PendingTiles == 0 && terrain.LastFrame.Tiles == 9, 900), "The tiles were not built and uploaded within 900 frames.");

        Terrain middle = scene.Tiles[4];
        TerrainData data = middle.terrainData!;
        Assert.Equal(data.heightsVersion, middle.drawnHeightsVersion);

        middle.showLastCopyWhileDisabled = keepLastCopy;
        middle.enabled = false;
        data.SetHeights(0, 0, new float[,] { { 0.9f, 0.9f }, { 0.9f, 0.9f } });
        window.Step();
        window.Step();
        Assert.Equal(tilesWhileOff, terrain.LastFrame.Tiles);
        Assert.NotEqual(data.heightsVersion, middle.drawnHeightsVersion);

        middle.enabled = true;

        // The neighbours stitch to the new edge too, so they rebuild with it.
        foreach (Terrain tile in scene.Tiles)
        {
            tile.Flush();
        }

        Assert.True(window.StepUntil(() => terrain.PendingTiles == 0, 900), "The rebuilt tile was not uploaded within 900 frames.");
        Assert.Equal(9, terrain.LastFrame.Tiles);
        Assert.Equal(data.heightsVersion, middle.drawnHeightsVersion);
    }
}
