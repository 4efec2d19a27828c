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

    public static int windowSize { get => Int("WindowSize", 0, 0, WindowSizes.Length - 1); set => SetInt("WindowSize", value); }
    public static bool fullScreen { get => Bool("FullScreen", false); set => SetBool("FullScreen", value); }
    public static bool vSync { get => Bool("VSync", true); set => SetBool("VSync", value); }
    public static int frameRateCap { get => Int("FrameRateCap", 0, 0, FrameRateCaps.Length - 1); set => SetInt("FrameRateCap", value); }

    /// <summary>0 Low, 1 Medium, 2 High, 3 the player's own single values.</summary>
    public static int qualityPreset { get => Int("Quality", 2, 0, CustomQuality); set => SetInt("Quality", value); }

    public static float masterVolume { get => Float("MasterVolume", 1f, 0f, 1f); set => SetFloat("MasterVolume", value); }
    public static float engineVolume { get => Float("EngineVolume", 0.8f, 0f, 1f); set => SetFloat("EngineVolume", value); }

    /// <summary>Mouse look speed as a share of the standard one.</summary>
    public static float mouseSensitivity { get => Float("MouseSensitivity", 1f, 0.2f, 3f); set => SetFloat("MouseSensitivity", value); }
    public static bool invertY { get => Bool("InvertY", true); set => SetBool("InvertY", value); }
    public static float deadZone { get => Float("DeadZone", 0.15f, 0f, 0.5f); set => SetFloat("DeadZone", value); }

    /// <summary>Shows the on-screen pedals and buttons before any touch is seen.</summary>
    public static bool touchControls { get => Bool("TouchControls", false); set => SetBool("TouchControls", value); }

    public static bool mph { get => Bool("Mph", false); set => SetBool("Mph", value); }
    public static bool frameTime { get => Bool("FrameTime", false); set => SetBool("FrameTime", value); }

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
                ViewTiles = Int("ViewTiles", basis.ViewTiles, 3, 7) | 1,
                FarClip = Float("FarClip", basis.FarClip, 200f, 2000f),
                TreeDistance = Float("TreeDistance", basis.TreeDistance, 0f, 2000f),
                FullTreeCount = Int("FullTrees", basis.FullTreeCount, 0, 200),
                GrassDistance = Float("GrassDistance", basis.GrassDistance, 0f, 250f),
                GrassDensity = Float("GrassDensity", basis.GrassDensity, 0f, 1f),
                TerrainPixelError = Float("PixelError", basis.TerrainPixelError, 1f, 20f),
                Shadows = Int("Shadows", basis.Shadows, 0, 2),
            };
        }
    }

    /// <summary>Stores single quality values: the quality becomes the player's own.</summary>
    public static void SetQuality(RenderQuality values)
    {
        ArgumentNullException.ThrowIfNull(values);
        SetInt("ViewTiles", values.ViewTiles);
        SetFloat("FarClip", values.FarClip);
        SetFloat("TreeDistance", values.TreeDistance);
        SetInt("FullTrees", values.FullTreeCount);
        SetFloat("GrassDistance", values.GrassDistance);
        SetFloat("GrassDensity", values.GrassDensity);
        SetFloat("PixelError", values.TerrainPixelError);
        SetInt("Shadows", values.Shadows);
        qualityPreset = CustomQuality;
    }

    /// <summary>Hands the stored values to the engine: window, refresh wait, frame cap, drawing quality, volumes and dead zone.</summary>
    /// <param name="window">Also asks for the stored window size and full screen; off at a scene start, which keeps the window as the player left it.</param>
    public static void Apply(bool window)
    {
        if (window)
        {
            (int width, int height) = WindowSizes[windowSize];
            Screen.SetResolution(width, height, fullScreen);
        }

        QualitySettings.vSyncCount = vSync ? 1 : 0;
        Application.targetFrameRate = FrameRateCaps[frameRateCap];
        QualitySettings.render = quality;
        AudioListener.volume = masterVolume;
        AudioMixer.SetVolume("engine", engineVolume);
        Input.gamepadDeadZone = deadZone;
    }

    private static int Int(string key, int fallback, int min, int max) =>
        StoredSettings.HasKey(Prefix + key) ? Math.Clamp(StoredSettings.GetInt(Prefix + key, fallback), min, max) : fallback;

    private static float Float(string key, float fallback, float min, float max)
    {
        float value = StoredSettings.HasKey(Prefix + key) ? StoredSettings.GetFloat(Prefix + key, fallback) : fallback;
        return float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
    }

    private static bool Bool(string key, bool fallback) => Int(key, fallback ? 1 : 0, 0, 1) == 1;

    private static void SetInt(string key, int value) => StoredSettings.SetInt(Prefix + key, value);

    private static void SetFloat(string key, float value) => StoredSettings.SetFloat(Prefix + key, value);

    private static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);
}
