using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Groundweave.Engine;

namespace Groundweave.Game;

public static partial class NoiseGenerator
{
    /// <summary>Value noise along x: hashed lattice values blended with the quintic fade, in [−1, 1].</summary>
    public static NoiseSample Value1D(Vec3 point, float frequency)
    {
        float x = point.x * frequency;
        int i0 = (int)MathF.Floor(x);
        float t = x - i0;
        i0 &= hashMask;
        int i1 = i0 + 1;

        int h0 = hash[i0];
        int h1 = hash[i1];

        float dt = 30f * t * t * (t * (t - 2f) + 1f);
        t = t * t * t * (t * (t * 6f - 15f) + 10f);

        float a = h0;
        float b = h1 - h0;

        NoiseSample sample;
        sample.value = a + b * t;
        sample.derivative = new Vec3(dt * b * frequency, 0f, 0f);
        sample *= ValueScale;
        sample.value -= 1f;
        return sample;
    }

    /// <summary>Value noise in the x–z plane, in [−1, 1]; y is ignored.</summary>
    public static NoiseSample Value2D(Vec3 point, float frequency)
    {
        float x = point.x * frequency;
        float z = point.z * frequency;
        int ix0 = (int)MathF.Floor(x);
        int iz0 = (int)MathF.Floor(z);
        float tx = x - ix0;
        float tz = z - iz0;
        ix0 &= hashMask;
        iz0 &= hashMask;
        int ix1 = ix0 + 1;
        int iz1 = iz0 + 1;

        ref byte hash = ref MemoryMarshal.GetArrayDataReference(Tables.hash);
        int h0 = H(ref hash, ix0);
        int h1 = H(ref hash, ix1);
        int h00 = H(ref hash, h0 + iz0);
        int h10 = H(ref hash, h1 + iz0);
        int h01 = H(ref hash, h0 + iz1);
        int h11 = H(ref hash, h1 + iz1);

        float dtx = 30f * tx * tx * (tx * (tx - 2f) + 1f);
        float dtz = 30f * tz * tz * (tz * (tz - 2f) + 1f);
        tx = tx * tx * tx * (tx * (tx * 6f - 15f) + 10f);
        tz = tz * tz * tz * (tz * (tz * 6f - 15f) + 10f);

        float a = h00;
        float b = h10 - h00;
        float c = h01 - h00;
        float d = h11 - h01 - h10 + h00;

        NoiseSample sample;
        sample.value = a + b * tx + (c + d * tx) * tz;
        sample.derivative = new Vec3(dtx * (b + d * tz) * frequency, 0f, dtz * (c + d * tx) * frequency);
        sample *= ValueScale;
        sample.value -= 1f;
        return sample;
    }

    /// <summary>Value noise in space, in [−1, 1]; corners are hashed x first, then z, then y.</summary>
    public static NoiseSample Value3D(Vec3 point, float frequency)
    {
        // The three axes share the lanes 1–3 of one vector for the lattice and the fade.
        Vector128<float> p = Vector128.Create(0f, point.x, point.y, point.z) * frequency;
        Lattice(p, out Vector128<int> cell, out Vector128<float> t0);
        int ix0 = cell.GetElement(1);
        int iy0 = cell.GetElement(2);
        int iz0 = cell.GetElement(3);

        // Digits name the corner offset in x, y, z order.
        ref byte hash = ref MemoryMarshal.GetArrayDataReference(Tables.hash);
        int hx0 = H(ref hash, ix0);
        int hx1 = H(ref hash, ix0 + 1);
        int hx0z0 = H(ref hash, hx0 + iz0) + iy0;
        int hx1z0 = H(ref hash, hx1 + iz0) + iy0;
        int hx0z1 = H(ref hash, hx0 + iz0 + 1) + iy0;
        int hx1z1 = H(ref hash, hx1 + iz0 + 1) + iy0;
        int h000 = H(ref hash, hx0z0);
        int h100 = H(ref hash, hx1z0);
        int h010 = H(ref hash, hx0z0 + 1);
        int h110 = H(ref hash, hx1z0 + 1);
        int h001 = H(ref hash, hx0z1);
        int h101 = H(ref hash, hx1z1);
        int h011 = H(ref hash, hx0z1 + 1);
        int h111 = H(ref hash, hx1z1 + 1);

        Vector128<float> dt = 30f * t0 * t0 * (t0 * (t0 - Vector128.Create(2f)) + Vector128<float>.One);
        Vector128<float> st = t0 * t0 * t0 * (t0 * (t0 * 6f - Vector128.Create(15f)) + Vector128.Create(10f));
        float dtx = dt.GetElement(1);
        float dty = dt.GetElement(2);
        float dtz = dt.GetElement(3);
        float tx = st.GetElement(1);
        float ty = st.GetElement(2);
        float tz = st.GetElement(3);

        // The trilinear blend written as a polynomial in the three weights. The coefficients are integers, exact in
        // any order, so they share differences.
        int ib = h100 - h000;
        int ic = h010 - h000;
        int ie = h110 - h010 - ib;
        int x01 = h101 - h001;
        float a = h000;
        float b = ib;
        float c = ic;
        float d = h001 - h000;
        float e = ie;
        float f = x01 - ib;
        float g = h011 - h001 - ic;
        float h = h111 - h011 - x01 - ie;

        NoiseSample sample;
        sample.value = a + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz;
        sample.derivative = new Vec3(
            dtx * (b + e * ty + (f + h * ty) * tz) * frequency,
            dty * (c + e * tx + (g + h * tx) * tz) * frequency,
            dtz * (d + f * tx + (g + h * tx) * ty) * frequency);
        sample *= ValueScale;
        sample.value -= 1f;
        return sample;
    }
}
