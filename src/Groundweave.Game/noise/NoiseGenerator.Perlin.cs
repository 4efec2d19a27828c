using System.Runtime.CompilerServices;
using Groundweave.Engine;

namespace Groundweave.Game;

public static partial class NoiseGenerator
{
    /// <summary>Gradient noise along a line, in [−1, 1].</summary>
    public static NoiseSample Perlin1D(float point, float frequency)
    {
        float x = point * frequency;
        int i0 = (int)MathF.Floor(x);
        float t0 = x - i0;
        float t1 = t0 - 1f;
        i0 &= hashMask;
        int i1 = i0 + 1;

        float g0 = gradients1D[hash[i0] & gradientsMask1D];
        float g1 = gradients1D[hash[i1] & gradientsMask1D];

        float v0 = g0 * t0;
        float v1 = g1 * t1;

        float dt = 30f * t0 * t0 * (t0 * (t0 - 2f) + 1f);
        float t = t0 * t0 * t0 * (t0 * (t0 * 6f - 15f) + 10f);

        float a = v0;
        float b = v1 - v0;
        float da = g0;
        float db = g1 - g0;

        NoiseSample sample;
        sample.value = a + b * t;
        sample.derivative = new Vec3((da + db * t + b * dt) * frequency, 0f, 0f);
        return sample * 2f;
    }

    /// <summary>Gradient noise along x, in [−1, 1]; y and z are ignored.</summary>
    public static NoiseSample Perlin1D(Vec3 point, float frequency) => Perlin1D(point.x, frequency);

    /// <summary>Gradient noise in the x–z plane, in about [−1, 1]; y is ignored.</summary>
    public static NoiseSample Perlin2D(Vec3 point, float frequency)
    {
        float x = point.x * frequency;
        float z = point.z * frequency;
        int ix0 = (int)MathF.Floor(x);
        int iz0 = (int)MathF.Floor(z);
        float tx0 = x - ix0;
        float tz0 = z - iz0;
        float tx1 = tx0 - 1f;
        float tz1 = tz0 - 1f;
        ix0 &= hashMask;
        iz0 &= hashMask;
        int ix1 = ix0 + 1;
        int iz1 = iz0 + 1;

        int h0 = hash[ix0];
        int h1 = hash[ix1];
        Vec2 g00 = gradients2D[hash[h0 + iz0] & gradientsMask2D];
        Vec2 g10 = gradients2D[hash[h1 + iz0] & gradientsMask2D];
        Vec2 g01 = gradients2D[hash[h0 + iz1] & gradientsMask2D];
        Vec2 g11 = gradients2D[hash[h1 + iz1] & gradientsMask2D];

        float v00 = g00.x * tx0 + g00.y * tz0;
        float v10 = g10.x * tx1 + g10.y * tz0;
        float v01 = g01.x * tx0 + g01.y * tz1;
        float v11 = g11.x * tx1 + g11.y * tz1;

        float dtx = 30f * tx0 * tx0 * (tx0 * (tx0 - 2f) + 1f);
        float dtz = 30f * tz0 * tz0 * (tz0 * (tz0 - 2f) + 1f);
        float tx = tx0 * tx0 * tx0 * (tx0 * (tx0 * 6f - 15f) + 10f);
        float tz = tz0 * tz0 * tz0 * (tz0 * (tz0 * 6f - 15f) + 10f);

        float a = v00;
        float b = v10 - v00;
        float c = v01 - v00;
        float d = v11 - v01 - v10 + v00;

        Vec2 da = g00;
        Vec2 db = g10 - g00;
        Vec2 dc = g01 - g00;
        Vec2 dd = g11 - g01 - g10 + g00;

        Vec2 gradient = da + db * tx + (dc + dd * tx) * tz;

        NoiseSample sample;
        sample.value = a + b * tx + (c + d * tx) * tz;
        sample.derivative = new Vec3(
            (gradient.x + dtx * (b + d * tz)) * frequency,
            0f,
            (gradient.y + dtz * (c + d * tx)) * frequency);
        return sample * sqr2;
    }

    /// <summary>Gradient noise in space, in about [−1, 1]; corners are hashed x first, then z, then y.</summary>
    public static NoiseSample Perlin3D(Vec3 point, float frequency)
    {
        float x = point.x * frequency;
        float y = point.y * frequency;
        float z = point.z * frequency;
        int ix0 = (int)MathF.Floor(x);
        int iy0 = (int)MathF.Floor(y);
        int iz0 = (int)MathF.Floor(z);
        float tx0 = x - ix0;
        float ty0 = y - iy0;
        float tz0 = z - iz0;
        float tx1 = tx0 - 1f;
        float ty1 = ty0 - 1f;
        float tz1 = tz0 - 1f;
        ix0 &= hashMask;
        iy0 &= hashMask;
        iz0 &= hashMask;
        int ix1 = ix0 + 1;
        int iy1 = iy0 + 1;
        int iz1 = iz0 + 1;

        // Digits name the corner offset in x, y, z order.
        int hx0 = hash[ix0];
        int hx1 = hash[ix1];
        int hx0z0 = hash[hx0 + iz0];
        int hx1z0 = hash[hx1 + iz0];
        int hx0z1 = hash[hx0 + iz1];
        int hx1z1 = hash[hx1 + iz1];
        Vec3 g000 = gradients3D[hash[hx0z0 + iy0] & gradientsMask3D];
        Vec3 g100 = gradients3D[hash[hx1z0 + iy0] & gradientsMask3D];
        Vec3 g010 = gradients3D[hash[hx0z0 + iy1] & gradientsMask3D];
        Vec3 g110 = gradients3D[hash[hx1z0 + iy1] & gradientsMask3D];
        Vec3 g001 = gradients3D[hash[hx0z1 + iy0] & gradientsMask3D];
        Vec3 g101 = gradients3D[hash[hx1z1 + iy0] & gradientsMask3D];
        Vec3 g011 = gradients3D[hash[hx0z1 + iy1] & gradientsMask3D];
        Vec3 g111 = gradients3D[hash[hx1z1 + iy1] & gradientsMask3D];

        float v000 = g000.x * tx0 + g000.y * ty0 + g000.z * tz0;
        float v100 = g100.x * tx1 + g100.y * ty0 + g100.z * tz0;
        float v010 = g010.x * tx0 + g010.y * ty1 + g010.z * tz0;
        float v110 = g110.x * tx1 + g110.y * ty1 + g110.z * tz0;
        float v001 = g001.x * tx0 + g001.y * ty0 + g001.z * tz1;
        float v101 = g101.x * tx1 + g101.y * ty0 + g101.z * tz1;
        float v011 = g011.x * tx0 + g011.y * ty1 + g011.z * tz1;
        float v111 = g111.x * tx1 + g111.y * ty1 + g111.z * tz1;

        float dtx = 30f * tx0 * tx0 * (tx0 * (tx0 - 2f) + 1f);
        float dty = 30f * ty0 * ty0 * (ty0 * (ty0 - 2f) + 1f);
        float dtz = 30f * tz0 * tz0 * (tz0 * (tz0 - 2f) + 1f);
        float tx = tx0 * tx0 * tx0 * (tx0 * (tx0 * 6f - 15f) + 10f);
        float ty = ty0 * ty0 * ty0 * (ty0 * (ty0 * 6f - 15f) + 10f);
        float tz = tz0 * tz0 * tz0 * (tz0 * (tz0 * 6f - 15f) + 10f);

        // The trilinear blend as a polynomial in the three weights, for the corner values and their gradients alike.
        float a = v000;
        float b = v100 - v000;
        float c = v010 - v000;
        float d = v001 - v000;
        float e = v110 - v010 - v100 + v000;
        float f = v101 - v001 - v100 + v000;
        float g = v011 - v001 - v010 + v000;
        float h = v111 - v011 - v101 + v001 - v110 + v010 + v100 - v000;

        // Component by component: the same arithmetic as blending the vectors, without eight vector temporaries.
        Vec3 derivative = new(
            Blend(g000.x, g100.x, g010.x, g110.x, g001.x, g101.x, g011.x, g111.x, tx, ty, tz),
            Blend(g000.y, g100.y, g010.y, g110.y, g001.y, g101.y, g011.y, g111.y, tx, ty, tz),
            Blend(g000.z, g100.z, g010.z, g110.z, g001.z, g101.z, g011.z, g111.z, tx, ty, tz));
        derivative.x += dtx * (b + e * ty + (f + h * ty) * tz);
        derivative.y += dty * (c + e * tx + (g + h * tx) * tz);
        derivative.z += dtz * (d + f * tx + (g + h * tx) * ty);

        NoiseSample sample;
        sample.value = a + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz;
        sample.derivative = derivative * frequency;
        return sample;
    }

    // Trilinear blend of eight corner numbers (digits: offset in x, y, z) as a polynomial in the three weights.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Blend(
        float c000, float c100, float c010, float c110, float c001, float c101, float c011, float c111,
        float tx, float ty, float tz)
    {
        float a = c000;
        float b = c100 - c000;
        float c = c010 - c000;
        float d = c001 - c000;
        float e = c110 - c010 - c100 + c000;
        float f = c101 - c001 - c100 + c000;
        float g = c011 - c001 - c010 + c000;
        float h = c111 - c011 - c101 + c001 - c110 + c010 + c100 - c000;
        return a + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz;
    }
}
