using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Value noise on a lattice that wraps, so textures made from it repeat without a seam.</summary>
public static class TileableNoise
{
    /// <summary>Fractal value noise in [0, 1] at (u, v) in [0, 1)², with <paramref name="period"/> cells across the first octave.</summary>
    public static float Fbm(float u, float v, int period, int octaves, uint seed, float persistence = 0.5f)
    {
        float sum = 0f;
        float amplitude = 1f;
        float range = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amplitude * Value(u * period, v * period, period, seed + (uint)o * 1013u);
            range += amplitude;
            amplitude *= persistence;
            period *= 2;
        }

        return sum / range;
    }

    /// <summary>Worley-like distance to the nearest of one random point per cell, in [0, 1], wrapping like <see cref="Fbm"/>.</summary>
    public static float Cells(float u, float v, int period, uint seed)
    {
        float x = u * period;
        float y = v * period;
        int cx = (int)MathF.Floor(x);
        int cy = (int)MathF.Floor(y);
        float best = 4f;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int gx = cx + dx;
                int gy = cy + dy;
                float px = gx + Hash01(Wrap(gx, period), Wrap(gy, period), seed);
                float py = gy + Hash01(Wrap(gx, period), Wrap(gy, period), seed ^ 0x9E3779B9u);
                float d = (px - x) * (px - x) + (py - y) * (py - y);
                best = MathF.Min(best, d);
            }
        }

        return Mathf.Clamp01(MathF.Sqrt(best));
    }

    private static float Value(float x, float y, int period, uint seed)
    {
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float tx = x - x0;
        float ty = y - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        int xa = Wrap(x0, period), xb = Wrap(x0 + 1, period);
        int ya = Wrap(y0, period), yb = Wrap(y0 + 1, period);
        float a = Hash01(xa, ya, seed);
        float b = Hash01(xb, ya, seed);
        float c = Hash01(xa, yb, seed);
        float d = Hash01(xb, yb, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static int Wrap(int i, int period)
    {
        int r = i % period;
        return r < 0 ? r + period : r;
    }

    /// <summary>A hash of a lattice point to [0, 1).</summary>
    public static float Hash01(int x, int y, uint seed)
    {
        unchecked
        {
            uint h = seed ^ ((uint)x * 0x8DA6B343u) ^ ((uint)y * 0xD8163841u);
            h ^= h >> 13;
            h *= 0x5BD1E995u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}
