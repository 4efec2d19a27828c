using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Groundweave.Game;

// Simplex noise eight points at a time: every lane sums its own corners, picked by masks where the scalar functions
// branch, and a corner outside its kernel adds +0 as the scalar zero sample does.
public static partial class NoiseGenerator
{
    /// <summary>Simplex2D (gradient: true) or SimplexValue2D for eight points in lanes, each lane with its own frequency; y is ignored.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Wide Simplex2D(Vector256<float> px, Vector256<float> pz, Vector256<float> frequency, byte* table, bool gradient)
    {
        Vector256<float> x = px * frequency;
        Vector256<float> z = pz * frequency;
        Vector256<float> skew = (x + z) * trianglesToSquares;
        Vector256<float> sx = x + skew;
        Vector256<float> sz = z + skew;
        Cells(sx, out Vector256<int> ix, out Vector256<float> fx);
        Cells(sz, out Vector256<int> iz, out Vector256<float> fz);

        // Corner hashes H[(H[cx AND 255] + cz) AND 255]: the low byte of a pair is for cz, the next for cz + 1.
        Vector256<int> mask = Vector256.Create(hashMask);
        Vector256<int> hx = HashPairs(table, ix & mask);
        Vector256<int> h0 = HashPairs(table, ((hx & mask) + iz) & mask);
        Vector256<int> h1 = HashPairs(table, (((hx >> 8) & mask) + iz) & mask);
        Vector256<int> one = Vector256<int>.One;

        Wide sample = Simplex2DPart(x, z, ix, iz, h0 & mask, gradient);
        Add(ref sample, Simplex2DPart(x, z, ix + one, iz + one, (h1 >> 8) & mask, gradient));

        // The third corner: x side on a tie, as the scalar comparison decides.
        Vector256<int> xSide = Vector256.GreaterThanOrEqual(fx, fz).AsInt32();
        Vector256<int> cx = ix + (one & xSide);
        Vector256<int> cz = iz + Vector256.AndNot(one, xSide);
        Vector256<int> h = Vector256.ConditionalSelect(xSide, h1 & mask, (h0 >> 8) & mask);
        Add(ref sample, Simplex2DPart(x, z, cx, cz, h, gradient));

        sample.dx *= frequency;
        sample.dy *= frequency;
        sample.dz *= frequency;
        if (gradient)
        {
            Vector256<float> scale = Vector256.Create(simplexScale2D);
            sample.value *= scale;
            sample.dx *= scale;
            sample.dy *= scale;
            sample.dz *= scale;
        }
        else
        {
            Vector256<float> scale = Vector256.Create(SimplexValueScale);
            sample.value = sample.value * scale - Vector256<float>.One;
            sample.dx *= scale;
            sample.dy *= scale;
            sample.dz *= scale;
        }

        return sample;
    }

    // One triangle corner per lane, zero where the corner is outside the kernel, as the scalar corner functions give it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Wide Simplex2DPart(Vector256<float> px, Vector256<float> pz, Vector256<int> ix, Vector256<int> iz, Vector256<int> h, bool gradient)
    {
        Vector256<float> unskew = Vector256.ConvertToSingle(ix + iz) * squaresToTriangles;
        Vector256<float> x = px - Vector256.ConvertToSingle(ix) + unskew;
        Vector256<float> z = pz - Vector256.ConvertToSingle(iz) + unskew;
        Vector256<float> f = Vector256.Create(0.5f) - x * x - z * z;
        Vector256<float> inside = Vector256.GreaterThan(f, Vector256<float>.Zero);
        Vector256<float> f2 = f * f;
        Vector256<float> f3 = f2 * f;
        Wide part;
        if (gradient)
        {
            Vector256<float> gx = Avx2.PermuteVar8x32(WideTables.gradient2DX, h);
            Vector256<float> gz = Avx2.PermuteVar8x32(WideTables.gradient2DZ, h);
            Vector256<float> p = gx * x + gz * z;
            Vector256<float> p6f2 = 6f * f2 * p;
            part.value = inside & (f3 * p);
            part.dx = inside & (f3 * gx - p6f2 * x);
            part.dz = inside & (f3 * gz - p6f2 * z);
        }
        else
        {
            Vector256<float> hf = Vector256.ConvertToSingle(h);
            Vector256<float> h6f2 = -6f * hf * f2;
            part.value = inside & (f3 * hf);
            part.dx = inside & (h6f2 * x);
            part.dz = inside & (h6f2 * z);
        }

        part.dy = Vector256<float>.Zero;
        return part;
    }

    /// <summary>Simplex3D (gradient: true) or SimplexValue3D for eight points in lanes, each lane with its own frequency.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Wide Simplex3DOctave(
        Vector256<float> px, Vector256<float> py, Vector256<float> pz, Vector256<float> frequency, byte* table, bool gradient)
    {
        Vector256<float> x = px * frequency;
        Vector256<float> y = py * frequency;
        Vector256<float> z = pz * frequency;
        Vector256<float> skew = (y + (x + z)) * OneThird;
        Cells(x + skew, out Vector256<int> ix, out Vector256<float> fx);
        Cells(y + skew, out Vector256<int> iy, out Vector256<float> fy);
        Cells(z + skew, out Vector256<int> iz, out Vector256<float> fz);

        // The middle corners of the tetrahedron as lane masks, decided as the scalar walk decides them.
        Vector256<int> xz = Vector256.GreaterThanOrEqual(fx, fz).AsInt32();
        Vector256<int> xy = Vector256.GreaterThanOrEqual(fx, fy).AsInt32();
        Vector256<int> zy = Vector256.GreaterThanOrEqual(fz, fy).AsInt32();
        Vector256<int> ax = xz & xy;
        Vector256<int> az = Vector256.AndNot(zy, xz);
        Vector256<int> ay = ~(ax | az);
        Vector256<int> bx = xz | (zy & xy);
        Vector256<int> bz = Vector256.ConditionalSelect(xz, xy & zy, Vector256<int>.AllBitsSet);
        Vector256<int> by = ~(bx & bz);

        // Corner hashes H[(H[(H[cx AND 255] + cz) AND 255] + cy) AND 255], each level read as pairs for c and c + 1.
        Vector256<int> mask = Vector256.Create(hashMask);
        Vector256<int> hx = HashPairs(table, ix & mask);
        Vector256<int> p0 = HashPairs(table, ((hx & mask) + iz) & mask);
        Vector256<int> p1 = HashPairs(table, (((hx >> 8) & mask) + iz) & mask);
        Vector256<int> pa = Vector256.ConditionalSelect(ax, p1, p0);
        Vector256<int> pb = Vector256.ConditionalSelect(bx, p1, p0);
        Vector256<int> q000 = HashPairs(table, ((p0 & mask) + iy) & mask);
        Vector256<int> q111 = HashPairs(table, (((p1 >> 8) & mask) + iy) & mask);
        Vector256<int> qa = HashPairs(table, ((Vector256.ConditionalSelect(az, pa >> 8, pa) & mask) + iy) & mask);
        Vector256<int> qb = HashPairs(table, ((Vector256.ConditionalSelect(bz, pb >> 8, pb) & mask) + iy) & mask);

        Vector256<int> one = Vector256<int>.One;
        Wide sample = Simplex3DPart(x, y, z, ix, iy, iz, q000 & mask, gradient);
        Add(ref sample, Simplex3DPart(x, y, z, ix + one, iy + one, iz + one, (q111 >> 8) & mask, gradient));
        Add(ref sample, Simplex3DPart(
            x, y, z, ix + (ax & one), iy + (ay & one), iz + (az & one), Vector256.ConditionalSelect(ay, qa >> 8, qa) & mask, gradient));
        Add(ref sample, Simplex3DPart(
            x, y, z, ix + (bx & one), iy + (by & one), iz + (bz & one), Vector256.ConditionalSelect(by, qb >> 8, qb) & mask, gradient));

        sample.dx *= frequency;
        sample.dy *= frequency;
        sample.dz *= frequency;
        if (gradient)
        {
            Vector256<float> scale = Vector256.Create(simplexScale3D);
            sample.value *= scale;
            sample.dx *= scale;
            sample.dy *= scale;
            sample.dz *= scale;
        }
        else
        {
            Vector256<float> scale = Vector256.Create(SimplexValueScale);
            sample.value = sample.value * scale - Vector256<float>.One;
            sample.dx *= scale;
            sample.dy *= scale;
            sample.dz *= scale;
        }
        return sample;
    }

    /// <summary>
    /// Simplex3DOctave summed over <paramref name="octaves"/> as the batch sums add them (before they are normalised), with
    /// the loop around the one inlined octave rather than a call per octave.
    /// </summary>
    private static unsafe Wide Simplex3D(
        Vector256<float> px, Vector256<float> py, Vector256<float> pz, Vector256<float> frequency, int octaves, float lacunarity,
        float persistence, byte* table, bool gradient)
    {
        Wide sum = default;
        float amplitude = 1f;
        for (int octave = 0; ; octave++)
        {
            Wide sample = Simplex3DOctave(px, py, pz, frequency, table, gradient);
            AddOctave(ref sum, sample, octave, amplitude);
            if (octave + 1 >= octaves)
            {
                return sum;
            }

            frequency *= lacunarity;
            amplitude *= persistence;
        }
    }

    // One tetrahedron corner per lane, zero where the corner is outside the kernel, as the scalar corner functions give it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Wide Simplex3DPart(
        Vector256<float> px, Vector256<float> py, Vector256<float> pz, Vector256<int> ix, Vector256<int> iy, Vector256<int> iz,
        Vector256<int> h, bool gradient)
    {
        Vector256<float> unskew = Vector256.ConvertToSingle(ix + iz + iy) * OneSixth;
        Vector256<float> x = px - Vector256.ConvertToSingle(ix) + unskew;
        Vector256<float> y = py - Vector256.ConvertToSingle(iy) + unskew;
        Vector256<float> z = pz - Vector256.ConvertToSingle(iz) + unskew;
        Vector256<float> f = Vector256.Create(0.5f) - x * x - y * y - z * z;
        Vector256<float> inside = Vector256.GreaterThan(f, Vector256<float>.Zero);
        Vector256<float> f2 = f * f;
        Vector256<float> f3 = f2 * f;
        Wide part;
        if (gradient)
        {
            Vector256<float> gx = Pick32(WideTables.simplex3DX, h);
            Vector256<float> gy = Pick32(WideTables.simplex3DY, h);
            Vector256<float> gz = Pick32(WideTables.simplex3DZ, h);
            Vector256<float> p = gx * x + gy * y + gz * z;
            Vector256<float> p6f2 = 6f * f2 * p;
            part.value = inside & (f3 * p);
            part.dx = inside & (f3 * gx - p6f2 * x);
            part.dy = inside & (f3 * gy - p6f2 * y);
            part.dz = inside & (f3 * gz - p6f2 * z);
        }
        else
        {
            Vector256<float> hf = Vector256.ConvertToSingle(h);
            Vector256<float> h6f2 = -6f * hf * f2;
            part.value = inside & (f3 * hf);
            part.dx = inside & (h6f2 * x);
            part.dy = inside & (h6f2 * y);
            part.dz = inside & (h6f2 * z);
        }

        return part;
    }

    /// <summary>Entry (index AND 31) of a 32-entry table held as four vectors.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Pick32(Vector256<float>[] table, Vector256<int> index) =>
        Avx.BlendVariable(Pick16(table[0], table[1], index), Pick16(table[2], table[3], index), Avx2.ShiftLeftLogical(index, 27).AsSingle());
}
