using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Groundweave.Game;

// Value and Perlin noise sixteen points at a time: the eight-lane bodies in 512-bit vectors.
public static partial class NoiseGenerator
{
    /// <summary>Value2D for sixteen points in lanes, each lane with its own frequency; y is ignored.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Wide16 Value2DOctave(Vector512<float> px, Vector512<float> pz, Vector512<float> frequency)
    {
        Lattice(px * frequency, out Vector512<int> ix0, out Vector512<float> tx0);
        Lattice(pz * frequency, out Vector512<int> iz0, out Vector512<float> tz0);

        Vector512<int> mask = Vector512.Create(hashMask);
        Vector512<int> cells = HashQuads(HashPairs(ix0), Wide16Tables.lowPairs, PairOffsets(iz0));
        Vector512<int> h00 = cells & mask;
        Vector512<int> h01 = (cells >> 8) & mask;
        Vector512<int> h10 = (cells >> 16) & mask;
        Vector512<int> h11 = (cells >> 24) & mask;

        Vector512<float> dtx = Fade1(tx0);
        Vector512<float> dtz = Fade1(tz0);
        Vector512<float> tx = Fade(tx0);
        Vector512<float> tz = Fade(tz0);

        // Integer coefficients, exact as in the scalar function, then converted.
        Vector512<float> a = Vector512.ConvertToSingle(h00);
        Vector512<float> b = Vector512.ConvertToSingle(h10 - h00);
        Vector512<float> c = Vector512.ConvertToSingle(h01 - h00);
        Vector512<float> d = Vector512.ConvertToSingle(h11 - h01 - h10 + h00);

        Vector512<float> scale = Vector512.Create(ValueScale);
        Wide16 sample;
        sample.value = (a + b * tx + (c + d * tx) * tz) * scale - Vector512<float>.One;
        sample.dx = dtx * (b + d * tz) * frequency * scale;
        sample.dy = Vector512<float>.Zero;
        sample.dz = dtz * (c + d * tx) * frequency * scale;
        return sample;
    }

    /// <summary>Value2DOctave summed over <paramref name="octaves"/> as the batch sums add them (before they are normalised).</summary>
    private static Wide16 Value2D(
        Vector512<float> px, Vector512<float> pz, Vector512<float> frequency, int octaves, float lacunarity, float persistence)
    {
        Wide16 sum = default;
        float amplitude = 1f;
        for (int octave = 0; ; octave++)
        {
            Wide16 sample = Value2DOctave(px, pz, frequency);
            AddOctave(ref sum, sample, octave, amplitude);
            if (octave + 1 >= octaves)
            {
                return sum;
            }

            frequency *= lacunarity;
            amplitude *= persistence;
        }
    }

    /// <summary>Value3D for sixteen points in lanes, each lane with its own frequency.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Wide16 Value3DOctave(
        Vector512<float> px, Vector512<float> py, Vector512<float> pz, Vector512<float> frequency)
    {
        Lattice(px * frequency, out Vector512<int> ix0, out Vector512<float> tx0);
        Lattice(py * frequency, out Vector512<int> iy0, out Vector512<float> ty0);
        Lattice(pz * frequency, out Vector512<int> iz0, out Vector512<float> tz0);

        Vector512<int> mask = Vector512.Create(hashMask);
        Vector512<int> hz = HashQuads(HashPairs(ix0), Wide16Tables.lowPairs, PairOffsets(iz0));
        Vector512<byte> y = PairOffsets(iy0);
        Vector512<int> c0 = HashQuads(hz, Wide16Tables.lowPairs, y);
        Vector512<int> c1 = HashQuads(hz, Wide16Tables.highPairs, y);

        // Corner digits: offset in x, y, z.
        Vector512<int> h000 = c0 & mask;
        Vector512<int> h010 = (c0 >> 8) & mask;
        Vector512<int> h001 = (c0 >> 16) & mask;
        Vector512<int> h011 = (c0 >> 24) & mask;
        Vector512<int> h100 = c1 & mask;
        Vector512<int> h110 = (c1 >> 8) & mask;
        Vector512<int> h101 = (c1 >> 16) & mask;
        Vector512<int> h111 = (c1 >> 24) & mask;

        Vector512<float> dtx = Fade1(tx0);
        Vector512<float> dty = Fade1(ty0);
        Vector512<float> dtz = Fade1(tz0);
        Vector512<float> tx = Fade(tx0);
        Vector512<float> ty = Fade(ty0);
        Vector512<float> tz = Fade(tz0);

        // Integer coefficients are exact in any order, so they share differences; then converted, as the scalar
        // function converts its own.
        Vector512<int> ib = h100 - h000;
        Vector512<int> ic = h010 - h000;
        Vector512<int> ie = h110 - h010 - ib;
        Vector512<int> x01 = h101 - h001;
        Vector512<float> a = Vector512.ConvertToSingle(h000);
        Vector512<float> b = Vector512.ConvertToSingle(ib);
        Vector512<float> c = Vector512.ConvertToSingle(ic);
        Vector512<float> d = Vector512.ConvertToSingle(h001 - h000);
        Vector512<float> e = Vector512.ConvertToSingle(ie);
        Vector512<float> f = Vector512.ConvertToSingle(x01 - ib);
        Vector512<float> g = Vector512.ConvertToSingle(h011 - h001 - ic);
        Vector512<float> h = Vector512.ConvertToSingle(h111 - h011 - x01 - ie);

        Vector512<float> scale = Vector512.Create(ValueScale);
        Wide16 sample;
        sample.value = (a + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz) * scale - Vector512<float>.One;
        sample.dx = dtx * (b + e * ty + (f + h * ty) * tz) * frequency * scale;
        sample.dy = dty * (c + e * tx + (g + h * tx) * tz) * frequency * scale;
        sample.dz = dtz * (d + f * tx + (g + h * tx) * ty) * frequency * scale;
        return sample;
    }

    /// <summary>
    /// Value3DOctave summed over <paramref name="octaves"/> as the batch sums add them (before they are normalised), with
    /// the loop around the one inlined octave rather than a call per octave.
    /// </summary>
    private static Wide16 Value3D(
        Vector512<float> px, Vector512<float> py, Vector512<float> pz, Vector512<float> frequency, int octaves, float lacunarity,
        float persistence)
    {
        Wide16 sum = default;
        float amplitude = 1f;
        for (int octave = 0; ; octave++)
        {
            Wide16 sample = Value3DOctave(px, py, pz, frequency);
            AddOctave(ref sum, sample, octave, amplitude);
            if (octave + 1 >= octaves)
            {
                return sum;
            }

            frequency *= lacunarity;
            amplitude *= persistence;
        }
    }

    /// <summary>Perlin2D for sixteen points in lanes, each lane with its own frequency; y is ignored.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Wide16 Perlin2DOctave(
        Vector512<float> px, Vector512<float> pz, Vector512<float> frequency)
    {
        Lattice(px * frequency, out Vector512<int> ix0, out Vector512<float> tx0);
        Lattice(pz * frequency, out Vector512<int> iz0, out Vector512<float> tz0);
        Vector512<float> one = Vector512<float>.One;
        Vector512<float> tx1 = tx0 - one;
        Vector512<float> tz1 = tz0 - one;

        // Corner digits: offset in x, z. The cells come as the bytes 00, 01, 10, 11 of one lane; only its low three bits
        // pick a gradient.
        Vector512<int> c0 = HashQuads(HashPairs(ix0), Wide16Tables.lowPairs, PairOffsets(iz0));
        Vector512<int> c1 = c0 >> 16;

        Vector512<float> gx00 = Avx512F.PermuteVar16x32(Wide16Tables.gradient2DX, c0);
        Vector512<float> gz00 = Avx512F.PermuteVar16x32(Wide16Tables.gradient2DZ, c0);
        Vector512<float> gx10 = Avx512F.PermuteVar16x32(Wide16Tables.gradient2DX, c1);
        Vector512<float> gz10 = Avx512F.PermuteVar16x32(Wide16Tables.gradient2DZ, c1);
        Vector512<float> gx01 = Avx512F.PermuteVar16x32(Wide16Tables.gradient2DX, c0 >> 8);
        Vector512<float> gz01 = Avx512F.PermuteVar16x32(Wide16Tables.gradient2DZ, c0 >> 8);
        Vector512<float> gx11 = Avx512F.PermuteVar16x32(Wide16Tables.gradient2DX, c1 >> 8);
        Vector512<float> gz11 = Avx512F.PermuteVar16x32(Wide16Tables.gradient2DZ, c1 >> 8);

        Vector512<float> v00 = gx00 * tx0 + gz00 * tz0;
        Vector512<float> v10 = gx10 * tx1 + gz10 * tz0;
        Vector512<float> v01 = gx01 * tx0 + gz01 * tz1;
        Vector512<float> v11 = gx11 * tx1 + gz11 * tz1;

        Vector512<float> dtx = Fade1(tx0);
        Vector512<float> dtz = Fade1(tz0);
        Vector512<float> tx = Fade(tx0);
        Vector512<float> tz = Fade(tz0);

        Vector512<float> a = v00;
        Vector512<float> b = v10 - v00;
        Vector512<float> c = v01 - v00;
        Vector512<float> d = v11 - v01 - v10 + v00;
        Vector512<float> gradientX = gx00 + (gx10 - gx00) * tx + (gx01 - gx00 + (gx11 - gx01 - gx10 + gx00) * tx) * tz;
        Vector512<float> gradientZ = gz00 + (gz10 - gz00) * tx + (gz01 - gz00 + (gz11 - gz01 - gz10 + gz00) * tx) * tz;

        Vector512<float> scale = Vector512.Create(sqr2);
        Wide16 sample;
        sample.value = (a + b * tx + (c + d * tx) * tz) * scale;
        sample.dx = (gradientX + dtx * (b + d * tz)) * frequency * scale;
        sample.dy = Vector512<float>.Zero;
        sample.dz = (gradientZ + dtz * (c + d * tx)) * frequency * scale;
        return sample;
    }

    /// <summary>
    /// Perlin2DOctave summed over <paramref name="octaves"/> as the batch sums add them (before they are normalised), with
    /// the loop around the one inlined octave rather than a call per octave.
    /// </summary>
    private static Wide16 Perlin2D(
        Vector512<float> px, Vector512<float> pz, Vector512<float> frequency, int octaves, float lacunarity, float persistence)
    {
        Wide16 sum = default;
        float amplitude = 1f;
        for (int octave = 0; ; octave++)
        {
            Wide16 sample = Perlin2DOctave(px, pz, frequency);
            AddOctave(ref sum, sample, octave, amplitude);
            if (octave + 1 >= octaves)
            {
                return sum;
            }

            frequency *= lacunarity;
            amplitude *= persistence;
        }
    }
}
