using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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
        Vector128<float> p = SpacePoint(point) * frequency;
        Cells(p, out Vector128<int> cell, out Vector128<float> t0);

        // Positions as nuint, so that they need no widening before they address a table; a byte cast masks a cell.
        ulong cellsXY = cell.AsUInt64().ToScalar();
        ulong cellsYZ = cell.AsUInt64().GetElement(1);
        nuint iy0 = (byte)cellsYZ;
        nuint iz0 = (byte)(cellsYZ >> 32);
        ref byte hash = ref MemoryMarshal.GetArrayDataReference(Tables.hash);
        nuint ix0 = (byte)(cellsXY >> 32);
        nuint hx0 = Unsafe.Add(ref hash, ix0) + iz0;
        nuint hx1 = Unsafe.Add(ref hash, ix0 + 1) + iz0;

        // Column (x, z) is (h(x, 0, z), h(x, 1, z) − h(x, 0, z)), one read. Digits name the corner offset in x, y, z
        // order. The columns of both z layers side by side, and their differences along x then z, give the blend's
        // coefficients (a, c, d, g) and (b, e, f, h): integers within ±1020, exact in any order.
        ref double columns = ref MemoryMarshal.GetArrayDataReference(ValueColumns.columns);
        Vector128<float> x0 = Vector128.Create(
            Unsafe.Add(ref columns, Unsafe.Add(ref hash, hx0) + iy0), Unsafe.Add(ref columns, Unsafe.Add(ref hash, hx0 + 1) + iy0)).AsSingle();
        Vector128<float> x1 = Vector128.Create(
            Unsafe.Add(ref columns, Unsafe.Add(ref hash, hx1) + iy0), Unsafe.Add(ref columns, Unsafe.Add(ref hash, hx1 + 1) + iy0)).AsSingle();
        Vector128<float> alongX = x1 - x0;
        Vector128<float> acdg = x0 - ZLayerShift(x0);
        Vector128<float> befh = alongX - ZLayerShift(alongX);

        Vector128<float> dt = 30f * t0 * t0 * (t0 * (t0 - Vector128.Create(2f)) + Vector128<float>.One);
        Vector128<float> st = t0 * t0 * t0 * (t0 * (t0 * 6f - Vector128.Create(15f)) + Vector128.Create(10f));
        Vector128<float> tx = Vector128.Shuffle(st, Vector128.Create(1));
        Vector128<float> ty = Vector128.Shuffle(st, Vector128.Create(2));
        Vector128<float> tz = Vector128.Shuffle(st, Vector128.Create(3));

        // Along x: u = (a + b·tx, c + e·tx, d + f·tx, g + h·tx).
        Vector128<float> u = acdg + befh * tx;

        // Along y: v = (u0 + u1·ty, u2 + u3·ty, b + e·ty, f + h·ty); v1 is the slope along z.
        Vector128<float> v = Pick(u, befh, 0b10_00_10_00) + Pick(u, befh, 0b11_01_11_01) * ty;

        // Along z: (value, slope along x, slope along y).
        Vector128<float> w = Pick(v, u, 0b01_01_10_00) + Pick(v, u, 0b11_11_11_01) * tz;

        Vector128<float> blend = Sse41.IsSupported ? Sse41.Insert(w, v, 0b01_11_0000) : w.WithElement(3, v.GetElement(1));
        Vector128<float> lanes = blend * WithValue(dt, Vector128<float>.One) * WithValue(Vector128.Create(frequency), Vector128<float>.One) * ValueScale;
        return AsSample(lanes - Vector128.CreateScalar(1f));
    }

    /// <summary>Lanes (+0, x, y, z) of a point.</summary>
    /// <remarks>x and y arrive together in one register: read as one 8-byte field they stay there, where a read of y alone
    /// would store the point and load y back.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> SpacePoint(Vec3 point)
    {
        if (Sse41.IsSupported)
        {
            PackedPoint packed = Unsafe.BitCast<Vec3, PackedPoint>(point);
            Vector128<byte> xy = Vector128.CreateScalarUnsafe(packed.xy).AsByte();
            return Sse41.Insert(Sse2.ShiftLeftLogical128BitLane(xy, 4).AsSingle(), Vector128.CreateScalarUnsafe(packed.z), 0b00_11_0000);
        }

        return Vector128.Create(0f, point.x, point.y, point.z);
    }

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct PackedPoint
    {
        public double xy;
        public float z;
    }

    /// <summary>Lanes (+0, +0, v0, v1): the bottom z layer moved onto the top one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> ZLayerShift(Vector128<float> v) =>
        Sse2.IsSupported ? Sse2.ShiftLeftLogical128BitLane(v.AsByte(), 8).AsSingle() : Vector128.Create(0f, 0f, v.ToScalar(), v.GetElement(1));

    private static class ValueColumns
    {
        /// <summary>Entry i is (H[i], H[i + 1] − H[i]) as two floats, read as one double; the last entry has no neighbour and is never read.</summary>
        public static readonly double[] columns = BuildColumns();

        private static double[] BuildColumns()
        {
            var pairs = new double[hash.Length];
            for (int i = 0; i < pairs.Length; i++)
            {
                float h = hash[i];
                float step = i + 1 < hash.Length ? hash[i + 1] - hash[i] : 0f;
                pairs[i] = BitConverter.Int64BitsToDouble((long)(((ulong)BitConverter.SingleToUInt32Bits(step) << 32) | BitConverter.SingleToUInt32Bits(h)));
            }

            return pairs;
        }
    }
}
