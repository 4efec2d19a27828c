/*
 * Checks when the loading cover lifts. It waits for the tile under the player to be idle and,
 * while draw reporting is active, for the drawn versions on its Terrain to match those of its
 * TerrainData; failing that, it lifts after a time-out and logs what was missing. The tests play
 * both the streaming and the front end by setting the tile's status and drawn versions by hand
 * between steps.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public sealed class LoadingCoverTests : IDisposable
{
    private readonly ShellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>One built 100 m tile under a player at its middle, on a terrain component that never starts its own work.</summary>
    private static (LoadingCover cover, Tile tile) Build()
    {
        // The tile covers 0 to 100 on both axes, so the player placed at 50, 50 below stands on
        // it.
        var data = new TerrainData { size = new Vec3(100f, 50f, 100f) };
        Terrain tileTerrain = Terrain.CreateTerrainGameObject(data).GetComponent<Terrain>()!;
        var terrainObject = new GameObject("Landscape");
        terrainObject.SetActive(false);
        Groundweave terrain = terrainObject.AddComponent<Groundweave>();
        var tile = new Tile { terrain = tileTerrain, terrainData = data, updateStatus = TileUpdateStatus.Idle };
        terrain.tileList.Add(tile);
        terrain.player = new GameObject("Player").transform;
        terrain.player.position = new Vec3(50f, 10f, 50f);

        LoadingCover cover = LoadingPanel.Cover("TEST", "Building");
        cover.terrain = terrain;
        return (cover, tile);
    }

    [Fact]
    public void Cover_StaysUpUntilTheFrontEndDrawsTheTileUnderThePlayer_ThenLiftsOnce()
    {
        (LoadingCover cover, Tile tile) = Build();
        int lifts = 0;
        cover.lifted = () => lifts++;
        DrawReport.active = true;
        // Grass is reported as settled, so the tile is the only thing left to wait for.
        DrawReport.grassSettled = true;
        tile.updateStatus = TileUpdateStatus.UpdateInProgress;

        host.Engine.Step(5);
        Assert.True(cover.isCovering);
        Assert.Equal("the ground near the player", cover.Missing());

        tile.updateStatus = TileUpdateStatus.Idle;
        host.Engine.Step(5);
        // A finished tile is not enough: its drawn versions still lag behind its data, and lifting
        // now would show a gap.
        Assert.True(cover.isCovering);
        Assert.True(cover.cover!.activeSelf);

        TerrainData data = tile.terrainData!;
        // Heights, details and trees are reported as drawn, each with the version the data holds
        // now.
        tile.terrain!.drawnHeightsVersion = data.heightsVersion;
        tile.terrain.drawnDetailVersion = data.detailVersion;
        tile.terrain.drawnTreesVersion = data.treesVersion;
        host.Engine.Step(5);

        Assert.False(cover.isCovering);
        Assert.False(cover.cover!.activeSelf);
        // Five steps pass after the ground is ready, so a callback raised on each frame would
        // count more than one.
        Assert.Equal(1, lifts);
    }

    [Fact]
    public void Cover_WhenTheGroundNeverComes_LiftsAfterItsTimeOut_WithALogLine()
    {
        (LoadingCover cover, Tile tile) = Build();
        cover.timeout = 0.5f;
        // The tile never becomes idle, which leaves the time-out as the only way to lift.
        tile.updateStatus = TileUpdateStatus.UpdateInProgress;

        // 20 steps must fall short of 0.5 s and 30 must pass it, which ties these counts to the
        // host's default frame time.
        host.Engine.Step(20);
        Assert.True(cover.isCovering);
        host.Engine.Step(10);

        Assert.False(cover.isCovering);
        Assert.True(Log.Contains("The loading cover lifted after 0.5 s without the ground near the player."));
    }
}
