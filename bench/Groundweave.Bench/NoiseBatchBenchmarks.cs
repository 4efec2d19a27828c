using BenchmarkDotNet.Attributes;
using Groundweave.Engine;
using Groundweave.Game;

namespace Groundweave.Bench;

/// <summary>Cost per point of noise in batches: the same points and frequency as <see cref="NoiseBenchmarks"/>, in one span.</summary>
/// <remarks>Kinds without an eight-lane path take their scalar function point by point here.</remarks>
[MemoryDiagnoser]
[MedianColumn]
public class NoiseBatchBenchmarks
{
    private const int Samples = 1000;
    private const float Frequency = 0.013f;

    private readonly Vec3[] points = new Vec3[Samples];
    private readonly NoiseSample[] results = new NoiseSample[Samples];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1234);
        for (int i = 0; i < Samples; i++)
        {
            points[i] = new Vec3(
                (float)(random.NextDouble() * 4000.0 - 2000.0),
                (float)(random.NextDouble() * 200.0),
                (float)(random.NextDouble() * 4000.0 - 2000.0));
        }
    }

    /// <summary>Method table entry (0–7).</summary>
    [Params(0, 1, 2, 3, 4, 5, 6, 7)]
    public int Entry { get; set; }

    [Benchmark(OperationsPerInvoke = Samples)]
    public float Sample()
    {
        NoiseGenerator.Sample(NoiseGenerator.methods[Entry], points, Frequency, results);
        return results[Samples - 1].value;
    }

    [Benchmark(OperationsPerInvoke = Samples)]
    public float SumSixOctaves()
    {
        NoiseGenerator.Sum(NoiseGenerator.methods[Entry], points, Frequency, 6, 2f, 0.5f, results);
        return results[Samples - 1].value;
    }
}
