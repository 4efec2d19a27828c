using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>Noise samples compared bit for bit (signed zeros and NaN included), and the random points such comparisons run over.</summary>
internal static class NoiseBits
{
    public static void AssertSame(NoiseSample expected, NoiseSample actual, string where, string expectedName, string actualName) =>
        Assert.True(Bits(expected).SequenceEqual(Bits(actual)), $"{where}: {expectedName} {expected}, {actualName} {actual}.");

    public static uint[] Bits(NoiseSample s) =>
    [
        BitConverter.SingleToUInt32Bits(s.value), BitConverter.SingleToUInt32Bits(s.derivative.x),
        BitConverter.SingleToUInt32Bits(s.derivative.y), BitConverter.SingleToUInt32Bits(s.derivative.z),
    ];

    /// <summary>A coordinate drawn evenly from −<paramref name="range"/> to <paramref name="range"/>.</summary>
    public static float Draw(Random random, float range) => (float)(random.NextDouble() * 2.0 - 1.0) * range;

    /// <summary>5000 points in each of the cubes of half-width 2, 300, 70 000 and 4·10⁷ around the origin.</summary>
    public static IEnumerable<Vec3> AtManyScales(int seed)
    {
        var random = new Random(seed);
        foreach (float range in new[] { 2f, 300f, 70000f, 4e7f })
        {
            for (int i = 0; i < 5000; i++)
            {
                yield return new Vec3(Draw(random, range), Draw(random, range), Draw(random, range));
            }
        }
    }
}
