/*
 * Computes value noise and Perlin noise with analytic derivatives for eight points at once, using
 * the same sequence for both. Lattice splits the scaled coordinates into cell and fraction,
 * chained HashPairs lookups give the cell's corners their hashes, and the corner values are
 * blended with faded weights. Each single-octave function returns a Wide holding the value and its
 * x, y and z slopes. Value3D and Perlin2D loop over those functions and accumulate through
 * AddOctave, leaving the sum unnormalised. The order of the float operations matters, because
 * rounding would otherwise drift from the scalar functions.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Groundweave.Game;

// Value and Perlin noise eight points at a time: the scalar functions' steps, one lane per point.
public static partial class NoiseGenerator
{
    /// <summary>Value2D for eight points in lanes, each lane with its own frequency; y is ignored.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Wide Value2D(Vector256<float> px, Vector256<float> pz, Vector256<float> frequency, byte* table)
    {
        // ix0 is the cell index and tx0 the position within the cell. Both the fade and its slope
        // are later taken from this raw fraction.
        Lattice(px * frequency, out Vector256<int> ix0, out Vector256<float> tx0);
        Lattice(pz * frequency, out Vector256<int> iz0, out Vector256<float> tz0);

        Vector256<int> mask = Vector256.Create(hashMask);
        // A looked-up pair carries the hash for an index in its low byte and for the next index in
        // the byte above, so one lookup serves both x sides of the cell.
        Vector256<int> hx = HashPairs(table, ix0);
        // The x hash is added to the z index to choose the next entry, which makes the result
        // depend on both coordinates. The bytes must be masked apart first, or the neighbour's
        // hash would leak into the index. c0 covers the x0 side and c1 the x1 side.
        Vector256<int> c0 = HashPairs(table, (hx & mask) + iz0);
        Vector256<int> c1 = HashPairs(table, ((hx >> 8) & mask) + iz0);
        Vector256<int> h00 = c0 & mask;
        Vector256<int> h01 = (c0 >> 8) & mask;
        Vector256<int> h10 = c1 & mask;
        Vector256<int> h11 = (c1 >> 8) & mask;

        // Slopes of the fade curve, needed for the chain rule below; the curve itself gives the
        // blend weights.
        Vector256<float> dtx = Fade1(tx0);
        Vector256<float> dtz = Fade1(tz0);
        Vector256<float> tx = Fade(tx0);
        Vector256<float> tz = Fade(tz0);

        // Integer coefficients, exact as in the scalar function, then converted.
        Vector256<float> a = Vector256.ConvertToSingle(h00);
        // Rewrites the four corners as a + b·tx + c·tz + d·tx·tz. With h00 = 10, h10 = 30, h01 =
        // 20 and h11 = 100, b is 20, c is 10 and d is 60; at tx = tz = 1 they add up to 100, which
        // is h11.
        Vector256<float> b = Vector256.ConvertToSingle(h10 - h00);
        Vector256<float> c = Vector256.ConvertToSingle(h01 - h00);
        Vector256<float> d = Vector256.ConvertToSingle(h11 - h01 - h10 + h00);

        Vector256<float> scale = Vector256.Create(ValueScale);
        Wide sample;
        // Scaling and then subtracting one moves a blend of 0 to −1. The offset is constant, so it
        // does not appear in the slopes.
        sample.value = (a + b * tx + (c + d * tx) * tz) * scale - Vector256<float>.One;
        // Chain rule: the blend's slope in tx, times the fade's slope, times frequency, because
        // the noise is sampled at px * frequency but the slope is wanted per unit of px.
        sample.dx = dtx * (b + d * tz) * frequency * scale;
        // Plane noise does not vary with y. The field still has to be set, since sample is
        // declared without an initial value.
        sample.dy = Vector256<float>.Zero;
        sample.dz = dtz * (c + d * tx) * frequency * scale;
        return sample;
    }

    /// <summary>Value3D for eight points in lanes, each lane with its own frequency.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Wide Value3DOctave(
        Vector256<float> px, Vector256<float> py, Vector256<float> pz, Vector256<float> frequency, byte* table)
    {
        Lattice(px * frequency, out Vector256<int> ix0, out Vector256<float> tx0);
        Lattice(py * frequency, out Vector256<int> iy0, out Vector256<float> ty0);
        Lattice(pz * frequency, out Vector256<int> iz0, out Vector256<float> tz0);

        Vector256<int> mask = Vector256.Create(hashMask);
        // The hash chain runs x, then z, then y. Taking y last means each final pair holds two
        // corners that differ in y, so four lookups yield all eight. Changing the order would
        // change the pattern.
        Vector256<int> hx = HashPairs(table, ix0);
        Vector256<int> hz0 = HashPairs(table, (hx & mask) + iz0);
        Vector256<int> hz1 = HashPairs(table, ((hx >> 8) & mask) + iz0);
        Vector256<int> c00 = HashPairs(table, (hz0 & mask) + iy0);
        Vector256<int> c10 = HashPairs(table, (hz1 & mask) + iy0);
        // The upper byte of hz0 is the z1 side, so c01 means x0, z1, while c10 means x1, z0.
        Vector256<int> c01 = HashPairs(table, ((hz0 >> 8) & mask) + iy0);
        Vector256<int> c11 = HashPairs(table, ((hz1 >> 8) & mask) + iy0);

        // Corner digits: offset in x, y, z.
        Vector256<int> h000 = c00 & mask;
        // The byte above is the y1 corner, so the middle digit turns to 1 here and x and z stay as
        // in c00.
        Vector256<int> h010 = (c00 >> 8) & mask;
        Vector256<int> h100 = c10 & mask;
        Vector256<int> h110 = (c10 >> 8) & mask;
        Vector256<int> h001 = c01 & mask;
        Vector256<int> h011 = (c01 >> 8) & mask;
        Vector256<int> h101 = c11 & mask;
        Vector256<int> h111 = (c11 >> 8) & mask;

        Vector256<float> dtx = Fade1(tx0);
        Vector256<float> dty = Fade1(ty0);
        Vector256<float> dtz = Fade1(tz0);
        Vector256<float> tx = Fade(tx0);
        Vector256<float> ty = Fade(ty0);
        Vector256<float> tz = Fade(tz0);

        // Integer coefficients are exact in any order, so they share differences; then converted, as the scalar
        // function converts its own.
        Vector256<int> ib = h100 - h000;
        Vector256<int> ic = h010 - h000;
        // Expands to h110 − h010 − h100 + h000, the part of the corner values that neither the x
        // nor the y step explains alone. The last coefficient, h, reuses it along with x01.
        Vector256<int> ie = h110 - h010 - ib;
        Vector256<int> x01 = h101 - h001;
        Vector256<float> a = Vector256.ConvertToSingle(h000);
        Vector256<float> b = Vector256.ConvertToSingle(ib);
        Vector256<float> c = Vector256.ConvertToSingle(ic);
        Vector256<float> d = Vector256.ConvertToSingle(h001 - h000);
        Vector256<float> e = Vector256.ConvertToSingle(ie);
        Vector256<float> f = Vector256.ConvertToSingle(x01 - ib);
        Vector256<float> g = Vector256.ConvertToSingle(h011 - h001 - ic);
        Vector256<float> h = Vector256.ConvertToSingle(h111 - h011 - x01 - ie);

        Vector256<float> scale = Vector256.Create(ValueScale);
        Wide sample;
        // Nested form of the trilinear blend. With all three weights at 1 the eight coefficients
        // add up to h111; with all at 0 only a, which is h000, remains.
        sample.value = (a + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz) * scale - Vector256<float>.One;
        // The bracket is the blend differentiated by tx: the four terms that contain tx, with it
        // removed. The next two lines do likewise for ty and tz.
        sample.dx = dtx * (b + e * ty + (f + h * ty) * tz) * frequency * scale;
        sample.dy = dty * (c + e * tx + (g + h * tx) * tz) * frequency * scale;
        sample.dz = dtz * (d + f * tx + (g + h * tx) * ty) * frequency * scale;
        return sample;
    }

    /// <summary>
    /// Value3DOctave summed over <paramref name="octaves"/> as the batch sums add them (before they are normalised), with
    /// the loop around the one inlined octave rather than a call per octave.
    /// </summary>
    private static unsafe Wide Value3D(
        Vector256<float> px, Vector256<float> py, Vector256<float> pz, Vector256<float> frequency, int octaves, float lacunarity,
        float persistence, byte* table)
    {
        Wide sum = default;
        float amplitude = 1f;
        // The exit test comes after the octave is added, so at least one octave is summed even
        // when octaves is zero or negative.
        for (int octave = 0; ; octave++)
        {
            Wide sample = Value3DOctave(px, py, pz, frequency, table);
            AddOctave(ref sum, sample, octave, amplitude);
            if (octave + 1 >= octaves)
            {
                return sum;
            }

            // Reached only if another octave follows. With lacunarity 2 and persistence 0.5, three
            // octaves run at 1, 2 and 4 times the starting frequency with amplitudes 1, 0.5 and
            // 0.25.
            frequency *= lacunarity;
            amplitude *= persistence;
        }
    }

    /// <summary>Perlin2D for eight points in lanes, each lane with its own frequency; y is ignored.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Wide Perlin2DOctave(
        Vector256<float> px, Vector256<float> pz, Vector256<float> frequency, byte* table)
    {
        Lattice(px * frequency, out Vector256<int> ix0, out Vector256<float> tx0);
        Lattice(pz * frequency, out Vector256<int> iz0, out Vector256<float> tz0);
        Vector256<float> one = Vector256<float>.One;
        // Offsets from the far corners: a point 0.25 into the cell is −0.75 from the x1 side.
        Vector256<float> tx1 = tx0 - one;
        Vector256<float> tz1 = tz0 - one;

        Vector256<int> mask = Vector256.Create(hashMask);
        Vector256<int> hx = HashPairs(table, ix0);
        Vector256<int> c0 = HashPairs(table, (hx & mask) + iz0);
        Vector256<int> c1 = HashPairs(table, ((hx >> 8) & mask) + iz0);

        // Corner digits: offset in x, z. The low byte of each pair is the z0 corner, the next byte the z1 corner.
        Vector256<float> gx00 = Avx2.PermuteVar8x32(WideTables.gradient2DX, c0);
        // The permute reads just the low three bits of each index lane, choosing one of eight
        // gradients, so the pairs need no masking here; shifting by 8 brings the z1 hash into
        // those bits. It needs AVX2.
        Vector256<float> gz00 = Avx2.PermuteVar8x32(WideTables.gradient2DZ, c0);
        Vector256<float> gx10 = Avx2.PermuteVar8x32(WideTables.gradient2DX, c1);
        Vector256<float> gz10 = Avx2.PermuteVar8x32(WideTables.gradient2DZ, c1);
        Vector256<float> gx01 = Avx2.PermuteVar8x32(WideTables.gradient2DX, c0 >> 8);
        Vector256<float> gz01 = Avx2.PermuteVar8x32(WideTables.gradient2DZ, c0 >> 8);
        Vector256<float> gx11 = Avx2.PermuteVar8x32(WideTables.gradient2DX, c1 >> 8);
        Vector256<float> gz11 = Avx2.PermuteVar8x32(WideTables.gradient2DZ, c1 >> 8);

        // Dot product of a corner's gradient with the offset from that corner, so the contribution
        // is zero at the corner itself.
        Vector256<float> v00 = gx00 * tx0 + gz00 * tz0;
        Vector256<float> v10 = gx10 * tx1 + gz10 * tz0;
        Vector256<float> v01 = gx01 * tx0 + gz01 * tz1;
        Vector256<float> v11 = gx11 * tx1 + gz11 * tz1;

        Vector256<float> dtx = Fade1(tx0);
        Vector256<float> dtz = Fade1(tz0);
        Vector256<float> tx = Fade(tx0);
        Vector256<float> tz = Fade(tz0);

        Vector256<float> a = v00;
        Vector256<float> b = v10 - v00;
        Vector256<float> c = v01 - v00;
        // These corner values are already rounded floats, so the terms are added as written
        // instead of sharing differences as the integer version does.
        Vector256<float> d = v11 - v01 - v10 + v00;
        // The corner values themselves change with x at a rate given by their gradient's x
        // component, so the slope needs those components blended with the same weights.
        Vector256<float> gradientX = gx00 + (gx10 - gx00) * tx + (gx01 - gx00 + (gx11 - gx01 - gx10 + gx00) * tx) * tz;
        Vector256<float> gradientZ = gz00 + (gz10 - gz00) * tx + (gz01 - gz00 + (gz11 - gz01 - gz10 + gz00) * tx) * tz;

        Vector256<float> scale = Vector256.Create(sqr2);
        Wide sample;
        sample.value = (a + b * tx + (c + d * tx) * tz) * scale;
        // Product rule: the blended gradient covers the changing corner values, and the dtx term
        // covers the changing weights. Dropping either gives a wrong slope inside the cell.
        sample.dx = (gradientX + dtx * (b + d * tz)) * frequency * scale;
        sample.dy = Vector256<float>.Zero;
        sample.dz = (gradientZ + dtz * (c + d * tx)) * frequency * scale;
        return sample;
    }

    /// <summary>
    /// Perlin2DOctave summed over <paramref name="octaves"/> as the batch sums add them (before they are normalised), with
    /// the loop around the one inlined octave rather than a call per octave.
    /// </summary>
    private static unsafe Wide Perlin2D(
        Vector256<float> px, Vector256<float> pz, Vector256<float> frequency, int octaves, float lacunarity, float persistence,
        byte* table)
    {
        Wide sum = default;
        float amplitude = 1f;
        // As in Value3D, the first octave is unconditional, and frequency and amplitude advance
        // only between octaves.
        for (int octave = 0; ; octave++)
        {
            Wide sample = Perlin2DOctave(px, pz, frequency, table);
            AddOctave(ref sum, sample, octave, amplitude);
            if (octave + 1 >= octaves)
            {
                return sum;
            }

            frequency *= lacunarity;
            amplitude *= persistence;
        }
    }

    /// <summary>
    /// The quintic 6t⁵ − 15t⁴ + 10t³: 0 gives 0, 0.5 gives 0.5 and 1 gives 1. Its first and second
    /// derivatives vanish at both ends, so neighbouring cells join smoothly. Expects t from 0 to 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Fade(Vector256<float> t) =>
        t * t * t * (t * (t * 6f - Vector256.Create(15f)) + Vector256.Create(10f));

    /// <summary>
    /// The derivative of Fade, factored from 30t⁴ − 60t³ + 30t²; it is 0 at both ends and 1.875 at
    /// 0.5. The two must change together, or the slopes stop matching the values.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Fade1(Vector256<float> t) =>
        30f * t * t * (t * (t - Vector256.Create(2f)) + Vector256<float>.One);
}
