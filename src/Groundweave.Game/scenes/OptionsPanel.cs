/*
 * Creates the five-page options screen in code and ties its widgets to the stored options. Build
 * makes the frame, the tabs and one group per page, then hands each group to a page builder, which
 * stacks rows by passing a running y by reference to Choice, Switch and Value. Their setters write
 * an option and end in OptionsMenu.Changed, which applies it and runs the refreshers those rows
 * registered, so widgets show what is stored, not what was clicked. Key buttons go into keyButtons
 * instead, where OptionsMenu.Refresh labels them. The screen starts hidden, and its first refresh
 * comes with OptionsMenu.Open.
 */
using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Builds the options screen on a canvas of its own, above every menu, and returns its behaviour.</summary>
/// <remarks>Rows are laid out top-down in reference pixels: a name on the left, the control on the right.</remarks>
internal static class OptionsPanel
{
    private const float Width = 860f;
    private const float Height = 620f;
    private const float LabelX = 34f;
    private const float ControlX = 320f;
    /// <summary>
    /// Controls are up to 36 high, so a step of 44 leaves at least 8 between rows.
    /// </summary>
    private const float RowHeight = 44f;
    /// <summary>
    /// Negative because y falls going down. The tabs start at -66 and are 40 high, ending at -106,
    /// so the first row begins 12 below them.
    /// </summary>
    private const float PageTop = -118f;

    /// <summary>
    /// The order fixes the page indices: Build fills pages 0 to 4 by number, so a name moved or
    /// inserted here needs the matching change in those calls.
    /// </summary>
    private static readonly string[] PageNames = ["Display", "Quality", "Sound", "Controls", "Keys"];

    /// <summary>
    /// Call it once per screen. Sliders read their options while being built, so GameOptions must
    /// be readable by then.
    /// </summary>
    public static OptionsMenu Build()
    {
        GameObject canvasObject = WidgetKit.Canvas("Options", sortingOrder: 20);
        GameObject root = WidgetKit.Group(canvasObject.transform, "OptionsMenu");
        Panel dim = WidgetKit.Panel(root.transform, "Options dim", WidgetKit.Centre, Vec2.zero, Vec2.zero, new Rgba(0f, 0f, 0f, 0.5f), 0f);
        dim.Stretch();
        Panel box = WidgetKit.Panel(root.transform, "Options panel", WidgetKit.Centre, Vec2.zero, new Vec2(Width, Height), new Rgba(0.06f, 0.07f, 0.09f, 0.94f));
        Transform p = box.transform;
        FocusGroup focus = box.gameObject.AddComponent<FocusGroup>();
        focus.priority = 10;
        // The behaviour sits on the canvas, outside the root it switches, so hiding the root
        // leaves the menu's own object active.
        OptionsMenu menu = canvasObject.AddComponent<OptionsMenu>();
        menu.root = root;

        WidgetKit.Label(p, "Options title", "OPTIONS", WidgetKit.TopLeft, new Vec2(LabelX, -16f), new Vec2(300f, 44f), 34f, bold: true);
        menu.tabs = new Button[PageNames.Length];
        menu.pages = new GameObject[PageNames.Length];
        for (int i = 0; i < PageNames.Length; i++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy each tab would
            // call ShowPage(5), which clamps to 4 and opens Keys.
            int index = i;
            // Tabs are 148 wide in steps of 158: the fifth starts at 34 + 4 × 158 = 666 and ends
            // at 814, inside the width of 860. A sixth would not fit.
            menu.tabs[i] = WidgetKit.Button(p, PageNames[i] + " tab", PageNames[i], WidgetKit.TopLeft, new Vec2(LabelX + i * 158f, -66f), new Vec2(148f, 40f),
                () => menu.ShowPage(index), fontSize: 20f);
            menu.pages[i] = WidgetKit.Group(p, PageNames[i] + " page");
        }

        focus.firstSelected = menu.tabs[0];
        BuildDisplay(menu, menu.pages[0].transform);
        BuildQuality(menu, menu.pages[1].transform);
        BuildSound(menu, menu.pages[2].transform);
        BuildControls(menu, menu.pages[3].transform);
        BuildKeys(menu, menu.pages[4].transform);

        menu.hint = WidgetKit.Label(p, "Options hint", "", WidgetKit.BottomLeft, new Vec2(LabelX, 24f), new Vec2(620f, 40f), 17f,
            color: new Rgba(0.85f, 0.87f, 0.9f, 1f));
        WidgetKit.Button(p, "Options back", "Back", WidgetKit.BottomRight, new Vec2(-28f, 20f), new Vec2(150f, 48f), menu.Close, KeyCode.Escape, WidgetKit.Go);
        // Hidden last. The page groups have not been switched yet, so OptionsMenu.Open must call
        // ShowPage to leave just one of them active.
        root.SetActive(false);
        return menu;
    }

    private static void BuildDisplay(OptionsMenu menu, Transform page)
    {
        float y = PageTop;
        string[] sizes = Array.ConvertAll(GameOptions.WindowSizes, s => s.width.ToString(CultureInfo.InvariantCulture) + "×" + s.height.ToString(CultureInfo.InvariantCulture));
        // Picking a size also turns full screen off, as the size is that of a window. This row and
        // the next pass window: true, so that Apply handles the window too.
        Choice(menu, page, "Window size", sizes, ref y, () => GameOptions.windowSize, i => { GameOptions.windowSize = i; GameOptions.fullScreen = false; menu.Changed(window: true); }, 126f);
        // Reads the screen's real state rather than the option, so the next refresh also shows a
        // switch made elsewhere.
        Switch(menu, page, "Full screen (F11)", ref y, () => Screen.fullScreen, on => { GameOptions.fullScreen = on; menu.Changed(window: true); });
        Switch(menu, page, "Wait for the display (vsync)", ref y, () => GameOptions.vSync, on => { GameOptions.vSync = on; menu.Changed(); });
        string[] caps = Array.ConvertAll(GameOptions.FrameRateCaps, c => c == 0 ? "No cap" : c.ToString(CultureInfo.InvariantCulture));
        // What is stored is the index into FrameRateCaps, not the cap itself. Reordering that
        // array would change the meaning of a stored choice.
        Choice(menu, page, "Frame-rate cap", caps, ref y, () => GameOptions.frameRateCap, i => { GameOptions.frameRateCap = i; menu.Changed(); }, 96f);
        Choice(menu, page, "Smooth edges", ["Auto", "Off", "FXAA", "MSAA 4×"], ref y, () => GameOptions.antiAliasing, i => { GameOptions.antiAliasing = i; menu.Changed(); }, 110f);
        Choice(menu, page, "Resolution", ["Auto", "Full", "Adaptive"], ref y, () => GameOptions.renderResolution, i => { GameOptions.renderResolution = i; menu.Changed(); }, 110f);
        // A two-way choice over a bool: index 0 is km/h and index 1 is mph, so the labels must
        // stay in this order.
        Choice(menu, page, "Speed in", ["km/h", "mph"], ref y, () => GameOptions.mph ? 1 : 0, i => { GameOptions.mph = i == 1; menu.Changed(); }, 110f);
        Switch(menu, page, "Show the frame time", ref y, () => GameOptions.frameTime, on => { GameOptions.frameTime = on; menu.Changed(); });
    }

    private static void BuildQuality(OptionsMenu menu, Transform page)
    {
        float y = PageTop;
        // Changed refreshes the whole menu, so the sliders below follow a newly picked preset at
        // once.
        Choice(menu, page, "Quality", ["Low", "Medium", "High"], ref y, () => GameOptions.qualityPreset, i => { GameOptions.qualityPreset = i; menu.Changed(); }, 126f);
        WidgetKit.Label(page, "Quality note", "Low suits software rendering. The tiles change at the next drive.", WidgetKit.TopLeft,
            new Vec2(ControlX, y + 10f), new Vec2(500f, 22f), 15f, color: new Rgba(0.75f, 0.78f, 0.82f, 1f));
        // Makes room for the note: y is -162 after the Quality row, and the first slider row
        // starts at -184.
        y -= 22f;
        // The slider counts steps, not tiles: 1, 2 and 3 stand for 3, 5 and 7 tiles a side. The
        // getter is the inverse, so 5 stored tiles give (5 - 1) / 2 = 2. The setter and the format
        // must change together with it.
        Value(menu, page, "View distance (tiles)", 1f, 3f, true, ref y, () => (GameOptions.quality.ViewTiles - 1) / 2f,
            v => Custom(menu, q => q with { ViewTiles = (int)v * 2 + 1 }), v => ((int)v * 2 + 1).ToString(CultureInfo.InvariantCulture) + " × " + ((int)v * 2 + 1).ToString(CultureInfo.InvariantCulture));
        Value(menu, page, "Far clip (m)", 200f, 2000f, false, ref y, () => GameOptions.quality.FarClip, v => Custom(menu, q => q with { FarClip = v }), Metres);
        Value(menu, page, "Tree distance (m)", 0f, 2000f, false, ref y, () => GameOptions.quality.TreeDistance, v => Custom(menu, q => q with { TreeDistance = v }), Metres);
        // The cast drops any fraction, which is why the slider moves in whole steps.
        Value(menu, page, "Full trees", 0f, 200f, true, ref y, () => GameOptions.quality.FullTreeCount, v => Custom(menu, q => q with { FullTreeCount = (int)v }), Whole);
        Value(menu, page, "Grass distance (m)", 0f, 250f, false, ref y, () => GameOptions.quality.GrassDistance, v => Custom(menu, q => q with { GrassDistance = v }), Metres);
        Value(menu, page, "Grass density", 0f, 1f, false, ref y, () => GameOptions.quality.GrassDensity, v => Custom(menu, q => q with { GrassDensity = v }), Percent);
        Value(menu, page, "Terrain pixel error", 1f, 20f, true, ref y, () => GameOptions.quality.TerrainPixelError, v => Custom(menu, q => q with { TerrainPixelError = v }), Whole);
        // The cut-offs lie halfway between the whole steps, so 0, 1 and 2 read Off, Near and Full.
        Value(menu, page, "Shadows", 0f, 2f, true, ref y, () => GameOptions.quality.Shadows, v => Custom(menu, q => q with { Shadows = (int)v }),
            v => v < 0.5f ? "Off" : v < 1.5f ? "Near" : "Full");
    }

    private static void BuildSound(OptionsMenu menu, Transform page)
    {
        float y = PageTop;
        Value(menu, page, "Master volume", 0f, 1f, false, ref y, () => GameOptions.masterVolume, v => { GameOptions.masterVolume = v; menu.Changed(); }, Percent);
        Value(menu, page, "Engine volume", 0f, 1f, false, ref y, () => GameOptions.engineVolume, v => { GameOptions.engineVolume = v; menu.Changed(); }, Percent);
    }

    private static void BuildControls(OptionsMenu menu, Transform page)
    {
        float y = PageTop;
        Value(menu, page, "Mouse sensitivity", 0.2f, 3f, false, ref y, () => GameOptions.mouseSensitivity, v => { GameOptions.mouseSensitivity = v; menu.Changed(); },
            v => v.ToString("0.0", CultureInfo.InvariantCulture) + "×");
        Switch(menu, page, "Invert the mouse's up and down", ref y, () => GameOptions.invertY, on => { GameOptions.invertY = on; menu.Changed(); });
        Value(menu, page, "Gamepad dead zone", 0f, 0.5f, false, ref y, () => GameOptions.deadZone, v => { GameOptions.deadZone = v; menu.Changed(); }, Percent);
        Switch(menu, page, "Always show the on-screen pedals", ref y, () => GameOptions.touchControls, on => { GameOptions.touchControls = on; menu.Changed(); });
    }

    private static void BuildKeys(OptionsMenu menu, Transform page)
    {
        // Each column keeps its own y, because driving and exploring actions arrive in one list
        // and the columns can differ in length.
        float[] ys = [PageTop, PageTop];
        WidgetKit.Label(page, "Driving keys", "Driving", WidgetKit.TopLeft, new Vec2(LabelX, ys[0]), new Vec2(300f, 30f), 20f, bold: true);
        WidgetKit.Label(page, "Exploring keys", "Exploring", WidgetKit.TopLeft, new Vec2(LabelX + 410f, ys[1]), new Vec2(300f, 30f), 20f, bold: true);
        ys[0] -= 34f;
        ys[1] -= 34f;
        foreach (GameAction action in KeyBindings.Actions)
        {
            int column = KeyBindings.IsDriving(action) ? 0 : 1;
            float x = LabelX + column * 410f;
            WidgetKit.Label(page, action + " name", KeyBindings.DisplayName(action), WidgetKit.TopLeft, new Vec2(x, ys[column]), new Vec2(200f, 36f), 18f);
            GameAction bound = action;
            // Created without a label; OptionsMenu.Refresh writes the bound key's name, or the
            // prompt while this action waits for a key.
            menu.keyButtons[action] = WidgetKit.Button(page, action + " key", "", WidgetKit.TopLeft, new Vec2(x + 196f, ys[column]), new Vec2(170f, 36f),
                () => menu.WaitForKey(bound), fontSize: 18f);
            ys[column] -= 42f;
        }

        // Must follow the loop: ys[1] is then just below the last exploring row. The x lines it up
        // with that column's key buttons.
        WidgetKit.Button(page, "Restore keys", "Restore defaults", WidgetKit.TopLeft, new Vec2(LabelX + 410f + 196f, ys[1] - 8f), new Vec2(170f, 40f), menu.RestoreKeys,
            fontSize: 18f);
    }

    /// <summary>Stores the current quality with one value changed: it becomes the player's own.</summary>
    private static void Custom(OptionsMenu menu, Func<RenderQuality, RenderQuality> change)
    {
        // The change is applied to the quality as it is at the moment of the call, so values set
        // earlier by other sliders are kept.
        GameOptions.SetQuality(change(GameOptions.quality));
        menu.Changed();
    }

    private static void Name(Transform page, string name, float y) =>
        WidgetKit.Label(page, name + " name", name, WidgetKit.TopLeft, new Vec2(LabelX, y), new Vec2(ControlX - LabelX - 10f, 36f), 19f);

    /// <summary>
    /// Adds a row of buttons of which one is highlighted. The setter receives the button's index
    /// and must end in a refresh, since a click alone recolours nothing. Four choices at width 110
    /// end at 320 + 3 × 118 + 110 = 784, within the panel.
    /// </summary>
    private static void Choice(OptionsMenu menu, Transform page, string name, string[] choices, ref float y, Func<int> get, Action<int> set, float width)
    {
        Name(page, name, y);
        var buttons = new Button[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            // Copied for the lambda; the shared loop variable would hand choices.Length to the
            // setter, one past the last choice.
            int index = i;
            buttons[i] = WidgetKit.Button(page, name + " " + choices[i], choices[i], WidgetKit.TopLeft, new Vec2(ControlX + i * (width + 8f), y), new Vec2(width, 36f),
                () => set(index), fontSize: 18f);
        }

        menu.refreshers.Add(() =>
        {
            int chosen = get();
            for (int i = 0; i < buttons.Length; i++)
            {
                buttons[i].color = i == chosen ? WidgetKit.Accent : WidgetKit.ButtonFace;
            }
        });
        y -= RowHeight;
    }

    /// <summary>
    /// The toggle draws its own label, so Name is not used here. It gets no starting state; the
    /// first refresh sets it.
    /// </summary>
    private static void Switch(OptionsMenu menu, Transform page, string name, ref float y, Func<bool> get, Action<bool> set)
    {
        Toggle toggle = WidgetKit.Toggle(page, name, name, WidgetKit.TopLeft, new Vec2(LabelX, y - 3f), new Vec2(500f, 30f), set);
        toggle.labelFontSize = 19f;
        toggle.color = WidgetKit.ButtonFace;
        // Set without notifying: a notification would run the setter, whose Changed call refreshes
        // the menu again from inside this refresh.
        menu.refreshers.Add(() => toggle.SetIsOnWithoutNotify(get()));
        y -= RowHeight;
    }

    /// <summary>
    /// Adds a slider row with its value written beside it. The setter runs as the slider moves, and
    /// its refresh rewrites the text.
    /// </summary>
    private static void Value(OptionsMenu menu, Transform page, string name, float min, float max, bool whole, ref float y, Func<float> get, Action<float> set,
        Func<float, string> format)
    {
        Name(page, name, y);
        Slider slider = WidgetKit.Slider(page, name + " slider", WidgetKit.TopLeft, new Vec2(ControlX, y - 9f), new Vec2(360f, 20f), min, max, get(), set);
        slider.wholeNumbers = whole;
        Text shown = WidgetKit.Label(page, name + " value", "", WidgetKit.TopLeft, new Vec2(ControlX + 380f, y), new Vec2(130f, 36f), 19f);
        // Captured by this row's refresher, so it lives as long as the menu and remembers the text
        // last shown. Moving one slider refreshes all rows, and only those whose text differs are
        // rewritten.
        string last = "";
        menu.refreshers.Add(() =>
        {
            float value = get();
            slider.SetValueWithoutNotify(value);
            // Formats what the slider holds after the assignment, so the text agrees with the
            // handle.
            string text = format(slider.value);
            if (text != last)
            {
                last = text;
                shown.text = text;
            }
        });
        y -= RowHeight;
    }

    /// <summary>
    /// Rounds the text only: a far clip of 412.6 is stored as such and shown as "413 m".
    /// </summary>
    private static string Metres(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture) + " m";

    private static string Whole(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a fraction, so 0.25 gives "25 %". MathF.Round sends exact halves to the even number:
    /// 0.125 shows as "12 %".
    /// </summary>
    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + " %";
}
