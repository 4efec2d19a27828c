using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>How the window runs: its size, which scene, and for tests a frame limit and a final screenshot.</summary>
public sealed class DesktopRunOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Registers the scenes instead of the game's own; for tests that bring a scene of their own.</summary>
    public Action<GameEngine>? RegisterScenes { get; init; }

    /// <summary>The scene loaded first.</summary>
    public int Scene { get; init; }

    /// <summary>Ends the loop after this many frames; null runs until the player quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Asked after every frame; true ends the loop there, screenshot included. For tests that wait for a moment of the game.</summary>
    public Func<bool>? StopWhen { get; init; }

    /// <summary>A PNG written from the last frame drawn, just before it is shown.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Input from a script instead of the window's devices, for tests that play the game in the window.</summary>
    public IInputBackend? Input { get; init; }

    /// <summary>A stored-settings file instead of the one in the user's config folder.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>Called after every frame has been shown, with its <see cref="FrameTimings"/> complete; for frame benchmarks.</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>Asked before every frame is shown; a path saves that frame there. For pictures taken along a scripted route.</summary>
    public Func<string?>? ScreenshotNow { get; init; }

    /// <summary>Seconds every frame advances the game by, whatever the wall clock says; null follows the clock. For reproducible runs.</summary>
    public float? FrameTime { get; init; }

    /// <summary>Seeds the engine's random numbers, so a random world is the same world at every run.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Smooths the scene's edges this way whatever the game's option says; null follows the option.</summary>
    public AntiAliasing? AntiAliasing { get; init; }

    /// <summary>Draws the scene at this resolution whatever the game's option says; null follows the option.</summary>
    public RenderResolution? RenderResolution { get; init; }

    /// <summary>Draws the scene at this share of the window's width and height whatever the frames say; null adapts as asked.</summary>
    public float? RenderScale { get; init; }

    /// <summary>Waits for the display's refresh between frames, as the game's settings ask; false never waits.</summary>
    public bool VSync { get; init; } = true;
}
