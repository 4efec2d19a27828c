/*
 * Puts the tile update loop into awkward situations: stopped in the middle of a pass, a worker
 * that throws, a maximum height of zero and a tile size of zero. The first two, and the tile size
 * test, run a full streaming scene and look at its tiles afterwards. The zero height test calls
 * the worker stages directly on its own arrays, with no loop or threads around them.
 */
using System.Diagnostics;
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class TileLoopRobustnessTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StoppingMidPass_SlowSamplesWorker_EndsPromptlyAndItsResultsAreNeverApplied(bool quit)
    {
        using StreamingScene scene = StreamingScene.Start(configure: t =>
        {
            // About a million samples (1025 × 1025) of 12 octaves on one worker make the stage
            // slow enough to be caught while running; waiting for the first pass would defeat
            // that.
            t.heightmapResolution = new Resolution(ResolutionEnum._1025);
            t.alphamapResolution = new Resolution(ResolutionEnum._1025);
            t.heightmapNoiseSettings = new NoiseSampleSettings { type = NoiseMethodType.Perlin3D, frequency = 0.01f, octaves = 12 };
            t.workerParallelism = 1;
        }, waitForFirstPass: false);
        scene.Engine.Step();
        // The thread is kept in a local so that it can be checked after the stop and compared with
        // the static field later.
        Thread worker = Groundweave._terrainSamplesThread!;
        Assert.True(worker.IsAlive, "The samples worker should still be running.");
        // heightsVersion is recorded per tile before the stop; an unchanged number at the end
        // shows that no late result was applied.
        Dictionary<Tile, int> versions = scene.Terrain.tileList.ToDictionary(t => t, t => t.terrainData!.heightsVersion);

        var clock = Stopwatch.StartNew();
        if (quit)
        {
            Application.Quit();
        }
        else
        {
            scene.Terrain.StopUpdate();
        }

        scene.Engine.Step(3);

        Assert.False(worker.IsAlive);
        // The limit covers the stop request and the three frames, so a worker that ran on to its
        // natural end would risk exceeding it.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 1.0);
        Assert.Equal(quit, scene.Engine.Engine.ExitRequested);
        // A stopped update has to report itself as complete, or anything waiting on the factor
        // would wait forever.
        Assert.Equal(1f, Groundweave.GetUpdateStatusFactor());
        if (!quit)
        {
            // Thirty more frames give the loop the chance to restart by mistake; the same thread
            // object in the static field shows that no new samples worker was started.
            scene.Engine.Step(30);
            Assert.All(scene.Terrain.tileList, t => Assert.Equal(TileUpdateStatus.Idle, t.updateStatus));
            Assert.Same(worker, Groundweave._terrainSamplesThread);
        }

        Assert.All(versions, pair => Assert.Equal(pair.Value, pair.Key.terrainData!.heightsVersion));
    }

    [Fact]
    public void WorkerThatThrows_IsLoggedWithItsStackAndTheLoopGoesOnWithTheNextTile()
    {
        using StreamingScene scene = StreamingScene.Start(configure: t => t.detailsProperties[0].applyToSplatTexture = null!);

        LogEntry[] errors = Log.Entries.Where(e => e.Level == LogLevel.Error && e.Text.Contains("NullReferenceException")).ToArray();
        // One error per tile shows that the loop went on after each failure instead of ending at
        // the first.
        Assert.Equal(9, errors.Length);
        Assert.All(errors, e => Assert.Contains("UpdateTiles_detailmapThread", e.Text));
        Assert.All(scene.Terrain.tileList, t =>
        {
            Assert.True(t.terrain!.enabled);
            Assert.True(t.terrainData!.heightsVersion > 1, "Stages before the failing one are kept.");
        });

        // The loop is still alive: a later move is streamed as usual.
        scene.Terrain.detailsProperties[0].applyToSplatTexture = new bool[8];
        scene.MovePlayer(60f, 0f);
        // Still nine errors: with the array restored, the newly streamed tiles add none.
        Assert.Equal(9, Log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.Contains(scene.Terrain.tileList, t => t.gridX == 2);
    }

    [Fact]
    public void ZeroMaxHeight_FlatWorld_GivesZeroHeightsAndFiniteWeightsInsteadOfNaN()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = TerrainScene.Create(t =>
        {
            // With no maximum height, dividing a height by it would be 0 / 0, which is NaN in
            // floating point.
            t.heightmapMaxHeight = 0f;
            t.splatTexturesHeightness.Add(new PropertiesSplatTexture { blendStart = 0f, blendEnd = 0.6f });
            t.splatTexturesHeightness.Add(new PropertiesSplatTexture { blendStart = 0.4f, blendEnd = 1f });
        });
        var samples = new TerrainSample[33, 33];
        var heightmap = new float[33, 33];
        var splatmap = new float[33, 33, 2];

        terrain.UpdateTiles_TerrainSamplesThread(samples, Vec3.zero);
        terrain.UpdateTiles_HeightmapThread(heightmap, samples);
        terrain.UpdateTiles_AlphamapThread(splatmap, samples);

        Assert.All(heightmap.Cast<float>(), v => Assert.Equal(0f, v));
        // Height 0 lies in the first band (0 to 0.6) and below the second (0.4 to 1), so the
        // weights are 1 and 0. Column 5 is checked in each of the 33 rows.
        Assert.All(Enumerable.Range(0, 33), r => Assert.Equal((1f, 0f), (splatmap[r, 5, 0], splatmap[r, 5, 1])));
    }

    [Fact]
    public void UpdateTilesPositions_TileSizeZero_ReturnsWithoutMovingAnything()
    {
        using StreamingScene scene = StreamingScene.Start();
        // ToArray copies the positions now; a lazy query would read them after the call and
        // compare them with themselves.
        Vec3[] corners = scene.Terrain.tileList.Select(t => t.terrain!.transform.position).ToArray();
        scene.Terrain.heightmapSize = 0f;
        scene.Player.position = new Vec3(5000f, 0f, 0f);

        scene.Terrain.UpdateTilesPositions();

        Assert.Equal(corners, scene.Terrain.tileList.Select(t => t.terrain!.transform.position));
    }
}
