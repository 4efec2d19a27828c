using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The tiling noise texture the terrain shaders shade close and large-scale ground variation with.</summary>
/// <remarks>
/// Four independent fields of periodic value noise, one per channel, so the texture repeats seamlessly: red and green bend
/// the layers' uvs over tens of metres, blue tints the ground over hundreds, alpha is the fine grain seen up close. Built
/// once when the terrain renderer starts; main thread, with the window open.
/// </remarks>
internal static class GroundNoise
{
    public const int Size = 256;

    // The terrain shaders divide by both periods as written there. Both divide a million metres, so a view moved that far
    // shows the same ground.

    /// <summary>Metres of ground one repeat of the texture spans for the bend and the tint.</summary>
    public const float MacroPeriod = 625f;

    /// <summary>Metres of ground one repeat spans for the fine grain.</summary>
    public const float DetailPeriod = 8f;

    /// <summary>The texels, RGBA8 rows; pure, for tests.</summary>
    public static byte[] Texels()
    {
        var texels = new byte[Size * Size * 4];
        Fill(texels, 0, [4, 8], 11);
        Fill(texels, 1, [4, 8], 23);
        Fill(texels, 2, [3, 6, 12], 37);
        Fill(texels, 3, [8, 16, 32, 64], 53);
        return texels;
    }

    public static unsafe Texture2D Load()
    {
        byte[] texels = Texels();
        Texture2D texture;
        fixed (byte* data = texels)
        {
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    /// <summary>Sums octaves of value noise whose lattices divide the texture evenly, so each one wraps at its edges.</summary>
    private static void Fill(byte[] texels, int channel, int[] lattices, int seed)
    {
        float total = 0f;
        float amplitude = 1f;
        foreach (int _ in lattices)
        {
            total += amplitude;
            amplitude *= 0.5f;
        }

        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float sum = 0f;
                amplitude = 1f;
                foreach (int lattice in lattices)
                {
                    sum += amplitude * Value(x * lattice / (float)Size, y * lattice / (float)Size, lattice, seed + lattice);
                    amplitude *= 0.5f;
                }

                float v = 0.5f + (sum / total - 0.5f) * 1.6f;
                texels[(y * Size + x) * 4 + channel] = (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
            }
        }
    }

    private static float Value(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int period, int seed)
    {
        uint h = (uint)(((x % period) + period) % period) * 73856093u ^ (uint)(((y % period) + period) % period) * 19349663u ^ (uint)seed * 83492791u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
