using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>Draws text lines aligned inside a rectangle, from a font sized to the pixel height asked for.</summary>
/// <remarks>Main thread. Text is encoded into a reused buffer, so drawing allocates nothing once the buffer fits the longest line.</remarks>
internal sealed unsafe class TextPainter : IDisposable
{
    /// <summary>Extra space between lines, as a share of the font size.</summary>
    private const float LineGap = 0.2f;

    private readonly FontCache fonts = new();
    // Pinned for good, so Raylib can be handed a pointer to it without a fixed block around every call.
    private byte[] utf8 = GC.AllocateArray<byte>(256, pinned: true);

    /// <summary>Draws <paramref name="text"/> (lines split at '\n') in <paramref name="rect"/>, a Raylib rectangle (y down).</summary>
    public void Draw(string text, Rectangle rect, float pixelSize, TextAnchor alignment, bool bold, Color color)
    {
        if (string.IsNullOrEmpty(text) || pixelSize < 1f || color.A == 0)
        {
            return;
        }

        Font font = fonts.Get(pixelSize, bold);
        float size = MathF.Round(Math.Clamp(pixelSize, FontCache.MinSize, FontCache.MaxSize));
        float spacing = fonts.HasTrueType ? 0f : size / 10f;
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        float lineStep = size * (1f + LineGap);
        float blockHeight = size + (lines - 1) * lineStep;
        float top = Vertical(alignment) switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.Y + rect.Height - blockHeight,
        };

        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            sbyte* encoded = Encode(text.AsSpan(start, end - start));
            float width = Raylib.MeasureTextEx(font, encoded, size, spacing).X;
            float left = Horizontal(alignment) switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.X + rect.Width - width,
            };

            // Whole pixels keep the glyphs on the atlas's pixel grid, which is what makes them sharp.
            var at = new Vector2(MathF.Round(left), MathF.Round(top + line * lineStep));
            Raylib.DrawTextEx(font, encoded, at, size, spacing, color);
            start = end + 1;
        }
    }

    /// <summary>Width in pixels of one line of <paramref name="line"/> as <see cref="Draw"/> would draw it.</summary>
    public float Measure(ReadOnlySpan<char> line, float pixelSize, bool bold)
    {
        if (line.IsEmpty || pixelSize < 1f)
        {
            return 0f;
        }

        Font font = fonts.Get(pixelSize, bold);
        float size = MathF.Round(Math.Clamp(pixelSize, FontCache.MinSize, FontCache.MaxSize));
        float spacing = fonts.HasTrueType ? 0f : size / 10f;
        return Raylib.MeasureTextEx(font, Encode(line), size, spacing).X;
    }

    public void Dispose() => fonts.Dispose();

    private sbyte* Encode(ReadOnlySpan<char> line)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (utf8.Length < needed)
        {
            utf8 = GC.AllocateArray<byte>(Math.Max(needed, utf8.Length * 2), pinned: true);
        }

        int written = Encoding.UTF8.GetBytes(line, utf8);
        utf8[written] = 0;
        return (sbyte*)Unsafe.AsPointer(ref utf8[0]);
    }

    private static int Horizontal(TextAnchor a) => (int)a % 3;

    private static int Vertical(TextAnchor a) => (int)a / 3;
}
