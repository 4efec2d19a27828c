namespace Groundweave.Engine;

/// <summary>How an engine is started: its input backend, platform, random seed and service locations.</summary>
public sealed class EngineOptions
{
    /// <summary>Where keys, mouse and touches come from; a scripted backend when null.</summary>
    public IInputBackend? Input { get; init; }

    /// <summary>The platform the game believes it runs on; detected from the operating system when null.</summary>
    public RuntimePlatform? Platform { get; init; }

    /// <summary>Seed of the global random source; from the clock when null.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>A settings file to use instead of the user's config folder.</summary>
    public string? SettingsPath { get; init; }

    public SettingsStore? Settings { get; init; }

    /// <summary>The system clipboard; one of the engine's own when null.</summary>
    public IClipboard? Clipboard { get; init; }

    public LogBook? LogBook { get; init; }

    public float MaximumDeltaTime { get; init; } = 1f / 3f;

    /// <summary>Screen size reported before a window exists.</summary>
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;
}
