using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class Perlin2DLaneTests
{
    // Perlin2D blends its corners as rows in vector lanes (all four in one 512-bit vector where AVX-512 exists); the
    // textbook formulas written out one float at a time, in the same order, must give the same bits, signed zeros,
    // saturated cells and NaN included.
    [Theory]
    [InlineData(0f, 0f)] // a lattice corner: every offset 0 or −1
    [InlineData(-0f, 2f)] // a signed zero on a cell edge
    [InlineData(0.25f, 0.75f)]
    [InlineData(-0.25f, 3f)]
    [InlineData(255f, 256f)] // the last cell of the table and the wrap
    [InlineData(-1234.5f, 987.125f)]
    [InlineData(-2147483648f, 5f)] // the edge of the int range: the cell is int.MinValue itself
    [InlineData(2147483520f, -2147483520f)] // the last floats inside it
    [InlineData(2.5e9f, 3e9f)] // beyond it: saturated cells, fractions against the saturated value
    [InlineData(-3e9f, 7.5f)]
    [InlineData(1e20f, -1e20f)]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(0.5f, float.NaN)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(2f, float.NegativeInfinity)]
    public void Perlin2D_EdgePoints_MatchesThePlainFormulas(float x, float z)
    {
        foreach (float frequency in Frequencies)
        {
            AssertSameBits(new Vec3(x, 1f, z), frequency);
        }
    }

    [Fact]
    public void Perlin2D_RandomPointsAtManyScales_MatchesThePlainFormulas()
    {
        foreach (Vec3 point in NoiseBits.AtManyScales(7))
        {
            foreach (float frequency in Frequencies)
            {
                AssertSameBits(point, frequency);
            }
        }
    }

    private static readonly float[] Frequencies = [1f, 0.731f, 0.013f, -0.5f, 0f];

    private static void AssertSameBits(Vec3 point, float frequency)
    {
        NoiseSample expected = PlainPerlin2D(point, frequency);
        NoiseSample actual = NoiseGenerator.Perlin2D(point, frequency);
        NoiseBits.AssertSame(expected, actual, $"At {point.x:R}, {point.z:R} and frequency {frequency:R}", "plain", "lanes");
    }

    // One corner, one component at a time; the slopes of the blend are added to the blended gradients before the
    // frequency scales them, as the lanes do.
    private static NoiseSample PlainPerlin2D(Vec3 point, float frequency)
    {
        float x = point.x * frequency;
        float z = point.z * frequency;
        int ix = (int)MathF.Floor(x);
        int iz = (int)MathF.Floor(z);
        float tx0 = x - ix;
        float tz0 = z - iz;
        float tx1 = tx0 - 1f;
        float tz1 = tz0 - 1f;
        ix &= NoiseGenerator.hashMask;
        iz &= NoiseGenerator.hashMask;
        int h0 = NoiseGenerator.hash[ix];
        int h1 = NoiseGenerator.hash[ix + 1];
        Vec2 g00 = Gradient(h0 + iz);
        Vec2 g01 = Gradient(h0 + iz + 1);
        Vec2 g10 = Gradient(h1 + iz);
        Vec2 g11 = Gradient(h1 + iz + 1);

        float v00 = g00.x * tx0 + g00.y * tz0;
        float v01 = g01.x * tx0 + g01.y * tz1;
        float v10 = g10.x * tx1 + g10.y * tz0;
        float v11 = g11.x * tx1 + g11.y * tz1;

        float tx = tx0 * tx0 * tx0 * (tx0 * (tx0 * 6f - 15f) + 10f);
        float tz = tz0 * tz0 * tz0 * (tz0 * (tz0 * 6f - 15f) + 10f);
        float dtx = 30f * tx0 * tx0 * (tx0 * (tx0 - 2f) + 1f);
        float dtz = 30f * tz0 * tz0 * (tz0 * (tz0 - 2f) + 1f);

        float b = v10 - v00;
        float c = v01 - v00;
        float d = v11 - v01 - v10 + v00;
        float value = v00 + b * tx + (c + d * tx) * tz;
        float gx = Blend(g00.x, g10.x, g01.x, g11.x, tx, tz);
        float gz = Blend(g00.y, g10.y, g01.y, g11.y, tx, tz);
        float dx = (gx + dtx * (b + d * tz)) * frequency * NoiseGenerator.sqr2;
        float dz = (gz + dtz * (c + d * tx)) * frequency * NoiseGenerator.sqr2;
        return new NoiseSample(value * NoiseGenerator.sqr2, new Vec3(dx, 0f, dz));
    }

    private static Vec2 Gradient(int i) => NoiseGenerator.gradients2D[NoiseGenerator.hash[i] & NoiseGenerator.gradientsMask2D];

    private static float Blend(float q00, float q10, float q01, float q11, float tx, float tz) =>
        q00 + (q10 - q00) * tx + (q01 - q00 + (q11 - q01 - q10 + q00) * tx) * tz;
}
