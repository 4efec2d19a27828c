using Raylib_cs;
using EngineTexture = Groundweave.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Groundweave.Desktop;

/// <summary>
/// GPU copies of engine textures with mipmaps — terrain layers (repeating) and grass (clamped) — uploaded again only when a
/// texture's version moved; mipmaps keep textures that repeat or shrink far away from shimmering.
/// </summary>
/// <remarks>Main thread, with the window open. Also keeps the frozen CPU copies the terrain's base-map worker reads.</remarks>
internal sealed unsafe class MipmappedTextureCache : IDisposable
{
    private readonly GpuCopies<EngineTexture, Entry> entries = new(Release);

    private readonly TextureWrap wrap;

    public MipmappedTextureCache(TextureWrap wrap)
    {
        this.wrap = wrap;
        White = Solid(255, 255, 255);
        FlatNormal = Solid(128, 128, 255);
    }

    /// <summary>Drawn for a layer without a colour texture.</summary>
    public uint White { get; }

    /// <summary>Drawn for a layer without a normal map: straight up in tangent space.</summary>
    public uint FlatNormal { get; }

    /// <summary>The GPU texture of <paramref name="texture"/>, or <see cref="White"/> for none.</summary>
    public uint Get(EngineTexture? texture, int frame)
    {
        if (texture is null)
        {
            return White;
        }

        Entry entry = Find(texture, frame);
        if (entry.Gpu.Id == 0 || entry.GpuVersion != texture.version)
        {
            Upload(texture, entry);
        }

        return entry.Gpu.Id;
    }

    /// <summary>The frozen copy of <paramref name="texture"/> for a worker, taken again when the texture changed.</summary>
    public LayerTexels Texels(EngineTexture texture, int frame)
    {
        Entry entry = Find(texture, frame);
        if (entry.Texels is null || entry.Texels.Version != texture.version)
        {
            entry.Texels = new LayerTexels(texture);
        }

        return entry.Texels;
    }

    public void ReleaseUnused(int frame)
    {
        entries.ReleaseUnused(frame);
    }

    public void Dispose()
    {
        entries.Clear();
        Rlgl.UnloadTexture(White);
        Rlgl.UnloadTexture(FlatNormal);
    }

    private Entry Find(EngineTexture texture, int frame)
    {
        return entries.Use(texture, frame);
    }

    private void Upload(EngineTexture texture, Entry entry)
    {
        Release(entry);
        fixed (Groundweave.Engine.Rgba32* texels = texture.rawPixels)
        {
            uint id = Rlgl.LoadTexture(texels, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
            entry.Gpu = new GpuTexture
            {
                Id = id,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }

        Raylib.GenTextureMipmaps(ref entry.Gpu);
        Raylib.SetTextureFilter(entry.Gpu, entry.Gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(entry.Gpu, wrap);
        entry.GpuVersion = texture.version;
    }

    /// <summary>A plain texture sampled exactly as the real ones are (size a power of two, mipmaps, filter, wrap).</summary>
    /// <remarks>
    /// A software driver builds a shader's code for the kind of texture bound to each unit; a 1 × 1 stand-in without mipmaps
    /// made it build the terrain's largest shader again, for 200–350 ms, whenever a patch first bound it where a real layer had been.
    /// </remarks>
    private uint Solid(byte r, byte g, byte b)
    {
        const int Size = 4;
        byte* texels = stackalloc byte[Size * Size * 4];
        for (int i = 0; i < Size * Size; i++)
        {
            texels[4 * i] = r;
            texels[4 * i + 1] = g;
            texels[4 * i + 2] = b;
            texels[4 * i + 3] = 255;
        }

        var gpu = new GpuTexture
        {
            Id = Rlgl.LoadTexture(texels, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = Size,
            Height = Size,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, wrap);
        return gpu.Id;
    }

    private static void Release(Entry entry)
    {
        if (entry.Gpu.Id != 0)
        {
            Raylib.UnloadTexture(entry.Gpu);
            entry.Gpu = default;
        }
    }

    private sealed class Entry
    {
        public GpuTexture Gpu;
        public int GpuVersion;
        public LayerTexels? Texels;
    }
}
