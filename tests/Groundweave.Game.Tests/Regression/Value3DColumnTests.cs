/*
 * Compares NoiseGenerator.Value3D with a plain scalar version of the same noise, for hand-picked
 * edge points and for points at many scales. Each point is tried at each entry of Frequencies, and
 * AssertSameBits computes both results and compares them. The scalar version shares the
 * generator's hash table and mask, so the tests cover the arithmetic and the lookup order but not
 * the table's contents.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class Value3DColumnTests
{
    // Value3D reads its corners as float columns and blends them in lanes; the written-out trilinear polynomial, one
    // corner hash at a time and one float operation at a time in the same order, must give the same bits.
    [Theory]
    [InlineData(0f, 0f, 0f)] // a lattice corner: every weight 0
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(-0f, 0.4f, -0.2f)]
    [InlineData(-0f, -0f, 2.5e9f)] // −0 beside a saturated cell
    [InlineData(-7.25f, 3.5f, -1234.5f)]
    [InlineData(255.75f, 256.25f, -256.5f)] // around the hash's wrap
    [InlineData(-2147483648f, 5f, 1f)] // the edge of the int range
    [InlineData(2.5e9f, -1f, 2.5e9f)] // beyond it: saturated cells
    [InlineData(3e9f, -3e9f, 3e9f)]
    [InlineData(1e20f, 5f, -1e20f)]
    [InlineData(float.NaN, 1f, 2f)]
    [InlineData(float.PositiveInfinity, 0.5f, -3f)]
    public void Value3D_EdgePoints_MatchesTheWrittenOutBlend(float x, float y, float z)
    {
        foreach (float frequency in Frequencies)
        {
            AssertSameBits(new Vec3(x, y, z), frequency);
        }
    }

    [Fact]
    public void Value3D_RandomPointsAtManyScales_MatchesTheWrittenOutBlend()
    {
        foreach (Vec3 point in NoiseBits.AtManyScales(11))
        {
            foreach (float frequency in Frequencies)
            {
                AssertSameBits(point, frequency);
            }
        }
    }

    /// <summary>
    /// The negative frequency flips the sign of the scaled coordinates, so each point also reaches
    /// cells on the other side of zero.
    /// </summary>
    private static readonly float[] Frequencies = [1f, 0.013f, 0.731f, -0.5f];

    // The generator's scale from lattice values 0–255 onto 0–2.
    private const float ValueScale = 2f / 255f;

    private static void AssertSameBits(Vec3 point, float frequency)
    {
        NoiseSample expected = WrittenOutValue3D(point, frequency);
        NoiseSample actual = NoiseGenerator.Value3D(point, frequency);
        NoiseBits.AssertSame(expected, actual, $"At {point.x:R}, {point.y:R}, {point.z:R} and frequency {frequency:R}", "written out", "lanes");
    }

    private static NoiseSample WrittenOutValue3D(Vec3 point, float frequency)
    {
        float x = point.x * frequency;
        float y = point.y * frequency;
        float z = point.z * frequency;
        // Floor rather than truncation keeps the fraction non-negative for in-range input: -7.25
        // gives cell -8 and fraction 0.75.
        int ix = (int)MathF.Floor(x);
        int iy = (int)MathF.Floor(y);
        int iz = (int)MathF.Floor(z);

        // For a saturated cell the fraction leaves 0 to 1: 2.5e9 minus 2147483648 is 352516352.
        // The blend must still match there, so it is not clamped.
        float tx = x - ix;
        float ty = y - iy;
        float tz = z - iz;

        int[] hash = NoiseGenerator.hash;
        int cx = ix & NoiseGenerator.hashMask;
        int cy = iy & NoiseGenerator.hashMask;
        int cz = iz & NoiseGenerator.hashMask;
        // Lookups nest in the order x, z, y. An offset of 1 can index one past the mask, so the
        // table has to be longer than the mask alone suggests.
        int H(int ox, int oy, int oz) => hash[hash[hash[cx + ox] + cz + oz] + cy + oy];

        // These are the coefficients of a + b·sx + c·sy + d·sz + e·sx·sy + f·sx·sz + g·sy·sz +
        // h·sx·sy·sz. The differences are taken in int, and so are exact, before becoming floats.
        float a = H(0, 0, 0);
        float b = H(1, 0, 0) - H(0, 0, 0);
        float c = H(0, 1, 0) - H(0, 0, 0);
        float d = H(0, 0, 1) - H(0, 0, 0);
        float e = H(1, 1, 0) - H(0, 1, 0) - H(1, 0, 0) + H(0, 0, 0);
        float f = H(1, 0, 1) - H(0, 0, 1) - H(1, 0, 0) + H(0, 0, 0);
        float g = H(0, 1, 1) - H(0, 0, 1) - H(0, 1, 0) + H(0, 0, 0);
        float h = H(1, 1, 1) - H(0, 1, 1) - H(1, 0, 1) + H(0, 0, 1) - H(1, 1, 0) + H(0, 1, 0) + H(1, 0, 0) - H(0, 0, 0);

        // This is the slope of the smoothing curve below, equal to 30t²(t − 1)². At t = 0.5 it
        // gives 1.875 where the curve gives 0.5, and it vanishes at both cell faces.
        float dtx = 30f * tx * tx * (tx * (tx - 2f) + 1f);
        float dty = 30f * ty * ty * (ty * (ty - 2f) + 1f);
        float dtz = 30f * tz * tz * (tz * (tz - 2f) + 1f);
        float sx = tx * tx * tx * (tx * (tx * 6f - 15f) + 10f);
        float sy = ty * ty * ty * (ty * (ty * 6f - 15f) + 10f);
        float sz = tz * tz * tz * (tz * (tz * 6f - 15f) + 10f);

        // The u terms blend along x, the v terms along y, and sz finishes the job. Regrouping them
        // would change the rounding and break the bit match.
        float u0 = a + b * sx;
        float u1 = c + e * sx;
        float u2 = d + f * sx;
        float u3 = g + h * sx;
        float v0 = u0 + u1 * sy;
        float v1 = u2 + u3 * sy;
        float v2 = b + e * sy;
        float v3 = f + h * sy;

        float value = v0 + v1 * sz;
        // Each slope is multiplied by the frequency because the weights are functions of point
        // times frequency.
        var derivative = new Vec3(
            (v2 + v3 * sz) * dtx * frequency * ValueScale,
            (u1 + u3 * sz) * dty * frequency * ValueScale,
            v1 * dtz * frequency * ValueScale);
        // Lattice value 0 becomes -1 and 255 becomes 1. The shift is a constant, so the derivative
        // has no matching term.
        return new NoiseSample(value * ValueScale - 1f, derivative);
    }
}
