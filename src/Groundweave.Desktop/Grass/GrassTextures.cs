/*
 * Get hands out the texture id for an engine texture, uploading on first use or after a version
 * change and stamping the entry with the frame. ReleaseUnused later frees entries whose stamp has
 * grown old, so Get must be called in each frame that draws with the texture.
 */
using Raylib_cs;
using EngineTexture = Groundweave.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Groundweave.Desktop;

/// <summary>GPU copies of grass textures, with mipmaps so that distant blades thin out smoothly instead of sparkling.</summary>
/// <remarks>Main thread, with the window open. Uploaded again only when a texture's version moved.</remarks>
internal sealed unsafe class GrassTextures : IDisposable
{
    /// <summary>
    /// An entry last used in frame 100 survives a sweep in frame 220 and goes in one from frame 221
    /// on.
    /// </summary>
    private const int FramesBeforeRelease = 120;

    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> unused = new();
    private readonly uint white;

    public GrassTextures()
    {
        // Raylib's own default texture, so Dispose leaves it alone.
        white = Rlgl.GetTextureIdDefault();
    }

    public uint Get(EngineTexture? texture, int frame)
    {
        if (texture is null)
        {
            return white;
        }

        if (!entries.TryGetValue(texture, out Entry? entry))
        {
            entry = new Entry();
            entries.Add(texture, entry);
        }

        entry.lastFrame = frame;
        // An id of 0 means nothing is uploaded yet. The old copy is released first, so a changed
        // texture does not leave its former id behind.
        if (entry.gpu.Id == 0 || entry.version != texture.version)
        {
            Release(entry);
            entry.version = texture.version;
            fixed (Groundweave.Engine.Rgba32* texels = texture.rawPixels)
            {
                uint id = Rlgl.LoadTexture(texels, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
                entry.gpu = new GpuTexture { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }

            Raylib.GenTextureMipmaps(ref entry.gpu);
            // Chosen after generation, which updates the mipmap count; trilinear filtering needs
            // more than one level.
            Raylib.SetTextureFilter(entry.gpu, entry.gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(entry.gpu, TextureWrap.Clamp);
        }

        return entry.gpu.Id;
    }

    public void ReleaseUnused(int frame)
    {
        foreach (KeyValuePair<EngineTexture, Entry> pair in entries)
        {
            if (frame - pair.Value.lastFrame > FramesBeforeRelease)
            {
                // Collected first and removed afterwards, so the dictionary does not change while
                // it is being walked.
                unused.Add(pair.Key);
            }
        }

        foreach (EngineTexture texture in unused)
        {
            Release(entries[texture]);
            entries.Remove(texture);
        }

        unused.Clear();
    }

    public void Dispose()
    {
        foreach (Entry entry in entries.Values)
        {
            Release(entry);
        }

        entries.Clear();
    }

    private static void Release(Entry entry)
    {
        if (entry.gpu.Id != 0)
        {
            Rlgl.UnloadTexture(entry.gpu.Id);
            // Clearing the id makes a second release do nothing and lets Get see that an upload is
            // needed.
            entry.gpu = default;
        }
    }

    private sealed class Entry
    {
        public GpuTexture gpu;
        public int version;
        public int lastFrame;
    }
}
