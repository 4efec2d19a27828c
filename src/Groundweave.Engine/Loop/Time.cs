namespace Groundweave.Engine;

/// <summary>The running engine's clocks, in seconds.</summary>
/// <remarks>Inside a physics step <see cref="deltaTime"/> is the step length. Main thread only.</remarks>
public static class Time
{
    private static TimeState State => GameEngine.Require().time;

    /// <summary>Scaled duration of this frame, or of this physics step inside one.</summary>
    public static float deltaTime => State.inFixedTimeStep ? State.fixedDeltaTime : State.deltaTime;

    public static float unscaledDeltaTime => State.unscaledDeltaTime;

    /// <summary>Length of one physics step in scaled seconds (0.02 unless changed).</summary>
    public static float fixedDeltaTime
    {
        get => State.fixedDeltaTime;
        set => State.fixedDeltaTime = value > 1e-4f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be longer than 0.1 ms.");
    }

    /// <summary>How fast game time runs; 0 stops physics steps and scaled waits.</summary>
    public static float timeScale
    {
        get => State.timeScale;
        set => State.timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of at least 0.");
    }

    /// <summary>The largest frame time the clocks accept, so one slow frame cannot cause an ever-growing catch-up.</summary>
    public static float maximumDeltaTime
    {
        get => State.maximumDeltaTime;
        set => State.maximumDeltaTime = MathF.Max(value, 1e-3f);
    }

    public static float time => (float)(State.inFixedTimeStep ? State.fixedTime : State.time);

    public static double timeAsDouble => State.inFixedTimeStep ? State.fixedTime : State.time;

    public static float fixedTime => (float)State.fixedTime;

    public static float unscaledTime => (float)State.unscaledTime;

    public static float realtimeSinceStartup => (float)State.realtimeSinceStartup;

    public static double realtimeSinceStartupAsDouble => State.realtimeSinceStartup;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public static int frameCount => State.frameCount;

    public static bool inFixedTimeStep => State.inFixedTimeStep;
}
