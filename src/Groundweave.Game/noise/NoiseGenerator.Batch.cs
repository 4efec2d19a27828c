/*
 * Evaluates noise for whole spans of points, as single samples or as normalised fractal sums, into
 * sample records or four separate columns. EntryOf turns the caller's delegate into a table index,
 * and a switch on it picks the struct kind that does the same noise in vector lanes. The vector
 * part loads points into lanes, lets the kind compute them, then normalises sums and stores the
 * lanes. It covers a prefix of the points, a multiple of eight long, and a scalar loop finishes
 * from there. The eight-lane and sixteen-lane versions must keep the same arithmetic in the same
 * order, or a point's result would depend on its position.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Groundweave.Engine;

namespace Groundweave.Game;

// Many points at once. The method table's own functions take the points sixteen at a time where AVX-512 with byte
// permutes exists, then eight at a time; any other function, the last few points and processors without AVX2 take the
// scalar functions. All give the same bits for every point.
public static partial class NoiseGenerator
{
    /// <summary>One evaluation of <paramref name="method"/> at every point, as <c>method(points[i], frequency)</c>.</summary>
    public static void Sample(NoiseMethod method, ReadOnlySpan<Vec3> points, float frequency, Span<NoiseSample> results)
    {
        // This check has to come before the dispatch, because SampleWide writes its results
        // through raw pointers that have no bounds checks of their own.
        CheckLengths(points, results);
        // The kinds are passed as default struct values only to choose the type argument, so the
        // runtime can specialise SampleWide for each and inline the kind's code. An unknown
        // function has entry −1 and reaches the last arm, which leaves every point to the scalar
        // loop.
        int done = !WideSupported ? 0 : EntryOf(method) switch
        {
            (int)NoiseMethodType.Value2D => SampleWide(default(Value2DWide), points, frequency, results),
            (int)NoiseMethodType.Value3D => SampleWide(default(Value3DWide), points, frequency, results),
            (int)NoiseMethodType.Perlin2D => SampleWide(default(Perlin2DWide), points, frequency, results),
            (int)NoiseMethodType.Perlin3D => SampleWide(default(Perlin3DWide), points, frequency, results),
            (int)NoiseMethodType.SimplexValue2D => SampleWide(default(SimplexValue2DWide), points, frequency, results),
            (int)NoiseMethodType.SimplexValue3D => SampleWide(default(SimplexValue3DWide), points, frequency, results),
            (int)NoiseMethodType.SimplexGradient2D => SampleWide(default(Simplex2DWide), points, frequency, results),
            7 => SampleWide(default(Simplex3DWide), points, frequency, results),
            _ => 0,
        };
        // With 27 points and full vector support, 16 are done in one group, 8 in the next, and
        // this loop computes points 24 to 26. When the vector path was not taken, done is 0 and
        // the loop covers the whole span.
        for (int i = done; i < points.Length; i++)
        {
            results[i] = method(points[i], frequency);
        }
    }

    /// <summary>The fractal sum at every point, as <see cref="Sum(NoiseMethod, Vec3, float, int, float, float)"/> gives it.</summary>
    public static void Sum(
        NoiseMethod method, ReadOnlySpan<Vec3> points, float frequency, int octaves, float lacunarity, float persistence, Span<NoiseSample> results)
    {
        CheckLengths(points, results);
        // Mirrors the dispatch in Sample with the sum's settings added. A kind added to the method
        // table needs an arm in both switches to run in lanes; without one it still gets its
        // results from the scalar loop below.
        int done = !WideSupported ? 0 : EntryOf(method) switch
        {
            (int)NoiseMethodType.Value2D => SumWide(default(Value2DWide), points, frequency, octaves, lacunarity, persistence, results),
            (int)NoiseMethodType.Value3D => SumWide(default(Value3DWide), points, frequency, octaves, lacunarity, persistence, results),
            (int)NoiseMethodType.Perlin2D => SumWide(default(Perlin2DWide), points, frequency, octaves, lacunarity, persistence, results),
            (int)NoiseMethodType.Perlin3D => SumWide(default(Perlin3DWide), points, frequency, octaves, lacunarity, persistence, results),
            (int)NoiseMethodType.SimplexValue2D => SumWide(default(SimplexValue2DWide), points, frequency, octaves, lacunarity, persistence, results),
            (int)NoiseMethodType.SimplexValue3D => SumWide(default(SimplexValue3DWide), points, frequency, octaves, lacunarity, persistence, results),
            (int)NoiseMethodType.SimplexGradient2D => SumWide(default(Simplex2DWide), points, frequency, octaves, lacunarity, persistence, results),
            7 => SumWide(default(Simplex3DWide), points, frequency, octaves, lacunarity, persistence, results),
            _ => 0,
        };
        for (int i = done; i < points.Length; i++)
        {
            // Calls the single-point Sum overload, which does its own normalising, so nothing is
            // scaled afterwards.
            results[i] = Sum(method, points[i], frequency, octaves, lacunarity, persistence);
        }
    }

    /// <summary>The fractal sums at every point as columns of values and derivative components, for callers that go on lane by lane.</summary>
    internal static unsafe void Sum(
        NoiseMethod method, ReadOnlySpan<Vec3> points, float frequency, int octaves, float lacunarity, float persistence,
        Span<float> values, Span<float> dx, Span<float> dy, Span<float> dz)
    {
        // Each column may be longer than the points, and the surplus elements are left as they
        // were. The exception names values whichever column is too short.
        if (values.Length < points.Length || dx.Length < points.Length || dy.Length < points.Length || dz.Length < points.Length)
        {
            throw new ArgumentException($"{points.Length} points need as many results in every column.", nameof(values));
        }

        int done = 0;
        if (WideSupported)
        {
            // Looked up once for the whole call, since the search compares delegates one by one;
            // the switches inside the loops then work on a plain integer.
            int entry = EntryOf(method);
            if (entry >= 0)
            {
                // Set before the loops because it is also the end of the eight-lane loop. If the
                // entry is −1 it stays 0 and the scalar loop takes all the points.
                done = points.Length / 8 * 8;
                byte* table = WideHash;
                fixed (Vec3* p = points)
                fixed (float* v = values, x = dx, y = dy, z = dz)
                {
                    int i = 0;
                    if (Wide16Supported)
                    {
                        // For 40 points this bound is 32, so i leaves the loop at 32 and the
                        // eight-lane loop does 32 to 39. The index is shared by both loops, so no
                        // point is skipped or done twice.
                        for (int sixteens = points.Length / 16 * 16; i < sixteens; i += 16)
                        {
                            Load(p + i, out Vector512<float> px, out Vector512<float> py, out Vector512<float> pz);
                            // Entry −1 was ruled out above, so the last arm stands for Perlin3D.
                            // Unlike the switches in the record overloads, this one has no scalar
                            // fallback: a new table entry without its own arm would be computed as
                            // Perlin3D, here and in the eight-lane switch.
                            Wide16 sum = entry switch
                            {
                                (int)NoiseMethodType.Value2D => SumWide16(default(Value2DWide), px, py, pz, frequency, octaves, lacunarity, persistence),
                                (int)NoiseMethodType.Value3D => SumWide16(default(Value3DWide), px, py, pz, frequency, octaves, lacunarity, persistence),
                                (int)NoiseMethodType.Perlin2D => SumWide16(default(Perlin2DWide), px, py, pz, frequency, octaves, lacunarity, persistence),
                                (int)NoiseMethodType.SimplexValue2D => SumWide16(default(SimplexValue2DWide), px, py, pz, frequency, octaves, lacunarity, persistence),
                                (int)NoiseMethodType.SimplexValue3D => SumWide16(default(SimplexValue3DWide), px, py, pz, frequency, octaves, lacunarity, persistence),
                                (int)NoiseMethodType.SimplexGradient2D => SumWide16(default(Simplex2DWide), px, py, pz, frequency, octaves, lacunarity, persistence),
                                7 => SumWide16(default(Simplex3DWide), px, py, pz, frequency, octaves, lacunarity, persistence),
                                _ => SumWide16(default(Perlin3DWide), px, py, pz, frequency, octaves, lacunarity, persistence),
                            };
                            // Lanes go straight into the columns at the group's first index,
                            // without the transpose that sample records need.
                            sum.value.Store(v + i);
                            sum.dx.Store(x + i);
                            sum.dy.Store(y + i);
                            sum.dz.Store(z + i);
                        }
                    }

                    for (; i < done; i += 8)
                    {
                        Load(p + i, out Vector256<float> px, out Vector256<float> py, out Vector256<float> pz);
                        // Keep these arms in step with the sixteen-lane switch: if an entry mapped
                        // to different kinds, the noise would change partway through a span. The
                        // eight-lane kinds also need the hash table pointer, which the
                        // sixteen-lane calls do not take.
                        Wide sum = entry switch
                        {
                            (int)NoiseMethodType.Value2D => SumWide(default(Value2DWide), px, py, pz, frequency, octaves, lacunarity, persistence, table),
                            (int)NoiseMethodType.Value3D => SumWide(default(Value3DWide), px, py, pz, frequency, octaves, lacunarity, persistence, table),
                            (int)NoiseMethodType.Perlin2D => SumWide(default(Perlin2DWide), px, py, pz, frequency, octaves, lacunarity, persistence, table),
                            (int)NoiseMethodType.SimplexValue2D => SumWide(default(SimplexValue2DWide), px, py, pz, frequency, octaves, lacunarity, persistence, table),
                            (int)NoiseMethodType.SimplexValue3D => SumWide(default(SimplexValue3DWide), px, py, pz, frequency, octaves, lacunarity, persistence, table),
                            (int)NoiseMethodType.SimplexGradient2D => SumWide(default(Simplex2DWide), px, py, pz, frequency, octaves, lacunarity, persistence, table),
                            7 => SumWide(default(Simplex3DWide), px, py, pz, frequency, octaves, lacunarity, persistence, table),
                            _ => SumWide(default(Perlin3DWide), px, py, pz, frequency, octaves, lacunarity, persistence, table),
                        };
                        sum.value.Store(v + i);
                        sum.dx.Store(x + i);
                        sum.dy.Store(y + i);
                        sum.dz.Store(z + i);
                    }
                }
            }
        }

        for (int i = done; i < points.Length; i++)
        {
            NoiseSample sample = Sum(method, points[i], frequency, octaves, lacunarity, persistence);
            values[i] = sample.value;
            dx[i] = sample.derivative.x;
            dy[i] = sample.derivative.y;
            dz[i] = sample.derivative.z;
        }
    }

    /// <summary>The method table entry (0–7) that <paramref name="method"/> is, or −1 for any other function.</summary>
    private static int EntryOf(NoiseMethod method)
    {
        NoiseMethod[] builtIn = builtInMethods;
        for (int i = 0; i < builtIn.Length; i++)
        {
            // Compares delegate objects, not the functions they call. A new delegate around the
            // same built-in function therefore gives −1 and takes the slower scalar path; pass the
            // table's own instance to get the vector one.
            if (ReferenceEquals(method, builtIn[i]))
            {
                return i;
            }
        }

        return -1;
    }

    private static void CheckLengths(ReadOnlySpan<Vec3> points, Span<NoiseSample> results)
    {
        // Only too few results are refused. A longer span is accepted, and its elements past the
        // last point are not written.
        if (results.Length < points.Length)
        {
            throw new ArgumentException($"{points.Length} points need as many results; only {results.Length} were given.", nameof(results));
        }
    }

    // Returns how many points it did: whole groups of eight.
    private static unsafe int SampleWide<TKind>(TKind kind, ReadOnlySpan<Vec3> points, float frequency, Span<NoiseSample> results)
        where TKind : struct, IWideKind
    {
        // Integer division drops the remainder: 21 points give 16, and fewer than 8 give 0, in
        // which case neither loop runs and the caller does everything.
        int groups = points.Length / 8 * 8;
        byte* table = WideHash;
        Vector256<float> f = Vector256.Create(frequency);
        fixed (Vec3* p = points)
        fixed (NoiseSample* r = results)
        {
            int i = 0;
            if (Wide16Supported)
            {
                for (int sixteens = points.Length / 16 * 16; i < sixteens; i += 16)
                {
                    Load(p + i, out Vector512<float> x, out Vector512<float> y, out Vector512<float> z);
                    // A single evaluation is requested as a sum of one octave. It goes to the kind
                    // directly rather than through SumWide16, so neither normalising nor clamping
                    // is applied here, matching the plain kind.Sample call in the eight-lane loop.
                    Store(kind.Octaves16(x, y, z, frequency, 1, 1f, 1f), r + i);
                }
            }

            for (; i < groups; i += 8)
            {
                Load(p + i, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z);
                Store(kind.Sample(x, y, z, f, table), r + i);
            }
        }

        return groups;
    }

    private static unsafe int SumWide<TKind>(
        TKind kind, ReadOnlySpan<Vec3> points, float frequency, int octaves, float lacunarity, float persistence, Span<NoiseSample> results)
        where TKind : struct, IWideKind
    {
        // Has the same loop structure as SampleWide, but each group goes through the normalising
        // SumWide16 or SumWide. The return value tells the caller where its scalar loop must
        // begin.
        int groups = points.Length / 8 * 8;
        byte* table = WideHash;
        fixed (Vec3* p = points)
        fixed (NoiseSample* r = results)
        {
            int i = 0;
            if (Wide16Supported)
            {
                for (int sixteens = points.Length / 16 * 16; i < sixteens; i += 16)
                {
                    Load(p + i, out Vector512<float> x, out Vector512<float> y, out Vector512<float> z);
                    Store(SumWide16(kind, x, y, z, frequency, octaves, lacunarity, persistence), r + i);
                }
            }

            for (; i < groups; i += 8)
            {
                Load(p + i, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z);
                Store(SumWide(kind, x, y, z, frequency, octaves, lacunarity, persistence, table), r + i);
            }
        }

        return groups;
    }

    // The scalar sum's steps lane by lane: the same frequency, amplitude and range for all eight points.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Wide SumWide<TKind>(
        TKind kind, Vector256<float> x, Vector256<float> y, Vector256<float> z, float frequency, int octaves, float lacunarity,
        float persistence, byte* table)
        where TKind : struct, IWideKind
    {
        Wide sum = kind.Octaves(x, y, z, frequency, octaves, lacunarity, persistence, table);
        float amplitude = 1f;
        float range = 1f;
        // Adds up the amplitudes the octaves were weighted with, so it must step amplitude exactly
        // as the octave code does. Three octaves at persistence 0.5 give 1 + 0.5 + 0.25 = 1.75.
        // With one octave the loop does not run and the scale is 1.
        for (int o = 1; o < octaves; o++)
        {
            amplitude *= persistence;
            range += amplitude;
        }

        // Dividing by range directly could round differently from multiplying by its reciprocal,
        // so changing this in one path alone may break the bit-for-bit match between paths.
        float scale = 1f / range;
        sum.value *= scale;
        sum.dx *= scale;
        sum.dy *= scale;
        sum.dz *= scale;

        // Clamp as the scalar sum does: a NaN passes through both comparisons untouched.
        Vector256<float> low = Vector256.Create(-1f);
        Vector256<float> high = Vector256<float>.One;
        // Only the value is limited: 1.2 becomes 1 and −1.3 becomes −1, while the derivatives keep
        // their scaled size even where the value was cut.
        sum.value = Vector256.ConditionalSelect(Vector256.LessThan(sum.value, low), low,
            Vector256.ConditionalSelect(Vector256.GreaterThan(sum.value, high), high, sum.value));
        return sum;
    }

    // The sum's steps as SumWide takes them, sixteen lanes at a time.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Wide16 SumWide16<TKind>(
        TKind kind, Vector512<float> x, Vector512<float> y, Vector512<float> z, float frequency, int octaves, float lacunarity,
        float persistence)
        where TKind : struct, IWideKind
    {
        // The kind returns the raw weighted sum, and everything after this line is the
        // normalising. Any change here belongs in the eight-lane SumWide too, since one span can
        // pass through both.
        Wide16 sum = kind.Octaves16(x, y, z, frequency, octaves, lacunarity, persistence);
        float amplitude = 1f;
        float range = 1f;
        for (int o = 1; o < octaves; o++)
        {
            amplitude *= persistence;
            range += amplitude;
        }

        float scale = 1f / range;
        sum.value *= scale;
        sum.dx *= scale;
        sum.dy *= scale;
        sum.dz *= scale;

        Vector512<float> low = Vector512.Create(-1f);
        Vector512<float> high = Vector512<float>.One;
        // Written as selects because the x86 min and max instructions return their second operand
        // when either one is NaN, which could turn a NaN into a bound.
        sum.value = Vector512.ConditionalSelect(Vector512.LessThan(sum.value, low), low,
            Vector512.ConditionalSelect(Vector512.GreaterThan(sum.value, high), high, sum.value));
        return sum;
    }

    // Eight points as three vectors of x, y and z: 24 floats read as three vectors and sorted by two-table permutes,
    // or gathered where those permutes are missing.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Load(Vec3* points, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z)
    {
        // Relies on Vec3 being exactly three packed floats in the order x, y, z. The method reads
        // 24 floats, so eight whole points must remain at the pointer.
        float* p = (float*)points;
        if (Avx512F.VL.IsSupported)
        {
            Vector256<float> a = Avx.LoadVector256(p);
            Vector256<float> b = Avx.LoadVector256(p + 8);
            Vector256<float> c = Avx.LoadVector256(p + 16);
            // Indices 0 to 7 pick from the first vector and 8 to 15 from the second. The inner
            // permute collects x0 to x2 from a and x3 to x5 from b; its two trailing zeros are
            // fillers. The outer one keeps those six and takes x6 and x7 from c, at positions 2
            // and 5.
            x = Avx512F.VL.PermuteVar8x32x2(Avx512F.VL.PermuteVar8x32x2(a, Vector256.Create(0, 3, 6, 9, 12, 15, 0, 0), b), Vector256.Create(0, 1, 2, 3, 4, 5, 10, 13), c);
            // Only five y values lie in a and b, so the outer permute takes three from c: y5, y6
            // and y7 at positions 0, 3 and 6. The z line does the same one float further on.
            y = Avx512F.VL.PermuteVar8x32x2(Avx512F.VL.PermuteVar8x32x2(a, Vector256.Create(1, 4, 7, 10, 13, 0, 0, 0), b), Vector256.Create(0, 1, 2, 3, 4, 8, 11, 14), c);
            z = Avx512F.VL.PermuteVar8x32x2(Avx512F.VL.PermuteVar8x32x2(a, Vector256.Create(2, 5, 8, 11, 14, 0, 0, 0), b), Vector256.Create(0, 1, 2, 3, 4, 9, 12, 15), c);
            return;
        }

        // Offsets are counted in floats and scaled by 4 bytes. The furthest read is z of the last
        // point, at 2 + 21 = 23, so the gathers stay within the same 24 floats.
        Vector256<int> stride = Vector256.Create(0, 3, 6, 9, 12, 15, 18, 21);
        x = Avx2.GatherVector256(p, stride, 4);
        y = Avx2.GatherVector256(p + 1, stride, 4);
        z = Avx2.GatherVector256(p + 2, stride, 4);
    }

    // Eight samples from lanes back to (value, dx, dy, dz) records.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Store(Wide s, NoiseSample* results)
    {
        // Relies on NoiseSample being four packed floats: the value, then the derivative's x, y
        // and z. Eight records make 32 floats, written as four vectors of two samples each.
        Transpose(s, out Vector256<float> s01, out Vector256<float> s23, out Vector256<float> s45, out Vector256<float> s67);
        float* r = (float*)results;
        Avx.Store(r, s01);
        Avx.Store(r + 8, s23);
        Avx.Store(r + 16, s45);
        Avx.Store(r + 24, s67);
    }

    // A four-by-eight transpose: each result holds two neighbouring samples as (value, dx, dy, dz) twice.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Transpose(Wide s, out Vector256<float> s01, out Vector256<float> s23, out Vector256<float> s45, out Vector256<float> s67)
    {
        // Unpacking works within each 128-bit half, so vx01 holds value and dx of samples 0 and 1
        // in its low half and of samples 4 and 5 in its high half. That is why the samples come
        // out four apart until the last step.
        Vector256<float> vx01 = Avx.UnpackLow(s.value, s.dx);
        Vector256<float> vx23 = Avx.UnpackHigh(s.value, s.dx);
        Vector256<float> yz01 = Avx.UnpackLow(s.dy, s.dz);
        Vector256<float> yz23 = Avx.UnpackHigh(s.dy, s.dz);
        // 0x44 joins the low pairs of both inputs and 0xEE the high pairs, which completes the
        // records: s04 is sample 0 followed by sample 4, s15 is sample 1 followed by sample 5.
        Vector256<float> s04 = Avx.Shuffle(vx01, yz01, 0x44);
        Vector256<float> s15 = Avx.Shuffle(vx01, yz01, 0xEE);
        Vector256<float> s26 = Avx.Shuffle(vx23, yz23, 0x44);
        Vector256<float> s37 = Avx.Shuffle(vx23, yz23, 0xEE);
        // 0x20 joins the two low halves and 0x31 the two high halves, putting neighbours side by
        // side: samples 0 and 1 here, 4 and 5 in s45.
        s01 = Avx.Permute2x128(s04, s15, 0x20);
        s23 = Avx.Permute2x128(s26, s37, 0x20);
        s45 = Avx.Permute2x128(s04, s15, 0x31);
        s67 = Avx.Permute2x128(s26, s37, 0x31);
    }

    // The octaves of a kind before they are normalised: frequency times lacunarity and amplitude times persistence
    // from one octave to the next, each octave added at its amplitude.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Wide SumOctaves<TKind>(
        TKind kind, Vector256<float> x, Vector256<float> y, Vector256<float> z, float frequency, int octaves, float lacunarity,
        float persistence, byte* table)
        where TKind : struct, IWideKind
    {
        // The first octave is taken unconditionally at amplitude 1, so an octave count of 0 or
        // less gives the same result as 1.
        Wide sum = kind.Sample(x, y, z, Vector256.Create(frequency), table);
        float amplitude = 1f;
        for (int o = 1; o < octaves; o++)
        {
            // Both factors advance before the octave is sampled. From frequency 0.01 with
            // lacunarity 2 and persistence 0.5, the second octave runs at 0.02 with weight 0.5 and
            // the third at 0.04 with weight 0.25.
            frequency *= lacunarity;
            amplitude *= persistence;
            Wide octave = kind.Sample(x, y, z, Vector256.Create(frequency), table);
            sum.value += octave.value * amplitude;
            sum.dx += octave.dx * amplitude;
            sum.dy += octave.dy * amplitude;
            sum.dz += octave.dz * amplitude;
        }

        return sum;
    }

    // One octave into the running sum: the first as it is, the others at their amplitude.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddOctave(ref Wide sum, Wide octave, int index, float amplitude)
    {
        if (index == 0)
        {
            // Replaces whatever sum held and ignores the amplitude, so the caller need not clear
            // it first. Adding to a zeroed sum instead would turn a −0 into +0 and change the
            // bits.
            sum = octave;
            return;
        }

        // The amplitude is used as given and not advanced here; the caller must pass the one that
        // belongs to this index.
        sum.value += octave.value * amplitude;
        sum.dx += octave.dx * amplitude;
        sum.dy += octave.dy * amplitude;
        sum.dz += octave.dz * amplitude;
    }
}
