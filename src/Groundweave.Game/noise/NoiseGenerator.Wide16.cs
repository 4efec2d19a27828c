using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Groundweave.Game;

// Sixteen samples at a time where 512-bit vectors and byte permutes exist: two groups of eight in one register. One
// group's work is a long chain of dependent steps (lattice, three hash levels, gradients, blend) that keeps most of the
// processor idle; sixteen lanes do twice the work along the same chain. Every lane runs the eight-lane bodies' float
// operations in the same order, so the bits are the same.
public static partial class NoiseGenerator
{
    /// <summary>Sixteen samples in lanes: values and the three derivative components.</summary>
    private struct Wide16
    {
        public Vector512<float> value;
        public Vector512<float> dx;
        public Vector512<float> dy;
        public Vector512<float> dz;
    }

    /// <summary>Whether the sixteen-lane paths can run here; otherwise batches take eight lanes.</summary>
    internal static bool Wide16Supported => Avx512Vbmi.IsSupported && Avx512BW.IsSupported && Avx512F.IsSupported;

    /// <summary>Cells masked to 0–255 and fractions, lane by lane as <see cref="Lattice"/> does for four.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Lattice(Vector512<float> p, out Vector512<int> cell, out Vector512<float> t0)
    {
        Vector512<float> floor = Vector512.Floor(p);
        if (Vector512.LessThanAll(Vector512.Abs(p), Vector512.Create(2147483648f)))
        {
            cell = Vector512.ConvertToInt32Native(floor) & Vector512.Create(hashMask);
            t0 = p - floor;
        }
        else
        {
            Vector512<int> whole = Vector512.ConvertToInt32(floor);
            cell = whole & Vector512.Create(hashMask);
            t0 = p - Vector512.ConvertToSingle(whole);
        }
    }

    /// <summary>H[i] | H[i + 1] &lt;&lt; 8 | … for each lane's i in 0–511, from the table held in four registers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<int> HashPairs(Vector512<int> i)
    {
        Vector512<byte> index = Avx512BW.Add(Avx512BW.Shuffle(i.AsByte(), Wide16Tables.spreadLowByte), Wide16Tables.byteSteps);
        return HashBytes(index).AsInt32();
    }

    /// <summary>
    /// Two lookups of pairs in one: for each lane, H[a + k], H[a + k + 1], H[b + k], H[b + k + 1] as its four bytes, where a
    /// and b are the bytes of <paramref name="prior"/> that <paramref name="pick"/> names and k + (0, 1, 0, 1) is
    /// <paramref name="offsets"/> (from <see cref="PairOffsets"/>). Byte sums wrap at 256, as the table repeats.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<int> HashQuads(Vector512<int> prior, Vector512<byte> pick, Vector512<byte> offsets) =>
        HashBytes(Avx512BW.Add(Avx512BW.Shuffle(prior.AsByte(), pick), offsets)).AsInt32();

    /// <summary>Each lane's low byte k as the bytes k, k + 1, k, k + 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<byte> PairOffsets(Vector512<int> k) =>
        Avx512BW.Add(Avx512BW.Shuffle(k.AsByte(), Wide16Tables.spreadLowByte), Wide16Tables.pairSteps);

    /// <summary>H[b] for every byte b of <paramref name="index"/> (the table repeats, so H[b] is H[b AND 255]).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<byte> HashBytes(Vector512<byte> index)
    {
        Vector512<byte> low = Avx512Vbmi.PermuteVar64x8x2(WideTables.hash0, index, WideTables.hash1);
        Vector512<byte> high = Avx512Vbmi.PermuteVar64x8x2(WideTables.hash2, index, WideTables.hash3);
        return Avx512BW.BlendVariable(low, high, index);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<float> Fade(Vector512<float> t) =>
        t * t * t * (t * (t * 6f - Vector512.Create(15f)) + Vector512.Create(10f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<float> Fade1(Vector512<float> t) =>
        30f * t * t * (t * (t - Vector512.Create(2f)) + Vector512<float>.One);

    // sample += part, as NoiseSample adds.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Add(ref Wide16 sample, Wide16 part)
    {
        sample.value += part.value;
        sample.dx += part.dx;
        sample.dy += part.dy;
        sample.dz += part.dz;
    }

    /// <summary>(int)floor(s) lane by lane as a scalar cast gives it, and s − that cell; cells are not masked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Cells(Vector512<float> s, out Vector512<int> cell, out Vector512<float> fraction)
    {
        Vector512<float> floor = Vector512.Floor(s);
        if (Vector512.LessThanAll(Vector512.Abs(s), Vector512.Create(2147483648f)))
        {
            cell = Vector512.ConvertToInt32Native(floor);
            fraction = s - floor;
        }
        else
        {
            cell = Vector512.ConvertToInt32(floor);
            fraction = s - Vector512.ConvertToSingle(cell);
        }
    }

    // One octave into the running sum: the first as it is, the others at their amplitude.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddOctave(ref Wide16 sum, Wide16 octave, int index, float amplitude)
    {
        if (index == 0)
        {
            sum = octave;
            return;
        }

        sum.value += octave.value * amplitude;
        sum.dx += octave.dx * amplitude;
        sum.dy += octave.dy * amplitude;
        sum.dz += octave.dz * amplitude;
    }

    // Sixteen points as three vectors of x, y and z: 48 floats read as three vectors and sorted by two-table permutes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Load(Engine.Vec3* points, out Vector512<float> x, out Vector512<float> y, out Vector512<float> z)
    {
        float* p = (float*)points;
        Vector512<float> a = Avx512F.LoadVector512(p);
        Vector512<float> b = Avx512F.LoadVector512(p + 16);
        Vector512<float> c = Avx512F.LoadVector512(p + 32);
        x = Avx512F.PermuteVar16x32x2(Avx512F.PermuteVar16x32x2(a, Wide16Tables.xFromAB, b), Wide16Tables.xFromC, c);
        y = Avx512F.PermuteVar16x32x2(Avx512F.PermuteVar16x32x2(a, Wide16Tables.yFromAB, b), Wide16Tables.yFromC, c);
        z = Avx512F.PermuteVar16x32x2(Avx512F.PermuteVar16x32x2(a, Wide16Tables.zFromAB, b), Wide16Tables.zFromC, c);
    }

    // Sixteen samples from lanes back to (value, dx, dy, dz) records: four-by-four transposes within each 128-bit lane,
    // then one of the 128-bit lanes across the four vectors.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Store(Wide16 s, NoiseSample* results)
    {
        Vector512<float> vx01 = Avx512F.UnpackLow(s.value, s.dx);
        Vector512<float> vx23 = Avx512F.UnpackHigh(s.value, s.dx);
        Vector512<float> yz01 = Avx512F.UnpackLow(s.dy, s.dz);
        Vector512<float> yz23 = Avx512F.UnpackHigh(s.dy, s.dz);
        Vector512<float> r0 = Avx512F.Shuffle(vx01, yz01, 0x44);
        Vector512<float> r1 = Avx512F.Shuffle(vx01, yz01, 0xEE);
        Vector512<float> r2 = Avx512F.Shuffle(vx23, yz23, 0x44);
        Vector512<float> r3 = Avx512F.Shuffle(vx23, yz23, 0xEE);
        Vector512<float> t0 = Avx512F.Shuffle4x128(r0, r1, 0x44);
        Vector512<float> t1 = Avx512F.Shuffle4x128(r2, r3, 0x44);
        Vector512<float> t2 = Avx512F.Shuffle4x128(r0, r1, 0xEE);
        Vector512<float> t3 = Avx512F.Shuffle4x128(r2, r3, 0xEE);
        float* r = (float*)results;
        Avx512F.Store(r, Avx512F.Shuffle4x128(t0, t1, 0x88));
        Avx512F.Store(r + 16, Avx512F.Shuffle4x128(t0, t1, 0xDD));
        Avx512F.Store(r + 32, Avx512F.Shuffle4x128(t2, t3, 0x88));
        Avx512F.Store(r + 48, Avx512F.Shuffle4x128(t2, t3, 0xDD));
    }

    // Built once, after the published tables.
    private static class Wide16Tables
    {
        public static readonly Vector512<byte> spreadLowByte = Vector512.Create(
            0x00000000u, 0x04040404u, 0x08080808u, 0x0C0C0C0Cu, 0x00000000u, 0x04040404u, 0x08080808u, 0x0C0C0C0Cu,
            0x00000000u, 0x04040404u, 0x08080808u, 0x0C0C0C0Cu, 0x00000000u, 0x04040404u, 0x08080808u, 0x0C0C0C0Cu).AsByte();

        public static readonly Vector512<byte> byteSteps = Vector512.Create(0x03020100).AsByte();
        public static readonly Vector512<byte> pairSteps = Vector512.Create(0x01000100).AsByte();

        // Bytes 0, 0, 1, 1 and 2, 2, 3, 3 of each lane, for HashQuads.
        public static readonly Vector512<byte> lowPairs = Vector512.Create(
            0x01010000u, 0x05050404u, 0x09090808u, 0x0D0D0C0Cu, 0x01010000u, 0x05050404u, 0x09090808u, 0x0D0D0C0Cu,
            0x01010000u, 0x05050404u, 0x09090808u, 0x0D0D0C0Cu, 0x01010000u, 0x05050404u, 0x09090808u, 0x0D0D0C0Cu).AsByte();
        public static readonly Vector512<byte> highPairs = Vector512.Create(
            0x03030202u, 0x07070606u, 0x0B0B0A0Au, 0x0F0F0E0Eu, 0x03030202u, 0x07070606u, 0x0B0B0A0Au, 0x0F0F0E0Eu,
            0x03030202u, 0x07070606u, 0x0B0B0A0Au, 0x0F0F0E0Eu, 0x03030202u, 0x07070606u, 0x0B0B0A0Au, 0x0F0F0E0Eu).AsByte();

        // Point k's x, y, z are floats 3k, 3k + 1, 3k + 2 of the 48 read: the first permute takes what lies in the first
        // 32, the second keeps those lanes and fills the rest from the last 16.
        public static readonly Vector512<int> xFromAB = Vector512.Create(0, 3, 6, 9, 12, 15, 18, 21, 24, 27, 30, 0, 0, 0, 0, 0);
        public static readonly Vector512<int> xFromC = Vector512.Create(0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 17, 20, 23, 26, 29);
        public static readonly Vector512<int> yFromAB = Vector512.Create(1, 4, 7, 10, 13, 16, 19, 22, 25, 28, 31, 0, 0, 0, 0, 0);
        public static readonly Vector512<int> yFromC = Vector512.Create(0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 18, 21, 24, 27, 30);
        public static readonly Vector512<int> zFromAB = Vector512.Create(2, 5, 8, 11, 14, 17, 20, 23, 26, 29, 0, 0, 0, 0, 0, 0);
        public static readonly Vector512<int> zFromC = Vector512.Create(0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 16, 19, 22, 25, 28, 31);

        // The eight 2D gradients twice: a sixteen-entry permute then reads entry (index AND 7).
        public static readonly Vector512<float> gradient2DX = Vector512.Create(WideTables.gradient2DX, WideTables.gradient2DX);
        public static readonly Vector512<float> gradient2DZ = Vector512.Create(WideTables.gradient2DZ, WideTables.gradient2DZ);

        public static readonly Vector512<float> simplex3DXLow = Vector512.Create(WideTables.simplex3DX[0], WideTables.simplex3DX[1]);
        public static readonly Vector512<float> simplex3DXHigh = Vector512.Create(WideTables.simplex3DX[2], WideTables.simplex3DX[3]);
        public static readonly Vector512<float> simplex3DYLow = Vector512.Create(WideTables.simplex3DY[0], WideTables.simplex3DY[1]);
        public static readonly Vector512<float> simplex3DYHigh = Vector512.Create(WideTables.simplex3DY[2], WideTables.simplex3DY[3]);
        public static readonly Vector512<float> simplex3DZLow = Vector512.Create(WideTables.simplex3DZ[0], WideTables.simplex3DZ[1]);
        public static readonly Vector512<float> simplex3DZHigh = Vector512.Create(WideTables.simplex3DZ[2], WideTables.simplex3DZ[3]);

        public static readonly Vector512<float> gradient3DX = Vector512.Create(WideTables.gradient3DXLow, WideTables.gradient3DXHigh);
        public static readonly Vector512<float> gradient3DY = Vector512.Create(WideTables.gradient3DYLow, WideTables.gradient3DYHigh);
        public static readonly Vector512<float> gradient3DZ = Vector512.Create(WideTables.gradient3DZLow, WideTables.gradient3DZHigh);
    }
}
