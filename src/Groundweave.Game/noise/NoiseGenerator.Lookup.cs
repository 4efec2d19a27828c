using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Groundweave.Engine;

namespace Groundweave.Game;

// Table reads and lane helpers of the sampling paths. Every index there is a masked cell (0–255) plus at most another
// table value and 1, so it stays below 512 by construction (so does the second of two neighbouring rows read as one);
// reading through references skips the bounds checks that the JIT cannot prove away once a table value has been added
// in. The working tables are derived from the published ones once.
public static partial class NoiseGenerator
{
    /// <summary>A sample held as (value, dx, dy, dz), the layout of <see cref="NoiseSample"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static NoiseSample AsSample(Vector128<float> lanes)
    {
        Unsafe.SkipInit(out NoiseSample sample);
        Unsafe.As<NoiseSample, Vector128<float>>(ref sample) = lanes;
        return sample;
    }

    /// <summary>The lanes (value, dx, dy, dz) of a sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> AsLanes(NoiseSample sample) => Unsafe.BitCast<NoiseSample, Vector128<float>>(sample);

    /// <summary>Lattice cells masked to 0–255 and fractions of scaled coordinates, lane by lane: (int)floor(p) and p − cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Lattice(Vector128<float> p, out Vector128<int> cell, out Vector128<float> t0)
    {
        Cells(p, out Vector128<int> whole, out t0);
        cell = whole & Vector128.Create(hashMask);
    }

    /// <summary>Lattice cells and fractions of scaled coordinates, lane by lane: (int)floor(p) and p − cell.</summary>
    /// <remarks>
    /// The plain conversion gives int.MinValue for NaN and for floors outside the int range, and is exact everywhere
    /// else, where the fraction is p − floor(p) without waiting for the conversion; where a lane gave int.MinValue,
    /// the saturating conversion decides, as a scalar cast would (for a floor of exactly −2³¹ the two agree). The
    /// vector floor also writes its whole register, where the scalar one would wait on the register's last writer.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Cells(Vector128<float> p, out Vector128<int> cell, out Vector128<float> fraction)
    {
        Vector128<float> floor = Vector128.Floor(p);
        cell = FloorToInt(p, floor);
        fraction = p - floor;
        if (Vector128.EqualsAny(cell, Vector128.Create(int.MinValue)))
        {
            cell = Vector128.ConvertToInt32(floor);
            fraction = p - Vector128.ConvertToSingle(cell);
        }
    }

    /// <summary>(int)floor(p) lane by lane, int.MinValue where that is out of range or NaN.</summary>
    /// <remarks>
    /// Where the rounding can be named, p is converted rounded down, which gives the same integers beside the floor
    /// instead of after it, so the hash reads that start from the cells begin sooner.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<int> FloorToInt(Vector128<float> p, Vector128<float> floor) =>
        Avx512F.IsSupported
            ? Avx512F.ConvertToVector512Int32(p.ToVector256Unsafe().ToVector512Unsafe(), FloatRoundingMode.ToNegativeInfinity).GetLower().GetLower()
            : Vector128.ConvertToInt32Native(floor);

    /// <summary>H[i] for 0 ≤ i &lt; 512, from its byte copy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int H(ref byte table, int i) => Unsafe.Add(ref table, (nuint)(uint)i);

    /// <summary>Row i of a table of gradient rows already looked up through H, for 0 ≤ i &lt; 512.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref Vector128<float> Row(ref Vector128<float> rows, int i) => ref Unsafe.Add(ref rows, (nuint)(uint)i);

    /// <summary>Component <paramref name="axis"/> (1 x, 2 y, 3 z) of a gradient row, read from memory.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Component(ref Vector128<float> row, int axis) => Unsafe.Add(ref Unsafe.As<Vector128<float>, float>(ref row), axis);

    /// <summary>(left[l0], left[l1], right[r0], right[r1]) for lanes = l0 | l1 &lt;&lt; 2 | r0 &lt;&lt; 4 | r1 &lt;&lt; 6, the order of the shuffle's own control.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Pick(Vector128<float> left, Vector128<float> right, [ConstantExpected] byte lanes)
    {
        if (Sse.IsSupported)
        {
            return Sse.Shuffle(left, right, lanes);
        }

        return Vector128.Create(
            left.GetElement(lanes & 3), left.GetElement((lanes >> 2) & 3), right.GetElement((lanes >> 4) & 3), right.GetElement(lanes >> 6));
    }

    /// <summary>Lanes (value[0], lanes[1], lanes[2], lanes[3]).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> WithValue(Vector128<float> lanes, Vector128<float> value) =>
        Sse41.IsSupported ? Sse41.Insert(lanes, value, 0) : lanes.WithElement(0, value.ToScalar());

    /// <summary>Lanes (value[0], lanes[1], +0, lanes[3]).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> WithValueAndZeroY(Vector128<float> lanes, Vector128<float> value)
    {
        if (Sse41.IsSupported)
        {
            // Lane 0 of value into lane 0, lane 2 cleared.
            return Sse41.Insert(lanes, value, 0b00_00_0100);
        }

        return lanes.WithElement(0, value.ToScalar()).WithElement(2, 0f);
    }

    // A class of its own, so these are built after the published tables whatever order the partial files take.
    private static class Tables
    {
        /// <summary><see cref="hash"/> as bytes.</summary>
        public static readonly byte[] hash = Array.ConvertAll(NoiseGenerator.hash, h => (byte)h);

        /// <summary>Row i is the gradient of <see cref="NoiseGenerator.gradients3D"/> that H[i] selects, as (0, x, y, z): lane 0 is left for the corner's value.</summary>
        /// <remarks>Indexed by i itself, so a corner costs one read after its hash rather than two (8 KiB, within the first-level cache).</remarks>
        public static readonly Vector128<float>[] hashedGradients3D = Array.ConvertAll(
            NoiseGenerator.hash, h => Row(NoiseGenerator.gradients3D[h & gradientsMask3D]));

        /// <summary>Row i is the gradient of <see cref="NoiseGenerator.gradients2D"/> that H[i] selects, as (0, x, 0, z), x–z as the plane is sampled.</summary>
        public static readonly Vector128<float>[] hashedGradients2D = Array.ConvertAll(
            NoiseGenerator.hash, h => Vector128.Create(0f, NoiseGenerator.gradients2D[h & gradientsMask2D].x, 0f, NoiseGenerator.gradients2D[h & gradientsMask2D].y));

        /// <summary>Row i is the gradient of <see cref="simplexGradients3D"/> that H[i] selects, as (0, x, y, z).</summary>
        public static readonly Vector128<float>[] hashedSimplexGradients3D = Array.ConvertAll(
            NoiseGenerator.hash, h => Row(simplexGradients3D[h & simplexGradientsMask3D]));

        /// <summary>The middle corners' steps by the outcome of the tetrahedron walk's comparisons.</summary>
        public static readonly byte[] middleCornerSteps = MiddleCornerSteps();

        /// <summary><see cref="middleCornerSteps"/> as lanes (0, 1, a, b) along x, y and z.</summary>
        public static readonly Vector128<int>[] middleCornerLanes = MiddleCornerLanes(middleCornerSteps);

        private static Vector128<float> Row(Vec3 g) => Vector128.Create(0f, g.x, g.y, g.z);
    }
}
