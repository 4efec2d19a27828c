using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>A frozen copy of a layer's colour texture with its box-filtered mip chain, for the base-map worker.</summary>
/// <remarks>Copied on the main thread; the chain is built by the first worker that needs it and then only read.</remarks>
internal sealed class LayerTexels
{
    private readonly Lazy<Level[]> levels;

    public LayerTexels(Texture2D texture)
    {
        Version = texture.version;
        Rgba32[] texels = texture.rawPixels.ToArray();
        int w = texture.width;
        int height = texture.height;
        Width = w;
        levels = new Lazy<Level[]>(() => BuildChain(new Level(w, height, texels)), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The texture version this copy was taken from.</summary>
    public int Version { get; }

    public int Width { get; }

    /// <summary>Bilinear colour at texture coordinates (u, v) that wrap, from the level whose texels cover <paramref name="footprint"/> full-size texels.</summary>
    public (float r, float g, float b) Sample(double u, double v, float footprint)
    {
        Level[] chain = levels.Value;
        int index = Math.Clamp((int)MathF.Floor(MathF.Log2(MathF.Max(footprint, 1f))), 0, chain.Length - 1);
        Level level = chain[index];
        double fx = (u - Math.Floor(u)) * level.Width - 0.5;
        double fy = (v - Math.Floor(v)) * level.Height - 0.5;
        int x0 = (int)Math.Floor(fx);
        int y0 = (int)Math.Floor(fy);
        float tx = (float)(fx - x0);
        float ty = (float)(fy - y0);
        Rgba32 a = level.At(x0, y0), b = level.At(x0 + 1, y0), c = level.At(x0, y0 + 1), d = level.At(x0 + 1, y0 + 1);
        return (
            Mix(a.r, b.r, c.r, d.r, tx, ty) / 255f,
            Mix(a.g, b.g, c.g, d.g, tx, ty) / 255f,
            Mix(a.b, b.b, c.b, d.b, tx, ty) / 255f);
    }

    private static float Mix(byte a, byte b, byte c, byte d, float tx, float ty)
    {
        float bottom = a + (b - a) * tx;
        float top = c + (d - c) * tx;
        return bottom + (top - bottom) * ty;
    }

    private static Level[] BuildChain(Level top)
    {
        var chain = new List<Level> { top };
        Level current = top;
        while (current.Width > 1 || current.Height > 1)
        {
            int w = Math.Max(1, current.Width / 2);
            int h = Math.Max(1, current.Height / 2);
            var next = new Rgba32[w * h];
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    Rgba32 a = current.At(2 * x, 2 * y), b = current.At(2 * x + 1, 2 * y);
                    Rgba32 c = current.At(2 * x, 2 * y + 1), d = current.At(2 * x + 1, 2 * y + 1);
                    next[y * w + x] = new Rgba32(
                        (byte)((a.r + b.r + c.r + d.r + 2) / 4),
                        (byte)((a.g + b.g + c.g + d.g + 2) / 4),
                        (byte)((a.b + b.b + c.b + d.b + 2) / 4),
                        (byte)((a.a + b.a + c.a + d.a + 2) / 4));
                }
            }

            current = new Level(w, h, next);
            chain.Add(current);
        }

        return chain.ToArray();
    }

    private sealed class Level(int width, int height, Rgba32[] texels)
    {
        public readonly int Width = width;
        public readonly int Height = height;

        /// <summary>The texel at (x, y), wrapping around both ways.</summary>
        public Rgba32 At(int x, int y)
        {
            x %= Width;
            y %= Height;
            if (x < 0)
            {
                x += Width;
            }

            if (y < 0)
            {
                y += Height;
            }

            return texels[y * Width + x];
        }
    }
}
