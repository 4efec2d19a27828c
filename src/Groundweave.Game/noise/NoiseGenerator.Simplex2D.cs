using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Groundweave.Engine;

namespace Groundweave.Game;

// The three corners of a triangle side by side in lanes 0–2 (with AVX-512, all four corners of the cell in lane pairs:
// see Simplex2DPairs). On random points the corner branches of the plain form are unpredictable (the middle corner is
// a coin toss), and a corner seldom lies outside its kernel, so computing all three and masking costs less than
// guessing wrong.
public static partial class NoiseGenerator
{
    /// <summary>Simplex gradient noise on triangles in the x–z plane, in about [−1, 1]; y is ignored.</summary>
    /// <remarks>
    /// Each lane runs <see cref="Simplex2DPart"/>'s float operations in its order; a corner outside its kernel is
    /// masked to +0, as that function's zero sample, and the corners are added in the order (ix, iz), (ix + 1, iz + 1),
    /// then the middle one.
    /// </remarks>
    public static NoiseSample Simplex2D(Vec3 point, float frequency)
    {
        if (Avx512F.VL.IsSupported)
        {
            return Simplex2DPairs(point, frequency);
        }

        // Lanes (x, x, z, z): the cells and the offsets to them for the corners at 0 and at 1.
        Vector128<float> frequencies = Vector128.Create(frequency);
        Vector128<float> p = PlanePoint(point) * frequencies;
        Vector128<float> skew = (p + Vector128.Shuffle(p, Vector128.Create(2, 3, 0, 1))) * trianglesToSquares;
        PlaneCells(p, p + skew, out Vector128<int> cell, out Vector128<float> fraction, out Vector128<float> offsets);

        // Lanes 0–2 from here on are the corners (ix, iz), the middle one, which steps along x on a tie, as the plain
        // comparison decides, and (ix + 1, iz + 1).
        Vector128<float> xSide = Vector128.GreaterThanOrEqual(fraction, Vector128.Shuffle(fraction, Vector128.Create(2, 3, 0, 1)));
        Vector128<int> sums = cell + Vector128.Shuffle(cell, Vector128.Create(2, 3, 0, 1)) + Vector128.Create(0, 1, 2, 1);
        Vector128<float> unskew = Vector128.ConvertToSingle(sums) * squaresToTriangles;
        CornerOffsets(offsets, xSide, out Vector128<float> dx, out Vector128<float> dz);
        dx += unskew;
        dz += unskew;

        // Corner hashes H[(H[cx AND 255] + cz) AND 255], as positions in the doubled table.
        ref byte hash = ref MemoryMarshal.GetArrayDataReference(Tables.hash);
        ref Vector128<float> rows = ref MemoryMarshal.GetArrayDataReference(Tables.hashedGradients2D);
        // Positions as nuint, so that they need no widening before they address a table.
        nuint ix0 = (byte)cell.ToScalar();
        nuint k0 = (byte)cell.GetElement(2);
        nuint hx0 = Unsafe.Add(ref hash, ix0);
        nuint hx1 = Unsafe.Add(ref hash, ix0 + 1);
        nuint hm = (xSide.AsInt32().ToScalar() != 0 ? hx1 : hx0 + 1) + k0;

        // Rows (0, gx, 0, gz) of the three corners turned into lanes of gx and of gz; lane 3 takes a row's +0.
        Vector128<float> g1 = Unsafe.Add(ref Unsafe.Add(ref rows, hx1 + k0), 1);
        Vector128<float> g0m = Pick(Unsafe.Add(ref rows, hx0 + k0), Unsafe.Add(ref rows, hm), 0b11_01_11_01);
        Vector128<float> gx = Pick(g0m, g1, 0b00_01_10_00);
        Vector128<float> gz = Pick(g0m, g1, 0b00_11_11_01);

        Vector128<float> f = Vector128.Create(0.5f) - dx * dx - dz * dz;
        Vector128<float> inside = Vector128.GreaterThan(f, Vector128<float>.Zero);
        Vector128<float> d = gx * dx + gz * dz;
        Vector128<float> f2 = f * f;
        Vector128<float> f3 = f2 * f;
        Vector128<float> d6f2 = 6f * f2 * d;
        Vector128<float> value = inside & (f3 * d);
        Vector128<float> slopeX = inside & (f3 * gx - d6f2 * dx);
        Vector128<float> slopeZ = inside & (f3 * gz - d6f2 * dz);

        CornerRows(value, slopeX, slopeZ, out Vector128<float> c0, out Vector128<float> cm, out Vector128<float> c1);
        Vector128<float> sum = c0 + c1 + cm;
        Vector128<float> scale = frequencies.WithElement(0, 1f);
        return AsSample(sum * scale * simplexScale2D);
    }

    /// <summary>The cells of the skewed point, its fractions in them, and the offsets p − (cx, cx + 1, cz, cz + 1) as the plain code's p − (float)cell.</summary>
    /// <remarks>
    /// Where every cell converted, floor + 1 rounds the same whole number as (float)(cell + 1) does (and + 0 turns a
    /// floor of −0 into the +0 of (float)0), so the offsets need not wait for the conversion; elsewhere they come from
    /// the saturated cells, whose + 1 wraps as the plain code's does.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PlaneCells(
        Vector128<float> p, Vector128<float> skewed, out Vector128<int> cell, out Vector128<float> fraction, out Vector128<float> offsets)
    {
        Vector128<float> floor = Vector128.Floor(skewed);
        cell = FloorToInt(skewed, floor);
        fraction = skewed - floor;
        offsets = p - (floor + Vector128.Create(0f, 1f, 0f, 1f));
        if (Vector128.EqualsAny(cell, Vector128.Create(int.MinValue)))
        {
            cell = Vector128.ConvertToInt32(floor);
            fraction = skewed - Vector128.ConvertToSingle(cell);
            offsets = p - Vector128.ConvertToSingle(cell + Vector128.Create(0, 1, 0, 1));
        }
    }

    /// <summary>The offsets (x − cx, x − cx − 1, z − cz, z − cz − 1) picked per corner: (0, 0), then (1, 0) where lane 1 of <paramref name="xSide"/> is set, else (0, 1), then (1, 1).</summary>
    /// <remarks>Only lane 1 of <paramref name="xSide"/> is read; lane 3 of the results is left over.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CornerOffsets(Vector128<float> offsets, Vector128<float> xSide, out Vector128<float> dx, out Vector128<float> dz)
    {
        if (Avx.IsSupported)
        {
            // The middle lane's picks differ by 1 between the sides: one mask gives both controls.
            Vector128<int> step = Vector128.Create(0, 1, 0, 0);
            if (Avx512F.VL.IsSupported)
            {
                // (side AND step) OR, then XOR, the other picks, each in one operation.
                dx = Avx.PermuteVar(offsets, Avx512F.VL.TernaryLogic(xSide.AsInt32(), step, Vector128.Create(0, 0, 1, 0), 0xEA));
                dz = Avx.PermuteVar(offsets, Avx512F.VL.TernaryLogic(xSide.AsInt32(), step, Vector128.Create(2, 3, 3, 2), 0x6A));
                return;
            }

            step &= xSide.AsInt32();
            dx = Avx.PermuteVar(offsets, step | Vector128.Create(0, 0, 1, 0));
            dz = Avx.PermuteVar(offsets, step ^ Vector128.Create(2, 3, 3, 2));
            return;
        }

        Vector128<float> side = Vector128.Shuffle(xSide, Vector128.Create(1));
        dx = Vector128.ConditionalSelect(side, Vector128.Shuffle(offsets, Vector128.Create(0, 1, 1, 0)), Vector128.Shuffle(offsets, Vector128.Create(0, 0, 1, 0)));
        dz = Vector128.ConditionalSelect(side, Vector128.Shuffle(offsets, Vector128.Create(2, 2, 3, 2)), Vector128.Shuffle(offsets, Vector128.Create(2, 3, 3, 2)));
    }

    /// <summary>Lanes (x, x, z, z) of a point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> PlanePoint(Vec3 point)
    {
        if (Sse.IsSupported)
        {
            return Sse.Shuffle(Vector128.CreateScalarUnsafe(point.x), Vector128.CreateScalarUnsafe(point.z), 0);
        }

        return Vector128.Create(point.x, point.x, point.z, point.z);
    }

    /// <summary>Lanes 0–2 of a corner's value and slopes turned into rows (value, dx, +0, dz), one per corner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CornerRows(
        Vector128<float> value, Vector128<float> dx, Vector128<float> dz,
        out Vector128<float> c0, out Vector128<float> c1, out Vector128<float> c2)
    {
        if (Sse41.IsSupported)
        {
            // Each row takes its dz by an insert that also clears lane 2.
            Vector128<float> low = Sse.UnpackLow(value, dx);
            c0 = Sse41.Insert(low, dz, 0b00_11_0100);
            c1 = Sse41.Insert(Sse.MoveHighToLow(low, low), dz, 0b01_11_0100);
            c2 = Sse41.Insert(Sse.UnpackHigh(value, dx), dz, 0b10_11_0100);
        }
        else
        {
            c0 = Vector128.Create(value.GetElement(0), dx.GetElement(0), 0f, dz.GetElement(0));
            c1 = Vector128.Create(value.GetElement(1), dx.GetElement(1), 0f, dz.GetElement(1));
            c2 = Vector128.Create(value.GetElement(2), dx.GetElement(2), 0f, dz.GetElement(2));
        }
    }
}
