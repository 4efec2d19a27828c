using System.Runtime.CompilerServices;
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
    /// <remarks>
    /// The trilinear blend is a polynomial in the three weights; its eight integer coefficients and then each of its
    /// three nested steps (along x, then y, then z) run four at a time in lanes, in the order of the written-out
    /// polynomial <c>a + b·tx + (c + e·tx)·ty + (d + f·tx + (g + h·tx)·ty)·tz</c> and its slopes.
    /// </remarks>
    public static NoiseSample Value3D(Vec3 point, float frequency)
    {
        // The three axes share the lanes 1–3 of one vector for the lattice and the fade.
        Vector128<float> p = Vector128.Create(0f, point.x, point.y, point.z) * frequency;
        Lattice(p, out Vector128<int> cell, out Vector128<float> t0);
        int ix0 = cell.GetElement(1);
        int iy0 = cell.GetElement(2);
        int iz0 = cell.GetElement(3);

        // Digits name the corner offset in x, y, z order. The corners (x, 0, z) and (x, 1, z) are neighbours in the
        // table, so one 16-bit read takes both.
        ref byte hash = ref MemoryMarshal.GetArrayDataReference(Tables.hash);
        int hx0 = H(ref hash, ix0);
        int hx1 = H(ref hash, ix0 + 1);
        int hx0z0 = H(ref hash, hx0 + iz0) + iy0;
        int hx1z0 = H(ref hash, hx1 + iz0) + iy0;
        int hx0z1 = H(ref hash, hx0 + iz0 + 1) + iy0;
        int hx1z1 = H(ref hash, hx1 + iz0 + 1) + iy0;
        Vector128<byte> corners = Vector128.CreateScalarUnsafe(HashPair(ref hash, hx0z0))
            .WithElement(1, HashPair(ref hash, hx1z0))
            .WithElement(2, HashPair(ref hash, hx0z1))
            .WithElement(3, HashPair(ref hash, hx1z1))
            .AsByte();

        // Each z layer (x0y0, x0y1, x1y0, x1y1) becomes (a, c, b, e) by differences along x, then y, both layers at
        // once in 16-bit lanes; the top layer's minus the bottom's gives (d, g, f, h). Integers within ±2040: exact
        // in any order.
        Vector128<short> layers = Vector128.WidenLower(corners).AsInt16();
        layers -= Vector128.ShiftLeft(layers.AsInt64(), 32).AsInt16();
        layers -= Vector128.ShiftLeft(layers.AsInt32(), 16).AsInt16();
        Vector128<int> bottom = Vector128.WidenLower(layers);
        Vector128<int> top = Vector128.WidenUpper(layers) - bottom;
        Vector128<float> acbe = Vector128.ConvertToSingle(bottom);
        Vector128<float> dgfh = Vector128.ConvertToSingle(top);

        Vector128<float> dt = 30f * t0 * t0 * (t0 * (t0 - Vector128.Create(2f)) + Vector128<float>.One);
        Vector128<float> st = t0 * t0 * t0 * (t0 * (t0 * 6f - Vector128.Create(15f)) + Vector128.Create(10f));
        Vector128<float> tx = Vector128.Shuffle(st, Vector128.Create(1));
        Vector128<float> ty = Vector128.Shuffle(st, Vector128.Create(2));
        Vector128<float> tz = Vector128.Shuffle(st, Vector128.Create(3));

        // Along x: u = (a + b·tx, c + e·tx, d + f·tx, g + h·tx).
        Vector128<float> befh = Pick(acbe, dgfh, 0b11_10_11_10);
        Vector128<float> u = Pick(acbe, dgfh, 0b01_00_01_00) + befh * tx;

        // Along y: v = (u0 + u1·ty, u2 + u3·ty, b + e·ty, f + h·ty); v1 is the slope along z.
        Vector128<float> v = Pick(u, befh, 0b10_00_10_00) + Pick(u, befh, 0b11_01_11_01) * ty;

        // Along z: (value, slope along x, slope along y).
        Vector128<float> w = Pick(v, u, 0b01_01_10_00) + Pick(v, u, 0b11_11_11_01) * tz;

        Vector128<float> blend = w.WithElement(3, v.GetElement(1));
        Vector128<float> lanes = blend * dt.WithElement(0, 1f) * Vector128.Create(frequency).WithElement(0, 1f) * ValueScale;
        return AsSample(lanes - Vector128.CreateScalar(1f));
    }

    // H[i] and H[i + 1] in one read: the low byte is H[i].
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ushort HashPair(ref byte table, int i) =>
        Unsafe.ReadUnaligned<ushort>(ref Unsafe.Add(ref table, (nuint)(uint)i));
}
