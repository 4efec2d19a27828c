using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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
    /// <remarks>Each corner is a row (value, gx, 0, gz) blended lane by lane, as in <see cref="Perlin3D(Vec3, float)"/>.</remarks>
    public static NoiseSample Perlin2D(Vec3 point, float frequency)
    {
        if (Avx512F.VL.IsSupported)
        {
            return Perlin2DQuad(point, frequency);
        }

        return Perlin2DRows(point, frequency);
    }

    // The corners as rows, two to a 256-bit vector where AVX exists.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static NoiseSample Perlin2DRows(Vec3 point, float frequency)
    {
        Vector128<float> scale = Vector128.Create(frequency);
        Vector128<float> p = Vector128.Create(0f, point.x, 0f, point.z) * scale;
        Lattice(p, out Vector128<int> cell, out Vector128<float> t0);
        int ix0 = cell.GetElement(1);
        int iz0 = cell.GetElement(3);

        // Digits name the corner offset in x, z order. The rows of (x, z) and (x, z + 1) are neighbours in the table.
        ref byte hash = ref MemoryMarshal.GetArrayDataReference(Tables.hash);
        ref Vector128<float> rows = ref MemoryMarshal.GetArrayDataReference(Tables.hashedGradients2D);
        ref Vector128<float> x0 = ref Row(ref rows, H(ref hash, ix0) + iz0);
        ref Vector128<float> x1 = ref Row(ref rows, H(ref hash, ix0 + 1) + iz0);
        Vector128<float> q00, q10, q01, q11;
        if (Avx.IsSupported)
        {
            // Both rows of a pair at once; the offsets (0, tx, 0, tz) for z and z + 1 side by side.
            Vector256<float> near = Vector256.Create(t0);
            Vector256<float> far = Vector256.Create(t0 - Vector128.Create(0f, 1f, 0f, 1f));
            CornerPair2D(ref x0, Avx.Blend(near, far, 0b1000_0000), out q00, out q01);
            CornerPair2D(ref x1, Avx.Blend(far, near, 0b0000_1000), out q10, out q11);
        }
        else
        {
            float tx0 = t0.GetElement(1);
            float tz0 = t0.GetElement(3);
            float tx1 = tx0 - 1f;
            float tz1 = tz0 - 1f;
            q00 = Corner2D(ref x0, tx0, tz0);
            q10 = Corner2D(ref x1, tx1, tz0);
            q01 = Corner2D(ref Unsafe.Add(ref x0, 1), tx0, tz1);
            q11 = Corner2D(ref Unsafe.Add(ref x1, 1), tx1, tz1);
        }

        Vector128<float> dt = 30f * t0 * t0 * (t0 * (t0 - Vector128.Create(2f)) + Vector128<float>.One);
        Vector128<float> st = t0 * t0 * t0 * (t0 * (t0 * 6f - Vector128.Create(15f)) + Vector128.Create(10f));
        Vector128<float> tx = Vector128.Shuffle(st, Vector128.Create(1));
        Vector128<float> tz = Vector128.Shuffle(st, Vector128.Create(3));

        Vector128<float> a = q00;
        Vector128<float> b = q10 - q00;
        Vector128<float> c = q01 - q00;
        Vector128<float> d = q11 - q01 - q10 + q00;
        Vector128<float> blend = a + b * tx + (c + d * tx) * tz;

        // The value's slopes along x and z, b0 + d0·tz and c0 + d0·tx, go to lanes 1 and 3 and scale with the
        // frequency; lane 0 keeps the value's blend as it is, and lane 2 is the plain 0 of y.
        Vector128<float> slope = dt * (Pick(b, c, 0) + Vector128.Shuffle(d, Vector128.Create(0)) * Vector128.Shuffle(st, Vector128.Create(3, 3, 1, 1)));
        Vector128<float> lanes = (blend + slope) * scale;
        return AsSample(WithValueAndZeroY(lanes, blend) * sqr2);
    }

    // One corner's row: (offset · gradient, gx, 0, gz).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Corner2D(ref Vector128<float> row, float tx, float tz) =>
        row.WithElement(0, Component(ref row, 1) * tx + Component(ref row, 3) * tz);

    // Two neighbouring rows read as one, each with (offset · gradient) in lane 0: products (·, gx·tx, ·, gz·tz), summed
    // in the order of Corner2D.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CornerPair2D(ref Vector128<float> row, Vector256<float> offsets, out Vector128<float> first, out Vector128<float> second)
    {
        Vector256<float> pair = Unsafe.As<Vector128<float>, Vector256<float>>(ref row);
        Vector256<float> products = pair * offsets;
        Vector256<float> value = Avx.Permute(products, 0b01_01_01_01) + Avx.Permute(products, 0b11_11_11_11);
        Vector256<float> corners = Avx.Blend(pair, value, 0b0001_0001);
        first = corners.GetLower();
        second = corners.GetUpper();
    }
}
