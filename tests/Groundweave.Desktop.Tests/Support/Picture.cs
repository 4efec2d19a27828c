/*
 * Turns an image file into a managed pixel array that tests can query by position, colour count or
 * predicate. Load is the way in: it decodes through Raylib, copies the pixels and frees the native
 * memory, so a Picture needs no disposal. The counting methods read through the indexer.
 */
using Raylib_cs;

namespace Groundweave.Desktop.Tests;

/// <summary>A PNG read back into 8-bit pixels, top row first.</summary>
internal sealed class Picture
{
    private readonly Color[] pixels;

    private Picture(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Picture Load(string path)
    {
        Image image = Raylib.LoadImage(path);
        if (image.Width == 0 || image.Height == 0)
        {
            throw new InvalidOperationException($"{path} is not a readable picture.");
        }

        // This is a second native buffer beside the image. ToArray copies it into managed memory
        // before the finally block frees both, even if the copy throws.
        Color* colors = Raylib.LoadImageColors(image);
        try
        {
            return new Picture(image.Width, image.Height, new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray());
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Only the combined index is bounds-checked, so callers must keep x within 0 to Width - 1; x =
    /// Width would land on the next row.
    /// </summary>
    public Color this[int x, int y] => pixels[y * Width + x];

    public int DistinctColors() => pixels.Select(c => (c.R, c.G, c.B)).Distinct().Count();

    /// <summary>How many pixels in the box from (left, top) to (right, bottom), exclusive, satisfy <paramref name="match"/>, and their mean column.</summary>
    public (int count, float meanX) Count(int left, int top, int right, int bottom, Func<Color, bool> match)
    {
        // The box is clipped to the picture, so it may overhang the edges. An empty box or no
        // match gives a count of 0 and a mean of NaN.
        int count = 0;
        long sumX = 0;
        for (int y = Math.Max(0, top); y < Math.Min(Height, bottom); y++)
        {
            for (int x = Math.Max(0, left); x < Math.Min(Width, right); x++)
            {
                if (match(this[x, y]))
                {
                    count++;
                    sumX += x;
                }
            }
        }

        return (count, count > 0 ? (float)sumX / count : float.NaN);
    }

    /// <summary>How many pixels below row <paramref name="top"/> satisfy <paramref name="match"/>, and their mean column.</summary>
    public (int count, float meanX) Find(int top, Func<Color, bool> match)
    {
        // The scan includes row top itself and runs to the last row. Unlike in Count, top is not
        // clipped, so it must be 0 or more.
        int count = 0;
        long sumX = 0;
        for (int y = top; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (match(this[x, y]))
                {
                    count++;
                    sumX += x;
                }
            }
        }

        return (count, count > 0 ? (float)sumX / count : float.NaN);
    }
}
