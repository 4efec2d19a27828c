namespace Groundweave.Engine;

/// <summary>What a front end that draws the scene and owns the window reads from the engine and reports to it.</summary>
/// <remarks>Main thread, between frames or inside the engine's render call. Nothing here allocates.</remarks>
public static class FrontEndHost
{
    /// <summary>The light the scene is lit by: the first enabled light on an active object, or null.</summary>
    public static Light? Sun => Light.sun;

    /// <summary>Every mesh renderer of the running scene.</summary>
    /// <remarks>Valid until the scene next adds or removes one; do not keep it past the call.</remarks>
    public static ReadOnlySpan<MeshRenderer> MeshRenderers => MeshRenderer.all.items;

    /// <summary>The window's drawable size in pixels, after it opened or changed.</summary>
    public static void ReportScreenSize(int width, int height) => Screen.SetSize(width, height);

    /// <summary>The device that draws, once the window is open: its driver's name and whether it renders in software.</summary>
    public static void ReportGraphicsDevice(string name, bool software) => SystemInfo.SetGraphicsDevice(name ?? "", software);

    /// <summary>The share of the window's width and height this frame's 3D scene was drawn at.</summary>
    public static void ReportRenderScale(float scale) => QualitySettings.SetRenderScale(scale);
}
