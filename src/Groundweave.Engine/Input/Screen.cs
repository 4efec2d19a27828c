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

    /// <summary>The window size last asked for with <see cref="SetResolution"/>, or (0, 0) when none was.</summary>
    public static (int width, int height) requestedSize { get; private set; }

    /// <summary>Counts the calls of <see cref="SetResolution"/>, so the front end applies each request once.</summary>
    public static int resolutionRequests { get; private set; }

    /// <summary>Asks for a window of <paramref name="width"/> × <paramref name="height"/> pixels, full screen or not.</summary>
    /// <remarks>The front end applies it between frames; a full-screen window keeps the desktop's size and takes the size when it leaves.</remarks>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        requestedSize = (Math.Max(1, width), Math.Max(1, height));
        Screen.fullScreen = fullScreen;
        resolutionRequests++;
    }

    /// <summary>Dots per inch, or 0 when unknown.</summary>
    public static float dpi { get; internal set; } = 96f;

    internal static void SetSize(int width, int height)
    {
        widthPixels = Math.Max(1, width);
        heightPixels = Math.Max(1, height);
    }
}
