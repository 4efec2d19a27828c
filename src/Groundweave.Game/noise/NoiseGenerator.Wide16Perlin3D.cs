using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Groundweave.Game;

// Perlin noise in space sixteen points at a time: the eight-lane body in 512-bit vectors.
public static partial class NoiseGenerator
{
    /// <summary>
    /// Perlin3D for sixteen points in lanes, each lane with its own frequency, summed over <paramref name="octaves"/> as the
    /// batch sums add them (before they are normalised); one octave is the plain sample.
    /// </summary>
    /// <remarks>
    /// The octave loop lives here rather than around a call: the body has too many locals for the compiler to inline it,
    /// and a call per octave passed every vector through memory and saved the running sums around it.
    /// </remarks>
    private static Wide16 Perlin3D(
        Vector512<float> px, Vector512<float> py, Vector512<float> pz, Vector512<float> frequency, int octaves, float lacunarity,
        float persistence)
    {
        Wide16 sum = default;
        float amplitude = 1f;
        for (int octave = 0; ; octave++)
        {
            Lattice(px * frequency, out Vector512<int> ix0, out Vector512<float> tx0);
            Lattice(py * frequency, out Vector512<int> iy0, out Vector512<float> ty0);
            Lattice(pz * frequency, out Vector512<int> iz0, out Vector512<float> tz0);
            Vector512<float> one = Vector512<float>.One;
            Vector512<float> tx1 = tx0 - one;
            Vector512<float> ty1 = ty0 - one;
            Vector512<float> tz1 = tz0 - one;

            // Corner digits: offset in x, y, z. The x–z cells come as the bytes x0z0, x0z1, x1z0, x1z1; the corners as
            // 000, 010, 001, 011 and 100, 110, 101, 111. Only the low four bits of a lane pick a gradient.
            Vector512<int> hz = HashQuads(HashPairs(ix0), Wide16Tables.lowPairs, PairOffsets(iz0));
            Vector512<byte> y = PairOffsets(iy0);
            Vector512<int> c00 = HashQuads(hz, Wide16Tables.lowPairs, y);
            Vector512<int> c10 = HashQuads(hz, Wide16Tables.highPairs, y);
            Vector512<int> i010 = c00 >> 8;
            Vector512<int> c01 = c00 >> 16;
            Vector512<int> i011 = c00 >> 24;
            Vector512<int> i110 = c10 >> 8;
            Vector512<int> c11 = c10 >> 16;
            Vector512<int> i111 = c10 >> 24;

            Vector512<float> dtx = Fade1(tx0);
            Vector512<float> dty = Fade1(ty0);
            Vector512<float> dtz = Fade1(tz0);
            Vector512<float> tx = Fade(tx0);
            Vector512<float> ty = Fade(ty0);
            Vector512<float> tz = Fade(tz0);

            // One gradient component at a time for all corners: its blend, and its term of each corner's dot product
            // (x, then y, then z, as the scalar sum runs), so that only one component's corners are live at once.
            Vector512<float> table = Wide16Tables.gradient3DX;
            Vector512<float> x000 = Avx512F.PermuteVar16x32(table, c00);
            Vector512<float> x100 = Avx512F.PermuteVar16x32(table, c10);
            Vector512<float> x010 = Avx512F.PermuteVar16x32(table, i010);
            Vector512<float> x110 = Avx512F.PermuteVar16x32(table, i110);
            Vector512<float> x001 = Avx512F.PermuteVar16x32(table, c01);
            Vector512<float> x101 = Avx512F.PermuteVar16x32(table, c11);
            Vector512<float> x011 = Avx512F.PermuteVar16x32(table, i011);
            Vector512<float> x111 = Avx512F.PermuteVar16x32(table, i111);
            Vector512<float> v000 = x000 * tx0;
            Vector512<float> v100 = x100 * tx1;
            Vector512<float> v010 = x010 * tx0;
            Vector512<float> v110 = x110 * tx1;
            Vector512<float> v001 = x001 * tx0;
            Vector512<float> v101 = x101 * tx1;
            Vector512<float> v011 = x011 * tx0;
            Vector512<float> v111 = x111 * tx1;
            Vector512<float> gradientX = WholeBlend(x000, x100, x010, x110, x001, x101, x011, x111, tx, ty, tz);

            table = Wide16Tables.gradient3DY;
            Vector512<float> y000 = Avx512F.PermuteVar16x32(table, c00);
            Vector512<float> y100 = Avx512F.PermuteVar16x32(table, c10);
            Vector512<float> y010 = Avx512F.PermuteVar16x32(table, i010);
            Vector512<float> y110 = Avx512F.PermuteVar16x32(table, i110);
            Vector512<float> y001 = Avx512F.PermuteVar16x32(table, c01);
            Vector512<float> y101 = Avx512F.PermuteVar16x32(table, c11);
            Vector512<float> y011 = Avx512F.PermuteVar16x32(table, i011);
            Vector512<float> y111 = Avx512F.PermuteVar16x32(table, i111);
            v000 += y000 * ty0;
            v100 += y100 * ty0;
            v010 += y010 * ty1;
            v110 += y110 * ty1;
            v001 += y001 * ty0;
            v101 += y101 * ty0;
            v011 += y011 * ty1;
            v111 += y111 * ty1;
            Vector512<float> gradientY = WholeBlend(y000, y100, y010, y110, y001, y101, y011, y111, tx, ty, tz);

            table = Wide16Tables.gradient3DZ;
            Vector512<float> z000 = Avx512F.PermuteVar16x32(table, c00);
            Vector512<float> z100 = Avx512F.PermuteVar16x32(table, c10);
            Vector512<float> z010 = Avx512F.PermuteVar16x32(table, i010);
            Vector512<float> z110 = Avx512F.PermuteVar16x32(table, i110);
            Vector512<float> z001 = Avx512F.PermuteVar16x32(table, c01);
            Vector512<float> z101 = Avx512F.PermuteVar16x32(table, c11);
            Vector512<float> z011 = Avx512F.PermuteVar16x32(table, i011);
            Vector512<float> z111 = Avx512F.PermuteVar16x32(table, i111);
            v000 += z000 * tz0;
            v100 += z100 * tz0;
            v010 += z010 * tz0;
            v110 += z110 * tz0;
            v001 += z001 * tz1;
            v101 += z101 * tz1;
            v011 += z011 * tz1;
            v111 += z111 * tz1;
            Vector512<float> gradientZ = WholeBlend(z000, z100, z010, z110, z001, z101, z011, z111, tx, ty, tz);

            Vector512<float> a = v000;
            Vector512<float> b = v100 - v000;
            Vector512<float> c = v010 - v000;
            Vector512<float> d = v001 - v000;
            Vector512<float> e = v110 - v010 - v100 + v000;
            Vector512<float> f = v101 - v001 - v100 + v000;
            Vector512<float> g = v011 - v001 - v010 + v000;
            Vector512<float> h = v111 - v011 - v101 + v001 - v110 + v010 + v100 - v000;

            Wide16 sample;
            sample.value = a + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz;
            sample.dx = (gradientX + dtx * (b + e * ty + (f + h * ty) * tz)) * frequency;
            sample.dy = (gradientY + dty * (c + e * tx + (g + h * tx) * tz)) * frequency;
            sample.dz = (gradientZ + dtz * (d + f * tx + (g + h * tx) * ty)) * frequency;
            AddOctave(ref sum, sample, octave, amplitude);
            if (octave + 1 >= octaves)
            {
                return sum;
            }

            frequency *= lacunarity;
            amplitude *= persistence;
        }
    }

    // The trilinear blend of corner values that are whole numbers (the gradient components −1, 0 and 1). Its
    // coefficients are then small whole numbers, and never −0, whatever order their terms are added in, so they share
    // differences; only the blend itself, which rounds, keeps the scalar order.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<float> WholeBlend(
        Vector512<float> c000, Vector512<float> c100, Vector512<float> c010, Vector512<float> c110,
        Vector512<float> c001, Vector512<float> c101, Vector512<float> c011, Vector512<float> c111,
        Vector512<float> tx, Vector512<float> ty, Vector512<float> tz)
    {
        Vector512<float> b = c100 - c000;
        Vector512<float> c = c010 - c000;
        Vector512<float> d = c001 - c000;
        Vector512<float> e = c110 - c010 - b;
        Vector512<float> x01 = c101 - c001;
        Vector512<float> f = x01 - b;
        Vector512<float> g = c011 - c001 - c;
        Vector512<float> h = c111 - c011 - x01 - e;
        return c000 + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz;
    }
}
