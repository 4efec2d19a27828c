/*
 * Computes simplex noise and its derivatives for sixteen points per call, in a plane or in space,
 * from gradients or straight from hash values. Simplex2D and Simplex3D loop over octaves; each
 * pass calls the matching Octave method, which skews the points onto a square or cubic lattice,
 * finds each lane's cell, hashes the corners and sums one Part per corner, three in the plane and
 * four in space. Parts return unscaled kernel terms, to which the Octave methods apply frequency
 * and scale. Choices per lane are masks, but the gradient flag covers all lanes and must be the
 * same for an octave and its parts.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Groundweave.Game;

// Simplex noise sixteen points at a time: the eight-lane bodies in 512-bit vectors.
public static partial class NoiseGenerator
{
    /// <summary>Simplex2D (gradient: true) or SimplexValue2D for sixteen points in lanes, each lane with its own frequency; y is ignored.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Wide16 Simplex2DOctave(Vector512<float> px, Vector512<float> pz, Vector512<float> frequency, bool gradient)
    {
        Vector512<float> x = px * frequency;
        Vector512<float> z = pz * frequency;
        // Shifting both coordinates by one shared amount turns the triangle grid into squares, so
        // a cell can be found per axis. The unskewed x and z are kept, because the corner
        // distances are measured in them.
        Vector512<float> skew = (x + z) * trianglesToSquares;
        Vector512<float> sx = x + skew;
        Vector512<float> sz = z + skew;
        Cells(sx, out Vector512<int> ix, out Vector512<float> fx);
        Cells(sz, out Vector512<int> iz, out Vector512<float> fz);

        // Corner hashes H[(H[cx AND 255] + cz) AND 255] as the four bytes of a lane: cells (0, 0), (0, 1), (1, 0), (1, 1).
        Vector512<int> mask = Vector512.Create(hashMask);
        Vector512<int> h0 = HashQuads(HashPairs(ix), Wide16Tables.lowPairs, PairOffsets(iz));
        // Brings the (1, 0) and (1, 1) bytes down to the places of the first two. The shift is
        // arithmetic, so a top byte of 200 drags sign bits along and reads as a negative number
        // until the mask cuts it back to 200; the value branch, which converts the hash to a
        // float, depends on that mask.
        Vector512<int> h1 = h0 >> 16;
        Vector512<int> one = Vector512<int>.One;

        // Both triangles of a square share the corners (0, 0) and (1, 1), so these two need no
        // choice per lane.
        Wide16 sample = Simplex2DPart(x, z, ix, iz, h0 & mask, gradient);
        Add(ref sample, Simplex2DPart(x, z, ix + one, iz + one, (h1 >> 8) & mask, gradient));

        // The third corner: x side on a tie, as the scalar comparison decides.
        Vector512<int> xSide = Vector512.GreaterThanOrEqual(fx, fz).AsInt32();
        // A set mask lane is −1, so ANDing it with one gives the step 1 and AndNot gives the
        // opposite step. With fx = 0.7 and fz = 0.2 the corner is (ix + 1, iz) and its hash is the
        // third byte; with the two swapped it is (ix, iz + 1) and the second byte.
        Vector512<int> cx = ix + (one & xSide);
        Vector512<int> cz = iz + Vector512.AndNot(one, xSide);
        Vector512<int> h = Vector512.ConditionalSelect(xSide, h1 & mask, (h0 >> 8) & mask);
        Add(ref sample, Simplex2DPart(x, z, cx, cz, h, gradient));

        // The parts differentiate by the scaled coordinates; the chain rule brings in each lane's
        // frequency to give slopes by px and pz.
        sample.dx *= frequency;
        sample.dy *= frequency;
        sample.dz *= frequency;
        if (gradient)
        {
            Vector512<float> scale = Vector512.Create(simplexScale2D);
            sample.value *= scale;
            sample.dx *= scale;
            sample.dy *= scale;
            sample.dz *= scale;
        }
        else
        {
            Vector512<float> scale = Vector512.Create(SimplexValueScale);
            // Hash values are never negative, so their sum is scaled and then moved down by one.
            // The constant shift leaves the derivatives alone, which is why they are only scaled.
            sample.value = sample.value * scale - Vector512<float>.One;
            sample.dx *= scale;
            sample.dy *= scale;
            sample.dz *= scale;
        }

        return sample;
    }

    /// <summary>Simplex2DOctave summed over <paramref name="octaves"/> as the batch sums add them (before they are normalised).</summary>
    private static Wide16 Simplex2D(
        Vector512<float> px, Vector512<float> pz, Vector512<float> frequency, int octaves, float lacunarity, float persistence, bool gradient)
    {
        Wide16 sum = default;
        float amplitude = 1f;
        for (int octave = 0; ; octave++)
        {
            Wide16 sample = Simplex2DOctave(px, pz, frequency, gradient);
            AddOctave(ref sum, sample, octave, amplitude);
            // The test comes after the sample is added, so even a count of zero or less yields one
            // octave. With three octaves the amplitudes are 1, persistence and persistence
            // squared, and the frequency grows by lacunarity in step.
            if (octave + 1 >= octaves)
            {
                return sum;
            }

            frequency *= lacunarity;
            amplitude *= persistence;
        }
    }

    // One triangle corner per lane, zero where the corner is outside the kernel, as the scalar corner functions give it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Wide16 Simplex2DPart(Vector512<float> px, Vector512<float> pz, Vector512<int> ix, Vector512<int> iz, Vector512<int> h, bool gradient)
    {
        // Undoes the skew for the corner: the offset is the point minus the corner's position in
        // the unskewed plane. The cell numbers are added as integers, so nothing rounds before the
        // conversion.
        Vector512<float> unskew = Vector512.ConvertToSingle(ix + iz) * squaresToTriangles;
        Vector512<float> x = px - Vector512.ConvertToSingle(ix) + unskew;
        Vector512<float> z = pz - Vector512.ConvertToSingle(iz) + unskew;
        Vector512<float> f = Vector512.Create(0.5f) - x * x - z * z;
        // The lanes of this mask are all ones or all zeros, and ANDing clears the terms of distant
        // corners. Without it a corner with f = −0.25 would still add a term, as its cube is
        // −0.015625 and not zero.
        Vector512<float> inside = Vector512.GreaterThan(f, Vector512<float>.Zero);
        Vector512<float> f2 = f * f;
        Vector512<float> f3 = f2 * f;
        Wide16 part;
        if (gradient)
        {
            Vector512<float> gx = Avx512F.PermuteVar16x32(Wide16Tables.gradient2DX, h);
            Vector512<float> gz = Avx512F.PermuteVar16x32(Wide16Tables.gradient2DZ, h);
            Vector512<float> p = gx * x + gz * z;
            // From the product rule on f³p: f falls by 2x per unit of x, so the derivative is f³
            // times gx, minus 6f²p times x.
            Vector512<float> p6f2 = 6f * f2 * p;
            part.value = inside & (f3 * p);
            part.dx = inside & (f3 * gx - p6f2 * x);
            part.dz = inside & (f3 * gz - p6f2 * z);
        }
        else
        {
            Vector512<float> hf = Vector512.ConvertToSingle(h);
            // The hash is constant around its corner, so only f³ is differentiated. At the corner
            // itself x and z are 0, the slope vanishes and the value is 0.125 times the hash.
            Vector512<float> h6f2 = -6f * hf * f2;
            part.value = inside & (f3 * hf);
            part.dx = inside & (h6f2 * x);
            part.dz = inside & (h6f2 * z);
        }

        part.dy = Vector512<float>.Zero;
        return part;
    }

    /// <summary>Simplex3D (gradient: true) or SimplexValue3D for sixteen points in lanes, each lane with its own frequency.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Wide16 Simplex3DOctave(
        Vector512<float> px, Vector512<float> py, Vector512<float> pz, Vector512<float> frequency, bool gradient)
    {
        Vector512<float> x = px * frequency;
        Vector512<float> y = py * frequency;
        Vector512<float> z = pz * frequency;
        // Float addition rounds, so the grouping is part of the result: another order can change
        // the last bit of the skew and, near a cell edge, the cell that is picked.
        Vector512<float> skew = (y + (x + z)) * OneThird;
        Cells(x + skew, out Vector512<int> ix, out Vector512<float> fx);
        Cells(y + skew, out Vector512<int> iy, out Vector512<float> fy);
        Cells(z + skew, out Vector512<int> iz, out Vector512<float> fz);

        // The middle corners of the tetrahedron as lane masks, decided as the scalar walk decides them.
        Vector512<int> xz = Vector512.GreaterThanOrEqual(fx, fz).AsInt32();
        Vector512<int> xy = Vector512.GreaterThanOrEqual(fx, fy).AsInt32();
        Vector512<int> zy = Vector512.GreaterThanOrEqual(fz, fy).AsInt32();
        // The first middle corner is one step along the axis with the largest fraction; exactly
        // one of ax, ay and az is set in a lane. On ties x goes before z, and z before y.
        Vector512<int> ax = xz & xy;
        Vector512<int> az = Vector512.AndNot(zy, xz);
        Vector512<int> ay = ~(ax | az);
        // The second middle corner steps along the two largest axes, leaving out the smallest. For
        // fractions x 0.2, y 0.5, z 0.8 the first corner is (0, 0, 1) and the second (0, 1, 1) in
        // x, y, z. At least one of bx and bz is set, so by completes exactly two.
        Vector512<int> bx = xz | (zy & xy);
        Vector512<int> bz = Vector512.ConditionalSelect(xz, xy & zy, Vector512<int>.AllBitsSet);
        Vector512<int> by = ~(bx & bz);

        // Corner hashes H[(H[(H[cx AND 255] + cz) AND 255] + cy) AND 255], each level read as pairs for c and c + 1.
        Vector512<int> mask = Vector512.Create(hashMask);
        Vector512<int> hx = HashPairs(ix & mask);
        // p0 holds the z pair for cell ix and p1 the one for ix + 1. Each sum is masked again
        // before the next lookup because it can leave the byte range: 200 + 100 wraps to 44, and a
        // negative cell number wraps too.
        Vector512<int> p0 = HashPairs(((hx & mask) + iz) & mask);
        Vector512<int> p1 = HashPairs((((hx >> 8) & mask) + iz) & mask);
        // Follows each middle corner through the levels: its x mask picks p0 or p1, its z mask the
        // low or second byte, and its y mask later the byte of qa or qb. These masks must be the
        // ones that step the cell numbers below, or hash and position would belong to different
        // corners.
        Vector512<int> pa = Vector512.ConditionalSelect(ax, p1, p0);
        Vector512<int> pb = Vector512.ConditionalSelect(bx, p1, p0);
        Vector512<int> q000 = HashPairs(((p0 & mask) + iy) & mask);
        Vector512<int> q111 = HashPairs((((p1 >> 8) & mask) + iy) & mask);
        Vector512<int> qa = HashPairs(((Vector512.ConditionalSelect(az, pa >> 8, pa) & mask) + iy) & mask);
        Vector512<int> qb = HashPairs(((Vector512.ConditionalSelect(bz, pb >> 8, pb) & mask) + iy) & mask);

        Vector512<int> one = Vector512<int>.One;
        Wide16 sample = Simplex3DPart(x, y, z, ix, iy, iz, q000 & mask, gradient);
        Add(ref sample, Simplex3DPart(x, y, z, ix + one, iy + one, iz + one, (q111 >> 8) & mask, gradient));
        Add(ref sample, Simplex3DPart(
            x, y, z, ix + (ax & one), iy + (ay & one), iz + (az & one), Vector512.ConditionalSelect(ay, qa >> 8, qa) & mask, gradient));
        Add(ref sample, Simplex3DPart(
            x, y, z, ix + (bx & one), iy + (by & one), iz + (bz & one), Vector512.ConditionalSelect(by, qb >> 8, qb) & mask, gradient));

        sample.dx *= frequency;
        sample.dy *= frequency;
        sample.dz *= frequency;
        if (gradient)
        {
            Vector512<float> scale = Vector512.Create(simplexScale3D);
            sample.value *= scale;
            sample.dx *= scale;
            sample.dy *= scale;
            sample.dz *= scale;
        }
        else
        {
            Vector512<float> scale = Vector512.Create(SimplexValueScale);
            sample.value = sample.value * scale - Vector512<float>.One;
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
    private static Wide16 Simplex3D(
        Vector512<float> px, Vector512<float> py, Vector512<float> pz, Vector512<float> frequency, int octaves, float lacunarity,
        float persistence, bool gradient)
    {
        Wide16 sum = default;
        float amplitude = 1f;
        for (int octave = 0; ; octave++)
        {
            Wide16 sample = Simplex3DOctave(px, py, pz, frequency, gradient);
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
    private static Wide16 Simplex3DPart(
        Vector512<float> px, Vector512<float> py, Vector512<float> pz, Vector512<int> ix, Vector512<int> iy, Vector512<int> iz,
        Vector512<int> h, bool gradient)
    {
        // Inverse of the skew by a third: the lattice corner (1, 1, 1) lies at 1 − 3/6 = 0.5 on
        // each axis.
        Vector512<float> unskew = Vector512.ConvertToSingle(ix + iz + iy) * OneSixth;
        Vector512<float> x = px - Vector512.ConvertToSingle(ix) + unskew;
        Vector512<float> y = py - Vector512.ConvertToSingle(iy) + unskew;
        Vector512<float> z = pz - Vector512.ConvertToSingle(iz) + unskew;
        Vector512<float> f = Vector512.Create(0.5f) - x * x - y * y - z * z;
        Vector512<float> inside = Vector512.GreaterThan(f, Vector512<float>.Zero);
        Vector512<float> f2 = f * f;
        Vector512<float> f3 = f2 * f;
        Wide16 part;
        if (gradient)
        {
            // The two tables act as one of 32 entries, and only the low five bits of the hash
            // count: 37 reads entry 5 of the low table, 53 entry 5 of the high one.
            Vector512<float> gx = Avx512F.PermuteVar16x32x2(Wide16Tables.simplex3DXLow, h, Wide16Tables.simplex3DXHigh);
            Vector512<float> gy = Avx512F.PermuteVar16x32x2(Wide16Tables.simplex3DYLow, h, Wide16Tables.simplex3DYHigh);
            Vector512<float> gz = Avx512F.PermuteVar16x32x2(Wide16Tables.simplex3DZLow, h, Wide16Tables.simplex3DZHigh);
            Vector512<float> p = gx * x + gy * y + gz * z;
            Vector512<float> p6f2 = 6f * f2 * p;
            part.value = inside & (f3 * p);
            part.dx = inside & (f3 * gx - p6f2 * x);
            part.dy = inside & (f3 * gy - p6f2 * y);
            part.dz = inside & (f3 * gz - p6f2 * z);
        }
        else
        {
            Vector512<float> hf = Vector512.ConvertToSingle(h);
            Vector512<float> h6f2 = -6f * hf * f2;
            part.value = inside & (f3 * hf);
            part.dx = inside & (h6f2 * x);
            part.dy = inside & (h6f2 * y);
            part.dz = inside & (h6f2 * z);
        }

        return part;
    }
}
