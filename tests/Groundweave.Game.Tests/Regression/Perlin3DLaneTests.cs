using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class Perlin3DLaneTests
{
    // Perlin3D reads its corners through tables laid out for its lanes (pairs stored y + 1 first, byte offsets of rows)
    // and converts its cells rounding down; the plain code, one corner and one axis at a time, must give the same bits
    // at the edges of the hash table's period and of the int range, where those layouts could slip.
    [Theory]
    [InlineData(0f, 0f, 0f)] // a lattice corner
    [InlineData(-0f, 3f, -0f)] // signed zeros
    [InlineData(0.25f, 0.5f, 0.75f)]
    [InlineData(-0.25f, -0.5f, -0.75f)] // cells −1: 255 in the table, with 256 beside them
    [InlineData(255.5f, 255.25f, 255.75f)] // cells 255 the other way
    [InlineData(256f, -256f, 511.5f)]
    [InlineData(-3.7f, 81.2f, -1234.5f)]
    [InlineData(16777216f, -8388607.5f, 4194303.75f)] // where fractions stop being exact
    [InlineData(-2147483648f, 5f, 1f)] // the edge of the int range: the saturating conversion decides for every lane
    [InlineData(2147483520f, -2147483520f, -0f)]
    [InlineData(2.5e9f, 0.5f, -1f)] // beyond it: saturated cells
    public void Perlin3D_EdgePoints_MatchesThePlainCode(float x, float y, float z)
    {
        foreach (float frequency in Frequencies)
        {
            AssertSameBits(new Vec3(x, y, z), frequency);
        }
    }

    [Fact]
    public void Perlin3D_RandomPointsAtManyScales_MatchesThePlainCode()
    {
        foreach (Vec3 point in NoiseBits.AtManyScales(11))
        {
            foreach (float frequency in Frequencies)
            {
                AssertSameBits(point, frequency);
            }
        }
    }

    private static readonly float[] Frequencies = [1f, 0.731f, -0.5f];

    // Beyond the int range the fractions are huge and the fade overflows; NaN is then NaN whatever its payload.
    private static void AssertSameBits(Vec3 point, float frequency)
    {
        NoiseSample expected = PlainPerlin3D(point, frequency);
        NoiseSample actual = NoiseGenerator.Perlin3D(point, frequency);
        uint[] e = NoiseBits.Bits(expected);
        uint[] a = NoiseBits.Bits(actual);
        for (int i = 0; i < 4; i++)
        {
            bool same = e[i] == a[i] || (float.IsNaN(BitConverter.UInt32BitsToSingle(e[i])) && float.IsNaN(BitConverter.UInt32BitsToSingle(a[i])));
            Assert.True(same, $"At {point.x:R}, {point.y:R}, {point.z:R} and frequency {frequency:R}, lane {i}: plain {expected}, lanes {actual}.");
        }
    }

    // Lane 0 is the value, lanes 1–3 the gradient along x, y and z, as the lane code holds them.
    private static NoiseSample PlainPerlin3D(Vec3 point, float frequency)
    {
        float[] p = [0f * frequency, point.x * frequency, point.y * frequency, point.z * frequency];
        float[] floor = Array.ConvertAll(p, MathF.Floor);

        // The plain conversion gives int.MinValue for NaN and beyond the int range; if any lane did, the saturating one
        // decides for all of them.
        bool outside = Array.Exists(floor, f => !(f > -2147483648f && f < 2147483648f));
        int[] cell = Array.ConvertAll(floor, f => (int)f);
        float[] t = new float[4];
        for (int i = 0; i < 4; i++)
        {
            t[i] = outside ? p[i] - cell[i] : p[i] - floor[i];
            cell[i] &= NoiseGenerator.hashMask;
        }

        float[][] q = new float[8][];
        for (int corner = 0; corner < 8; corner++)
        {
            int dx = corner & 1, dy = (corner >> 1) & 1, dz = corner >> 2;
            int[] h = NoiseGenerator.hash;
            Vec3 g = NoiseGenerator.gradients3D[h[h[h[cell[1] + dx] + cell[3] + dz] + cell[2] + dy] & NoiseGenerator.gradientsMask3D];
            float ox = dx == 0 ? t[1] : t[1] - 1f;
            float oy = dy == 0 ? t[2] : t[2] - 1f;
            float oz = dz == 0 ? t[3] : t[3] - 1f;
            q[corner] = [g.x * ox + g.y * oy + g.z * oz, g.x, g.y, g.z];
        }

        float[] s = new float[4];
        float[] ds = new float[4];
        for (int i = 0; i < 4; i++)
        {
            s[i] = t[i] * t[i] * t[i] * (t[i] * (t[i] * 6f - 15f) + 10f);
            ds[i] = 30f * t[i] * t[i] * (t[i] * (t[i] - 2f) + 1f);
        }

        float sx = s[1], sy = s[2], sz = s[3];
        float[] blend = new float[4];
        float[] b = new float[4], c = new float[4], d = new float[4], e = new float[4], f = new float[4], gg = new float[4], hh = new float[4];
        for (int i = 0; i < 4; i++)
        {
            float q000 = q[0][i], q100 = q[1][i], q010 = q[2][i], q110 = q[3][i];
            float q001 = q[4][i], q101 = q[5][i], q011 = q[6][i], q111 = q[7][i];
            b[i] = q100 - q000;
            c[i] = q010 - q000;
            d[i] = q001 - q000;
            e[i] = q110 - q010 - q100 + q000;
            f[i] = q101 - q001 - q100 + q000;
            gg[i] = q011 - q001 - q010 + q000;
            hh[i] = q111 - q011 - q101 + q001 - q110 + q010 + q100 - q000;
            blend[i] = q000 + b[i] * sx + (c[i] + e[i] * sx) * sy + (d[i] + f[i] * sx + (gg[i] + hh[i] * sx) * sy) * sz;
        }

        float slopeX = b[0] + e[0] * sy + (f[0] + hh[0] * sy) * sz;
        float slopeY = c[0] + e[0] * sx + (gg[0] + hh[0] * sx) * sz;
        float slopeZ = d[0] + f[0] * sx + (gg[0] + hh[0] * sx) * sy;
        return new NoiseSample(
            blend[0],
            new Vec3(
                (blend[1] + ds[1] * slopeX) * frequency,
                (blend[2] + ds[2] * slopeY) * frequency,
                (blend[3] + ds[3] * slopeZ) * frequency));
    }
}
