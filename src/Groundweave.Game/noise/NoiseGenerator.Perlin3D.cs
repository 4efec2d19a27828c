using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Groundweave.Engine;

namespace Groundweave.Game;

public static partial class NoiseGenerator
{
    /// <summary>Gradient noise in space, in about [−1, 1]; corners are hashed x first, then z, then y.</summary>
    /// <remarks>
    /// The value and the three gradient components are blended by one and the same polynomial, so each corner is a row
    /// (value, gradient) and the rows are blended lane by lane: the same float operations in the same order as blending
    /// the four numbers one at a time. The three axes share lanes 1–3 in the same way.
    /// </remarks>
    public static NoiseSample Perlin3D(Vec3 point, float frequency)
    {
        Vector128<float> scale = Vector128.Create(frequency);
        Vector128<float> p;
        if (Sse41.IsSupported)
        {
            // (x, x, y, z): x and y come in one register, taken as one double rather than stored and read back one by
            // one. Lane 0 repeats x so that its cell can be moved out as it is and its fraction serves the corner
            // products below; whatever it holds, the value lane is overwritten at the end.
            Vector128<float> xy = Vector128.CreateScalarUnsafe(Unsafe.As<Vec3, double>(ref point)).AsSingle();
            p = Sse41.Insert(Sse.UnpackLow(xy, xy), Vector128.CreateScalarUnsafe(point.z), 0b00_11_0000) * scale;
        }
        else
        {
            p = Vector128.Create(0f, point.x, point.y, point.z) * scale;
        }

        Lattice(p, out Vector128<int> cell, out Vector128<float> t0);
        int ix0 = Sse41.IsSupported ? cell.ToScalar() : cell.GetElement(1);
        int iy0 = cell.GetElement(2);
        int iz0 = cell.GetElement(3);

        // Digits name the corner offset in x, y, z order. The z and y cells go into the table bases beside the first
        // read, so that each further read takes its index straight from the one before.
        ref byte hash = ref MemoryMarshal.GetArrayDataReference(Tables.hash);
        nuint hx0 = Unsafe.Add(ref hash, (nuint)(uint)ix0);
        nuint hx1 = Unsafe.Add(ref hash, (nuint)(uint)ix0 + 1);
        Vector128<float> q000, q100, q010, q110, q001, q101, q011, q111;
        if (Avx.IsSupported && Sse41.IsSupported)
        {
            // A pair read holds the rows of (x, y + 1, z) and (x, y, z), in that order, so the corners that the last
            // coefficient starts with come in the lower halves; the offsets (tx, tx, ty, tz) match them, lane 0 of t0 being
            // the x fraction here.
            ref ushort hashZ = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Perlin3DTables.pairOffsets), (nuint)(uint)iz0);
            ref byte pairsY = ref Unsafe.Add(ref Unsafe.As<Vector128<float>, byte>(ref MemoryMarshal.GetArrayDataReference(Perlin3DTables.pairs)), (nuint)(uint)(hashMask - iy0) * 16);
            Vector256<float> near = Vector256.Create(t0);
            Vector256<float> far = near - Vector256<float>.One;
            CornerPair3D(PairAt(ref pairsY, Unsafe.Add(ref hashZ, hx0)), Avx.Blend(near, far, 0b0000_0100), out q010, out q000);
            CornerPair3D(PairAt(ref pairsY, Unsafe.Add(ref hashZ, hx1)), Avx.Blend(near, far, 0b0011_0111), out q110, out q100);
            CornerPair3D(PairAt(ref pairsY, Unsafe.Add(ref hashZ, hx0 + 1)), Avx.Blend(near, far, 0b1000_1100), out q011, out q001);
            CornerPair3D(PairAt(ref pairsY, Unsafe.Add(ref hashZ, hx1 + 1)), Avx.Blend(near, far, 0b1011_1111), out q111, out q101);
        }
        else
        {
            // The rows of (x, y, z) and (x, y + 1, z) are neighbours in the table.
            ref Vector128<float> rows = ref MemoryMarshal.GetArrayDataReference(Tables.hashedGradients3D);
            ref Vector128<float> x0z0 = ref Row(ref rows, H(ref hash, (int)hx0 + iz0) + iy0);
            ref Vector128<float> x1z0 = ref Row(ref rows, H(ref hash, (int)hx1 + iz0) + iy0);
            ref Vector128<float> x0z1 = ref Row(ref rows, H(ref hash, (int)hx0 + iz0 + 1) + iy0);
            ref Vector128<float> x1z1 = ref Row(ref rows, H(ref hash, (int)hx1 + iz0 + 1) + iy0);
            float tx0 = t0.GetElement(1);
            float ty0 = t0.GetElement(2);
            float tz0 = t0.GetElement(3);
            float tx1 = tx0 - 1f;
            float ty1 = ty0 - 1f;
            float tz1 = tz0 - 1f;
            q000 = Corner3D(ref x0z0, tx0, ty0, tz0);
            q100 = Corner3D(ref x1z0, tx1, ty0, tz0);
            q010 = Corner3D(ref Unsafe.Add(ref x0z0, 1), tx0, ty1, tz0);
            q110 = Corner3D(ref Unsafe.Add(ref x1z0, 1), tx1, ty1, tz0);
            q001 = Corner3D(ref x0z1, tx0, ty0, tz1);
            q101 = Corner3D(ref x1z1, tx1, ty0, tz1);
            q011 = Corner3D(ref Unsafe.Add(ref x0z1, 1), tx0, ty1, tz1);
            q111 = Corner3D(ref Unsafe.Add(ref x1z1, 1), tx1, ty1, tz1);
        }

        // The fade and its slope for the three axes at once.
        Vector128<float> dt = 30f * t0 * t0 * (t0 * (t0 - Vector128.Create(2f)) + Vector128<float>.One);
        Vector128<float> st = t0 * t0 * t0 * (t0 * (t0 * 6f - Vector128.Create(15f)) + Vector128.Create(10f));
        Vector128<float> tx = Vector128.Shuffle(st, Vector128.Create(1));
        Vector128<float> ty = Vector128.Shuffle(st, Vector128.Create(2));
        Vector128<float> tz = Vector128.Shuffle(st, Vector128.Create(3));

        // The trilinear blend as a polynomial in the three weights.
        Vector128<float> a = q000;
        Vector128<float> b = q100 - q000;
        Vector128<float> c = q010 - q000;
        Vector128<float> d = q001 - q000;
        Vector128<float> e = q110 - q010 - q100 + q000;
        Vector128<float> f = q101 - q001 - q100 + q000;
        Vector128<float> g = q011 - q001 - q010 + q000;
        Vector128<float> h = q111 - q011 - q101 + q001 - q110 + q010 + q100 - q000;
        Vector128<float> alongY = c + e * tx;
        Vector128<float> alongYZ = g + h * tx;
        Vector128<float> alongZ = d + f * tx + alongYZ * ty;
        Vector128<float> blend = a + b * tx + alongY * ty + alongZ * tz;

        // Lane 0 of the coefficients belongs to the corner values: the slopes of their blend along the weights are
        // b + e·sy + (f + h·sy)·sz, c + e·sx + (g + h·sx)·sz and d + f·sx + (g + h·sx)·sy, so the last two are lane 0
        // of terms the blend has already formed. They scale with the frequency; the value lane is the blend itself.
        Vector128<float> alongX = b + e * ty + (f + h * ty) * tz;
        Vector128<float> slopeY = alongY + alongYZ * tz;
        Vector128<float> slope = dt * Pick(alongX, Pick(slopeY, alongZ, 0b00_00_00_00), 0b10_00_00_00);
        return InRegisters((blend + slope) * scale, blend);
    }

    // The rows at offset and offset + 16 bytes from rows as one.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> PairAt(ref byte rows, nuint offset) => Unsafe.As<byte, Vector256<float>>(ref Unsafe.Add(ref rows, offset));

    private static class Perlin3DTables
    {
        /// <summary>Row 511 − i is row i of hashedGradients3D with its x component also in lane 0: (gx, gx, gy, gz).</summary>
        public static readonly Vector128<float>[] pairs = Pairs();

        /// <summary>(255 − H[i]) · 16: with the base moved by 255 − y rows, the byte offset of the pair whose upper half is row H[i] + y.</summary>
        public static readonly ushort[] pairOffsets = Array.ConvertAll(NoiseGenerator.hash, h => (ushort)((hashMask - h) * 16));

        private static Vector128<float>[] Pairs()
        {
            var rows = new Vector128<float>[Tables.hashedGradients3D.Length];
            for (int i = 0; i < rows.Length; i++)
            {
                Vector128<float> row = Tables.hashedGradients3D[i];
                rows[rows.Length - 1 - i] = row.WithElement(0, row.GetElement(1));
            }

            return rows;
        }
    }

    // The sample: the value from value's lane 0, the derivative from lanes 1–3 of derivative. It goes back in two
    // registers of two floats each; written as two doubles it gets there without passing through the stack (the order
    // of the two writes decides whether the compiler needs a spill to put them in place). With AVX-512 the value lane
    // is kept by the write mask of the multiplication that makes the others; otherwise the high half is taken before
    // the value's insert, which it need not wait for.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static NoiseSample InRegisters(Vector128<float> derivative, Vector128<float> value) =>
        Avx512F.VL.IsSupported
            ? InRegisters(Sse41.BlendVariable(value, derivative, Vector128.Create(0, -1, -1, -1).AsSingle()))
            : Unsafe.BitCast<Halves, NoiseSample>(new Halves { high = derivative.AsDouble().GetElement(1), low = WithValue(derivative, value).AsDouble().ToScalar() });

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static NoiseSample InRegisters(Vector128<float> lanes) =>
        Unsafe.BitCast<Halves, NoiseSample>(new Halves { low = lanes.AsDouble().ToScalar(), high = lanes.AsDouble().GetElement(1) });

    // A sample's two registers.
    private struct Halves
    {
        public double low;
        public double high;
    }

    // One corner's row: (offset · gradient, gradient).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Corner3D(ref Vector128<float> row, float tx, float ty, float tz) =>
        row.WithElement(0, Component(ref row, 1) * tx + Component(ref row, 2) * ty + Component(ref row, 3) * tz);

    // Two rows (gx, gx, gy, gz) read as one against offsets (ox, ox, oy, oz), each turned into (offset · gradient, gx,
    // gy, gz) with the dot product summed in the order of Corner3D: its first term is already in lane 0.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CornerPair3D(Vector256<float> pair, Vector256<float> offsets, out Vector128<float> first, out Vector128<float> second)
    {
        Vector256<float> products = pair * offsets;
        Vector256<float> value = products + Avx.Permute(products, 0b10_10_10_10) + Avx.Permute(products, 0b11_11_11_11);
        // With AVX-512 the constant mask becomes the last addition's write mask.
        Vector256<float> corners = Avx512F.VL.IsSupported
            ? Avx.BlendVariable(pair, value, Vector256.Create(-1, 0, 0, 0, -1, 0, 0, 0).AsSingle())
            : Avx.Blend(pair, value, 0b0001_0001);
        first = corners.GetLower();
        second = corners.GetUpper();
    }
}
