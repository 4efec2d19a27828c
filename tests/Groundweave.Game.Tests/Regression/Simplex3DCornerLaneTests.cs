using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class Simplex3DCornerLaneTests
{
    // Simplex3D runs its four corners side by side, masks the ones outside their kernels and reads the middle corners
    // from a table; summing its public corner parts with the walk and branches they were written for must give the
    // same bits, signed zeros included.
    [Theory]
    [InlineData(0f, 0f, 0f)] // a lattice corner
    [InlineData(3f, -2f, 5f)]
    [InlineData(0.25f, 0.25f, 0.25f)] // on the main diagonal: all three fractions tie
    [InlineData(0.3f, 0.1f, 0.3f)] // fx = fz > fy; near the origin the tied corners lie beyond their kernels
    [InlineData(0.1f, 0.3f, 0.3f)] // fy = fz > fx
    [InlineData(0.3f, 0.3f, 0.1f)] // fx = fy > fz
    [InlineData(18025120f, -28510104f, 3344761.25f)] // far out, where a tie's corner rounds to inside its kernel
    [InlineData(0.2f, 0.4f, 0.4f)]
    [InlineData(-0f, 0.4f, -0.2f)]
    [InlineData(-7.25f, -7.25f, -3.5f)]
    [InlineData(-3.7f, 81.2f, -1234.5f)]
    [InlineData(-2147483648f, 5f, 1f)] // the edge of the int range
    [InlineData(2.5e9f, 2.5e9f, -1f)] // beyond it: saturated cells
    [InlineData(3e9f, -3e9f, 3e9f)]
    [InlineData(1e20f, 5f, -1e20f)]
    public void Simplex3D_EdgePoints_MatchesThePlainSumOfItsCornerParts(float x, float y, float z)
    {
        foreach (float frequency in Frequencies)
        {
            AssertSameBits(new Vec3(x, y, z), frequency);
        }
    }

    [Fact]
    public void Simplex3D_RandomPointsAtManyScales_MatchesThePlainSumOfItsCornerParts()
    {
        foreach (Vec3 point in NoiseBits.AtManyScales(7))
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
        NoiseSample expected = PlainSimplex3D(point, frequency);
        NoiseSample actual = NoiseGenerator.Simplex3D(point, frequency);
        NoiseBits.AssertSame(expected, actual, $"At {point.x:R}, {point.y:R}, {point.z:R} and frequency {frequency:R}", "plain", "lanes");
    }

    // The corners one at a time, each skipped outside its kernel, the middle ones found by walking along the largest
    // fraction, then the next largest, ties to x, then z.
    private static NoiseSample PlainSimplex3D(Vec3 point, float frequency)
    {
        point *= frequency;
        float skew = (point.y + (point.x + point.z)) * (1f / 3f);
        float sx = point.x + skew;
        float sy = point.y + skew;
        float sz = point.z + skew;
        int ix = (int)MathF.Floor(sx);
        int iy = (int)MathF.Floor(sy);
        int iz = (int)MathF.Floor(sz);
        float fx = sx - ix;
        float fy = sy - iy;
        float fz = sz - iz;
        (int x, int y, int z) a;
        (int x, int y, int z) b;
        if (fx >= fz && fx >= fy)
        {
            a = (1, 0, 0);
            b = fz >= fy ? (1, 0, 1) : (1, 1, 0);
        }
        else if (fx >= fz)
        {
            (a, b) = ((0, 1, 0), (1, 1, 0));
        }
        else if (fz >= fy)
        {
            a = (0, 0, 1);
            b = fx >= fy ? (1, 0, 1) : (0, 1, 1);
        }
        else
        {
            (a, b) = ((0, 1, 0), (0, 1, 1));
        }

        NoiseSample sample = NoiseGenerator.Simplex3DPart(point, ix, iz, iy);
        sample += NoiseGenerator.Simplex3DPart(point, ix + 1, iz + 1, iy + 1);
        sample += NoiseGenerator.Simplex3DPart(point, ix + a.x, iz + a.z, iy + a.y);
        sample += NoiseGenerator.Simplex3DPart(point, ix + b.x, iz + b.z, iy + b.y);
        sample.derivative *= frequency;
        return sample * NoiseGenerator.simplexScale3D;
    }
}
