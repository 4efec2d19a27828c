using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class Simplex2DCornerLaneTests
{
    // Simplex2D runs its corners side by side (with AVX-512 both middle candidates too, one picked at the end) and masks
    // the ones outside their kernels; summing its public corner parts with the branches they were written for must give
    // the same bits, signed zeros included.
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
    [InlineData(float.NaN, 0.25f)] // no cell at all: every corner outside its kernel
    [InlineData(-0f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, float.NegativeInfinity)]
    [InlineData(16777216f, 16777216f)] // a tie far out, where the floats step by 2 and a cell plus 1 rounds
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
        foreach (Vec3 point in NoiseBits.AtManyScales(5))
        {
            foreach (float frequency in Frequencies)
            {
                AssertSameBits(point, frequency);
            }
        }
    }

    private static readonly float[] Frequencies = [1f, 0.731f, -0.5f];

    private static void AssertSameBits(Vec3 point, float frequency)
    {
        NoiseSample expected = PlainSimplex2D(point, frequency);
        NoiseSample actual = NoiseGenerator.Simplex2D(point, frequency);
        NoiseBits.AssertSame(expected, actual, $"At {point.x:R}, {point.z:R} and frequency {frequency:R}", "plain", "lanes");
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
}
