using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Groundweave.Game;

// Perlin noise in space eight points at a time: the scalar function's steps, one lane per point.
public static partial class NoiseGenerator
{
    /// <summary>
    /// Perlin3D for eight points in lanes, each lane with its own frequency, summed over <paramref name="octaves"/> as the
    /// batch sums add them (before they are normalised); one octave is the plain sample.
    /// </summary>
    /// <remarks>
    /// The octave loop lives here rather than around a call: the body has too many locals for the compiler to inline it,
    /// and a call per octave passed every vector through memory and saved the running sums around it.
    /// </remarks>
    private static unsafe Wide Perlin3D(
        Vector256<float> px, Vector256<float> py, Vector256<float> pz, Vector256<float> frequency, int octaves, float lacunarity,
        float persistence, byte* table)
    {
        Wide sum = default;
        float amplitude = 1f;
        for (int octave = 0; ; octave++)
        {
            Lattice(px * frequency, out Vector256<int> ix0, out Vector256<float> tx0);
            Lattice(py * frequency, out Vector256<int> iy0, out Vector256<float> ty0);
            Lattice(pz * frequency, out Vector256<int> iz0, out Vector256<float> tz0);
            Vector256<float> one = Vector256<float>.One;
            Vector256<float> tx1 = tx0 - one;
            Vector256<float> ty1 = ty0 - one;
            Vector256<float> tz1 = tz0 - one;

            Vector256<int> mask = Vector256.Create(hashMask);
            Vector256<int> hx = HashPairs(table, ix0);
            Vector256<int> hx0 = hx & mask;
            Vector256<int> hx1 = (hx >> 8) & mask;
            Vector256<int> hz0 = HashPairs(table, hx0 + iz0);
            Vector256<int> hz1 = HashPairs(table, hx1 + iz0);
            Vector256<int> c00 = HashPairs(table, (hz0 & mask) + iy0);
            Vector256<int> c10 = HashPairs(table, (hz1 & mask) + iy0);
            Vector256<int> c01 = HashPairs(table, ((hz0 >> 8) & mask) + iy0);
            Vector256<int> c11 = HashPairs(table, ((hz1 >> 8) & mask) + iy0);

            // Corner digits: offset in x, y, z. The low byte of each pair is the y0 corner, the next byte the y1 corner.
            Vector256<int> i010 = c00 >> 8;
            Vector256<int> i110 = c10 >> 8;
            Vector256<int> i011 = c01 >> 8;
            Vector256<int> i111 = c11 >> 8;

            Vector256<float> dtx = Fade1(tx0);
            Vector256<float> dty = Fade1(ty0);
            Vector256<float> dtz = Fade1(tz0);
            Vector256<float> tx = Fade(tx0);
            Vector256<float> ty = Fade(ty0);
            Vector256<float> tz = Fade(tz0);

            // One gradient component at a time for all corners: its blend, and its term of each corner's dot product
            // (x, then y, then z, as the scalar sum runs), so that only one component's corners are live at once.
            Vector256<float> low = WideTables.gradient3DXLow;
            Vector256<float> high = WideTables.gradient3DXHigh;
            Vector256<float> x000 = Pick16(low, high, c00);
            Vector256<float> x100 = Pick16(low, high, c10);
            Vector256<float> x010 = Pick16(low, high, i010);
            Vector256<float> x110 = Pick16(low, high, i110);
            Vector256<float> x001 = Pick16(low, high, c01);
            Vector256<float> x101 = Pick16(low, high, c11);
            Vector256<float> x011 = Pick16(low, high, i011);
            Vector256<float> x111 = Pick16(low, high, i111);
            Vector256<float> v000 = x000 * tx0;
            Vector256<float> v100 = x100 * tx1;
            Vector256<float> v010 = x010 * tx0;
            Vector256<float> v110 = x110 * tx1;
            Vector256<float> v001 = x001 * tx0;
            Vector256<float> v101 = x101 * tx1;
            Vector256<float> v011 = x011 * tx0;
            Vector256<float> v111 = x111 * tx1;
            Vector256<float> gradientX = WholeBlend(x000, x100, x010, x110, x001, x101, x011, x111, tx, ty, tz);

            low = WideTables.gradient3DYLow;
            high = WideTables.gradient3DYHigh;
            Vector256<float> y000 = Pick16(low, high, c00);
            Vector256<float> y100 = Pick16(low, high, c10);
            Vector256<float> y010 = Pick16(low, high, i010);
            Vector256<float> y110 = Pick16(low, high, i110);
            Vector256<float> y001 = Pick16(low, high, c01);
            Vector256<float> y101 = Pick16(low, high, c11);
            Vector256<float> y011 = Pick16(low, high, i011);
            Vector256<float> y111 = Pick16(low, high, i111);
            v000 += y000 * ty0;
            v100 += y100 * ty0;
            v010 += y010 * ty1;
            v110 += y110 * ty1;
            v001 += y001 * ty0;
            v101 += y101 * ty0;
            v011 += y011 * ty1;
            v111 += y111 * ty1;
            Vector256<float> gradientY = WholeBlend(y000, y100, y010, y110, y001, y101, y011, y111, tx, ty, tz);

            low = WideTables.gradient3DZLow;
            high = WideTables.gradient3DZHigh;
            Vector256<float> z000 = Pick16(low, high, c00);
            Vector256<float> z100 = Pick16(low, high, c10);
            Vector256<float> z010 = Pick16(low, high, i010);
            Vector256<float> z110 = Pick16(low, high, i110);
            Vector256<float> z001 = Pick16(low, high, c01);
            Vector256<float> z101 = Pick16(low, high, c11);
            Vector256<float> z011 = Pick16(low, high, i011);
            Vector256<float> z111 = Pick16(low, high, i111);
            v000 += z000 * tz0;
            v100 += z100 * tz0;
            v010 += z010 * tz0;
            v110 += z110 * tz0;
            v001 += z001 * tz1;
            v101 += z101 * tz1;
            v011 += z011 * tz1;
            v111 += z111 * tz1;
            Vector256<float> gradientZ = WholeBlend(z000, z100, z010, z110, z001, z101, z011, z111, tx, ty, tz);

            Vector256<float> a = v000;
            Vector256<float> b = v100 - v000;
            Vector256<float> c = v010 - v000;
            Vector256<float> d = v001 - v000;
            Vector256<float> e = v110 - v010 - v100 + v000;
            Vector256<float> f = v101 - v001 - v100 + v000;
            Vector256<float> g = v011 - v001 - v010 + v000;
            Vector256<float> h = v111 - v011 - v101 + v001 - v110 + v010 + v100 - v000;

            Wide sample;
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
    private static Vector256<float> WholeBlend(
        Vector256<float> c000, Vector256<float> c100, Vector256<float> c010, Vector256<float> c110,
        Vector256<float> c001, Vector256<float> c101, Vector256<float> c011, Vector256<float> c111,
        Vector256<float> tx, Vector256<float> ty, Vector256<float> tz)
    {
        Vector256<float> b = c100 - c000;
        Vector256<float> c = c010 - c000;
        Vector256<float> d = c001 - c000;
        Vector256<float> e = c110 - c010 - b;
        Vector256<float> x01 = c101 - c001;
        Vector256<float> f = x01 - b;
        Vector256<float> g = c011 - c001 - c;
        Vector256<float> h = c111 - c011 - x01 - e;
        return c000 + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz;
    }
}
