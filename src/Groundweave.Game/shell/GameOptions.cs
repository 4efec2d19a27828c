using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The player's options: display, drawing quality, sound, controls and units, kept in stored settings and applied at once.</summary>
/// <remarks>
/// Every key starts with "Options." so that none can clash with the car's keys. <see cref="Apply"/> hands the values to the
/// engine (window, quality, volumes, dead zone); scenes read the rest (units, sensitivity, touch controls) when they need them.
/// Values read back from a damaged or hand-edited file are clamped to their ranges. Main thread.
/// </remarks>
public static class GameOptions
{
    public const string Prefix = "Options.";

    public static readonly (int width, int height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];
    public static readonly int[] FrameRateCaps = [0, 30, 60, 120, 144];

    /// <summary>Index of the quality preset among <see cref="RenderQuality.Presets"/>, or this for single values of the player's own.</summary>
    public const int CustomQuality = 3;

    public static int windowSize { get => Int(Prefix + "WindowSize", 0, 0, WindowSizes.Length - 1); set => SetInt(Prefix + "WindowSize", value); }
    public static bool fullScreen { get => Bool(Prefix + "FullScreen", false); set => SetBool(Prefix + "FullScreen", value); }
    public static bool vSync { get => Bool(Prefix + "VSync", true); set => SetBool(Prefix + "VSync", value); }
    public static int frameRateCap { get => Int(Prefix + "FrameRateCap", 0, 0, FrameRateCaps.Length - 1); set => SetInt(Prefix + "FrameRateCap", value); }

    /// <summary>0 Low, 1 Medium, 2 High, 3 the player's own single values.</summary>
    /// <remarks>Until the player picks one: High on a graphics card, Low where the processor draws every pixel.</remarks>
    public static int qualityPreset { get => Int(Prefix + "Quality", DefaultQuality, 0, CustomQuality); set => SetInt(Prefix + "Quality", value); }

    /// <summary>The preset a first start gets, by the device that draws.</summary>
    public static int DefaultQuality => SystemInfo.graphicsDeviceSoftware ? 0 : 2;

    /// <summary>How edges are smoothed: 0 Auto (by the device), 1 off, 2 FXAA, 3 4× multisampling.</summary>
    public static int antiAliasing { get => Int(Prefix + "AntiAliasing", 0, 0, 3); set => SetInt(Prefix + "AntiAliasing", value); }

    /// <summary>At what resolution the scene is drawn: 0 Auto (adaptive where the processor draws), 1 full, 2 adaptive.</summary>
    public static int renderResolution { get => Int(Prefix + "RenderResolution", 0, 0, 2); set => SetInt(Prefix + "RenderResolution", value); }

    public static float masterVolume { get => Float(Prefix + "MasterVolume", 1f, 0f, 1f); set => SetFloat(Prefix + "MasterVolume", value); }
    public static float engineVolume { get => Float(Prefix + "EngineVolume", 0.8f, 0f, 1f); set => SetFloat(Prefix + "EngineVolume", value); }

    /// <summary>Mouse look speed as a share of the standard one.</summary>
    public static float mouseSensitivity { get => Float(Prefix + "MouseSensitivity", 1f, 0.2f, 3f); set => SetFloat(Prefix + "MouseSensitivity", value); }
    public static bool invertY { get => Bool(Prefix + "InvertY", true); set => SetBool(Prefix + "InvertY", value); }
    public static float deadZone { get => Float(Prefix + "DeadZone", 0.15f, 0f, 0.5f); set => SetFloat(Prefix + "DeadZone", value); }

    /// <summary>Shows the on-screen pedals and buttons before any touch is seen.</summary>
    public static bool touchControls { get => Bool(Prefix + "TouchControls", false); set => SetBool(Prefix + "TouchControls", value); }

    public static bool mph { get => Bool(Prefix + "Mph", false); set => SetBool(Prefix + "Mph", value); }
    public static bool frameTime { get => Bool(Prefix + "FrameTime", false); set => SetBool(Prefix + "FrameTime", value); }

    /// <summary>The drawing quality: the preset, or the single values the player set.</summary>
    public static RenderQuality quality
    {
        get
        {
            int preset = qualityPreset;
            if (preset < CustomQuality)
            {
                return RenderQuality.Presets[preset];
            }

            RenderQuality basis = RenderQuality.High;
            return basis with
            {
                Name = "Custom",
                ViewTiles = Int(Prefix + "ViewTiles", basis.ViewTiles, 3, 7) | 1,
                FarClip = Float(Prefix + "FarClip", basis.FarClip, 200f, 2000f),
                TreeDistance = Float(Prefix + "TreeDistance", basis.TreeDistance, 0f, 2000f),
                FullTreeCount = Int(Prefix + "FullTrees", basis.FullTreeCount, 0, 200),
                GrassDistance = Float(Prefix + "GrassDistance", basis.GrassDistance, 0f, 250f),
                GrassDensity = Float(Prefix + "GrassDensity", basis.GrassDensity, 0f, 1f),
                TerrainPixelError = Float(Prefix + "PixelError", basis.TerrainPixelError, 1f, 20f),
                Shadows = Int(Prefix + "Shadows", basis.Shadows, 0, 2),
            };
        }
    }

    /// <summary>Stores single quality values: the quality becomes the player's own.</summary>
    public static void SetQuality(RenderQuality values)
    {
        ArgumentNullException.ThrowIfNull(values);
        SetInt(Prefix + "ViewTiles", values.ViewTiles);
        SetFloat(Prefix + "FarClip", values.FarClip);
        SetFloat(Prefix + "TreeDistance", values.TreeDistance);
        SetInt(Prefix + "FullTrees", values.FullTreeCount);
        SetFloat(Prefix + "GrassDistance", values.GrassDistance);
        SetFloat(Prefix + "GrassDensity", values.GrassDensity);
        SetFloat(Prefix + "PixelError", values.TerrainPixelError);
        SetInt(Prefix + "Shadows", values.Shadows);
        qualityPreset = CustomQuality;
    }

    /// <summary>Hands the stored values to the engine: window, refresh wait, frame cap, drawing quality, volumes and dead zone.</summary>
    /// <param name="window">
    /// Also asks for the stored window size and full screen, once the player has chosen them; off at a scene start, which keeps
    /// the window as the player left it.
    /// </param>
    public static void Apply(bool window)
    {
        if (window && (StoredSettings.HasKey(Prefix + "WindowSize") || StoredSettings.HasKey(Prefix + "FullScreen")))
        {
            (int width, int height) = WindowSizes[windowSize];
            Screen.SetResolution(width, height, fullScreen);
        }

        QualitySettings.vSyncCount = vSync ? 1 : 0;
        Application.targetFrameRate = FrameRateCaps[frameRateCap];
        QualitySettings.render = quality;
        QualitySettings.antiAliasing = (AntiAliasing)antiAliasing;
        QualitySettings.renderResolution = (RenderResolution)renderResolution;
        AudioListener.volume = masterVolume;
        AudioMixer.SetVolume("engine", engineVolume);
        Input.gamepadDeadZone = deadZone;
    }

    // Keys are whole constants at the call sites, so reading an option every frame builds no string.
    private static int Int(string key, int fallback, int min, int max) =>
        StoredSettings.HasKey(key) ? Math.Clamp(StoredSettings.GetInt(key, fallback), min, max) : fallback;

    private static float Float(string key, float fallback, float min, float max)
    {
        float value = StoredSettings.HasKey(key) ? StoredSettings.GetFloat(key, fallback) : fallback;
        return float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
    }

    private static bool Bool(string key, bool fallback) => Int(key, fallback ? 1 : 0, 0, 1) == 1;

    private static void SetInt(string key, int value) => StoredSettings.SetInt(key, value);

    private static void SetFloat(string key, float value) => StoredSettings.SetFloat(key, value);

    private static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);
}
