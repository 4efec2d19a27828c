namespace Groundweave.Engine;

/// <summary>The window or display the game draws to.</summary>
public static class Screen
{
    private static int widthPixels = 1280;
    private static int heightPixels = 720;

    public static int width => widthPixels;

    public static int height => heightPixels;

    /// <summary>The requested orientation; on the desktop a portrait one turns the window to portrait proportions.</summary>
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public static bool fullScreen { get; set; }

    /// <summary>Dots per inch, or 0 when unknown.</summary>
    public static float dpi { get; internal set; } = 96f;

    internal static void SetSize(int width, int height)
    {
        widthPixels = Math.Max(1, width);
        heightPixels = Math.Max(1, height);
    }
}
