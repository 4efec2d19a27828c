namespace Groundweave.Engine;

/// <summary>The whole engine loop without a window, at a chosen frame time, with scripted input.</summary>
/// <remarks>Every scenario test and headless benchmark runs on this. Dispose it to quit (quit calls run) and free the engine.</remarks>
public sealed class HeadlessEngine : IDisposable
{
    private HeadlessEngine(GameEngine engine, ScriptedInput input, float frameTime)
    {
        Engine = engine;
        Input = input;
        FrameTime = frameTime;
    }

    public GameEngine Engine { get; }

    public ScriptedInput Input { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime { get; set; }

    /// <summary>Starts an engine with a scripted input backend; frames last <paramref name="frameTime"/> real seconds.</summary>
    public static HeadlessEngine Start(float frameTime = 1f / 60f, int randomSeed = 12345, ScriptedInput? input = null,
        string? settingsPath = null, LogBook? logBook = null)
    {
        input ??= new ScriptedInput();
        GameEngine engine = GameEngine.Create(new EngineOptions
        {
            Input = input,
            RandomSeed = randomSeed,
            SettingsPath = settingsPath ?? Path.Combine(Path.GetTempPath(), "groundweave-headless-" + Guid.NewGuid().ToString("N"), "settings.json"),
            LogBook = logBook ?? new LogBook(null, TextWriter.Null),
        });
        return new HeadlessEngine(engine, input, frameTime);
    }

    /// <summary>Registers a scene and loads it at once.</summary>
    public HeadlessEngine WithScene(int index, string name, Action build, bool load = true)
    {
        Engine.RegisterScene(index, name, build);
        if (load)
        {
            Engine.LoadSceneNow(index);
        }

        return this;
    }

    /// <summary>Runs one frame.</summary>
    public void Step() => Engine.RunFrame(FrameTime);

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the game quits.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames && !Engine.ExitRequested; i++)
        {
            Engine.RunFrame(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !Engine.ExitRequested; i++)
        {
            if (condition())
            {
                return true;
            }

            Engine.RunFrame(FrameTime);
        }

        return condition();
    }

    public void Dispose() => Engine.Dispose();
}
