namespace Groundweave.Engine;

/// <summary>One running engine: the scene, the frame loop and the services the static facades reach.</summary>
/// <remarks>
/// One process runs one engine at a time; <see cref="Create"/> makes it current and <see cref="Dispose"/> ends it.
/// Everything here is main-thread only.
/// </remarks>
public sealed partial class GameEngine : IDisposable
{
    private static GameEngine? current;

    internal readonly TimeState time = new();
    internal readonly InputState input;
    internal readonly RoutineScheduler Routines;
    internal readonly RandomState random;
    internal readonly IClipboard clipboard;
    internal FramePhase phase = FramePhase.Cleanup;
    internal long fixedStepCount;
    internal bool drawReported;
    internal bool grassSettled;

    private readonly List<GameObject> objects = new();
    private readonly List<GameObject> objectSnapshot = new();
    private readonly Dictionary<Type, IEngineSubsystem> subsystems = new();
    private readonly List<IEngineSubsystem> subsystemOrder = new();
    private bool disposed;

    private GameEngine(EngineOptions options)
    {
        Options = options;
        Routines = new RoutineScheduler(this);
        input = new InputState(options.Input ?? new ScriptedInput());
        random = new RandomState(options.RandomSeed ?? Environment.TickCount);
        clipboard = options.Clipboard ?? new MemoryClipboard();
        time.maximumDeltaTime = options.MaximumDeltaTime;
        Platform = options.Platform ?? ApplicationPlatform.Detect();
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        Screen.fullScreen = false;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        QualitySettings.render = RenderQuality.Unlimited;
        QualitySettings.antiAliasing = AntiAliasing.Auto;
        QualitySettings.renderResolution = RenderResolution.Auto;
        QualitySettings.SetRenderScale(1f);
        AudioListener.volume = 1f;
        AudioMixer.Reset();
        Input.gamepadDeadZone = 0.15f;
        Application.targetFrameRate = 0;
        if (options.LogBook is not null)
        {
            Log.Use(options.LogBook);
        }

        if (options.Settings is not null)
        {
            StoredSettings.Use(options.Settings);
        }
        else if (options.SettingsPath is not null)
        {
            StoredSettings.Use(new SettingsStore(options.SettingsPath));
        }
    }

    /// <summary>The engine the static facades act on, or null when none is running.</summary>
    public static GameEngine? Current => current;

    public EngineOptions Options { get; }

    public RuntimePlatform Platform { get; }

    /// <summary>Called once per frame between the timed routines and the end-of-frame routines; the front end draws here.</summary>
    public Action? Render { get; set; }

    /// <summary>True once a quit has run its quit calls: the front end ends its loop.</summary>
    public bool ExitRequested { get; private set; }

    public bool IsPlaying => !ExitRequested && !disposed;

    public int ObjectCount => objects.Count;

    /// <summary>Creates the engine and makes it the current one.</summary>
    public static GameEngine Create(EngineOptions? options = null)
    {
        if (current is not null && !current.disposed)
        {
            throw new InvalidOperationException("An engine is already running in this process; dispose it first.");
        }

        current = new GameEngine(options ?? new EngineOptions());
        SolverWarmUp.Start();
        return current;
    }

    internal static GameEngine Require() =>
        current ?? throw new InvalidOperationException("No engine is running: create one with GameEngine.Create or HeadlessEngine.Start.");

    /// <summary>A subsystem of this engine (physics, audio…), created on first use.</summary>
    internal T GetSubsystem<T>(Func<T> create) where T : class, IEngineSubsystem
    {
        if (subsystems.TryGetValue(typeof(T), out IEngineSubsystem? existing))
        {
            return (T)existing;
        }

        T made = create();
        subsystems[typeof(T)] = made;
        subsystemOrder.Add(made);
        subsystemOrder.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return made;
    }

    internal T? FindSubsystem<T>() where T : class, IEngineSubsystem =>
        subsystems.TryGetValue(typeof(T), out IEngineSubsystem? existing) ? (T)existing : null;

    internal void Register(GameObject go)
    {
        go.sceneHandle = activeScene.handle;
        objects.Add(go);
    }

    /// <summary>A copy of the live object list, valid until the next call; lets callers create or destroy while iterating.</summary>
    internal List<GameObject> SnapshotObjects()
    {
        objectSnapshot.Clear();
        objectSnapshot.AddRange(objects);
        return objectSnapshot;
    }

    /// <summary>The root objects of the active scene, in creation order.</summary>
    public void GetRootObjects(List<GameObject> results)
    {
        foreach (GameObject go in objects)
        {
            if (!go.destroyed && go.transform.parent is null)
            {
                results.Add(go);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        if (!ExitRequested)
        {
            RunQuit();
        }

        disposed = true;
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }
}
