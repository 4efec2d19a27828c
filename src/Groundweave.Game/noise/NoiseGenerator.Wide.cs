using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Groundweave.Game;

// Eight samples at a time, one per lane of 256-bit vectors: every lane runs exactly the float operations of the scalar
// function in the same order (no fused multiply-adds, as the scalar code has none), so the results are the same bits.
// Hash lookups are gathers from a byte copy of the permutation: one 32-bit gather reads H[i] and H[i + 1] together.
// The gradient tables are small enough to be picked from registers by permutes.
public static partial class NoiseGenerator
{
    /// <summary>Eight samples in lanes: values and the three derivative components.</summary>
    private struct Wide
    {
        public Vector256<float> value;
        public Vector256<float> dx;
        public Vector256<float> dy;
        public Vector256<float> dz;
    }

    /// <summary>Whether the eight-lane paths can run here; otherwise batches fall back to the scalar functions.</summary>
    internal static bool WideSupported => Avx2.IsSupported;

    /// <summary>Cells masked to 0–255 and fractions, lane by lane as <see cref="Lattice"/> does for four.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Lattice(Vector256<float> p, out Vector256<int> cell, out Vector256<float> t0)
    {
        Vector256<float> floor = Vector256.Floor(p);
        if (Vector256.LessThanAll(Vector256.Abs(p), Vector256.Create(2147483648f)))
        {
            cell = Vector256.ConvertToInt32Native(floor) & Vector256.Create(hashMask);
            t0 = p - floor;
        }
        else
        {
            Vector256<int> whole = Vector256.ConvertToInt32(floor);
            cell = whole & Vector256.Create(hashMask);
            t0 = p - Vector256.ConvertToSingle(whole);
        }
    }

    /// <summary>H[i] | H[i + 1] &lt;&lt; 8 | … for each lane's i in 0–511.</summary>
    /// <remarks>
    /// With byte permutes the four bytes of each lane are looked up in the 256-entry table held in four registers (the
    /// table repeats, so H[i] is H[i AND 255]); that is much quicker than a gather, which reads them from memory.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Vector256<int> HashPairs(byte* table, Vector256<int> i)
    {
        if (Avx512Vbmi.IsSupported)
        {
            // Each lane's low byte spread over its four bytes, plus 0, 1, 2, 3: the indices of H[i] to H[i + 3].
            Vector256<byte> spread = Avx2.Shuffle(i.AsByte(), WideTables.spreadLowByte);
            Vector512<byte> index = Avx2.Add(spread, WideTables.byteSteps).ToVector512Unsafe();
            Vector512<byte> low = Avx512Vbmi.PermuteVar64x8x2(WideTables.hash0, index, WideTables.hash1);
            Vector512<byte> high = Avx512Vbmi.PermuteVar64x8x2(WideTables.hash2, index, WideTables.hash3);
            return Avx512BW.BlendVariable(low, high, index).GetLower().AsInt32();
        }

        return Avx2.GatherVector256((int*)table, i, 1);
    }

    /// <summary>Entry (index AND 15) of a sixteen-entry table held as two vectors.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Pick16(Vector256<float> low, Vector256<float> high, Vector256<int> index)
    {
        if (Avx512F.VL.IsSupported)
        {
            return Avx512F.VL.PermuteVar8x32x2(low, index, high);
        }

        // Bit 3 of the index moved to the sign bit chooses the half.
        return Avx.BlendVariable(Avx2.PermuteVar8x32(low, index), Avx2.PermuteVar8x32(high, index), Avx2.ShiftLeftLogical(index, 28).AsSingle());
    }

    /// <summary>Value2D for eight points in lanes, each lane with its own frequency; y is ignored.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Wide Value2D(Vector256<float> px, Vector256<float> pz, Vector256<float> frequency, byte* table)
    {
        Lattice(px * frequency, out Vector256<int> ix0, out Vector256<float> tx0);
        Lattice(pz * frequency, out Vector256<int> iz0, out Vector256<float> tz0);

        Vector256<int> mask = Vector256.Create(hashMask);
        Vector256<int> hx = HashPairs(table, ix0);
        Vector256<int> c0 = HashPairs(table, (hx & mask) + iz0);
        Vector256<int> c1 = HashPairs(table, ((hx >> 8) & mask) + iz0);
        Vector256<int> h00 = c0 & mask;
        Vector256<int> h01 = (c0 >> 8) & mask;
        Vector256<int> h10 = c1 & mask;
        Vector256<int> h11 = (c1 >> 8) & mask;

        Vector256<float> dtx = Fade1(tx0);
        Vector256<float> dtz = Fade1(tz0);
        Vector256<float> tx = Fade(tx0);
        Vector256<float> tz = Fade(tz0);

        // Integer coefficients, exact as in the scalar function, then converted.
        Vector256<float> a = Vector256.ConvertToSingle(h00);
        Vector256<float> b = Vector256.ConvertToSingle(h10 - h00);
        Vector256<float> c = Vector256.ConvertToSingle(h01 - h00);
        Vector256<float> d = Vector256.ConvertToSingle(h11 - h01 - h10 + h00);

        Vector256<float> scale = Vector256.Create(ValueScale);
        Wide sample;
        sample.value = (a + b * tx + (c + d * tx) * tz) * scale - Vector256<float>.One;
        sample.dx = dtx * (b + d * tz) * frequency * scale;
        sample.dy = Vector256<float>.Zero;
        sample.dz = dtz * (c + d * tx) * frequency * scale;
        return sample;
    }

    /// <summary>Value3D for eight points in lanes, each lane with its own frequency.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Wide Value3D(Vector256<float> px, Vector256<float> py, Vector256<float> pz, Vector256<float> frequency, byte* table)
    {
        Lattice(px * frequency, out Vector256<int> ix0, out Vector256<float> tx0);
        Lattice(py * frequency, out Vector256<int> iy0, out Vector256<float> ty0);
        Lattice(pz * frequency, out Vector256<int> iz0, out Vector256<float> tz0);

        Vector256<int> mask = Vector256.Create(hashMask);
        Vector256<int> hx = HashPairs(table, ix0);
        Vector256<int> hz0 = HashPairs(table, (hx & mask) + iz0);
        Vector256<int> hz1 = HashPairs(table, ((hx >> 8) & mask) + iz0);
        Vector256<int> c00 = HashPairs(table, (hz0 & mask) + iy0);
        Vector256<int> c10 = HashPairs(table, (hz1 & mask) + iy0);
        Vector256<int> c01 = HashPairs(table, ((hz0 >> 8) & mask) + iy0);
        Vector256<int> c11 = HashPairs(table, ((hz1 >> 8) & mask) + iy0);

        // Corner digits: offset in x, y, z.
        Vector256<int> h000 = c00 & mask;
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

        Vector256<float> a = Vector256.ConvertToSingle(h000);
        Vector256<float> b = Vector256.ConvertToSingle(h100 - h000);
        Vector256<float> c = Vector256.ConvertToSingle(h010 - h000);
        Vector256<float> d = Vector256.ConvertToSingle(h001 - h000);
        Vector256<float> e = Vector256.ConvertToSingle(h110 - h010 - h100 + h000);
        Vector256<float> f = Vector256.ConvertToSingle(h101 - h001 - h100 + h000);
        Vector256<float> g = Vector256.ConvertToSingle(h011 - h001 - h010 + h000);
        Vector256<float> h = Vector256.ConvertToSingle(h111 - h011 - h101 + h001 - h110 + h010 + h100 - h000);

        Vector256<float> scale = Vector256.Create(ValueScale);
        Wide sample;
        sample.value = (a + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz) * scale - Vector256<float>.One;
        sample.dx = dtx * (b + e * ty + (f + h * ty) * tz) * frequency * scale;
        sample.dy = dty * (c + e * tx + (g + h * tx) * tz) * frequency * scale;
        sample.dz = dtz * (d + f * tx + (g + h * tx) * ty) * frequency * scale;
        return sample;
    }

    /// <summary>Perlin2D for eight points in lanes, each lane with its own frequency; y is ignored.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Wide Perlin2D(Vector256<float> px, Vector256<float> pz, Vector256<float> frequency, byte* table)
    {
        Lattice(px * frequency, out Vector256<int> ix0, out Vector256<float> tx0);
        Lattice(pz * frequency, out Vector256<int> iz0, out Vector256<float> tz0);
        Vector256<float> one = Vector256<float>.One;
        Vector256<float> tx1 = tx0 - one;
        Vector256<float> tz1 = tz0 - one;

        Vector256<int> mask = Vector256.Create(hashMask);
        Vector256<int> hx = HashPairs(table, ix0);
        Vector256<int> c0 = HashPairs(table, (hx & mask) + iz0);
        Vector256<int> c1 = HashPairs(table, ((hx >> 8) & mask) + iz0);

        // Corner digits: offset in x, z. The low byte of each pair is the z0 corner, the next byte the z1 corner.
        Vector256<float> gx00 = Avx2.PermuteVar8x32(WideTables.gradient2DX, c0);
        Vector256<float> gz00 = Avx2.PermuteVar8x32(WideTables.gradient2DZ, c0);
        Vector256<float> gx10 = Avx2.PermuteVar8x32(WideTables.gradient2DX, c1);
        Vector256<float> gz10 = Avx2.PermuteVar8x32(WideTables.gradient2DZ, c1);
        Vector256<float> gx01 = Avx2.PermuteVar8x32(WideTables.gradient2DX, c0 >> 8);
        Vector256<float> gz01 = Avx2.PermuteVar8x32(WideTables.gradient2DZ, c0 >> 8);
        Vector256<float> gx11 = Avx2.PermuteVar8x32(WideTables.gradient2DX, c1 >> 8);
        Vector256<float> gz11 = Avx2.PermuteVar8x32(WideTables.gradient2DZ, c1 >> 8);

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
        Vector256<float> d = v11 - v01 - v10 + v00;
        Vector256<float> gradientX = gx00 + (gx10 - gx00) * tx + (gx01 - gx00 + (gx11 - gx01 - gx10 + gx00) * tx) * tz;
        Vector256<float> gradientZ = gz00 + (gz10 - gz00) * tx + (gz01 - gz00 + (gz11 - gz01 - gz10 + gz00) * tx) * tz;

        Vector256<float> scale = Vector256.Create(sqr2);
        Wide sample;
        sample.value = (a + b * tx + (c + d * tx) * tz) * scale;
        sample.dx = (gradientX + dtx * (b + d * tz)) * frequency * scale;
        sample.dy = Vector256<float>.Zero;
        sample.dz = (gradientZ + dtz * (c + d * tx)) * frequency * scale;
        return sample;
    }

    /// <summary>Perlin3D for eight points in lanes, each lane with its own frequency.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Wide Perlin3D(Vector256<float> px, Vector256<float> py, Vector256<float> pz, Vector256<float> frequency, byte* table)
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
        Wide g000 = Gradient3D(c00, tx0, ty0, tz0);
        Wide g100 = Gradient3D(c10, tx1, ty0, tz0);
        Wide g010 = Gradient3D(c00 >> 8, tx0, ty1, tz0);
        Wide g110 = Gradient3D(c10 >> 8, tx1, ty1, tz0);
        Wide g001 = Gradient3D(c01, tx0, ty0, tz1);
        Wide g101 = Gradient3D(c11, tx1, ty0, tz1);
        Wide g011 = Gradient3D(c01 >> 8, tx0, ty1, tz1);
        Wide g111 = Gradient3D(c11 >> 8, tx1, ty1, tz1);

        Vector256<float> dtx = Fade1(tx0);
        Vector256<float> dty = Fade1(ty0);
        Vector256<float> dtz = Fade1(tz0);
        Vector256<float> tx = Fade(tx0);
        Vector256<float> ty = Fade(ty0);
        Vector256<float> tz = Fade(tz0);

        Vector256<float> a = g000.value;
        Vector256<float> b = g100.value - g000.value;
        Vector256<float> c = g010.value - g000.value;
        Vector256<float> d = g001.value - g000.value;
        Vector256<float> e = g110.value - g010.value - g100.value + g000.value;
        Vector256<float> f = g101.value - g001.value - g100.value + g000.value;
        Vector256<float> g = g011.value - g001.value - g010.value + g000.value;
        Vector256<float> h = g111.value - g011.value - g101.value + g001.value - g110.value + g010.value + g100.value - g000.value;

        Wide sample;
        sample.value = a + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz;
        sample.dx = (Blend(g000.dx, g100.dx, g010.dx, g110.dx, g001.dx, g101.dx, g011.dx, g111.dx, tx, ty, tz)
            + dtx * (b + e * ty + (f + h * ty) * tz)) * frequency;
        sample.dy = (Blend(g000.dy, g100.dy, g010.dy, g110.dy, g001.dy, g101.dy, g011.dy, g111.dy, tx, ty, tz)
            + dty * (c + e * tx + (g + h * tx) * tz)) * frequency;
        sample.dz = (Blend(g000.dz, g100.dz, g010.dz, g110.dz, g001.dz, g101.dz, g011.dz, g111.dz, tx, ty, tz)
            + dtz * (d + f * tx + (g + h * tx) * ty)) * frequency;
        return sample;
    }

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
    private static unsafe Wide Simplex3D(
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

    // sample += part, as NoiseSample adds.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Add(ref Wide sample, Wide part)
    {
        sample.value += part.value;
        sample.dx += part.dx;
        sample.dy += part.dy;
        sample.dz += part.dz;
    }

    /// <summary>(int)floor(s) lane by lane as a scalar cast gives it, and s − that cell; cells are not masked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Cells(Vector256<float> s, out Vector256<int> cell, out Vector256<float> fraction)
    {
        Vector256<float> floor = Vector256.Floor(s);
        if (Vector256.LessThanAll(Vector256.Abs(s), Vector256.Create(2147483648f)))
        {
            cell = Vector256.ConvertToInt32Native(floor);
            fraction = s - floor;
        }
        else
        {
            cell = Vector256.ConvertToInt32(floor);
            fraction = s - Vector256.ConvertToSingle(cell);
        }
    }

    // A corner's gradient picked by the low four bits of each lane's hash, and its dot product with the offset.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Wide Gradient3D(Vector256<int> hash, Vector256<float> tx, Vector256<float> ty, Vector256<float> tz)
    {
        Wide g;
        g.dx = Pick16(WideTables.gradient3DXLow, WideTables.gradient3DXHigh, hash);
        g.dy = Pick16(WideTables.gradient3DYLow, WideTables.gradient3DYHigh, hash);
        g.dz = Pick16(WideTables.gradient3DZLow, WideTables.gradient3DZHigh, hash);
        g.value = g.dx * tx + g.dy * ty + g.dz * tz;
        return g;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Fade(Vector256<float> t) =>
        t * t * t * (t * (t * 6f - Vector256.Create(15f)) + Vector256.Create(10f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Fade1(Vector256<float> t) =>
        30f * t * t * (t * (t - Vector256.Create(2f)) + Vector256<float>.One);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Blend(
        Vector256<float> c000, Vector256<float> c100, Vector256<float> c010, Vector256<float> c110,
        Vector256<float> c001, Vector256<float> c101, Vector256<float> c011, Vector256<float> c111,
        Vector256<float> tx, Vector256<float> ty, Vector256<float> tz)
    {
        Vector256<float> a = c000;
        Vector256<float> b = c100 - c000;
        Vector256<float> c = c010 - c000;
        Vector256<float> d = c001 - c000;
        Vector256<float> e = c110 - c010 - c100 + c000;
        Vector256<float> f = c101 - c001 - c100 + c000;
        Vector256<float> g = c011 - c001 - c010 + c000;
        Vector256<float> h = c111 - c011 - c101 + c001 - c110 + c010 + c100 - c000;
        return a + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz;
    }

    // Built once, after the published tables.
    private static class WideTables
    {
        /// <summary><see cref="hash"/> as bytes, padded so that a 32-bit read at any index up to 511 stays inside.</summary>
        public static readonly byte[] hash = PaddedHash();

        public static readonly Vector512<byte> hash0 = Vector512.Create<byte>(hash.AsSpan(0, 64));
        public static readonly Vector512<byte> hash1 = Vector512.Create<byte>(hash.AsSpan(64, 64));
        public static readonly Vector512<byte> hash2 = Vector512.Create<byte>(hash.AsSpan(128, 64));
        public static readonly Vector512<byte> hash3 = Vector512.Create<byte>(hash.AsSpan(192, 64));
        public static readonly Vector256<byte> spreadLowByte = Vector256.Create((byte)0, 0, 0, 0, 4, 4, 4, 4, 8, 8, 8, 8, 12, 12, 12, 12, 0, 0, 0, 0, 4, 4, 4, 4, 8, 8, 8, 8, 12, 12, 12, 12);
        public static readonly Vector256<byte> byteSteps = Vector256.Create(0x03020100).AsByte();

        public static readonly Vector256<float> gradient2DX = Vector256.Create(Array.ConvertAll(gradients2D, g => g.x));
        public static readonly Vector256<float> gradient2DZ = Vector256.Create(Array.ConvertAll(gradients2D, g => g.y));

        public static readonly Vector256<float> gradient3DXLow = Column(gradients3D, 0, 0);
        public static readonly Vector256<float> gradient3DXHigh = Column(gradients3D, 0, 8);
        public static readonly Vector256<float> gradient3DYLow = Column(gradients3D, 1, 0);
        public static readonly Vector256<float> gradient3DYHigh = Column(gradients3D, 1, 8);
        public static readonly Vector256<float> gradient3DZLow = Column(gradients3D, 2, 0);
        public static readonly Vector256<float> gradient3DZHigh = Column(gradients3D, 2, 8);

        public static readonly Vector256<float>[] simplex3DX = Columns(simplexGradients3D, 0);
        public static readonly Vector256<float>[] simplex3DY = Columns(simplexGradients3D, 1);
        public static readonly Vector256<float>[] simplex3DZ = Columns(simplexGradients3D, 2);

        private static Vector256<float>[] Columns(Engine.Vec3[] table, int axis) =>
            [Column(table, axis, 0), Column(table, axis, 8), Column(table, axis, 16), Column(table, axis, 24)];

        private static byte[] PaddedHash()
        {
            // Pinned, so the gathers can read it by address for as long as the process runs.
            byte[] bytes = GC.AllocateArray<byte>(NoiseGenerator.hash.Length + 3, pinned: true);
            for (int i = 0; i < NoiseGenerator.hash.Length; i++)
            {
                bytes[i] = (byte)NoiseGenerator.hash[i];
            }

            return bytes;
        }

        private static Vector256<float> Column(Engine.Vec3[] table, int axis, int start)
        {
            Span<float> lanes = stackalloc float[8];
            for (int i = 0; i < 8; i++)
            {
                lanes[i] = table[start + i][axis];
            }

            return Vector256.Create<float>(lanes);
        }
    }

    /// <summary>The address of the padded byte table; it is pinned for the life of the process.</summary>
    private static unsafe byte* WideHash => (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(WideTables.hash));
}
