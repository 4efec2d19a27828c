using System.Runtime.InteropServices;
using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    private static readonly TimeSpan WorkerStopTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The stage worker started last; only one runs at a time.</summary>
    private static TileWorker? runningWorker;

    /// <summary>Cores a stage may spread its rows over; 1 runs the plain loop. One core is left to the main thread.</summary>
    internal int workerParallelism = Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>Fills the sample grid of the tile whose corner is <paramref name="tilePosition"/>; runs on a worker thread.</summary>
    /// <remarks>
    /// The last row and column fall on the first ones of the next tiles, so neighbours share their edge samples. A row
    /// is sampled a stretch at a time, so the noise runs several points side by side; the samples are those of
    /// <see cref="GetTerrainSample"/> at each point.
    /// </remarks>
    public void UpdateTiles_TerrainSamplesThread(TerrainSample[,] terrainSamples, Vec3 tilePosition, CancellationToken cancel = default)
    {
        int c = terrainSamples.GetLength(0);
        float step = heightmapSize / (c - 1);
        ForEachLine(c, cancel, i =>
        {
            float z = tilePosition.z + i * step;
            Span<TerrainSample> row = MemoryMarshal.CreateSpan(ref terrainSamples[i, 0], c);
            Span<Vec3> points = stackalloc Vec3[RowStretch];
            for (int start = 0; start < c; start += RowStretch)
            {
                int count = Math.Min(RowStretch, c - start);
                for (int k = 0; k < count; k++)
                {
                    points[k] = new Vec3(tilePosition.x + (start + k) * step, 0f, z);
                }

                GetTerrainSamples(points[..count], row.Slice(start, count));
            }
        });
    }

    /// <summary>Points of a sample row handed over at a time.</summary>
    private const int RowStretch = 64;

    /// <summary>Takes every k-th sample's height as a fraction of the tile's vertical size; runs on a worker thread.</summary>
    /// <remarks>Each cell depends on its own sample only, so rows are walked in memory order.</remarks>
    public void UpdateTiles_HeightmapThread(float[,] heightmap, TerrainSample[,] terrainSamples, CancellationToken cancel = default)
    {
        int n = heightmapResolution.resolutionInt;
        int k = (terrainSamples.GetLength(0) - 1) / (n - 1);
        float toFraction = InverseMaxHeight();
        ForEachLine(n, cancel, j =>
        {
            for (int i = 0; i < n; i++)
            {
                heightmap[j, i] = terrainSamples[j * k, i * k].height * toFraction;
            }
        });
    }

    /// <summary>1 / <see cref="heightmapMaxHeight"/>, or 0 for a flat world of height 0, whose heights are all 0 rather than 0 / 0.</summary>
    private float InverseMaxHeight() => heightmapMaxHeight > 0f ? 1f / heightmapMaxHeight : 0f;

    /// <summary>Runs <paramref name="line"/> for 0..count − 1, over several cores when allowed, checking for a stop before each line.</summary>
    /// <remarks>Each line must write only its own part of the output, so the result does not depend on how lines are spread.</remarks>
    private void ForEachLine(int count, CancellationToken cancel, Action<int> line)
    {
        if (workerParallelism <= 1)
        {
            for (int i = 0; i < count; i++)
            {
                if (cancel.IsCancellationRequested)
                {
                    return;
                }

                line(i);
            }

            return;
        }

        var options = new ParallelOptions { MaxDegreeOfParallelism = workerParallelism };
        Parallel.For(0, count, options, (i, state) =>
        {
            if (cancel.IsCancellationRequested)
            {
                state.Stop();
                return;
            }

            line(i);
        });
    }

    /// <summary>Starts one stage of the tile pipeline on a new thread and remembers it as the running worker.</summary>
    private static TileWorker StartStage(string stage, Action<CancellationToken> body)
    {
        TileWorker worker = TileWorker.Start(stage, body);
        runningWorker = worker;
        return worker;
    }

    /// <summary>Asks the running stage to stop at its next line and waits briefly for its thread to end.</summary>
    private static void StopWorkers()
    {
        TileWorker? worker = runningWorker;
        runningWorker = null;
        if (worker is not null && !worker.Stop(WorkerStopTimeout))
        {
            Log.Warning($"Groundweave: the {worker.Name} worker did not stop within {WorkerStopTimeout.TotalSeconds:0} s; its results will be dropped.");
        }
    }
}
