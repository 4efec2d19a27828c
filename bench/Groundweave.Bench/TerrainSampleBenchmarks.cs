/*
 * Compares sampling the terrain point by point with sampling the same points in one batch. Setup
 * fills the points and sets the landscape's static settings, which the static sampling calls work
 * from, so no engine or terrain object is created here.
 */
using BenchmarkDotNet.Attributes;
using Groundweave.Engine;
using Groundweave.Game;
using Landscape = Groundweave.Game.Groundweave;

namespace Groundweave.Bench;

/// <summary>Cost of one terrain sample (noise, island falloff, normal and steepness) over a tile-sized spread of points.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class TerrainSampleBenchmarks
{
    private const int Samples = 1000;

    private readonly Vec3[] points = new Vec3[Samples];
    private readonly TerrainSample[] results = new TerrainSample[Samples];

    [Params(1, 6)]
    public int Octaves { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // A fixed seed keeps the points equal for both octave counts and across runs.
        var random = new Random(4321);
        for (int i = 0; i < Samples; i++)
        {
            points[i] = new Vec3((float)(random.NextDouble() * 3000.0 - 1500.0), 0f, (float)(random.NextDouble() * 3000.0 - 1500.0));
        }

        Landscape._heightmapNoiseSettings = new NoiseSampleSettings
        {
            type = NoiseMethodType.Perlin3D,
            frequency = 0.001f,
            octaves = Octaves,
            offsetY = 17f,
        };
        Landscape._heightmapMaxHeight = 500f;
        Landscape._heightmapSize = 1000f;
        // Three tiles of 1000 units span 3000, the same width as the points' range of -1500 to
        // 1500.
        Landscape._nTilesHorizontal = 3f;
        Landscape._isIsland = false;
    }

    [Benchmark(OperationsPerInvoke = Samples)]
    public float Perlin3D()
    {
        float total = 0f;
        foreach (Vec3 p in points)
        {
            total += Landscape.GetTerrainSample(p).height;
        }

        return total;
    }

    /// <summary>The same points in one batch, as the tile sampling stage hands over its rows.</summary>
    [Benchmark(OperationsPerInvoke = Samples)]
    public float Perlin3DBatch()
    {
        Landscape.GetTerrainSamples(points, results);
        // Returning one result is enough here: the batch writes all heights into the results
        // array, which is reused so that its allocation is not measured.
        return results[Samples - 1].height;
    }
}
