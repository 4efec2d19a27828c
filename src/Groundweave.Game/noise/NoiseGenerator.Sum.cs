using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Groundweave.Engine;

namespace Groundweave.Game;

// The fractal sum. A call through the method table per octave cost more than the octave itself, so a sum of one of the
// table's own functions is specialised to that function: with 256-bit vectors its octaves run side by side in eight
// lanes, otherwise a loop calls it directly with the running sum held in one register as (value, dx, dy, dz). Any other
// function goes through the delegate. All of them add the same floats in the same order.
public static partial class NoiseGenerator
{
    /// <summary>Fractal sum of octaves of one function at one point, normalised by the summed amplitudes.</summary>
    /// <remarks>Only the value is clamped to [−1, 1]; the derivative stays exact wherever the value is inside.</remarks>
    public static NoiseSample Sum(NoiseMethod method, Vec3 point, float frequency, int octaves, float lacunarity, float persistence)
    {
        int entry = EntryOf(method);
        return entry >= 0
            ? Sum(entry, point, frequency, octaves, lacunarity, persistence)
            : Sum(new Delegated(method), point, frequency, octaves, lacunarity, persistence);
    }

    /// <summary>The sum of method table entry <paramref name="entry"/> (0–7), without going through the table.</summary>
    internal static NoiseSample Sum(int entry, Vec3 point, float frequency, int octaves, float lacunarity, float persistence) => entry switch
    {
        0 => octaves > 1 && WideSupported
            ? SumAcrossLanes(default(Value2DWide), point, frequency, octaves, lacunarity, persistence)
            : Sum(default(Value2DKind), point, frequency, octaves, lacunarity, persistence),
        1 => octaves > 1 && WideSupported
            ? SumAcrossLanes(default(Value3DWide), point, frequency, octaves, lacunarity, persistence)
            : Sum(default(Value3DKind), point, frequency, octaves, lacunarity, persistence),
        2 => octaves > 1 && WideSupported
            ? SumAcrossLanes(default(Perlin2DWide), point, frequency, octaves, lacunarity, persistence)
            : Sum(default(Perlin2DKind), point, frequency, octaves, lacunarity, persistence),
        3 => octaves > 1 && WideSupported
            ? SumAcrossLanes(default(Perlin3DWide), point, frequency, octaves, lacunarity, persistence)
            : Sum(default(Perlin3DKind), point, frequency, octaves, lacunarity, persistence),
        4 => octaves > 1 && WideSupported
            ? SumAcrossLanes(default(SimplexValue2DWide), point, frequency, octaves, lacunarity, persistence)
            : Sum(default(SimplexValue2DKind), point, frequency, octaves, lacunarity, persistence),
        5 => octaves > 1 && WideSupported
            ? SumAcrossLanes(default(SimplexValue3DWide), point, frequency, octaves, lacunarity, persistence)
            : Sum(default(SimplexValue3DKind), point, frequency, octaves, lacunarity, persistence),
        6 => octaves > 1 && WideSupported
            ? SumAcrossLanes(default(Simplex2DWide), point, frequency, octaves, lacunarity, persistence)
            : Sum(default(Simplex2DKind), point, frequency, octaves, lacunarity, persistence),
        7 => octaves > 1 && WideSupported
            ? SumAcrossLanes(default(Simplex3DWide), point, frequency, octaves, lacunarity, persistence)
            : Sum(default(Simplex3DKind), point, frequency, octaves, lacunarity, persistence),
        _ => throw new ArgumentOutOfRangeException(nameof(entry), entry, "The method table has entries 0 to 7."),
    };

    // Generic over a struct, so each kind gets its own compiled loop with a direct call in it.
    private static NoiseSample Sum<TKind>(TKind kind, Vec3 point, float frequency, int octaves, float lacunarity, float persistence)
        where TKind : struct, INoiseKind
    {
        Vector128<float> sum = AsLanes(kind.Sample(point, frequency));
        float amplitude = 1f;
        float range = 1f;
        for (int o = 1; o < octaves; o++)
        {
            frequency *= lacunarity;
            amplitude *= persistence;
            range += amplitude;
            sum += AsLanes(kind.Sample(point, frequency)) * amplitude;
        }

        NoiseSample result = AsSample(sum * (1f / range));
        result.value = Mathf.Clamp(result.value, -1f, 1f);
        return result;
    }

    // The octaves of one point side by side in eight lanes, each lane at its own frequency and weighed by its own
    // amplitude, then added up in octave order exactly as the loop above adds them. Every lane gets the next octave's
    // frequency and amplitude whether or not that octave is counted: lanes past the last octave are computed and
    // dropped, so the lane vectors are built in registers rather than stored a float at a time and read back whole.
    private static unsafe NoiseSample SumAcrossLanes<TKind>(
        TKind kind, Vec3 point, float frequency, int octaves, float lacunarity, float persistence)
        where TKind : struct, IWideKind
    {
        Vector256<float> x = Vector256.Create(point.x);
        Vector256<float> y = Vector256.Create(point.y);
        Vector256<float> z = Vector256.Create(point.z);
        byte* table = WideHash;
        Vector128<float> sum = default;
        float amplitude = 1f;
        float range = 1f;
        for (int first = 0; ; first += 8)
        {
            int count = Math.Min(8, octaves - first);
            float f1 = frequency * lacunarity;
            float f2 = f1 * lacunarity;
            float f3 = f2 * lacunarity;
            float f4 = f3 * lacunarity;
            float f5 = f4 * lacunarity;
            float f6 = f5 * lacunarity;
            float f7 = f6 * lacunarity;
            float a1 = amplitude * persistence;
            float a2 = a1 * persistence;
            float a3 = a2 * persistence;
            float a4 = a3 * persistence;
            float a5 = a4 * persistence;
            float a6 = a5 * persistence;
            float a7 = a6 * persistence;

            // The first octave of all is not weighed: its amplitude is 1, and times 1 leaves its bits as they are. The
            // range and the lane vectors are ready before the call, across which every vector register is saved.
            Vector256<float> frequencies = Vector256.Create(frequency, f1, f2, f3, f4, f5, f6, f7);
            Vector256<float> weights = Vector256.Create(amplitude, a1, a2, a3, a4, a5, a6, a7);
            range = Counted(range, a1, count > 1);
            range = Counted(range, a2, count > 2);
            range = Counted(range, a3, count > 3);
            range = Counted(range, a4, count > 4);
            range = Counted(range, a5, count > 5);
            range = Counted(range, a6, count > 6);
            range = Counted(range, a7, count > 7);
            Wide w = kind.Sample(x, y, z, frequencies, table);
            w.value *= weights;
            w.dx *= weights;
            w.dy *= weights;
            w.dz *= weights;
            Transpose(w, out Vector256<float> s01, out Vector256<float> s23, out Vector256<float> s45, out Vector256<float> s67);
            sum = first == 0 ? s01.GetLower() : sum + s01.GetLower();
            sum = Counted(sum, s01.GetUpper(), count > 1);
            sum = Counted(sum, s23.GetLower(), count > 2);
            sum = Counted(sum, s23.GetUpper(), count > 3);
            sum = Counted(sum, s45.GetLower(), count > 4);
            sum = Counted(sum, s45.GetUpper(), count > 5);
            sum = Counted(sum, s67.GetLower(), count > 6);
            sum = Counted(sum, s67.GetUpper(), count > 7);

            // On to the next group's first octave, if there is one.
            if (first + 8 >= octaves)
            {
                break;
            }

            frequency = f7 * lacunarity;
            amplitude = a7 * persistence;
            range += amplitude;
        }

        // Mathf.Clamp on the value alone, in the lane: (−1 > v ? −1 : v), then (1 < v ? 1 : v), which give v itself for
        // NaN as the scalar comparisons do; against ∓∞ the other lanes keep their bits.
        Vector128<float> lanes = sum * (1f / range);
        lanes = Sse.Max(Vector128.Create(-1f, float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity), lanes);
        lanes = Sse.Min(Vector128.Create(1f, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity), lanes);
        return AsSample(lanes);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Counted(float sum, float term, bool counted) => counted ? sum + term : sum;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Counted(Vector128<float> sum, Vector128<float> term, bool counted) => counted ? sum + term : sum;

    private interface INoiseKind
    {
        NoiseSample Sample(Vec3 point, float frequency);
    }

    private readonly struct Delegated(NoiseMethod method) : INoiseKind
    {
        public NoiseSample Sample(Vec3 point, float frequency) => method(point, frequency);
    }

    private readonly struct Value2DKind : INoiseKind
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public NoiseSample Sample(Vec3 point, float frequency) => Value2D(point, frequency);
    }

    private readonly struct Value3DKind : INoiseKind
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public NoiseSample Sample(Vec3 point, float frequency) => Value3D(point, frequency);
    }

    private readonly struct Perlin2DKind : INoiseKind
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public NoiseSample Sample(Vec3 point, float frequency) => Perlin2D(point, frequency);
    }

    private readonly struct Perlin3DKind : INoiseKind
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public NoiseSample Sample(Vec3 point, float frequency) => Perlin3D(point, frequency);
    }

    private readonly struct SimplexValue2DKind : INoiseKind
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public NoiseSample Sample(Vec3 point, float frequency) => SimplexValue2D(point, frequency);
    }

    private readonly struct SimplexValue3DKind : INoiseKind
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public NoiseSample Sample(Vec3 point, float frequency) => SimplexValue3D(point, frequency);
    }

    private readonly struct Simplex2DKind : INoiseKind
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public NoiseSample Sample(Vec3 point, float frequency) => Simplex2D(point, frequency);
    }

    private readonly struct Simplex3DKind : INoiseKind
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public NoiseSample Sample(Vec3 point, float frequency) => Simplex3D(point, frequency);
    }
}
