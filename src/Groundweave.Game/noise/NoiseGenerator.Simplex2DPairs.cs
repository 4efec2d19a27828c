using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Groundweave.Engine;

namespace Groundweave.Game;

// Simplex2D where AVX-512 is at hand: every corner as an (x, z) lane pair of one 256-bit vector, both middle
// candidates included. A pair's slopes come from one multiply and subtract, the rows of the sum from two unpacks, and
// the side test is waited for only when the middle row is picked for the last add.
public static partial class NoiseGenerator
{
    /// <summary><see cref="Simplex2D"/> with lanes (x, z) of the corners (ix, iz), (ix + 1, iz + 1), (ix + 1, iz) and (ix, iz + 1).</summary>
    /// <remarks>Each lane pair runs <see cref="Simplex2DPart"/>'s float operations in its order; only with AVX-512 VL.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static NoiseSample Simplex2DPairs(Vec3 point, float frequency)
    {
        Vector128<float> xz = Sse.UnpackLow(Vector128.CreateScalarUnsafe(point.x), Vector128.CreateScalarUnsafe(point.z));
        Vector256<float> p = Avx2.BroadcastScalarToVector256(xz.AsDouble()).AsSingle() * Vector256.Create(frequency);
        Vector256<float> skewed = p + (p + Avx.Permute(p, 0b10_11_00_01)) * trianglesToSquares;

        // The corners' steps from the cell, and as whole numbers their step counts for the unskew. As in PlaneCells,
        // floor + step rounds as (float)(cell + step) does wherever every cell converted.
        Vector256<float> steps = Vector256.Create(0f, 0f, 1f, 1f, 1f, 0f, 0f, 1f);
        Vector256<float> floor = Vector256.Floor(skewed);
        Vector256<int> cell = Avx512F.ConvertToVector512Int32(skewed.ToVector512Unsafe(), FloatRoundingMode.ToNegativeInfinity).GetLower();
        Vector256<float> fraction = skewed - floor;
        Vector256<float> offsets = p - (floor + steps);
        if (Vector256.EqualsAny(cell, Vector256.Create(int.MinValue)))
        {
            cell = Vector256.ConvertToInt32(floor);
            fraction = skewed - Vector256.ConvertToSingle(cell);
            offsets = p - Vector256.ConvertToSingle(cell + Vector256.Create(0, 0, 1, 1, 1, 0, 0, 1));
        }

        Vector256<int> sums = cell + Avx2.Shuffle(cell, 0b10_11_00_01) + Vector256.Create(0, 0, 2, 2, 1, 1, 1, 1);
        Vector256<float> d = offsets + Vector256.ConvertToSingle(sums) * squaresToTriangles;
        Vector256<float> xSide = Vector256.GreaterThanOrEqual(Avx.DuplicateEvenIndexed(fraction), Avx.DuplicateOddIndexed(fraction));

        // Rows (0, gx, 0, gz) at H[ix] + iz and H[ix + 1] + iz, each read with its neighbour, which is the row one step
        // along z: the four corners' gradients are in them.
        ref byte hash = ref MemoryMarshal.GetArrayDataReference(Tables.hash);
        ref Vector128<float> rows = ref MemoryMarshal.GetArrayDataReference(Tables.hashedGradients2D);
        nuint ix0 = (byte)cell.ToScalar();
        nuint k0 = (byte)cell.GetElement(1);
        Vector256<float> pair0 = Unsafe.As<Vector128<float>, Vector256<float>>(ref Unsafe.Add(ref rows, Unsafe.Add(ref hash, ix0) + k0));
        Vector256<float> pair1 = Unsafe.As<Vector128<float>, Vector256<float>>(ref Unsafe.Add(ref rows, Unsafe.Add(ref hash, ix0 + 1) + k0));
        Vector256<float> g = Avx512F.VL.PermuteVar8x32x2(pair0, Vector256.Create(1, 3, 13, 15, 9, 11, 5, 7), pair1);

        Vector256<float> dd = d * d;
        Vector256<float> f = Avx.DuplicateEvenIndexed(Vector256.Create(0.5f) - dd) - Avx.DuplicateOddIndexed(dd);
        Vector256<float> inside = Vector256.GreaterThan(f, Vector256<float>.Zero);
        Vector256<float> gd = g * d;
        // Lane pairs add the same two products either way round.
        Vector256<float> dot = gd + Avx.Permute(gd, 0b10_11_00_01);
        Vector256<float> f2 = f * f;
        Vector256<float> f3 = f2 * f;
        Vector256<float> d6f2 = 6f * f2 * dot;
        // The value kept in the even lane of each pair only: the odd one becomes the rows' +0 in lane 2.
        Vector256<float> value = inside & (f3 * dot) & Vector256.Create(-1, 0, -1, 0, -1, 0, -1, 0).AsSingle();
        Vector256<float> slopes = inside & (f3 * g - d6f2 * d);

        // Rows (value, dx, +0, dz): (ix, iz) and (ix + 1, iz + 1) in the lower halves, the middle candidates above.
        Vector256<float> low = Avx.UnpackLow(value, slopes);
        Vector256<float> high = Avx.UnpackHigh(value, slopes);
        Vector128<float> middle = Vector256.ConditionalSelect(xSide, low, high).GetUpper();
        Vector128<float> sum = (low + high).GetLower() + middle;
        Vector128<float> scale = Vector128.Create(frequency).WithElement(0, 1f);
        return AsSample(sum * scale * simplexScale2D);
    }
}
