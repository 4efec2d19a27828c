/*
 * Checks that the span overloads of NoiseGenerator.Sample and Sum write the same bits as one call
 * per point, for table entries 0 to 7. Each comparison test takes a method by its entry, builds
 * the shared point set, fills result arrays in batches, then recomputes each point alone and
 * compares the two. Two tests pass the whole set at once and a third cuts it into short spans. A
 * last test covers a result span that is too short.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class NoiseBatchTests
{
    public static TheoryData<int> Entries => new(Enumerable.Range(0, 8));

    [Theory]
    [MemberData(nameof(Entries))]
    public void Sample_ManyPointsWithEdgeValues_GivesTheScalarBits(int entry)
    {
        NoiseMethod method = NoiseGenerator.methods[entry];
        Vec3[] points = Points();
        foreach (float frequency in Frequencies)
        {
            // A new array for each frequency starts zeroed, so a slot the batch skips cannot pass
            // on a result left from the previous frequency.
            var batch = new NoiseSample[points.Length];
            NoiseGenerator.Sample(method, points, frequency, batch);

            for (int i = 0; i < points.Length; i++)
            {
                AssertSameBits(method(points[i], frequency), batch[i], points[i], frequency);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Sum_ManyPointsWithEdgeValues_GivesTheScalarBits(int entry)
    {
        NoiseMethod method = NoiseGenerator.methods[entry];
        Vec3[] points = Points();
        foreach (float frequency in Frequencies)
        {
            foreach ((int octaves, float lacunarity, float persistence) in Sums)
            {
                var batch = new NoiseSample[points.Length];
                NoiseGenerator.Sum(method, points, frequency, octaves, lacunarity, persistence, batch);

                for (int i = 0; i < points.Length; i++)
                {
                    // The reference is the one-point overload of Sum with the same arguments, so
                    // this test holds the two overloads to each other and not to a stored value.
                    AssertSameBits(NoiseGenerator.Sum(method, points[i], frequency, octaves, lacunarity, persistence), batch[i], points[i], frequency);
                }
            }
        }
    }

    // Where sixteen lanes exist, a span of fewer than sixteen points takes the eight-lane body for its first eight: spans
    // of fifteen hold both paths to the scalar bits on the same machine.
    [Theory]
    [MemberData(nameof(Entries))]
    public void SampleAndSum_SpansOfFifteenPoints_GiveTheScalarBits(int entry)
    {
        NoiseMethod method = NoiseGenerator.methods[entry];
        Vec3[] points = Points();
        var samples = new NoiseSample[points.Length];
        var sums = new NoiseSample[points.Length];
        foreach (float frequency in Frequencies)
        {
            // 1003 points make 66 spans of 15 and a last one of 13, which Math.Min cuts to size.
            for (int start = 0; start < points.Length; start += 15)
            {
                int count = Math.Min(15, points.Length - start);
                // Points and results are sliced with the same start and count, so result i still
                // belongs to point i when the spans are done.
                NoiseGenerator.Sample(method, points.AsSpan(start, count), frequency, samples.AsSpan(start, count));
                NoiseGenerator.Sum(method, points.AsSpan(start, count), frequency, 6, 2.03f, 0.47f, sums.AsSpan(start, count));
            }

            for (int i = 0; i < points.Length; i++)
            {
                AssertSameBits(method(points[i], frequency), samples[i], points[i], frequency);
                AssertSameBits(NoiseGenerator.Sum(method, points[i], frequency, 6, 2.03f, 0.47f), sums[i], points[i], frequency);
            }
        }
    }

    [Fact]
    public void Sum_TooFewResults_IsRefusedWithAMessage()
    {
        // One result short of the nine points; the message has to name the number of points.
        var points = new Vec3[9];
        var results = new NoiseSample[8];

        ArgumentException e = Assert.Throws<ArgumentException>(() =>
            NoiseGenerator.Sum(NoiseGenerator.methods[3], points, 1f, 2, 2f, 0.5f, results));
        Assert.Contains("9 points", e.Message);
    }

    /// <summary>
    /// 1e30 drives the larger edge values to infinity (1e20 × 1e30), 1e-30 flushes the smallest to
    /// zero (1e-40 × 1e-30), and NaN turns every scaled coordinate into NaN.
    /// </summary>
    private static readonly float[] Frequencies = [1f, 0.013f, 0.731f, 1e-30f, 1e30f, float.NaN];

    // Octave counts around one group of eight lanes, and unusual factors that make ranges and amplitudes odd.
    private static readonly (int, float, float)[] Sums =
    [
        (1, 2f, 0.5f), (0, 2f, 0.5f), (2, 2f, 0.5f), (6, 2.03f, 0.47f), (9, 1.7f, -0.8f), (17, 3f, 1.3f),
    ];

    // Random points, then points on lattice lines and corners, signed zeros, the int range's edges, huge and non-finite
    // values; 1003 in all, so the last group is not full.
    private static Vec3[] Points()
    {
        // The fixed seed gives each test the same points, so a failure can be repeated. Adding or
        // reordering draws changes all the points after them.
        var random = new Random(77);
        var points = new List<Vec3>();
        for (int i = 0; i < 800; i++)
        {
            points.Add(new Vec3(NoiseBits.Draw(random, 4000f), NoiseBits.Draw(random, 300f), NoiseBits.Draw(random, 4000f)));
        }

        float[] edges =
        [
            0f, -0f, 1f, -1f, 0.5f, -0.5f, 255f, 256f, -256f, 2147483520f, -2147483648f, 2147483648f, 3e9f, -3e9f, 1e20f,
            16777216f, 16777217f, 1e-40f, float.MaxValue, float.MinValue, float.PositiveInfinity, float.NegativeInfinity,
            float.NaN,
        ];
        // Adds 203 edge points to the 800 random ones. 1003 is 62 × 16 + 11 and also 125 × 8 + 3,
        // so a remainder is left at either width.
        while (points.Count < 1003)
        {
            points.Add(new Vec3(Pick(random, edges), Pick(random, edges), Pick(random, edges)));
        }

        return [.. points];
    }

    /// <summary>
    /// About one coordinate in three is an ordinary small number, so edge values also meet normal
    /// ones within one point.
    /// </summary>
    private static float Pick(Random random, float[] values) =>
        random.Next(3) == 0 ? NoiseBits.Draw(random, 3f) : values[random.Next(values.Length)];

    private static void AssertSameBits(NoiseSample expected, NoiseSample actual, Vec3 point, float frequency) =>
        NoiseBits.AssertSame(expected, actual, $"At {point.x:R}, {point.y:R}, {point.z:R} and frequency {frequency:R}", "scalar", "batch");
}
