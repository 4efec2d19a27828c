using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Groundweave.Engine;

namespace Groundweave.Game;

public static partial class NoiseGenerator
{
    // Perlin2D with all four corners in one 512-bit vector. A corner's row is (gx, gx, gz, gz) and its offsets
    // (tx, 1, tz, 1), so one multiply gives (gx·tx, gx, gz·tz, gz) and one masked add puts gx·tx + gz·tz in lane 0;
    // lane 2 carries no meaning from there on and is cleared at the end, as y always is. The float operations on each
    // lane are those of Perlin2DRows, in its order.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe NoiseSample Perlin2DQuad(Vec3 point, float frequency)
    {
        Vector128<float> scale = Vector128.Create(frequency);
        Vector128<float> p = Vector128.Create(point.x, 0f, point.z, 0f) * scale;

        Cells(p, out Vector128<int> whole, out Vector128<float> t0);

        nuint ix0 = (byte)whole.ToScalar();
        nuint iz0 = (byte)whole.GetElement(2);
        // The hash is stored times 16, a row's size, so a column's row pair is one load after its hash.
        ushort* hash = QuadRows.hash;
        byte* rows = (byte*)(QuadRows.rows + iz0);
        Vector512<float> quad = Avx.LoadVector256((float*)(rows + hash[ix0])).ToVector512Unsafe()
            .WithUpper(Avx.LoadVector256((float*)(rows + hash[ix0 + 1])));

        // Corners (x, z) in the order 00, 01, 10, 11; their offsets t0 − (i, −1, j, −1), where lanes 1 and 3 of t0 are 0
        // (NaN only for a frequency that makes every lane NaN anyway).
        Vector512<float> t = t0.ToVector256Unsafe().ToVector512Unsafe();
        t = Avx512F.Shuffle4x128(t, t, 0);
        Vector512<float> products = quad * (t - Vector512.Create(0f, -1f, 0f, -1f, 0f, -1f, 1f, -1f, 1f, -1f, 0f, -1f, 1f, -1f, 1f, -1f));
        Vector512<float> corners = Vector512.ConditionalSelect(
            Vector512.Create(-1, 0, 0, 0, -1, 0, 0, 0, -1, 0, 0, 0, -1, 0, 0, 0).AsSingle(),
            products + Avx512F.Permute4x32(products, 0b11_11_11_10),
            products);
        Vector128<float> q00 = corners.GetLower().GetLower();
        Vector128<float> q01 = Avx512F.ExtractVector128(corners, 1);
        Vector128<float> q10 = Avx512F.ExtractVector128(corners, 2);
        Vector128<float> q11 = Avx512F.ExtractVector128(corners, 3);

        // Both fades side by side: (st | dt) for the lanes (tx, 0, tz, 0).
        Vector256<float> tt = t.GetLower();
        Vector256<float> cubes = tt * Vector256.Create(t0, Vector128.Create(30f)) * tt;
        Vector256<float> inner = (tt * Vector256.Create(6f, 6f, 6f, 6f, 1f, 1f, 1f, 1f) - Vector256.Create(15f, 15f, 15f, 15f, 2f, 2f, 2f, 2f)) * tt
            + Vector256.Create(10f, 10f, 10f, 10f, 1f, 1f, 1f, 1f);
        Vector256<float> fades = cubes * inner;
        Vector128<float> st = fades.GetLower();
        Vector128<float> dt = Avx.Permute(fades, 0b10_10_00_00).GetUpper();
        Vector128<float> tx = Vector128.Shuffle(st, Vector128.Create(0));
        Vector128<float> tz = Vector128.Shuffle(st, Vector128.Create(2));

        Vector128<float> a = q00;
        Vector128<float> b = q10 - q00;
        Vector128<float> c = q01 - q00;
        Vector128<float> d = q11 - q01 - q10 + q00;
        Vector128<float> alongZ = c + d * tx;
        Vector128<float> blend = a + b * tx + alongZ * tz;

        // The value's slopes along x and z, b0 + d0·tz and c0 + d0·tx (the blend's own lane 0 of c + d·tx), go to
        // lanes 1 and 3 and scale with the frequency.
        Vector128<float> slope = dt * Pick(b + d * tz, alongZ, 0);
        return AsSample(WithValueAndZeroY((blend + slope) * scale, blend) * sqr2);
    }

    // The rows (gx, gx, gz, gz) by hash position, as in hashedGradients2D, then the hash times 16; aligned to a cache line,
    // so a pair of rows crosses into the next line only when it starts in a line's last 16 bytes. Allocated once and
    // kept for the process's lifetime.
    private static unsafe class QuadRows
    {
        private const int hashOffset = 512 * 16;

        private static readonly byte* table = Build();

        public static readonly Vector128<float>* rows = (Vector128<float>*)table;

        public static readonly ushort* hash = (ushort*)(table + hashOffset);

        private static byte* Build()
        {
            byte* table = (byte*)NativeMemory.AlignedAlloc(hashOffset + 1024, 64);
            for (int i = 0; i < 512; i++)
            {
                Vec2 g = gradients2D[NoiseGenerator.hash[i] & gradientsMask2D];
                ((Vector128<float>*)table)[i] = Vector128.Create(g.x, g.x, g.y, g.y);
                ((ushort*)(table + hashOffset))[i] = (ushort)(NoiseGenerator.hash[i] * 16);
            }

            return table;
        }
    }
}
