namespace Groundweave.Engine;

/// <summary>The drawing quality the front end follows: the render limits and waiting for the display's refresh.</summary>
/// <remarks>Main thread. The front end reads <see cref="render"/> every frame, so a change shows in the next frame.</remarks>
public static class QualitySettings
{
    private static RenderQuality current = RenderQuality.Unlimited;

    /// <summary>The limits the renderer puts on the scene; <see cref="RenderQuality.Unlimited"/> until the game picks one.</summary>
    public static RenderQuality render
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>How the edges of the 3D scene are smoothed; the front end reads it every frame.</summary>
    public static AntiAliasing antiAliasing { get; set; } = AntiAliasing.Auto;

    /// <summary>Whether the 3D scene may be drawn at fewer pixels to keep frames within budget; the front end reads it every frame.</summary>
    public static RenderResolution renderResolution { get; set; } = RenderResolution.Auto;

    /// <summary>The share of the window's width and height the 3D scene was last drawn at, 0 to 1; reported by the front end.</summary>
    public static float renderScale { get; private set; } = 1f;

    internal static void SetRenderScale(float scale) => renderScale = float.IsFinite(scale) ? Math.Clamp(scale, 0.1f, 1f) : 1f;

    /// <summary>1 waits for the display's refresh between frames, 0 does not.</summary>
    public static int vSyncCount { get; set; } = 1;
}
