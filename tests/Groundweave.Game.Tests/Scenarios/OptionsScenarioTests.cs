/*
 * Drives the options screen and the garage menu on a headless host, mostly through key taps, and
 * checks the focus, the live settings and the stored values. The constructor gives each test a
 * fresh host with the garage loaded and three frames run, so the menus exist before the first tap.
 * Some tests skip the keyboard and open a page, invoke a button or write a stored value directly.
 * Settings reach the renderer either through a control's event or through GameOptions.Apply.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>The options screen walked with the keyboard alone, from the garage, and what the choices do.</summary>
[Collection("Engine")]
public sealed class OptionsScenarioTests : IDisposable
{
    private readonly ShellHost host = new(frameTime: 0.02f);

    public OptionsScenarioTests()
    {
        GameScenes.Register(host.Engine.Engine);
        host.Engine.Engine.LoadSceneNow(GameScenes.GarageIndex);
        host.Engine.Step(3);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The tap is booked for the coming frame, so the first step plays it and the second leaves a
    /// frame for its effects before the caller checks anything.
    /// </summary>
    private void Tap(KeyCode key)
    {
        host.Engine.Input.TapKey(key, Time.frameCount + 1);
        host.Engine.Step(2);
    }

    /// <summary>
    /// Returns null when nothing has the focus and throws when two controls claim it, so each call
    /// also checks that the focus is unique.
    /// </summary>
    private static Selectable? Focused() => EngineObject.FindObjectsOfType<Selectable>().SingleOrDefault(s => s.isFocused);

    private static OptionsMenu Menu() => EngineObject.FindObjectOfType<OptionsMenu>()!;

    [Fact]
    public void Keyboard_OpensOptions_WalksToTheKeysPage_AndRebindsTheGas()
    {
        Tap(KeyCode.O);
        Assert.True(Menu().isOpen);
        // The pattern accepts a garage menu that is inactive as well as one that cannot be found.
        Assert.False(GameObject.Find("Garage menu") is { activeSelf: true });

        Tap(KeyCode.DownArrow);
        Assert.Equal("Display tab", Focused()?.name);
        // Four steps to the right lead from the Display tab to the Keys tab.
        for (int i = 0; i < 4; i++)
        {
            Tap(KeyCode.RightArrow);
        }

        Assert.Equal("Keys tab", Focused()?.name);
        Tap(KeyCode.Return);
        Tap(KeyCode.DownArrow);
        Assert.Equal("FlyForward key", Focused()?.name);
        // Down from the Keys tab lands on FlyForward, so reaching Gas takes one more step to the
        // left.
        Tap(KeyCode.LeftArrow);
        Assert.Equal("Gas key", Focused()?.name);

        // Return only starts the capture; the next key becomes the binding instead of acting on
        // the menu, which is why keysCaptured is checked on both sides of the tap.
        Tap(KeyCode.Return);
        Assert.True(Input.keysCaptured);
        Tap(KeyCode.Q);
        Assert.False(Input.keysCaptured);
        Assert.Equal(KeyCode.Q, KeyBindings.KeyOf(GameAction.Gas));
        Assert.Equal((int)KeyCode.Q, StoredSettings.GetInt(KeyBindings.KeyPrefix + nameof(GameAction.Gas)));

        // Esc while a binding waits keeps the old key and leaves the screen open; the next Esc closes it.
        Tap(KeyCode.Return);
        Tap(KeyCode.Escape);
        Assert.Equal(KeyCode.Q, KeyBindings.KeyOf(GameAction.Gas));
        Assert.True(Menu().isOpen);
        Tap(KeyCode.Escape);
        Assert.False(Menu().isOpen);
        Assert.True(GameObject.Find("Garage menu") is { activeSelf: true });
    }

    [Fact]
    public void QualityPresetAndSingleValues_ReachTheRenderLimits_AndAreStoredUnderTheirOwnKeys()
    {
        Menu().Open(null);
        host.Engine.Step();
        Menu().ShowPage(1);
        host.Engine.Step();
        Button low = GameObject.Find("Quality Low")?.GetComponent<Button>() ?? throw new InvalidOperationException("No Low button.");
        low.onClick.Invoke();
        Assert.Same(RenderQuality.Low, QualitySettings.render);

        Slider trees = GameObject.Find("Tree distance (m) slider")!.GetComponent<Slider>()!;
        // Changing one value turns the preset into a custom one that starts from the preset in
        // force: tree distance becomes 200 while grass distance keeps the Low value.
        trees.value = 200f;
        Assert.Equal("Custom", QualitySettings.render.Name);
        Assert.Equal(200f, QualitySettings.render.TreeDistance);
        Assert.Equal(RenderQuality.Low.GrassDistance, QualitySettings.render.GrassDistance);
        Assert.Equal(GameOptions.CustomQuality, StoredSettings.GetInt(GameOptions.Prefix + "Quality"));
        // A stored key that mentions "Options" must start with the options prefix; keys of other
        // settings pass untouched.
        Assert.All(StoredSettingsKeys(), key => Assert.True(key.StartsWith(GameOptions.Prefix, StringComparison.Ordinal) || !key.Contains("Options", StringComparison.Ordinal)));
    }

    [Fact]
    public void Garage_TabReachesEveryControl_AndArrowsStepACamberSlider()
    {
        Selectable[] controls = GameObject.Find("Garage menu")!.GetComponentsInChildren<Selectable>();
        var reached = new HashSet<string>();
        // Two more taps than there are controls leave room for the starting position and for
        // wrapping around. The set ignores repeats, and the comparison below also fails if the
        // focus strays to a control outside the menu.
        for (int i = 0; i < controls.Length + 2; i++)
        {
            Tap(KeyCode.Tab);
            reached.Add(Focused()!.name);
        }

        Assert.Equal(controls.Select(c => c.name).ToHashSet(), reached);

        // From the spoiler row, Down lands on a camber slider, and Right turns it without stepping the car.
        string car = EngineObject.FindObjectOfType<Garage>()!.car!.name;
        // Tab has just been shown to reach each control of the menu, so the loop ends as long as
        // "Spoiler None" is one of them.
        while (Focused()!.name != "Spoiler None")
        {
            Tap(KeyCode.Tab);
        }

        Tap(KeyCode.DownArrow);
        Assert.Equal("Front camber", Focused()!.name);
        // In the garage this key also switches cars, so the focused slider has to keep it to
        // itself: the value goes from 0 to 0.05 and the car's name stays the same.
        Tap(KeyCode.RightArrow);
        Assert.Equal(0.05f, ((Slider)Focused()!).value, 3);
        Assert.Equal(car, EngineObject.FindObjectOfType<Garage>()!.car!.name);
    }

    [Fact]
    public void FirstStart_TakesTheQualityOfTheDevice_UntilThePlayerPicksOne()
    {
        try
        {
            FrontEndHost.ReportGraphicsDevice("llvmpipe (LLVM 15.0.6, 256 bits)", software: true);
            GameOptions.Apply(window: false);
            Assert.Same(RenderQuality.Low, QualitySettings.render);
            FrontEndHost.ReportGraphicsDevice("A graphics card", software: false);
            GameOptions.Apply(window: false);
            Assert.Same(RenderQuality.High, QualitySettings.render);

            // A picked preset outranks the device: 1 selects Medium, and reporting a software
            // renderer afterwards no longer pulls it down to Low.
            GameOptions.qualityPreset = 1;
            FrontEndHost.ReportGraphicsDevice("llvmpipe", software: true);
            GameOptions.Apply(window: false);
            Assert.Same(RenderQuality.Medium, QualitySettings.render);
        }
        finally
        {
            // The report is made through a static call, so it is undone even when an assertion
            // fails, or a later test could start with a software device.
            FrontEndHost.ReportGraphicsDevice("", software: false);
        }
    }

    /// <summary>A display choice reaches what the renderer reads each frame and is stored; a damaged stored value reads back clamped.</summary>
    [Theory]
    [InlineData("Smooth edges FXAA", "AntiAliasing", 2, 40, 3)]
    [InlineData("Resolution Full", "RenderResolution", 1, 7, 2)]
    public void DisplayChoice_ReachesTheRenderer_AndIsStored(string button, string key, int picked, int damaged, int clamped)
    {
        // Reads the live value the renderer uses rather than the stored one, so a choice that was
        // only saved would fail the check.
        Func<int> read = key == "AntiAliasing" ? () => (int)QualitySettings.antiAliasing : () => (int)QualitySettings.renderResolution;
        Assert.Equal(0, read());
        Menu().Open(null);
        host.Engine.Step();
        Menu().ShowPage(0);
        host.Engine.Step();
        (GameObject.Find(button)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No \"{button}\" button.")).onClick.Invoke();
        Assert.Equal(picked, read());
        Assert.Equal(picked, StoredSettings.GetInt(GameOptions.Prefix + key));

        // Writing past the controls imitates a damaged file; Apply then brings the value down to
        // the highest choice, 40 to 3 for smoothing and 7 to 2 for resolution.
        StoredSettings.SetInt(GameOptions.Prefix + key, damaged);
        GameOptions.Apply(window: false);
        Assert.Equal(clamped, read());
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(99, 3)]
    public void StoredValuesOutOfRange_ReadBackClamped(int stored, int expected)
    {
        // No Apply is needed here, because reading the property already clamps: -5 gives 0 and 99
        // gives 3.
        StoredSettings.SetInt(GameOptions.Prefix + "WindowSize", stored);
        Assert.Equal(expected, GameOptions.windowSize);
    }

    /// <summary>
    /// Takes the names from the file on disk, not from memory, so the settings must have been
    /// written by the time this is called.
    /// </summary>
    private string[] StoredSettingsKeys() =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(host.SettingsPath)).RootElement.EnumerateObject().Select(p => p.Name).ToArray();
}
