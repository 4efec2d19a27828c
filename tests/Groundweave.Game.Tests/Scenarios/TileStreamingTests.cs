/*
 * Checks how tiles follow the player: which ones move, the order in which they regenerate, whether
 * edges match and how progress and flushes run over time. Most tests start a scene that has
 * finished its first pass, record positions or version counters, move the player and compare. A
 * pass regenerates the tiles that moved and then flushes those tiles and their relinked
 * neighbours. Tests that call UpdateTilesPositions directly look at the placement alone, without
 * any regeneration.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class TileStreamingTests
{
    private const float S = StreamingScene.TileSize;

    /// <summary>
    /// With tiles 100 wide, a player at x = 60 leaves the column at -1 behind, and it jumps three
    /// tiles, the full width of the grid, to column 2. The other two columns stay where they are.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, -1, 0, 3, 0)]
    [InlineData(-100f, 0f, 1, 0, -3, 0)]
    [InlineData(0f, 60f, 0, -1, 0, 3)]
    public void MovingPlayer_AcrossTileBorder_OnlyTheRowBehindJumpsRenamedAndRegeneratesNearestFirst(
        float x, float z, int behindX, int behindZ, int jumpX, int jumpZ)
    {
        using StreamingScene scene = StreamingScene.Start();
        // A raised heights version is the sign that a tile was regenerated, so the versions are
        // recorded before the player moves.
        Dictionary<Tile, (Vec3 corner, int version)> before = scene.Terrain.tileList.ToDictionary(
            t => t, t => (t.terrain!.transform.position, t.terrainData!.heightsVersion));
        // The list is built now because the jump changes the grid coordinates it selects by.
        List<Tile> behind = scene.Terrain.tileList
            .Where(t => (behindX != 0 && t.gridX == behindX) || (behindZ != 0 && t.gridZ == behindZ)).ToList();

        scene.Player.position = new Vec3(x, 0f, z);
        var order = new List<Tile>();
        // The scene is still settled from its first pass; this frame lets the move be noticed
        // before the wait below starts to ask.
        scene.Engine.Step();
        Assert.True(scene.Engine.RunUntil(() =>
        {
            foreach (Tile t in scene.Terrain.tileList)
            {
                // Notes each tile once, in the frame where its heights first change, which gives
                // the order of regeneration.
                if (t.terrainData!.heightsVersion != before[t].version && !order.Contains(t))
                {
                    order.Add(t);
                }
            }

            return scene.Settled;
        }, StreamingScene.MaxFramesPerPass));

        Assert.Equal(3, behind.Count);
        Assert.Equal(behind.OrderBy(t => t.uniqueID), order.OrderBy(t => t.uniqueID));
        foreach (Tile t in scene.Terrain.tileList)
        {
            Vec3 corner = t.terrain!.transform.position;
            Vec3 expected = behind.Contains(t) ? before[t].corner + new Vec3(jumpX * S, 0f, jumpZ * S) : before[t].corner;
            Assert.Equal(expected, corner);
            // The half tile puts the centre of tile (0, 0), not its corner, at the world origin.
            Assert.Equal(new Vec3((t.gridX - 0.5f) * S, 0f, (t.gridZ - 0.5f) * S), corner);
            Assert.Equal(Groundweave.TileName(t.gridX, t.gridZ), t.gameObject!.name);
            Assert.True(t.terrain.enabled);
        }

        float[] distances = order.Select(t => t.distanceToPlayer).ToArray();
        Assert.Equal(distances.Order(), distances);

        // The new heights are those of the new place.
        foreach (Tile t in behind)
        {
            Vec3 corner = t.terrain!.transform.position;
            // Stored heights are fractions of the maximum height. The comparison is exact, so the
            // product with the reciprocal matters: a plain division can round differently.
            float expected = Groundweave.GetTerrainSample(corner).height * (1f / scene.Terrain.heightmapMaxHeight);
            Assert.Equal(expected, t.terrainData!.GetHeights(0, 0, 1, 1)[0, 0]);
        }
    }

    [Fact]
    public void StandingStill_AfterFirstPass_MovesAndRegeneratesNothing()
    {
        using StreamingScene scene = StreamingScene.Start();
        // The flush version is compared too, so a needless flush would show even if no height
        // changed.
        var before = scene.Terrain.tileList.ToDictionary(t => t, t => (t.terrain!.transform.position, t.terrainData!.heightsVersion, t.terrain.flushVersion));

        scene.Engine.Step(120);

        foreach (Tile t in scene.Terrain.tileList)
        {
            Assert.Equal(before[t], (t.terrain!.transform.position, t.terrainData!.heightsVersion, t.terrain.flushVersion));
            Assert.Equal(TileUpdateStatus.Idle, t.updateStatus);
        }
    }

    [Theory]
    [InlineData(1234.5f, -5678f)]
    [InlineData(-98765f, 43210f)]
    public void Teleport_ManyTilesAway_SettlesInOneCall(float x, float z)
    {
        using StreamingScene scene = StreamingScene.Start();
        scene.Player.position = new Vec3(x, 0f, z);

        // Called without a frame in between, so the tiles have their new places and names but
        // still wait for new heights.
        scene.Terrain.UpdateTilesPositions();

        int h = scene.Terrain.tileLayout.horizontal;
        foreach (Tile t in scene.Terrain.tileList)
        {
            Vec3 corner = t.terrain!.transform.position;
            // For three tiles of 100 the corner may lie from 202 below the player to 101 above.
            // The factor 0.505 instead of 0.5 leaves a small margin, so a player standing on a
            // border does not make tiles jump back and forth.
            Assert.InRange(corner.x - x, -S * (h + 1) * 0.505f, S * (h - 1) * 0.505f);
            Assert.InRange(corner.z - z, -S * (h + 1) * 0.505f, S * (h - 1) * 0.505f);
            // A small tolerance is needed because floats are coarser this far from the origin.
            Assert.Equal((t.gridX - 0.5f) * S, corner.x, 0.01f);
            Assert.Equal((t.gridZ - 0.5f) * S, corner.z, 0.01f);
            Assert.Equal(Groundweave.TileName(t.gridX, t.gridZ), t.gameObject!.name);
            Assert.Equal(TileUpdateStatus.UpdateNeeded, t.updateStatus);
        }

        Assert.Equal(9, scene.Terrain.tileList.Select(t => (t.gridX, t.gridZ)).Distinct().Count());
        // A second call with the player at rest must not push two tiles into the same place.
        scene.Terrain.UpdateTilesPositions();
        Assert.Equal(9, scene.Terrain.tileList.Select(t => (t.gridX, t.gridZ)).Distinct().Count());
    }

    /// <summary>
    /// The corner of tile 0 lies at -50 and may be at most 101 below the player. At 51.5 the gap is
    /// 101.5, so the tile moves; at 50.5 it is 100.5 and the tile stays. On the other side it moves
    /// as soon as the player is below -50.
    /// </summary>
    [Theory]
    [InlineData(51.5f, 1)]
    [InlineData(50.5f, 0)]
    [InlineData(-49.5f, 0)]
    [InlineData(-50.5f, -1)]
    public void SingleTile_FollowsThePlayerOneTileAtATime(float playerX, int gridX)
    {
        using StreamingScene scene = StreamingScene.Start(LayoutEnum._1x1);
        scene.Player.position = new Vec3(playerX, 0f, 0f);

        scene.Terrain.UpdateTilesPositions();

        Assert.Equal(gridX, scene.Terrain.tileList[0].gridX);
    }

    [Fact]
    public void Neighbours_AfterAnySequenceOfMoves_ShareTheirEdgeHeightsBitForBit()
    {
        using StreamingScene scene = StreamingScene.Start();
        // The moves cover one axis, both axes at once and changes of direction, and each one
        // starts from the grid the last one left.
        foreach ((float x, float z) in new[] { (60f, 0f), (170f, 130f), (-240f, 90f), (-250f, -310f) })
        {
            scene.MovePlayer(x, z);

            int r = scene.Terrain.heightmapResolution.resolutionInt;
            foreach (Tile t in scene.Terrain.tileList)
            {
                // Null at the outer edge of the grid; two tiles in the same place would make this
                // throw.
                Tile? right = scene.Terrain.tileList.SingleOrDefault(o => o.gridX == t.gridX + 1 && o.gridZ == t.gridZ);
                Tile? top = scene.Terrain.tileList.SingleOrDefault(o => o.gridZ == t.gridZ + 1 && o.gridX == t.gridX);
                if (right is not null)
                {
                    // The last column of a tile and the first column of its right neighbour are
                    // the same points in the world, so any difference would be a crack in the
                    // ground.
                    Assert.Equal(Bits(t.terrainData!.GetHeights(r - 1, 0, 1, r)), Bits(right.terrainData!.GetHeights(0, 0, 1, r)));
                    Assert.Same(right.terrain, t.terrain!.rightNeighbor);
                }

                if (top is not null)
                {
                    Assert.Equal(Bits(t.terrainData!.GetHeights(0, r - 1, r, 1)), Bits(top.terrainData!.GetHeights(0, 0, r, 1)));
                    Assert.Same(top.terrain, t.terrain!.topNeighbor);
                }
            }
        }
    }

    [Fact]
    public void Progress_OverAPass_RisesFromZeroTo0_9ThenFlushesToOneAndNeverExceedsIt()
    {
        using StreamingScene scene = StreamingScene.Start();
        scene.Player.position = new Vec3(60f, 0f, 0f);
        var readings = new List<(float factor, float percentage, int flushed)>();
        // Sums the flushes over the whole grid; subtracting the count taken before the move leaves
        // those of this pass.
        int FlushCount() => scene.Terrain.tileList.Sum(t => t.terrain!.flushVersion);
        int flushesBefore = FlushCount();

        scene.Engine.Step();
        Assert.True(scene.Engine.RunUntil(() =>
        {
            readings.Add((Groundweave.GetUpdateStatusFactor(), Groundweave.GetUpdateStatusPercentage(), FlushCount() - flushesBefore));
            return scene.Settled;
        }, StreamingScene.MaxFramesPerPass));

        float[] factors = readings.Select(r => r.factor).ToArray();
        Assert.Equal(factors.Order(), factors);
        Assert.All(readings, r => Assert.InRange(r.percentage, 0f, 100f));
        Assert.Equal(1f, factors[^1]);
        Assert.True(factors[0] < 0.05f);

        // Three moved tiles and their six neighbours whose links changed wait for a flush.
        float beforeFlushes = readings.Last(r => r.flushed == 0).factor;
        Assert.Equal(0.9f, beforeFlushes, 1e-5f);
        Assert.Equal(9, readings[^1].flushed);
    }

    [Fact]
    public void ProgressAccessors_ValueAboveOne_ReportAtMostOne()
    {
        // The field is static, so its value is put back for the tests that follow.
        float saved = Groundweave._updateStatus;
        try
        {
            Groundweave._updateStatus = 1.1f;
            Assert.Equal(1f, Groundweave.GetUpdateStatusFactor());
            Assert.Equal(100f, Groundweave.GetUpdateStatusPercentage());
        }
        finally
        {
            Groundweave._updateStatus = saved;
        }
    }

    /// <summary>
    /// Whole hours are dropped: 2 × 60 + 3.5 = 123.5.
    /// </summary>
    [Fact]
    public void Stopwatch_After1h2m3_5s_Reads123_5Seconds() =>
        Assert.Equal(123.5f, Groundweave.SecondsWithinHour(new TimeSpan(0, 1, 2, 3, 500)), 1e-4f);

    [Fact]
    public void Flushes_OfAPass_AreSpreadEvenlyOverTwoSecondsOfRealTime()
    {
        using StreamingScene scene = StreamingScene.Start();
        scene.Player.position = new Vec3(60f, 0f, 0f);
        var flushTimes = new List<float>();
        Dictionary<Tile, int> seen = scene.Terrain.tileList.ToDictionary(t => t, t => t.terrain!.flushVersion);
        float? pipelinesDone = null;

        scene.Engine.Step();
        Assert.True(scene.Engine.RunUntil(() =>
        {
            // Progress of 0.9 means that generation is done; the time is taken once, as the start
            // of the flush period.
            if (pipelinesDone is null && Groundweave._updateStatus >= 0.9f - 1e-5f)
            {
                pipelinesDone = Time.realtimeSinceStartup;
            }

            foreach (Tile t in scene.Terrain.tileList)
            {
                if (t.terrain!.flushVersion != seen[t])
                {
                    seen[t] = t.terrain.flushVersion;
                    flushTimes.Add(Time.realtimeSinceStartup);
                }
            }

            return scene.Settled;
        }, StreamingScene.MaxFramesPerPass));

        const float frame = 1f / 60f;
        int f = flushTimes.Count;
        Assert.Equal(9, f);
        Assert.InRange(flushTimes[^1] - pipelinesDone!.Value, 2f - 2 * frame, 2f + 2 * frame);
        for (int i = 1; i < f; i++)
        {
            // Nine flushes over two seconds are about 0.222 s apart. That is not a whole number of
            // frames, so each gap may be off by one frame.
            Assert.InRange(flushTimes[i] - flushTimes[i - 1], 2f / f - frame, 2f / f + frame);
        }
    }

    [Fact]
    public void Island_MakesOnePassAndNeverMovesTiles()
    {
        using StreamingScene scene = StreamingScene.Start(configure: t => t.isIsland = true);
        // ToArray reads the positions now; a lazy query would read them after the move and compare
        // them with themselves.
        Vec3[] corners = scene.Terrain.tileList.Select(t => t.terrain!.transform.position).ToArray();

        // Without the island flag, a player this far out would make tiles jump.
        scene.Player.position = new Vec3(250f, 0f, -250f);
        scene.Engine.Step(60);

        Assert.Equal(corners, scene.Terrain.tileList.Select(t => t.terrain!.transform.position));
        Assert.All(scene.Terrain.tileList, t => Assert.Equal(TileUpdateStatus.Idle, t.updateStatus));
    }

    /// <summary>
    /// Comparing bit patterns is stricter than comparing floats: 0 and -0 count as different.
    /// </summary>
    private static int[] Bits(float[,] values) => values.Cast<float>().Select(BitConverter.SingleToInt32Bits).ToArray();
}
