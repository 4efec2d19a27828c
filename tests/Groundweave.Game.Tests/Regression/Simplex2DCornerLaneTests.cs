using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class Simplex2DCornerLaneTests
{
    // Simplex2D runs its three corners side by side and masks the ones outside their kernels; summing its public corner
    // parts with the branches they were written for must give the same bits, signed zeros included.
    [Theory]
    [InlineData(0.5f, 0.5f)] // on the diagonal, and on the rim of corner (0, 0): its kernel is exactly 0
    [InlineData(0.3f, 0.3f)] // on the diagonal: a tie, where either middle corner lies beyond its kernel
    [InlineData(-7.25f, -7.25f)]
    [InlineData(0f, 0f)] // a lattice corner
    [InlineData(-0f, 0.4f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, -0.5f)]
    [InlineData(-3.7f, -1234.5f)]
    [InlineData(-2147483648f, 5f)] // the edge of the int range
    [InlineData(2.5e9f, 2.5e9f)] // beyond it: saturated cells
    [InlineData(3e9f, -3e9f)]
    [InlineData(1e20f, 5f)]
    public void Simplex2D_EdgePoints_MatchesThePlainSumOfItsCornerParts(float x, float z)
    {
        foreach (float frequency in Frequencies)
        {
            AssertSameBits(new Vec3(x, 1f, z), frequency);
        }
    }

    [Fact]
    public void Simplex2D_RandomPointsAtManyScales_MatchesThePlainSumOfItsCornerParts()
    {
        var random = new Random(5);
        foreach (float range in new[] { 2f, 300f, 70000f, 4e7f })
        {
            for (int i = 0; i < 5000; i++)
            {
                var point = new Vec3(R(random, range), R(random, range), R(random, range));
                foreach (float frequency in Frequencies)
                {
                    AssertSameBits(point, frequency);
                }
            }
        }
    }

    private static readonly float[] Frequencies = [1f, 0.731f, -0.5f];

    private static void AssertSameBits(Vec3 point, float frequency)
    {
        NoiseSample expected = PlainSimplex2D(point, frequency);
        NoiseSample actual = NoiseGenerator.Simplex2D(point, frequency);
        Assert.True(
            Bits(expected).SequenceEqual(Bits(actual)),
            $"At {point.x:R}, {point.z:R} and frequency {frequency:R}: plain {expected}, lanes {actual}.");
    }

    // The corners one at a time, each skipped outside its kernel, the middle one picked by a branch.
    private static NoiseSample PlainSimplex2D(Vec3 point, float frequency)
    {
        point *= frequency;
        float skew = (point.x + point.z) * NoiseGenerator.trianglesToSquares;
        float sx = point.x + skew;
        float sz = point.z + skew;
        int ix = (int)MathF.Floor(sx);
        int iz = (int)MathF.Floor(sz);
        NoiseSample sample = NoiseGenerator.Simplex2DPart(point, ix, iz);
        sample += NoiseGenerator.Simplex2DPart(point, ix + 1, iz + 1);
        sample += sx - ix >= sz - iz
            ? NoiseGenerator.Simplex2DPart(point, ix + 1, iz)
            : NoiseGenerator.Simplex2DPart(point, ix, iz + 1);
        sample.derivative *= frequency;
        return sample * NoiseGenerator.simplexScale2D;
    }

    private static float R(Random random, float range) => (float)(random.NextDouble() * 2.0 - 1.0) * range;

    private static uint[] Bits(NoiseSample s) =>
    [
        BitConverter.SingleToUInt32Bits(s.value), BitConverter.SingleToUInt32Bits(s.derivative.x),
        BitConverter.SingleToUInt32Bits(s.derivative.y), BitConverter.SingleToUInt32Bits(s.derivative.z),
    ];
}
