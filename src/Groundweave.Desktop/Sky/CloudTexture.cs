using Raylib_cs;
using GpuTexture = Raylib_cs.Texture2D;

namespace Groundweave.Desktop;

/// <summary>A tileable cloud noise texture made once: three octaves of smooth value noise summed into one channel.</summary>
/// <remarks>One filtered read of it per sky pixel replaces a dozen hashes in the sky shader, which software GL pays for dearly.</remarks>
internal static unsafe class CloudTexture
{
    public const int Size = 256;

    /// <summary>Uploads the texture with mipmaps, repeating, to the open window's GL context.</summary>
    public static GpuTexture Load()
    {
        byte[] texels = Texels();
        GpuTexture texture;
        fixed (byte* data = texels)
        {
            uint id = Rlgl.LoadTexture(data, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
            texture = new GpuTexture { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    /// <summary>RGBA texels, the noise in every channel; each octave's lattice divides the size, so the texture tiles.</summary>
    internal static byte[] Texels()
    {
        var texels = new byte[Size * Size * 4];
        (int period, float weight)[] octaves = [(8, 0.55f), (16, 0.3f), (32, 0.15f)];
        var lattices = new float[octaves.Length][];
        var random = new Random(7);
        for (int o = 0; o < octaves.Length; o++)
        {
            int p = octaves[o].period;
            lattices[o] = new float[p * p];
            for (int i = 0; i < lattices[o].Length; i++)
            {
                lattices[o][i] = (float)random.NextDouble();
            }
        }

        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float n = 0f;
                for (int o = 0; o < octaves.Length; o++)
                {
                    int p = octaves[o].period;
                    float fx = (float)x * p / Size, fy = (float)y * p / Size;
                    int x0 = (int)fx, y0 = (int)fy;
                    float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
                    float[] l = lattices[o];
                    float a = l[y0 % p * p + x0 % p], b = l[y0 % p * p + (x0 + 1) % p];
                    float c = l[(y0 + 1) % p * p + x0 % p], d = l[(y0 + 1) % p * p + (x0 + 1) % p];
                    n += octaves[o].weight * (a + (b - a) * tx + (c + (d - c) * tx - (a + (b - a) * tx)) * ty);
                }

                byte v = (byte)Math.Clamp((int)(n * 255f + 0.5f), 0, 255);
                int i = (y * Size + x) * 4;
                texels[i] = v;
                texels[i + 1] = v;
                texels[i + 2] = v;
                texels[i + 3] = 255;
            }
        }

        return texels;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
