using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>Where grass grows inside a detail cell, how tall and in what colour: pure functions of the cell, so every rebuild agrees.</summary>
/// <remarks>Safe from any thread; nothing here allocates.</remarks>
internal static class GrassScatter
{
    /// <summary>Instances in a cell of <paramref name="count"/> at a density share; the fraction left over grows when <paramref name="chance"/> (0..1) falls below it.</summary>
    public static int InstancesInCell(int count, float density, float chance)
    {
        if (count <= 0 || !(density > 0f))
        {
            return 0;
        }

        float n = count * MathF.Min(density, 1f);
        int whole = (int)n;
        return whole + (chance < n - whole ? 1 : 0);
    }

    /// <summary>A well mixed 32-bit hash of a cell, an instance in it, the kind and the tile.</summary>
    public static uint Hash(int cellX, int cellZ, int instance, int kind, uint seed)
    {
        uint h = seed ^ 0x9E3779B9u;
        h = Mix(h ^ (uint)cellX * 0x85EBCA77u);
        h = Mix(h ^ (uint)cellZ * 0xC2B2AE3Du);
        h = Mix(h ^ (uint)instance * 0x27D4EB2Fu);
        return Mix(h ^ (uint)kind * 0x165667B1u);
    }

    /// <summary>Another independent value from the same hash.</summary>
    public static uint Next(uint hash) => Mix(hash + 0x6D2B79F5u);

    /// <summary>The top 24 bits as a value in [0, 1).</summary>
    public static float Unit(uint hash) => (hash >> 8) * (1f / 16777216f);

    /// <summary>
    /// Height in world units at heightmap coordinates (<paramref name="gx"/>, <paramref name="gz"/>), on the two triangles the terrain
    /// draws in each cell: split along the diagonal from (x, z) to (x + 1, z + 1).
    /// </summary>
    public static float SampleHeight(ReadOnlySpan<float> heights, int resolution, float heightScale, float gx, float gz)
    {
        int cells = resolution - 1;
        gx = float.IsNaN(gx) ? 0f : Math.Clamp(gx, 0f, cells);
        gz = float.IsNaN(gz) ? 0f : Math.Clamp(gz, 0f, cells);
        int x = Math.Min((int)gx, cells - 1);
        int z = Math.Min((int)gz, cells - 1);
        float fx = gx - x;
        float fz = gz - z;
        int i = z * resolution + x;
        float h00 = heights[i];
        float h11 = heights[i + resolution + 1];
        float h = fx >= fz
            ? h00 + fx * (heights[i + 1] - h00) + fz * (h11 - heights[i + 1])
            : h00 + fz * (heights[i + resolution] - h00) + fx * (h11 - heights[i + resolution]);
        return h * heightScale;
    }

    /// <summary>Smooth value noise in [0, 1] with one feature per unit.</summary>
    public static float Noise(float x, float z)
    {
        float fx = MathF.Floor(x);
        float fz = MathF.Floor(z);
        int ix = (int)fx;
        int iz = (int)fz;
        float tx = Smooth(x - fx);
        float tz = Smooth(z - fz);
        float a = Unit(Hash(ix, iz, 0, 0, 17u));
        float b = Unit(Hash(ix + 1, iz, 0, 0, 17u));
        float c = Unit(Hash(ix, iz + 1, 0, 0, 17u));
        float d = Unit(Hash(ix + 1, iz + 1, 0, 0, 17u));
        float bottom = a + (b - a) * tx;
        float top = c + (d - c) * tx;
        return bottom + (top - bottom) * tz;
    }

    /// <summary>The colour a noise value (0 dry, 1 healthy) gives, clamped to the two.</summary>
    public static Rgba Tint(Rgba dry, Rgba healthy, float noise) => Rgba.LerpUnclamped(dry, healthy, Mathf.Clamp01(noise));

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static uint Mix(uint h)
    {
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }
}
