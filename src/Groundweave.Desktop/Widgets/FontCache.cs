using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>Fonts rasterised at the pixel sizes the widgets are drawn at, so text is sharp at any window size.</summary>
/// <remarks>
/// Main thread, with the window open. A system TrueType font is used when one is found; otherwise Raylib's built-in
/// font, scaled, which is legible but blocky. Sizes not drawn for a while are released.
/// </remarks>
internal sealed class FontCache : IDisposable
{
    public const int MinSize = 6;
    public const int MaxSize = 200;

    private const int MaxEntries = 24;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    // Latin-1: enough for the game's labels, units and accented names.
    private static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly List<Entry> entries = new();
    private long useCounter;

    public FontCache()
    {
        regularPath = RegularCandidates.FirstOrDefault(File.Exists);
        boldPath = BoldCandidates.FirstOrDefault(File.Exists) ?? regularPath;
        if (regularPath is null)
        {
            Log.Info("No TrueType font was found; widget text uses the built-in font.");
        }
    }

    /// <summary>Whether text is drawn from a TrueType font rather than the built-in one.</summary>
    public bool HasTrueType => regularPath is not null;

    /// <summary>A font for text <paramref name="pixelSize"/> pixels high (rounded, within the supported range).</summary>
    public Font Get(float pixelSize, bool bold)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        string? path = bold ? boldPath : regularPath;
        if (path is null)
        {
            return Raylib.GetFontDefault();
        }

        useCounter++;
        foreach (Entry entry in entries)
        {
            if (entry.Size == size && entry.Bold == bold)
            {
                entry.LastUse = useCounter;
                return entry.Font;
            }
        }

        if (entries.Count >= MaxEntries)
        {
            ReleaseLeastUsed();
        }

        Font font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        entries.Add(new Entry { Size = size, Bold = bold, Font = font, LastUse = useCounter });
        return font;
    }

    public void Dispose()
    {
        foreach (Entry entry in entries)
        {
            Raylib.UnloadFont(entry.Font);
        }

        entries.Clear();
    }

    private void ReleaseLeastUsed()
    {
        int oldest = 0;
        for (int i = 1; i < entries.Count; i++)
        {
            if (entries[i].LastUse < entries[oldest].LastUse)
            {
                oldest = i;
            }
        }

        Raylib.UnloadFont(entries[oldest].Font);
        entries.RemoveAt(oldest);
    }

    private sealed class Entry
    {
        public int Size;
        public bool Bold;
        public Font Font;
        public long LastUse;
    }
}
