namespace Groundweave.Engine;

public sealed partial class TerrainData
{
    private float[] heights = [];

    /// <summary>All normalised heights (0..1), row-major: index = z · <see cref="heightmapResolution"/> + x.</summary>
    /// <remarks>Valid until the next <see cref="SetHeights"/> or resolution change; do not cache it across frames.</remarks>
    public ReadOnlySpan<float> HeightsSpan => heights;

    /// <summary>Normalised heights (0..1) of a block, indexed [row (z), column (x)].</summary>
    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        CheckBlock(xBase, yBase, width, height, heightmapRes, heightmapRes);
        var result = new float[height, width];
        for (int row = 0; row < height; row++)
        {
            int src = (yBase + row) * heightmapRes + xBase;
            for (int col = 0; col < width; col++)
            {
                result[row, col] = heights[src + col];
            }
        }

        return result;
    }

    /// <summary>Writes a block of normalised heights, indexed [row (z), column (x)], from (xBase, yBase); values are clamped to 0..1.</summary>
    public void SetHeights(int xBase, int yBase, float[,] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        int rows = values.GetLength(0);
        int cols = values.GetLength(1);
        CheckBlock(xBase, yBase, cols, rows, heightmapRes, heightmapRes);
        for (int row = 0; row < rows; row++)
        {
            int dst = (yBase + row) * heightmapRes + xBase;
            TerrainValues.CopyUnit(TerrainValues.Row<float>(values, row, cols), heights.AsSpan(dst, cols));
        }

        heightsVersion++;
    }

    /// <summary>Height in world units of the sample at column x, row y (clamped to the grid).</summary>
    public float GetHeight(int x, int y)
    {
        x = Math.Clamp(x, 0, heightmapRes - 1);
        y = Math.Clamp(y, 0, heightmapRes - 1);
        return heights[y * heightmapRes + x] * terrainSize.y;
    }

    /// <summary>Bilinear height in world units at fractions x01 (along x) and z01 (along z) of the tile's sides, clamped to 0..1.</summary>
    public float GetInterpolatedHeight(float x01, float z01)
    {
        Locate(x01, z01, out int x0, out int z0, out float fx, out float fz);
        int i = z0 * heightmapRes + x0;
        int dx = x0 < heightmapRes - 1 ? 1 : 0;
        int dz = z0 < heightmapRes - 1 ? heightmapRes : 0;
        float h00 = heights[i];
        float h10 = heights[i + dx];
        float h01 = heights[i + dz];
        float h11 = heights[i + dx + dz];
        float bottom = h00 + (h10 - h00) * fx;
        float top = h01 + (h11 - h01) * fx;
        return (bottom + (top - bottom) * fz) * terrainSize.y;
    }

    /// <summary>Unit surface normal at fractions of the tile's sides, bilinear between the samples' normals.</summary>
    public Vec3 GetInterpolatedNormal(float x01, float z01)
    {
        Locate(x01, z01, out int x0, out int z0, out float fx, out float fz);
        int x1 = Math.Min(x0 + 1, heightmapRes - 1);
        int z1 = Math.Min(z0 + 1, heightmapRes - 1);
        Vec3 bottom = Vec3.LerpUnclamped(SampleNormal(x0, z0), SampleNormal(x1, z0), fx);
        Vec3 top = Vec3.LerpUnclamped(SampleNormal(x0, z1), SampleNormal(x1, z1), fx);
        return Vec3.LerpUnclamped(bottom, top, fz).normalized;
    }

    /// <summary>Angle in degrees between world up and the surface normal at fractions of the tile's sides.</summary>
    public float GetSteepness(float x01, float z01)
    {
        Vec3 n = GetInterpolatedNormal(x01, z01);
        return MathF.Acos(Math.Clamp(n.y, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>Lowest and highest normalised height of a block of samples, for the bounds of a render patch or collision window.</summary>
    public void GetHeightRange(int xBase, int yBase, int width, int height, out float min, out float max)
    {
        CheckBlock(xBase, yBase, width, height, heightmapRes, heightmapRes);
        min = float.MaxValue;
        max = float.MinValue;
        for (int row = 0; row < height; row++)
        {
            ReadOnlySpan<float> line = heights.AsSpan((yBase + row) * heightmapRes + xBase, width);
            foreach (float h in line)
            {
                min = MathF.Min(min, h);
                max = MathF.Max(max, h);
            }
        }

        if (width == 0 || height == 0)
        {
            min = max = 0f;
        }
    }

    private void Locate(float x01, float z01, out int x0, out int z0, out float fx, out float fz)
    {
        int cells = heightmapRes - 1;
        float gx = Clamp01OrZero(x01) * cells;
        float gz = Clamp01OrZero(z01) * cells;
        x0 = Math.Min((int)gx, cells - 1);
        z0 = Math.Min((int)gz, cells - 1);
        fx = gx - x0;
        fz = gz - z0;
    }

    private Vec3 SampleNormal(int x, int z)
    {
        int xl = Math.Max(x - 1, 0);
        int xr = Math.Min(x + 1, heightmapRes - 1);
        int zb = Math.Max(z - 1, 0);
        int zt = Math.Min(z + 1, heightmapRes - 1);
        float cellX = terrainSize.x / (heightmapRes - 1);
        float cellZ = terrainSize.z / (heightmapRes - 1);
        float dhdx = (heights[z * heightmapRes + xr] - heights[z * heightmapRes + xl]) * terrainSize.y / ((xr - xl) * cellX);
        float dhdz = (heights[zt * heightmapRes + x] - heights[zb * heightmapRes + x]) * terrainSize.y / ((zt - zb) * cellZ);
        return new Vec3(-dhdx, 1f, -dhdz).normalized;
    }

    private static float Clamp01OrZero(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private static void CheckBlock(int xBase, int yBase, int width, int height, int columns, int rows)
    {
        if (xBase < 0 || yBase < 0 || width < 0 || height < 0 || xBase + width > columns || yBase + height > rows)
        {
            throw new ArgumentOutOfRangeException(
                nameof(xBase),
                $"Block at ({xBase}, {yBase}) of {width} x {height} lies outside the {columns} x {rows} map.");
        }
    }
}
