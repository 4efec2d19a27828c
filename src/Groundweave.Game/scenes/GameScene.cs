/*
 * Assembles the driving scene in code and wires its parts together. Build creates the camera,
 * garage, score and controls, has BuildMenus make the widgets that act on them, then adds the car
 * link, the landscape and the loading cover. No car exists while Build runs: the garage spawns it
 * later, and the link then connects it to the camera, controls, dashboard and terrain. The cover's
 * lifted callback ends the loading phase and may open the tutorial. Creation order matters, both
 * for the start order of components and because several handlers capture objects made earlier.
 */
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Scene 1: the chosen car on the endless landscape, with its pedals, dashboard, drift score and menus.</summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Stored once the player has closed the driving tutorial, which then stays closed at later starts.</summary>
    public const string TutorialSeenKey = "TutorialSeen";

    public static void Build()
    {
        // The explore flight takes the mouse, while this scene has buttons to click, so the cursor
        // is released and shown again.
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        GarageScene.SeedFirstColours();

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(42f, 35f, 0f);
        sun.AddComponent<Light>().intensity = 1.1f;

        var view = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        view.transform.position = new Vec3(0f, 8f, -10f);
        Camera camera = view.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 1000f;
        camera.backgroundColor = LandscapeSettings.SkyHorizon;
        ChaseCamera chase = view.AddComponent<ChaseCamera>();
        // Stays on while the loading cover is up; the lifted callback at the end of Build turns it
        // off.
        chase.snap = true;

        var spawn = new GameObject("SpawnPoint");
        Garage garage = new GameObject("Garage").AddComponent<Garage>();
        // These fields are assigned after AddComponent, so they are there when the garage starts
        // but not yet while it wakes.
        garage.gameScene = true;
        garage.cars = CarFactory.CreateAll();
        garage.spawnPoint = spawn;

        var scoring = new GameObject("Scoring") { tag = DriftScore.ScoringTag };
        DriftScore score = scoring.AddComponent<DriftScore>();

        var controlsObject = new GameObject("Controls");
        AndroidControls controls = controlsObject.AddComponent<AndroidControls>();
        DrivingKeys keys = controlsObject.AddComponent<DrivingKeys>();
        keys.controls = controls;
        CarReset reset = controlsObject.AddComponent<CarReset>();
        reset.controls = controls;
        // Created before the menus because the tutorial's close button calls its Dismiss. Its ui,
        // cover and carLink are filled in further down, once those exist.
        TutorialGate gate = controlsObject.AddComponent<TutorialGate>();

        (UIReferecnce ui, Speedometer speedometer) = BuildMenus(controls, keys, reset, score, gate);
        // The explore scene gives the same two axes its flying keys, so the driving keys have to
        // be set here again. DrivingKeys reads "Horizontal" for steering.
        Input.SetAxisKeys("Horizontal", KeyBindings.KeyOf(GameAction.SteerRight), KeyBindings.KeyOf(GameAction.SteerLeft));
        Input.SetAxisKeys("Vertical", KeyBindings.KeyOf(GameAction.Gas), KeyBindings.KeyOf(GameAction.Brake));
        GameOptions.Apply(window: false);

        // The link starts after the garage has spawned the car and before the terrain places its player.
        SpawnedCarLink link = new GameObject("Car link").AddComponent<SpawnedCarLink>();
        link.garage = garage;
        link.controls = controls;
        link.chaseCamera = chase;
        link.speedometer = speedometer;

        Groundweave terrain = new GameObject("Landscape").AddComponent<Groundweave>();
        // The start height is 0.8 here against 12 for the flight, since a car has to begin close
        // to the ground.
        LandscapeSettings.Apply(terrain, randomWorld: true, startHeight: 0.8f);
        link.terrain = terrain;

        // Its player is left unset because there is no car yet. Until one is set, the keeper
        // applies the cap and the tile bounds but no distance check; the link gets the keeper so
        // that it can be tied to the spawned car.
        FreeTreeKeeper keeper = new GameObject("Free trees").AddComponent<FreeTreeKeeper>();
        keeper.terrain = terrain;
        link.freeTrees = keeper;

        // The cover is also the panel a restart shows; the tutorial waits for it to lift, with the car held until it is closed.
        LoadingCover cover = LoadingPanel.Cover("DRIVE", "Building the land around your car");
        cover.terrain = terrain;
        cover.carLink = link;
        ui.menuLoading = cover.gameObject;
        gate.ui = ui;
        gate.cover = cover;
        gate.carLink = link;
        cover.lifted = () =>
        {
            chase.snap = false;
            // Zero means the tutorial has not been closed yet; any other stored value goes
            // straight to driving.
            if (StoredSettings.GetInt(TutorialSeenKey) == 0)
            {
                ui.ShowTutorial();
            }
        };
        LoadingPanel.CornerIndicator(WidgetKit.TopLeft, new Vec2(28f, -108f));
    }

    /// <summary>
    /// Builds the widgets and hands their references back into the components passed in: buttons to
    /// keys, labels to score, the hint panel to its ResetHint. Those components must therefore
    /// exist before the call. The speedometer is returned because the car link, created later,
    /// needs it.
    /// </summary>
    private static (UIReferecnce, Speedometer) BuildMenus(AndroidControls controls, DrivingKeys keys, CarReset reset, DriftScore score, TutorialGate gate)
    {
        GameObject canvasObject = WidgetKit.Canvas("Game menu");
        Transform canvas = canvasObject.transform;
        UIReferecnce ui = canvasObject.AddComponent<UIReferecnce>();

        GameObject race = WidgetKit.Group(canvas, "RaceMenu");
        Transform r = race.transform;
        WidgetKit.Button(r, "Pause", "II", WidgetKit.TopRight, new Vec2(-24f, -24f), new Vec2(64f, 56f), ui.Pause, KeyCode.Escape, fontSize: 28f);
        // R is just the starting hotkey: DrivingKeys overwrites it each frame with the bound
        // restart key, through the reference stored here.
        keys.restart = WidgetKit.Button(r, "Restart", "Restart", WidgetKit.TopRight, new Vec2(-100f, -24f), new Vec2(120f, 56f), ui.Restart, KeyCode.R);
        score.totalText = WidgetKit.Label(r, "Score", "SCORE 0", WidgetKit.TopLeft, new Vec2(28f, -24f), new Vec2(320f, 40f), 30f, bold: true);
        score.driftText = WidgetKit.Label(r, "Drift", "", WidgetKit.TopLeft, new Vec2(28f, -66f), new Vec2(320f, 36f), 26f, bold: true, color: WidgetKit.Accent);
        FrameTimeReadout.Add(race, r, new Vec2(28f, -104f));
        // The hint component sits on the race menu and not on the panel it shows. The panel starts
        // inactive, and a component on an inactive object gets no Update, so from there it could
        // never show itself.
        ResetHint hint = race.AddComponent<ResetHint>();
        hint.reset = reset;
        Panel hintPanel = WidgetKit.Panel(r, "Reset hint", WidgetKit.BottomCentre, new Vec2(0f, 96f), new Vec2(660f, 56f), WidgetKit.Shade);
        hint.panel = hintPanel.gameObject;
        hint.text = WidgetKit.Label(hintPanel.transform, "Reset hint text", "", WidgetKit.Centre, Vec2.zero, new Vec2(640f, 44f), 24f, TextAnchor.MiddleCenter);
        hintPanel.gameObject.SetActive(false);

        Speedometer speedometer = BuildDashboard(r);

        // The keys drive the controls through DrivingKeys, so the buttons need no hotkeys and may stay hidden until a touch.
        GameObject onScreen = WidgetKit.Group(r, "OnScreenControls");
        Transform t = onScreen.transform;
        var pedal = new Rgba(0.93f, 0.94f, 0.96f, 0.55f);
        // The callback runs with true on press and false on release, giving -1 and then 0. Storing
        // the button in keys lets DrivingKeys combine it with held keys: this button together with
        // the right arrow cancels out to 0.
        keys.left = WidgetKit.HoldButton(t, "Steer left", "<", WidgetKit.BottomLeft, new Vec2(28f, 28f), new Vec2(130f, 130f),
            held => controls.SetSteerAngle(held ? -1 : 0), KeyCode.None, pedal);
        keys.right = WidgetKit.HoldButton(t, "Steer right", ">", WidgetKit.BottomLeft, new Vec2(176f, 28f), new Vec2(130f, 130f),
            held => controls.SetSteerAngle(held ? 1 : 0), KeyCode.None, pedal);
        // Gas, brake and hand brake pass the held state straight on, so their setters serve as
        // callbacks unchanged.
        keys.gas = WidgetKit.HoldButton(t, "Gas", "GAS", WidgetKit.BottomRight, new Vec2(-28f, 28f), new Vec2(120f, 170f), controls.SetGas, KeyCode.None,
            new Rgba(0.35f, 0.85f, 0.45f, 0.6f));
        keys.brake = WidgetKit.HoldButton(t, "Brake", "BRAKE", WidgetKit.BottomRight, new Vec2(-166f, 28f), new Vec2(120f, 120f), controls.SetBrake, KeyCode.None,
            new Rgba(0.95f, 0.4f, 0.35f, 0.6f));
        keys.handBrake = WidgetKit.HoldButton(t, "Hand brake", "HAND", WidgetKit.BottomRight, new Vec2(-166f, 166f), new Vec2(120f, 70f), controls.SetEBrake,
            KeyCode.None, pedal);

        // The reset key is read by the reset itself, so the button needs no hotkey of its own.
        WidgetKit.Button(t, "Reset car", "RESET", WidgetKit.BottomRight, new Vec2(-166f, 244f), new Vec2(120f, 56f), reset.RequestReset, KeyCode.None, pedal, 22f);

        ui.raceMenu = race;
        // Built before the pause menu, whose Options entry captures it.
        OptionsMenu options = OptionsPanel.Build();
        ui.pauseMenu = BuildPauseMenu(canvas, ui, options, out GameObject orientationEntry, out Panel pausePanel);
        ui.tutorialMenu = BuildTutorial(canvas, gate);
        BuildOrientationMenu(canvas, canvasObject);

        // Comes last because it needs the on-screen group, the orientation entry and the pause
        // panel, all made above.
        TouchRule rule = canvasObject.AddComponent<TouchRule>();
        rule.onScreenControls = onScreen;
        rule.touchDeviceOnly = [orientationEntry];
        rule.growingPanel = pausePanel;
        // One row of the pause menu. The orientation entry ends 502 below the panel's top, so
        // growing from 470 to 530 leaves the same 28 margin under it as the sixth button has
        // without it.
        rule.touchDeviceGrowth = 60f;
        return (ui, speedometer);
    }

    /// <summary>
    /// Fills a new Speedometer with the widgets it writes to. The texts given here are what shows
    /// until it first updates them.
    /// </summary>
    private static Speedometer BuildDashboard(Transform race)
    {
        // Top right, under the pause and restart buttons: the bottom of the screen is the road ahead of the car.
        Panel dash = WidgetKit.Panel(race, "Dashboard", WidgetKit.TopRight, new Vec2(-24f, -92f), new Vec2(300f, 118f), WidgetKit.Shade);
        Transform d = dash.transform;
        Speedometer speedometer = dash.gameObject.AddComponent<Speedometer>();
        speedometer.speedText = WidgetKit.Label(d, "Speed", "0", WidgetKit.TopLeft, new Vec2(16f, -8f), new Vec2(150f, 64f), 58f, TextAnchor.MiddleRight, bold: true);
        speedometer.unitText = WidgetKit.Label(d, "Speed unit", "km/h", WidgetKit.TopLeft, new Vec2(172f, -34f), new Vec2(60f, 30f), 18f);
        WidgetKit.Label(d, "Gear label", "GEAR", WidgetKit.TopRight, new Vec2(-14f, -10f), new Vec2(60f, 22f), 15f, TextAnchor.MiddleCenter);
        speedometer.gearText = WidgetKit.Label(d, "Gear", "1", WidgetKit.TopRight, new Vec2(-14f, -30f), new Vec2(60f, 44f), 40f, TextAnchor.MiddleCenter, bold: true,
            color: WidgetKit.Accent);
        WidgetKit.Label(d, "Revs label", "REVS", WidgetKit.BottomLeft, new Vec2(16f, 12f), new Vec2(60f, 22f), 15f);
        // The range is 0 to 1, so the speedometer has to supply the revs as a fraction and not as
        // a count per minute.
        Slider revs = WidgetKit.Slider(d, "Revs", WidgetKit.BottomLeft, new Vec2(70f, 16f), new Vec2(214f, 16f), min: 0f, max: 1f, value: 0f, color: WidgetKit.Accent);
        revs.interactable = true;
        // The slider serves as a gauge: with no raycast target the pointer passes through it and
        // cannot drag the value.
        revs.raycastTarget = false;
        speedometer.revs = revs;
        return speedometer;
    }

    /// <summary>
    /// Returns the menu hidden, and hands out the orientation entry and the panel so that TouchRule
    /// can show the one and enlarge the other on touch devices.
    /// </summary>
    private static GameObject BuildPauseMenu(Transform canvas, UIReferecnce ui, OptionsMenu options, out GameObject orientationEntry, out Panel panel)
    {
        GameObject pause = WidgetKit.Group(canvas, "PauseMenu");
        // Created with zero size and then stretched over its parent. It comes before the panel so
        // that it is drawn behind it and darkens the game, not the menu.
        Panel dim = WidgetKit.Panel(pause.transform, "Dim", WidgetKit.Centre, Vec2.zero, Vec2.zero, new Rgba(0f, 0f, 0f, 0.45f), 0f);
        dim.Stretch();
        panel = WidgetKit.Panel(pause.transform, "Pause panel", WidgetKit.Centre, Vec2.zero, new Vec2(380f, 470f), WidgetKit.Shade);
        Transform p = panel.transform;
        FocusGroup focus = panel.gameObject.AddComponent<FocusGroup>();
        WidgetKit.Label(p, "Paused", "PAUSED", WidgetKit.TopCentre, new Vec2(0f, -20f), new Vec2(300f, 50f), 40f, TextAnchor.MiddleCenter, bold: true);
        // Top edge of the next button, measured down from the panel's top. Six buttons at steps of
        // 60 take -92 to -392 and leave y at -452 for the orientation entry. A further entry also
        // needs a panel 60 taller.
        float y = -92f;
        Button? first = null;
        // Array order is the order on screen, and the first entry also gets the gamepad key and
        // the initial focus, so Resume has to stay on top. Resume hides the orientation toggles
        // before the menu closes.
        foreach ((string label, Action action, KeyCode key, Rgba? face) in new (string, Action, KeyCode, Rgba?)[]
        {
            ("Resume", () => { HideOrientationToggles(); ui.Resume(); }, KeyCode.Escape, WidgetKit.Go),
            ("Restart", ui.Restart, KeyCode.R, null),
            ("How to drive", ui.ShowTutorial, KeyCode.H, null),
            ("Options", () => options.Open(pause), KeyCode.O, null),
            ("Back to the garage", ui.Quit, KeyCode.G, null),
            ("Quit the game", ui.QuitNew, KeyCode.None, null),
        })
        {
            // The label doubles as the object's name, so rewording an entry also renames its
            // object.
            Button button = WidgetKit.Button(p, label, label, WidgetKit.TopCentre, new Vec2(0f, y), new Vec2(300f, 50f), action, key, face);
            if (first is null)
            {
                // A pad's A resumes while no control has the focus, as its Start paused.
                button.altHotkey = KeyCode.GamepadA;
                first = button;
            }
            y -= 60f;
        }

        // Phones and tablets turn their screen; a desktop window has nothing to turn, so the entry shows on touch devices only.
        orientationEntry = WidgetKit.Button(p, "Screen orientation", "Screen orientation", WidgetKit.TopCentre, new Vec2(0f, y), new Vec2(300f, 50f),
            DeviceScreenOrientationToggle).gameObject;
        focus.firstSelected = first;
        WorldCodeWidgets.PauseLine(pause.transform);
        // Hidden once its children are in place; the race menu's pause button leads to it through
        // ui.Pause.
        pause.SetActive(false);
        return pause;
    }

    /// <summary>Hides the orientation toggles if they are shown, so none stays on screen after the pause menu closes.</summary>
    private static void HideOrientationToggles()
    {
        // Find sees active objects only, so a hit means the toggles are showing. The check is
        // needed because the call below flips their state and would otherwise open them. The name
        // must match the first item in BuildOrientationMenu.
        if (GameObject.Find("LandscapeLeft") is not null)
        {
            DeviceScreenOrientationToggle();
        }
    }

    /// <summary>
    /// Flips the toggles between shown and hidden, and does nothing if no DeviceScreenOrientation
    /// is found.
    /// </summary>
    private static void DeviceScreenOrientationToggle() => EngineObject.FindObjectOfType<DeviceScreenOrientation>()?.GUI_ToggleOrientationMenu();

    /// <summary>
    /// Starts hidden and is opened through ui.ShowTutorial, either by the lifted callback or by the
    /// pause menu's "How to drive". Closing goes through the gate and not the ui, as the gate holds
    /// the car until then.
    /// </summary>
    private static GameObject BuildTutorial(Transform canvas, TutorialGate gate)
    {
        GameObject tutorial = WidgetKit.Group(canvas, "TutorialMenu");
        Transform p = WidgetKit.Panel(tutorial.transform, "Tutorial panel", WidgetKit.Centre, new Vec2(0f, 40f), new Vec2(620f, 380f), WidgetKit.Shade).transform;
        WidgetKit.Label(p, "Tutorial title", "HOW TO DRIVE", WidgetKit.TopCentre, new Vec2(0f, -18f), new Vec2(560f, 44f), 34f, TextAnchor.MiddleCenter, bold: true);
        WidgetKit.Label(p, "Tutorial text",
            "W or Up: accelerate.   S or Down: brake, and reverse from a stop.\n" +
            "A / D or Left / Right: steer.   Space: hand brake.\n" +
            "Left Shift / Left Ctrl: shift up / down by hand.\n" +
            "Backspace: put the car back on its wheels.\n\n" +
            "Throw the rear out with the hand brake and hold the slide:\n" +
            "every drift adds to your score.\n\n" +
            "Esc pauses, R restarts. A gamepad works too. Any driving key sets off.",
            WidgetKit.TopCentre, new Vec2(0f, -72f), new Vec2(560f, 220f), 20f, TextAnchor.UpperLeft);
        Button close = WidgetKit.Button(p, "Tutorial close", "Let's go", WidgetKit.BottomCentre, new Vec2(0f, 22f), new Vec2(220f, 54f), gate.Dismiss,
            KeyCode.Return, WidgetKit.Go);
        close.altHotkey = KeyCode.GamepadA;
        tutorial.SetActive(false);
        return tutorial;
    }

    /// <summary>
    /// Makes four toggles of which one can be on, each calling its own setter on a
    /// DeviceScreenOrientation that is added after them. The object names are what that component
    /// searches for, so they must not change with the labels.
    /// </summary>
    private static void BuildOrientationMenu(Transform canvas, GameObject canvasObject)
    {
        Transform menu = WidgetKit.Group(canvas, "OrientationMenu").transform;
        var group = menu.gameObject.AddComponent<ToggleGroup>();
        (string name, string label, Action<DeviceScreenOrientation> set)[] items =
        [
            ("LandscapeLeft", "Landscape left", o => o.GUI_SetScreenOrientation_LandscapeLeft()),
            ("LandscapeRight", "Landscape right", o => o.GUI_SetScreenOrientation_LandscapeRight()),
            ("PortraitUp", "Portrait", o => o.GUI_SetScreenOrientation_PortraitUp()),
            ("PortraitDown", "Portrait, upside down", o => o.GUI_SetScreenOrientation_PortraitDown()),
        ];
        // The toggle handlers capture this variable and not its present value, so they see the
        // component once it is assigned at the end. Until then it is null, and changes raised
        // while the toggles are being set up are ignored.
        DeviceScreenOrientation? orientation = null;
        for (int i = 0; i < items.Length; i++)
        {
            // A fresh local for each pass, so each handler keeps its own setter. Reading items[i]
            // inside the handler would use i as the loop left it, 4, which is past the end of the
            // array.
            Action<DeviceScreenOrientation> set = items[i].set;
            // Rows step down by 44 from 90: 90, 46, 2 and -42, which leaves room for the message
            // at -90.
            Toggle toggle = WidgetKit.Toggle(menu, items[i].name, items[i].label, WidgetKit.MiddleRight, new Vec2(-28f, 90f - i * 44f), new Vec2(280f, 34f),
                on =>
                {
                    // Switching within a group also reports the toggle that goes off; acting on
                    // the one going on sets the orientation once.
                    if (on && orientation is not null)
                    {
                        set(orientation);
                    }
                });
            toggle.group = group;
        }

        WidgetKit.Label(menu, "EditorWarningMessage", "The orientation only changes on a device.", WidgetKit.MiddleRight, new Vec2(-28f, -90f),
            new Vec2(280f, 30f), 16f);

        // Added last: it looks the toggles up by name when it wakes, and hides them.
        orientation = canvasObject.AddComponent<DeviceScreenOrientation>();
    }
}
