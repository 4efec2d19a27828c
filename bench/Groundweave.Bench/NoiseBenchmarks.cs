using BenchmarkDotNet.Attributes;
using Groundweave.Engine;
using Groundweave.Game;

namespace Groundweave.Bench;

/// <summary>Cost of one noise sample per kind, over a spread of points at a terrain-like frequency.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NoiseBenchmarks
{
    private const int Samples = 1000;
    private const float Frequency = 0.013f;

    private readonly Vec3[] points = new Vec3[Samples];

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

    [Benchmark(OperationsPerInvoke = Samples)]
    public float Value2D() => Run(NoiseGenerator.methods[0]);

    [Benchmark(OperationsPerInvoke = Samples)]
    public float Value3D() => Run(NoiseGenerator.methods[1]);

    [Benchmark(OperationsPerInvoke = Samples)]
    public float Perlin2D() => Run(NoiseGenerator.methods[2]);

    [Benchmark(OperationsPerInvoke = Samples)]
    public float Perlin3D() => Run(NoiseGenerator.methods[3]);

    [Benchmark(OperationsPerInvoke = Samples)]
    public float SimplexValue2D() => Run(NoiseGenerator.methods[4]);

    [Benchmark(OperationsPerInvoke = Samples)]
    public float SimplexValue3D() => Run(NoiseGenerator.methods[5]);

    [Benchmark(OperationsPerInvoke = Samples)]
    public float Simplex2D() => Run(NoiseGenerator.methods[6]);

    [Benchmark(OperationsPerInvoke = Samples)]
    public float Simplex3D() => Run(NoiseGenerator.methods[7]);

    /// <summary>Four octaves of the default kind, as the terrain height sums them.</summary>
    [Benchmark(OperationsPerInvoke = Samples)]
    public float SumPerlin3DFourOctaves()
    {
        NoiseMethod method = NoiseGenerator.methods[3];
        float total = 0f;
        foreach (Vec3 point in points)
        {
            total += NoiseGenerator.Sum(method, point, Frequency, 4, 2f, 0.5f).value;
        }

        return total;
    }

    // Through the method table, as every caller samples; the result keeps the loop from being optimised away.
    private float Run(NoiseMethod method)
    {
        float total = 0f;
        foreach (Vec3 point in points)
        {
            NoiseSample sample = method(point, Frequency);
            total += sample.value + sample.derivative.x;
        }

        return total;
    }
}
