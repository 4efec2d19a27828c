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
        white = Solid(255, 255, 255);
        flatNormal = Solid(128, 128, 255);
    }

    /// <summary>Drawn for a layer without a colour texture.</summary>
    public uint white { get; }

    /// <summary>Drawn for a layer without a normal map: straight up in tangent space.</summary>
    public uint flatNormal { get; }

    /// <summary>The GPU texture of <paramref name="texture"/>, or <see cref="white"/> for none.</summary>
    public uint Get(EngineTexture? texture, int frame)
    {
        if (texture is null)
        {
            return white;
        }

        Entry entry = Find(texture, frame);
        if (entry.gpu.Id == 0 || entry.gpuVersion != texture.version)
        {
            Upload(texture, entry);
        }

        return entry.gpu.Id;
    }

    /// <summary>The frozen copy of <paramref name="texture"/> for a worker, taken again when the texture changed.</summary>
    public LayerTexels Texels(EngineTexture texture, int frame)
    {
        Entry entry = Find(texture, frame);
        if (entry.texels is null || entry.texels.Version != texture.version)
        {
            entry.texels = new LayerTexels(texture);
        }

        return entry.texels;
    }

    public void ReleaseUnused(int frame)
    {
        entries.ReleaseUnused(frame);
    }

    public void Dispose()
    {
        entries.Clear();
        Rlgl.UnloadTexture(white);
        Rlgl.UnloadTexture(flatNormal);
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
            entry.gpu = new GpuTexture
            {
                Id = id,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }

        Raylib.GenTextureMipmaps(ref entry.gpu);
        Raylib.SetTextureFilter(entry.gpu, entry.gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(entry.gpu, wrap);
        entry.gpuVersion = texture.version;
    }

    private static uint Solid(byte r, byte g, byte b)
    {
        byte* texel = stackalloc byte[] { r, g, b, 255 };
        return Rlgl.LoadTexture(texel, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    private static void Release(Entry entry)
    {
        if (entry.gpu.Id != 0)
        {
            Raylib.UnloadTexture(entry.gpu);
            entry.gpu = default;
        }
    }

    private sealed class Entry
    {
        public GpuTexture gpu;
        public int gpuVersion;
        public LayerTexels? texels;
    }
}
