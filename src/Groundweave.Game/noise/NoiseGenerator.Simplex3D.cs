using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Groundweave.Engine;

namespace Groundweave.Game;

// The four corners of a tetrahedron side by side in four lanes. On random points the plain form's corner branches and
// its middle-corner walk are unpredictable, and a corner seldom lies outside its kernel, so computing all four and
// masking costs less than guessing wrong. The walk becomes a table read by the three comparisons it makes.
public static partial class NoiseGenerator
{
    /// <summary>Simplex gradient noise on tetrahedra, in about [−1, 1].</summary>
    /// <remarks>
    /// Each lane runs <see cref="Simplex3DPart"/>'s float operations in its order; a corner outside its kernel is
    /// masked to +0, as that function's zero sample, and the corners are added in the order (ix, iz, iy),
    /// (ix + 1, iz + 1, iy + 1), then the two middle ones as <see cref="MiddleCorners"/> picks them.
    /// </remarks>
    public static NoiseSample Simplex3D(Vec3 point, float frequency)
    {
        // Lanes (x, y, z, 0) until the corners take the lanes over.
        Vector128<float> p = Vector128.Create(point.x, point.y, point.z, 0f) * frequency;
        Vector128<float> px = Vector128.Shuffle(p, Vector128.Create(0));
        Vector128<float> py = Vector128.Shuffle(p, Vector128.Create(1));
        Vector128<float> pz = Vector128.Shuffle(p, Vector128.Create(2));
        Vector128<float> skew = (py + (px + pz)) * OneThird;
        Cells(p + skew, out Vector128<int> cell, out Vector128<float> fraction);

        // The walk's comparisons fx ≥ fz, fx ≥ fy, fz ≥ fy as bits 0–2.
        Vector128<float> ge = Vector128.GreaterThanOrEqual(
            Vector128.Shuffle(fraction, Vector128.Create(0, 0, 2, 3)), Vector128.Shuffle(fraction, Vector128.Create(2, 1, 1, 3)));
        int walk = (int)(Vector128.ExtractMostSignificantBits(ge) & 7);

        // Lanes 0–3 from here on are the corners (0, 0, 0), (1, 1, 1), a and b, as offsets from the cell.
        ref Vector128<int> steps = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Tables.middleCornerLanes), (nuint)(uint)(walk * 3));
        Vector128<int> cx = Vector128.Shuffle(cell, Vector128.Create(0)) + steps;
        Vector128<int> cy = Vector128.Shuffle(cell, Vector128.Create(1)) + Unsafe.Add(ref steps, 1);
        Vector128<int> cz = Vector128.Shuffle(cell, Vector128.Create(2)) + Unsafe.Add(ref steps, 2);
        Vector128<float> unskew = Vector128.ConvertToSingle(cx + cz + cy) * OneSixth;
        Vector128<float> dx = px - Vector128.ConvertToSingle(cx) + unskew;
        Vector128<float> dy = py - Vector128.ConvertToSingle(cy) + unskew;
        Vector128<float> dz = pz - Vector128.ConvertToSingle(cz) + unskew;

        // Corner gradients G[H[(H[(H[cx AND 255] + cz) AND 255] + cy) AND 255]], the last read folded into the row table.
        ref byte hash = ref MemoryMarshal.GetArrayDataReference(Tables.hash);
        ref byte offsets = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Tables.middleCornerSteps), (nuint)(uint)(walk * 6));
        ref Vector128<float> rows = ref MemoryMarshal.GetArrayDataReference(Tables.hashedSimplexGradients3D);
        int i0 = cell.ToScalar() & hashMask;
        int j0 = cell.GetElement(1) & hashMask;
        int k0 = cell.GetElement(2) & hashMask;
        Vector128<float> r0 = Row(ref rows, H(ref hash, H(ref hash, i0) + k0) + j0);
        Vector128<float> r1 = Row(ref rows, H(ref hash, H(ref hash, i0 + 1) + k0 + 1) + j0 + 1);
        Vector128<float> ra = Row(ref rows, CornerRow(ref hash, ref offsets, i0, j0, k0));
        Vector128<float> rb = Row(ref rows, CornerRow(ref hash, ref Unsafe.Add(ref offsets, 3), i0, j0, k0));
        Transpose(r0, r1, ra, rb, out _, out Vector128<float> gx, out Vector128<float> gy, out Vector128<float> gz);

        Vector128<float> f = Vector128.Create(0.5f) - dx * dx - dy * dy - dz * dz;
        Vector128<float> inside = Vector128.GreaterThan(f, Vector128<float>.Zero);
        Vector128<float> d = gx * dx + gy * dy + gz * dz;
        Vector128<float> f2 = f * f;
        Vector128<float> f3 = f2 * f;
        Vector128<float> d6f2 = 6f * f2 * d;
        Vector128<float> value = inside & (f3 * d);
        Vector128<float> slopeX = inside & (f3 * gx - d6f2 * dx);
        Vector128<float> slopeY = inside & (f3 * gy - d6f2 * dy);
        Vector128<float> slopeZ = inside & (f3 * gz - d6f2 * dz);

        Transpose(value, slopeX, slopeY, slopeZ, out Vector128<float> c0, out Vector128<float> c1, out Vector128<float> ca, out Vector128<float> cb);
        Vector128<float> sum = c0 + c1 + ca + cb;
        Vector128<float> scale = Vector128.Create(frequency).WithElement(0, 1f);
        return AsSample(sum * scale * simplexScale3D);
    }

    /// <summary>The row index of a middle corner whose steps along x, y, z are the three bytes at <paramref name="step"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CornerRow(ref byte hash, ref byte step, int i0, int j0, int k0) =>
        H(ref hash, H(ref hash, i0 + step) + k0 + Unsafe.Add(ref step, 2)) + j0 + Unsafe.Add(ref step, 1);

    /// <summary>Four vectors' lanes turned into four vectors: lane k of <paramref name="a"/>–<paramref name="d"/> becomes vector k.</summary>
    /// <remarks>Used both ways here: corner rows (0, x, y, z) into lanes of x, y and z, and lanes of value and slopes into rows.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Transpose(
        Vector128<float> a, Vector128<float> b, Vector128<float> c, Vector128<float> d,
        out Vector128<float> l0, out Vector128<float> l1, out Vector128<float> l2, out Vector128<float> l3)
    {
        if (Sse.IsSupported)
        {
            Vector128<float> ab01 = Sse.UnpackLow(a, b);
            Vector128<float> cd01 = Sse.UnpackLow(c, d);
            Vector128<float> ab23 = Sse.UnpackHigh(a, b);
            Vector128<float> cd23 = Sse.UnpackHigh(c, d);
            l0 = Sse.MoveLowToHigh(ab01, cd01);
            l1 = Sse.MoveHighToLow(cd01, ab01);
            l2 = Sse.MoveLowToHigh(ab23, cd23);
            l3 = Sse.MoveHighToLow(cd23, ab23);
        }
        else
        {
            l0 = Vector128.Create(a.GetElement(0), b.GetElement(0), c.GetElement(0), d.GetElement(0));
            l1 = Vector128.Create(a.GetElement(1), b.GetElement(1), c.GetElement(1), d.GetElement(1));
            l2 = Vector128.Create(a.GetElement(2), b.GetElement(2), c.GetElement(2), d.GetElement(2));
            l3 = Vector128.Create(a.GetElement(3), b.GetElement(3), c.GetElement(3), d.GetElement(3));
        }
    }

    /// <summary>
    /// The middle corners' steps (ax, ay, az, bx, by, bz) for each outcome of the walk's three comparisons (bit 0 fx ≥ fz,
    /// bit 1 fx ≥ fy, bit 2 fz ≥ fy), six to an outcome, taken from <see cref="MiddleCorners"/> itself on fractions that
    /// give every outcome ordered floats can give (a NaN fails all three, as fractions ordered fy &gt; fz &gt; fx do).
    /// Outcomes 2 and 5 are circular and never occur.
    /// </summary>
    private static byte[] MiddleCornerSteps()
    {
        var steps = new byte[8 * 6];
        ReadOnlySpan<float> levels = [0f, 0.5f, 1f];
        foreach (float fx in levels)
        {
            foreach (float fy in levels)
            {
                foreach (float fz in levels)
                {
                    int walk = (fx >= fz ? 1 : 0) | (fx >= fy ? 2 : 0) | (fz >= fy ? 4 : 0);
                    MiddleCorners(fx, fy, fz, out int ax, out int ay, out int az, out int bx, out int by, out int bz);
                    ReadOnlySpan<byte> outcome = [(byte)ax, (byte)ay, (byte)az, (byte)bx, (byte)by, (byte)bz];
                    outcome.CopyTo(steps.AsSpan(walk * 6));
                }
            }
        }

        return steps;
    }

    /// <summary>For each outcome, the corners' steps along x, y and z as lanes (0, 1, a, b): three rows to an outcome.</summary>
    private static Vector128<int>[] MiddleCornerLanes(byte[] steps)
    {
        var lanes = new Vector128<int>[8 * 3];
        for (int i = 0; i < lanes.Length; i++)
        {
            int walk = i / 3;
            int axis = i % 3;
            lanes[i] = Vector128.Create(0, 1, steps[walk * 6 + axis], steps[walk * 6 + 3 + axis]);
        }

        return lanes;
    }
}
