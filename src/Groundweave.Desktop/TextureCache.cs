/*
 * Hands out the GPU texture for an engine texture, uploading pixels on first use and again when
 * the texture's version differs from the one recorded at the last upload. Get finds the entry
 * through the GpuCopies table and calls Upload when it is out of date. Release is the callback
 * that table is given for freeing an entry's texture.
 */
using Raylib_cs;
using EngineFilterMode = Groundweave.Engine.FilterMode;
using EngineTexture = Groundweave.Engine.Texture2D;
using EngineWrapMode = Groundweave.Engine.TextureWrapMode;
using GpuTexture = Raylib_cs.Texture2D;

namespace Groundweave.Desktop;

/// <summary>GPU copies of engine textures, uploaded again only when a texture's version moved.</summary>
/// <remarks>Main thread, with the window open. Textures not drawn for a while are released.</remarks>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly GpuCopies<EngineTexture, Entry> entries = new(Release);

    public GpuTexture Get(EngineTexture texture, int frame)
    {
        Entry entry = entries.Use(texture, frame);
        // A new entry has Version 0, which a texture's own version may equal, so Uploaded is
        // tested as well.
        if (!entry.Uploaded || entry.Version != texture.version)
        {
            Upload(texture, entry);
        }

        return entry.Gpu;
    }

    public void ReleaseUnused(int frame)
    {
        entries.ReleaseUnused(frame);
    }

    public void Dispose()
    {
        entries.Clear();
    }

    private static void Upload(EngineTexture texture, Entry entry)
    {
        entry.Version = texture.version;
        // Pinned so that the garbage collector cannot move the pixels while native code reads
        // them.
        fixed (Groundweave.Engine.Rgba32* texels = texture.rawPixels)
        {
            if (!entry.Uploaded)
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
                entry.Uploaded = true;
            }
            else
            {
                // The size of an engine texture never changes, so the storage is reused.
                Raylib.UpdateTexture(entry.Gpu, texels);
            }
        }

        // Wrap and filter are set only here, so a changed mode reaches the GPU together with a
        // version change. Modes other than Clamp and Point become Repeat and Bilinear.
        Raylib.SetTextureWrap(entry.Gpu, texture.wrapMode == EngineWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        Raylib.SetTextureFilter(entry.Gpu, texture.filterMode == EngineFilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    private static void Release(Entry entry)
    {
        if (entry.Uploaded)
        {
            // Clearing the handle and the flag makes a second release do nothing, and a later
            // upload create a new texture.
            Raylib.UnloadTexture(entry.Gpu);
            entry.Gpu = default;
            entry.Uploaded = false;
        }
    }

    private sealed class Entry
    {
        public GpuTexture Gpu;
        public int Version;
        public bool Uploaded;
    }
}
