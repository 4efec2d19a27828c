namespace Groundweave.Engine;

/// <summary>How texture coordinates outside [0, 1] are read.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>How texels are blended when drawn.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>A picture of eight-bit RGBA texels, written on the CPU and drawn after <see cref="Apply"/>.</summary>
/// <remarks>
/// Texel (0, 0) is the lower-left corner; rows go up. Colours are stored at eight bits per channel,
/// so <see cref="GetPixel"/> returns what was set, rounded to 1/255. Main thread only.
/// </remarks>
public sealed class Texture2D
{
    private readonly Rgba32[] texels;
    private TextureWrapMode wrap = TextureWrapMode.Repeat;
    private FilterMode filter = FilterMode.Bilinear;

    /// <exception cref="ArgumentOutOfRangeException">Width or height is below 1.</exception>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        texels = new Rgba32[width * height];
        Array.Fill(texels, new Rgba32(255, 255, 255, 255));
    }

    public string name { get; set; } = "";

    public int width { get; }

    public int height { get; }

    /// <summary>Moves on with every <see cref="Apply"/> and every change of wrap or filter mode.</summary>
    public int version { get; private set; }

    public TextureWrapMode wrapMode
    {
        get => wrap;
        set
        {
            wrap = value;
            version++;
        }
    }

    public FilterMode filterMode
    {
        get => filter;
        set
        {
            filter = value;
            version++;
        }
    }

    /// <summary>The texels row by row from the bottom, as the renderer uploads them.</summary>
    public ReadOnlySpan<Rgba32> rawPixels => texels;

    /// <exception cref="ArgumentOutOfRangeException">The texel lies outside the texture.</exception>
    public void SetPixel(int x, int y, Rgba color) => texels[Index(x, y)] = color.ToRgba32();

    /// <exception cref="ArgumentOutOfRangeException">The texel lies outside the texture.</exception>
    public Rgba GetPixel(int x, int y)
    {
        Rgba32 t = texels[Index(x, y)];
        return new Rgba(t.r / 255f, t.g / 255f, t.b / 255f, t.a / 255f);
    }

    /// <summary>Sets every texel, row by row from the bottom.</summary>
    /// <exception cref="ArgumentException">The array does not hold exactly width × height colours.</exception>
    public void SetPixels(ReadOnlySpan<Rgba> colors)
    {
        if (colors.Length != texels.Length)
        {
            throw new ArgumentException($"Texture \"{name}\" is {width}×{height} and needs {texels.Length} colours, not {colors.Length}.", nameof(colors));
        }

        for (int i = 0; i < colors.Length; i++)
        {
            texels[i] = colors[i].ToRgba32();
        }
    }

    /// <summary>Makes the texels set since the last call visible to the renderer.</summary>
    public void Apply() => version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Texel ({x}, {y}) lies outside texture \"{name}\" of {width}×{height}.");
        }

        return y * width + x;
    }
}
