using System.Collections;
using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>The stages of a tile's update, in the order they run.</summary>
    public static readonly string[] StageNames = ["terrain samples", "heightmap", "alphamap", "grass", "object placement", "tree placement"];

    private readonly double[] stageSeconds = new double[6];
    private bool tileLoopRunning;

    /// <summary>Seconds each stage took for the tile updated last, in <see cref="StageNames"/> order; 0 for a stage not run yet.</summary>
    public ReadOnlySpan<double> LastTileStageSeconds => stageSeconds;

    /// <summary>Regenerates the landscape after its settings were changed while it runs: the pass under way is dropped and every tile is redone.</summary>
    /// <param name="rebuildGrid">The grid's layout, tile size or resolutions changed: the tiles are made anew around the player.</param>
    /// <remarks>
    /// Main thread. NOTE: the running worker is stopped and joined before anything is normalised, so no worker reads a
    /// setting while it changes; the regenerated tiles then go through the ordinary loop with its progress.
    /// </remarks>
    public void RegenerateAfterChange(bool rebuildGrid)
    {
        Interlocked.Increment(ref workerEpoch);
        StopWorkers();
        Initialize();
        if (rebuildGrid)
        {
            // Building a grid puts the player above the origin; the designer's player stays where it flies.
            Vec3? keep = player ? player!.position : null;
            GenerateTerrainTiles();
            FillTreeColliderPools();
            if (keep is Vec3 position)
            {
                player!.position = position;
            }
        }
        else
        {
            foreach (Tile t in tileList)
            {
                t.updateStatus = TileUpdateStatus.UpdateNeeded;
                if (t.terrain)
                {
                    t.terrain!.detailObjectDistance = detailObjectDistance;
                    t.terrain.detailObjectDensity = detailObjectDensity;
                }
            }
        }

        _updateStatus = 0f;
        if (!tileLoopRunning)
        {
            StartTileUpdateRoutine();
        }
    }

    /// <summary>Counts the tiles in each update state, indexed by <see cref="TileUpdateStatus"/>.</summary>
    public void CountTileStates(Span<int> counts)
    {
        counts.Clear();
        foreach (Tile t in tileList)
        {
            int s = (int)t.updateStatus;
            if (s >= 0 && s < counts.Length)
            {
                counts[s]++;
            }
        }
    }

    // An island's loop ends after its pass; knowing whether it still runs lets a redesign start it again.
    private IEnumerator TileLoopWhileRunning()
    {
        tileLoopRunning = true;
        try
        {
            yield return UpdateTiles();
        }
        finally
        {
            tileLoopRunning = false;
        }
    }

    private partial void RecordStageTime(TileWorker worker)
    {
        int i = Array.IndexOf(StageNames, worker.Name);
        if (i >= 0 && worker.Succeeded)
        {
            stageSeconds[i] = worker.Seconds;
        }
    }
}
