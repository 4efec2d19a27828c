/*
 * Measures NoiseGenerator by running its functions over one fixed cloud of 1000 points. Setup
 * fills the shared points array before the timed calls and the benchmarks only read it, so the
 * kinds are compared on the same input. Each benchmark walks the whole array and returns a total
 * built from the samples. The two octave benchmarks share SumPerlin3D, which goes through
 * NoiseGenerator.Sum with a method taken from the table instead of a direct call.
 */
using BenchmarkDotNet.Attributes;
using Groundweave.Engine;
using Groundweave.Game;

namespace Groundweave.Bench;

/// <summary>Cost of one noise sample with its derivative per kind, over a spread of points at a terrain-like frequency.</summary>
/// <remarks>Each kind is called by name, as a caller that knows its kind would; the sums go through the method table as the terrain's do.</remarks>
[MemoryDiagnoser]
[MedianColumn]
public class NoiseBenchmarks
{
    /// <summary>
    /// Sizes the array and is also given as OperationsPerInvoke, by which BenchmarkDotNet divides
    /// the time of a call. Each benchmark must therefore visit exactly this many points, or the
    /// reported cost per sample is wrong.
    /// </summary>
    private const int Samples = 1000;
    private const float Frequency = 0.013f;

    private readonly Vec3[] points = new Vec3[Samples];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same points in every process, so results of separate runs can
        // be compared.
        var random = new Random(1234);
        for (int i = 0; i < Samples; i++)
        {
            // x and z spread from -2000 to 2000 and y from 0 to 200; a NextDouble of 0.75 gives x
            // = 1000.
            points[i] = new Vec3(
                (float)(random.NextDouble() * 4000.0 - 2000.0),
                (float)(random.NextDouble() * 200.0),
                (float)(random.NextDouble() * 4000.0 - 2000.0));
        }
    }

    [Benchmark(OperationsPerInvoke = Samples)]
    public float Value2D()
    {
        float total = 0f;
        foreach (Vec3 point in points)
        {
            NoiseSample sample = NoiseGenerator.Value2D(point, Frequency);
            // Value and derivative both enter the returned total, so the call's result is used and
            // the JIT cannot drop the work as dead code.
            total += sample.value + sample.derivative.x;
        }

        return total;
    }

    [Benchmark(OperationsPerInvoke = Samples)]
    public float Value3D()
    {
        float total = 0f;
        foreach (Vec3 point in points)
        {
            NoiseSample sample = NoiseGenerator.Value3D(point, Frequency);
            total += sample.value + sample.derivative.x;
        }

        return total;
    }

    [Benchmark(OperationsPerInvoke = Samples)]
    public float Perlin2D()
    {
        float total = 0f;
        foreach (Vec3 point in points)
        {
            NoiseSample sample = NoiseGenerator.Perlin2D(point, Frequency);
            total += sample.value + sample.derivative.x;
        }

        return total;
    }

    [Benchmark(OperationsPerInvoke = Samples)]
    public float Perlin3D()
    {
        float total = 0f;
        foreach (Vec3 point in points)
        {
            NoiseSample sample = NoiseGenerator.Perlin3D(point, Frequency);
            total += sample.value + sample.derivative.x;
        }

        return total;
    }

    [Benchmark(OperationsPerInvoke = Samples)]
    public float SimplexValue2D()
    {
        float total = 0f;
        foreach (Vec3 point in points)
        {
            NoiseSample sample = NoiseGenerator.SimplexValue2D(point, Frequency);
            total += sample.value + sample.derivative.x;
        }

        return total;
    }

    [Benchmark(OperationsPerInvoke = Samples)]
    public float SimplexValue3D()
    {
        float total = 0f;
        foreach (Vec3 point in points)
        {
            NoiseSample sample = NoiseGenerator.SimplexValue3D(point, Frequency);
            total += sample.value + sample.derivative.x;
        }

        return total;
    }

    [Benchmark(OperationsPerInvoke = Samples)]
    public float Simplex2D()
    {
        float total = 0f;
        foreach (Vec3 point in points)
        {
            NoiseSample sample = NoiseGenerator.Simplex2D(point, Frequency);
            total += sample.value + sample.derivative.x;
        }

        return total;
    }

    [Benchmark(OperationsPerInvoke = Samples)]
    public float Simplex3D()
    {
        float total = 0f;
        foreach (Vec3 point in points)
        {
            NoiseSample sample = NoiseGenerator.Simplex3D(point, Frequency);
            total += sample.value + sample.derivative.x;
        }

        return total;
    }

    /// <summary>Four octaves of the default kind, as the terrain height sums them.</summary>
    [Benchmark(OperationsPerInvoke = Samples)]
    public float SumPerlin3DFourOctaves() => SumPerlin3D(4);

    /// <summary>Six octaves of the default kind.</summary>
    [Benchmark(OperationsPerInvoke = Samples)]
    public float SumPerlin3DSixOctaves() => SumPerlin3D(6);

    /// <summary>
    /// Time is divided by the number of points, not by octaves, so the figure is the cost of one
    /// whole sum: at 6 octaves it covers all six layers for one point.
    /// </summary>
    private float SumPerlin3D(int octaves)
    {
        // Looked up once, outside the loop, so the table access is not part of each sample. The
        // entry is chosen by position: reordering the table would change what both sum benchmarks
        // measure without any compile error.
        NoiseMethod method = NoiseGenerator.methods[3];
        float total = 0f;
        foreach (Vec3 point in points)
        {
            NoiseSample sample = NoiseGenerator.Sum(method, point, Frequency, octaves, 2f, 0.5f);
            total += sample.value + sample.derivative.x;
        }

        return total;
    }
}
