using System.Runtime.CompilerServices;
using Groundweave.Engine;

namespace Groundweave.Game;

// Simplex-lattice noise. Each corner's contribution fades with the radial kernel (r² − d²)³, whose slope also
// vanishes at the rim, so summing only the corners of the containing simplex keeps value and derivative continuous.
// The corner functions take the point already scaled by the frequency; their derivatives are per lattice unit.
public static partial class NoiseGenerator
{
    /// <summary>One lattice corner's contribution to <see cref="SimplexValue1D"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample SimplexValue1DPart(Vec3 point, int ix)
    {
        float h = hash[ix & hashMask];
        float x = point.x - ix;
        float f = 1f - x * x;
        float f2 = f * f;
        float f3 = f2 * f;

        NoiseSample sample;
        sample.value = f3 * h;
        sample.derivative = new Vec3(-6f * h * f2 * x, 0f, 0f);
        return sample;
    }

    /// <summary>One lattice corner's contribution to <see cref="Simplex1D"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample Simplex1DPart(Vec3 point, int ix)
    {
        float g = gradients1D[hash[ix & hashMask] & gradientsMask1D];
        float x = point.x - ix;
        float f = 1f - x * x;
        float f2 = f * f;
        float f3 = f2 * f;

        NoiseSample sample;
        sample.value = f3 * g * x;
        sample.derivative = new Vec3(f3 * g - 6f * f2 * g * x * x, 0f, 0f);
        return sample;
    }

    /// <summary>One triangle corner's contribution to <see cref="SimplexValue2D"/>; zero outside the kernel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample SimplexValue2DPart(Vec3 point, int ix, int iz)
    {
        float unskew = (ix + iz) * squaresToTriangles;
        float x = point.x - ix + unskew;
        float z = point.z - iz + unskew;
        float f = 0.5f - x * x - z * z;
        NoiseSample sample = default;
        if (f > 0f)
        {
            float h = hash[(hash[ix & hashMask] + iz) & hashMask];
            float f2 = f * f;
            float f3 = f2 * f;
            float h6f2 = -6f * h * f2;
            sample.value = f3 * h;
            sample.derivative = new Vec3(h6f2 * x, 0f, h6f2 * z);
        }

        return sample;
    }

    /// <summary>One triangle corner's contribution to <see cref="Simplex2D"/>; zero outside the kernel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample Simplex2DPart(Vec3 point, int ix, int iz)
    {
        float unskew = (ix + iz) * squaresToTriangles;
        float x = point.x - ix + unskew;
        float z = point.z - iz + unskew;
        float f = 0.5f - x * x - z * z;
        NoiseSample sample = default;
        if (f > 0f)
        {
            Vec2 g = gradients2D[hash[(hash[ix & hashMask] + iz) & hashMask] & gradientsMask2D];
            float p = g.x * x + g.y * z;
            float f2 = f * f;
            float f3 = f2 * f;
            float p6f2 = 6f * f2 * p;
            sample.value = f3 * p;
            sample.derivative = new Vec3(f3 * g.x - p6f2 * x, 0f, f3 * g.y - p6f2 * z);
        }

        return sample;
    }

    /// <summary>One tetrahedron corner's contribution to <see cref="SimplexValue3D"/>; zero outside the kernel.</summary>
    /// <remarks>The corner comes in the order x, z, y, as the corners are hashed.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample SimplexValue3DPart(Vec3 point, int ix, int iz, int iy)
    {
        float unskew = (ix + iz + iy) * OneSixth;
        float x = point.x - ix + unskew;
        float y = point.y - iy + unskew;
        float z = point.z - iz + unskew;
        float f = 0.5f - x * x - y * y - z * z;
        NoiseSample sample = default;
        if (f > 0f)
        {
            float h = hash[(hash[(hash[ix & hashMask] + iz) & hashMask] + iy) & hashMask];
            float f2 = f * f;
            float f3 = f2 * f;
            float h6f2 = -6f * h * f2;
            sample.value = f3 * h;
            sample.derivative = new Vec3(h6f2 * x, h6f2 * y, h6f2 * z);
        }

        return sample;
    }

    /// <summary>One tetrahedron corner's contribution to <see cref="Simplex3D"/>; zero outside the kernel.</summary>
    /// <remarks>The corner comes in the order x, z, y, as the corners are hashed.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample Simplex3DPart(Vec3 point, int ix, int iz, int iy)
    {
        float unskew = (ix + iz + iy) * OneSixth;
        float x = point.x - ix + unskew;
        float y = point.y - iy + unskew;
        float z = point.z - iz + unskew;
        float f = 0.5f - x * x - y * y - z * z;
        NoiseSample sample = default;
        if (f > 0f)
        {
            Vec3 g = simplexGradients3D[hash[(hash[(hash[ix & hashMask] + iz) & hashMask] + iy) & hashMask] & simplexGradientsMask3D];
            float p = g.x * x + g.y * y + g.z * z;
            float f2 = f * f;
            float f3 = f2 * f;
            float p6f2 = 6f * f2 * p;
            sample.value = f3 * p;
            sample.derivative = new Vec3(f3 * g.x - p6f2 * x, f3 * g.y - p6f2 * y, f3 * g.z - p6f2 * z);
        }

        return sample;
    }

    /// <summary>Simplex value noise along x, in [−1, 1].</summary>
    public static NoiseSample SimplexValue1D(Vec3 point, float frequency)
    {
        point *= frequency;
        int ix = (int)MathF.Floor(point.x);
        NoiseSample sample = SimplexValue1DPart(point, ix);
        sample += SimplexValue1DPart(point, ix + 1);
        sample.derivative *= frequency;
        sample *= ValueScale;
        sample.value -= 1f;
        return sample;
    }

    /// <summary>Simplex gradient noise along x, in [−1, 1].</summary>
    public static NoiseSample Simplex1D(Vec3 point, float frequency)
    {
        point *= frequency;
        int ix = (int)MathF.Floor(point.x);
        NoiseSample sample = Simplex1DPart(point, ix);
        sample += Simplex1DPart(point, ix + 1);
        sample.derivative *= frequency;
        return sample * (64f / 27f);
    }

    /// <summary>Simplex value noise on triangles in the x–z plane, in [−1, 1]; y is ignored.</summary>
    public static NoiseSample SimplexValue2D(Vec3 point, float frequency)
    {
        point *= frequency;
        float skew = (point.x + point.z) * trianglesToSquares;
        float sx = point.x + skew;
        float sz = point.z + skew;
        int ix = (int)MathF.Floor(sx);
        int iz = (int)MathF.Floor(sz);
        NoiseSample sample = SimplexValue2DPart(point, ix, iz);
        sample += SimplexValue2DPart(point, ix + 1, iz + 1);
        if (sx - ix >= sz - iz)
        {
            sample += SimplexValue2DPart(point, ix + 1, iz);
        }
        else
        {
            sample += SimplexValue2DPart(point, ix, iz + 1);
        }

        sample.derivative *= frequency;
        sample *= SimplexValueScale;
        sample.value -= 1f;
        return sample;
    }

    /// <summary>Simplex value noise on tetrahedra, in [−1, 1].</summary>
    public static NoiseSample SimplexValue3D(Vec3 point, float frequency)
    {
        point *= frequency;
        float skew = (point.y + (point.x + point.z)) * OneThird;
        float sx = point.x + skew;
        float sy = point.y + skew;
        float sz = point.z + skew;
        int ix = (int)MathF.Floor(sx);
        int iy = (int)MathF.Floor(sy);
        int iz = (int)MathF.Floor(sz);
        NoiseSample sample = SimplexValue3DPart(point, ix, iz, iy);
        sample += SimplexValue3DPart(point, ix + 1, iz + 1, iy + 1);
        MiddleCorners(sx - ix, sy - iy, sz - iz, out int ax, out int ay, out int az, out int bx, out int by, out int bz);
        sample += SimplexValue3DPart(point, ix + ax, iz + az, iy + ay);
        sample += SimplexValue3DPart(point, ix + bx, iz + bz, iy + by);

        sample.derivative *= frequency;
        sample *= SimplexValueScale;
        sample.value -= 1f;
        return sample;
    }

    // The two corners between (0, 0, 0) and (1, 1, 1) of the tetrahedron holding the point, as offsets in x, y, z:
    // walk one step along the axis with the largest fraction, then one along the next largest. Ties go to x, then z.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void MiddleCorners(
        float fx, float fy, float fz, out int ax, out int ay, out int az, out int bx, out int by, out int bz)
    {
        if (fx >= fz)
        {
            if (fx >= fy)
            {
                (ax, ay, az) = (1, 0, 0);
                (bx, by, bz) = fz >= fy ? (1, 0, 1) : (1, 1, 0);
            }
            else
            {
                (ax, ay, az) = (0, 1, 0);
                (bx, by, bz) = (1, 1, 0);
            }
        }
        else if (fz >= fy)
        {
            (ax, ay, az) = (0, 0, 1);
            (bx, by, bz) = fx >= fy ? (1, 0, 1) : (0, 1, 1);
        }
        else
        {
            (ax, ay, az) = (0, 1, 0);
            (bx, by, bz) = (0, 1, 1);
        }
    }
}
