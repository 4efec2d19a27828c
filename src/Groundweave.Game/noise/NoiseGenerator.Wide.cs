using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Groundweave.Game;

// Eight samples at a time, one per lane of 256-bit vectors: every lane runs exactly the float operations of the scalar
// function in the same order (no fused multiply-adds, as the scalar code has none), so the results are the same bits.
// Each hash lookup reads H[i] and H[i + 1] together, as the bytes of one 32-bit lane: by byte permutes from registers
// where the processor has them, else by a gather from a byte copy of the permutation. The gradient tables are small
// enough to be picked from registers by permutes. Points come in and samples go out as records; sums for the terrain
// can also go out as columns.
public static partial class NoiseGenerator
{
    /// <summary>Eight samples in lanes: values and the three derivative components.</summary>
    private struct Wide
    {
        public Vector256<float> value;
        public Vector256<float> dx;
        public Vector256<float> dy;
        public Vector256<float> dz;
    }

    /// <summary>Whether the eight-lane paths can run here; otherwise batches fall back to the scalar functions.</summary>
    internal static bool WideSupported => Avx2.IsSupported;

    /// <summary>Cells masked to 0–255 and fractions, lane by lane as <see cref="Lattice"/> does for four.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Lattice(Vector256<float> p, out Vector256<int> cell, out Vector256<float> t0)
    {
        Vector256<float> floor = Vector256.Floor(p);
        if (Vector256.LessThanAll(Vector256.Abs(p), Vector256.Create(2147483648f)))
        {
            cell = Vector256.ConvertToInt32Native(floor) & Vector256.Create(hashMask);
            t0 = p - floor;
        }
        else
        {
            Vector256<int> whole = Vector256.ConvertToInt32(floor);
            cell = whole & Vector256.Create(hashMask);
            t0 = p - Vector256.ConvertToSingle(whole);
        }
    }

    /// <summary>H[i] | H[i + 1] &lt;&lt; 8 | … for each lane's i in 0–511.</summary>
    /// <remarks>
    /// With byte permutes the four bytes of each lane are looked up in the 256-entry table held in four registers (the
    /// table repeats, so H[i] is H[i AND 255]); that is much quicker than a gather, which reads them from memory.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Vector256<int> HashPairs(byte* table, Vector256<int> i)
    {
        if (Avx512Vbmi.IsSupported)
        {
            // Each lane's low byte spread over its four bytes, plus 0, 1, 2, 3: the indices of H[i] to H[i + 3].
            Vector256<byte> spread = Avx2.Shuffle(i.AsByte(), WideTables.spreadLowByte);
            Vector512<byte> index = Avx2.Add(spread, WideTables.byteSteps).ToVector512Unsafe();
            Vector512<byte> low = Avx512Vbmi.PermuteVar64x8x2(WideTables.hash0, index, WideTables.hash1);
            Vector512<byte> high = Avx512Vbmi.PermuteVar64x8x2(WideTables.hash2, index, WideTables.hash3);
            return Avx512BW.BlendVariable(low, high, index).GetLower().AsInt32();
        }

        return Avx2.GatherVector256((int*)table, i, 1);
    }

    /// <summary>Entry (index AND 15) of a sixteen-entry table held as two vectors.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Pick16(Vector256<float> low, Vector256<float> high, Vector256<int> index)
    {
        if (Avx512F.VL.IsSupported)
        {
            return Avx512F.VL.PermuteVar8x32x2(low, index, high);
        }

        // Bit 3 of the index moved to the sign bit chooses the half.
        return Avx.BlendVariable(Avx2.PermuteVar8x32(low, index), Avx2.PermuteVar8x32(high, index), Avx2.ShiftLeftLogical(index, 28).AsSingle());
    }

    // sample += part, as NoiseSample adds.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Add(ref Wide sample, Wide part)
    {
        sample.value += part.value;
        sample.dx += part.dx;
        sample.dy += part.dy;
        sample.dz += part.dz;
    }

    /// <summary>(int)floor(s) lane by lane as a scalar cast gives it, and s − that cell; cells are not masked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Cells(Vector256<float> s, out Vector256<int> cell, out Vector256<float> fraction)
    {
        Vector256<float> floor = Vector256.Floor(s);
        if (Vector256.LessThanAll(Vector256.Abs(s), Vector256.Create(2147483648f)))
        {
            cell = Vector256.ConvertToInt32Native(floor);
            fraction = s - floor;
        }
        else
        {
            cell = Vector256.ConvertToInt32(floor);
            fraction = s - Vector256.ConvertToSingle(cell);
        }
    }

    // Built once, after the published tables.
    private static class WideTables
    {
        /// <summary><see cref="hash"/> as bytes, padded so that a 32-bit read at any index up to 511 stays inside.</summary>
        public static readonly byte[] hash = PaddedHash();

        public static readonly Vector512<byte> hash0 = Vector512.Create<byte>(hash.AsSpan(0, 64));
        public static readonly Vector512<byte> hash1 = Vector512.Create<byte>(hash.AsSpan(64, 64));
        public static readonly Vector512<byte> hash2 = Vector512.Create<byte>(hash.AsSpan(128, 64));
        public static readonly Vector512<byte> hash3 = Vector512.Create<byte>(hash.AsSpan(192, 64));
        public static readonly Vector256<byte> spreadLowByte = Vector256.Create((byte)0, 0, 0, 0, 4, 4, 4, 4, 8, 8, 8, 8, 12, 12, 12, 12, 0, 0, 0, 0, 4, 4, 4, 4, 8, 8, 8, 8, 12, 12, 12, 12);
        public static readonly Vector256<byte> byteSteps = Vector256.Create(0x03020100).AsByte();

        public static readonly Vector256<float> gradient2DX = Vector256.Create(Array.ConvertAll(gradients2D, g => g.x));
        public static readonly Vector256<float> gradient2DZ = Vector256.Create(Array.ConvertAll(gradients2D, g => g.y));

        public static readonly Vector256<float> gradient3DXLow = Column(gradients3D, 0, 0);
        public static readonly Vector256<float> gradient3DXHigh = Column(gradients3D, 0, 8);
        public static readonly Vector256<float> gradient3DYLow = Column(gradients3D, 1, 0);
        public static readonly Vector256<float> gradient3DYHigh = Column(gradients3D, 1, 8);
        public static readonly Vector256<float> gradient3DZLow = Column(gradients3D, 2, 0);
        public static readonly Vector256<float> gradient3DZHigh = Column(gradients3D, 2, 8);

        public static readonly Vector256<float>[] simplex3DX = Columns(simplexGradients3D, 0);
        public static readonly Vector256<float>[] simplex3DY = Columns(simplexGradients3D, 1);
        public static readonly Vector256<float>[] simplex3DZ = Columns(simplexGradients3D, 2);

        private static Vector256<float>[] Columns(Engine.Vec3[] table, int axis) =>
            [Column(table, axis, 0), Column(table, axis, 8), Column(table, axis, 16), Column(table, axis, 24)];

        private static byte[] PaddedHash()
        {
            // Pinned, so the gathers can read it by address for as long as the process runs.
            byte[] bytes = GC.AllocateArray<byte>(NoiseGenerator.hash.Length + 3, pinned: true);
            for (int i = 0; i < NoiseGenerator.hash.Length; i++)
            {
                bytes[i] = (byte)NoiseGenerator.hash[i];
            }

            return bytes;
        }

        private static Vector256<float> Column(Engine.Vec3[] table, int axis, int start)
        {
            Span<float> lanes = stackalloc float[8];
            for (int i = 0; i < 8; i++)
            {
                lanes[i] = table[start + i][axis];
            }

            return Vector256.Create<float>(lanes);
        }
    }

    /// <summary>The address of the padded byte table; it is pinned for the life of the process.</summary>
    private static unsafe byte* WideHash => (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(WideTables.hash));
}
