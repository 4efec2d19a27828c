/*
 * Builds the garage scene in code: the room, the turntable, the garage with its cars, a circling
 * camera and the menus. Build runs the steps in dependency order: first colours are stored before
 * the cars are created, and the menu comes last because its buttons bind methods of the garage,
 * the customisation and the camera. The menu builder also hands its panels to the camera, which
 * frames the car in the space they leave free. Nothing is kept here between builds; the parts find
 * each other through the fields set during construction.
 */
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Scene 0: a showroom with the chosen car on a turntable, the camera circling it, and the customisation panel.</summary>
public static class GarageScene
{
    public const string Name = "Garage";

    /// <summary>Body and rim colours a first start shows, before the player has chosen any.</summary>
    public static readonly Rgba FirstBodyColor = new(0.78f, 0.07f, 0.07f, 1f);
    public static readonly Rgba FirstRimColor = new(0.80f, 0.80f, 0.82f, 1f);

    public static void Build()
    {
        // Coming back from free flight, the pointer must be free for the buttons.
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        // Must precede CarFactory.CreateAll, so the colour keys exist by the time there is a car
        // to read them.
        SeedFirstColours();

        BuildRoom();
        var focus = new GameObject("Car focus");
        // The point the camera circles, on the turntable's axis. GarageCamera fits a sphere of its
        // radius (2.4 by default) round this point, so moving it shifts the whole framing.
        focus.transform.position = new Vec3(0f, 0.7f, 0f);

        var spawn = new GameObject("SpawnPoint");
        // The heading of 35 degrees is also what GarageCamera.ShowWheels falls back on when there
        // is no car, so change both together. The height is measured from the floor; the
        // turntable's top is at 0.06.
        spawn.transform.SetPositionAndRotation(new Vec3(0f, 0.95f, 0f), Quat.Euler(0f, 35f, 0f));
        Garage garage = new GameObject("Garage").AddComponent<Garage>();
        garage.cars = CarFactory.CreateAll();
        garage.spawnPoint = spawn;
        // 0.06 is the height of the turntable's top in BuildRoom; a thicker disc needs the same
        // change here.
        ContactShadow.Create(garage, 0.06f);

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(55f, 25f, 0f);
        sun.AddComponent<Light>().intensity = 1.15f;

        var view = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        // This pose only lasts until the first update: with its focus set, GarageCamera then
        // computes position and rotation anew each frame.
        view.transform.position = new Vec3(0f, 1.9f, -7.4f);
        view.transform.LookAt(focus.transform);
        Camera camera = view.AddComponent<Camera>();
        // GarageCamera derives its distance from this angle. With the height as the tighter side
        // and no panel in the way, half of 50 is 25 degrees and 2.4 / sin 25° gives about 5.7 m,
        // inside its limits of 5 and 13. A narrower angle moves the camera back.
        camera.fieldOfView = 50f;
        camera.farClipPlane = 120f;
        camera.backgroundColor = new Rgba(0.1f, 0.1f, 0.12f, 1f);
        // Has to sit on the same object as the Camera, because its Update looks the camera up with
        // GetComponent and does nothing when there is none.
        GarageCamera circling = view.AddComponent<GarageCamera>();
        circling.focus = focus.transform;
        circling.garage = garage;

        var customisation = new GameObject("Customisation").AddComponent<CarCustomisation>();
        customisation.garage = garage;
        BuildMenu(garage, customisation, circling);
        GameOptions.Apply(window: false);
    }

    /// <summary>Stores the first colours when none are stored yet, so a first car is painted instead of black.</summary>
    internal static void SeedFirstColours()
    {
        // The red key stands for all three channels: when it is present, green and blue are left
        // as they are. Body and rims are tested separately, so a stored body colour survives when
        // only the rims are still unset.
        if (!StoredSettings.HasKey(Car.BodyColorRedKey))
        {
            StoredSettings.SetFloat(Car.BodyColorRedKey, FirstBodyColor.r);
            StoredSettings.SetFloat(Car.BodyColorGreenKey, FirstBodyColor.g);
            StoredSettings.SetFloat(Car.BodyColorBlueKey, FirstBodyColor.b);
        }

        if (!StoredSettings.HasKey(Car.WheelsColorRedKey))
        {
            StoredSettings.SetFloat(Car.WheelsColorRedKey, FirstRimColor.r);
            StoredSettings.SetFloat(Car.WheelsColorGreenKey, FirstRimColor.g);
            StoredSettings.SetFloat(Car.WheelsColorBlueKey, FirstRimColor.b);
        }
    }

    private static void BuildRoom()
    {
        var floor = new GameObject("Floor") { isStatic = true };
        Mesh plane = Primitives.Plane(40f, 8);
        Vec2[] uv = plane.uv;
        // Larger coordinates repeat the tile picture ten times as often across the floor. This
        // depends on the Repeat wrap mode set in FloorTiles.
        for (int i = 0; i < uv.Length; i++)
        {
            uv[i] *= 10f;
        }

        plane.uv = uv;
        Show(floor, plane, new Material("Showroom floor") { mainTexture = FloorTiles(), color = new Rgba(0.75f, 0.76f, 0.78f) });
        BoxCollider floorBox = floor.AddComponent<BoxCollider>();
        // Centre -0.5 with a height of 1 puts the top face exactly at y = 0, with a metre of
        // thickness below it.
        floorBox.center = new Vec3(0f, -0.5f, 0f);
        floorBox.size = new Vec3(40f, 1f, 40f);

        var disc = new MeshBuilder();
        disc.AddTube(Vec3.zero, new Vec3(0f, 0.06f, 0f), 3.4f, 3.4f, 64, Rgba.white, capTop: true);
        var rim = new MeshBuilder();
        // The ring is wider than the disc but 0.02 lower, so the disc covers its middle and only
        // the outer 0.2 m shows as a border, without two surfaces at the same height.
        rim.AddTube(Vec3.zero, new Vec3(0f, 0.04f, 0f), 3.6f, 3.55f, 64, Rgba.white, capTop: true);
        var turntable = new GameObject("Turntable") { isStatic = true };
        Show(turntable, disc.ToMesh("Turntable", false), new Material("Turntable") { color = new Rgba(0.32f, 0.33f, 0.36f) });
        var ring = new GameObject("Turntable ring") { isStatic = true };
        Show(ring, rim.ToMesh("Turntable ring", false), new Material("Ring") { color = new Rgba(0.95f, 0.6f, 0.15f) });
        BoxCollider top = turntable.AddComponent<BoxCollider>();
        // Spans y from 0 to 0.06, level with the disc's top. Its side of 6.8 is twice the disc's
        // radius, so the square encloses the round plate.
        top.center = new Vec3(0f, 0.03f, 0f);
        top.size = new Vec3(6.8f, 0.06f, 6.8f);

        var wall = new Material("Wall") { color = new Rgba(0.30f, 0.33f, 0.38f) };
        var band = new Material("Light band") { color = new Rgba(1f, 0.96f, 0.88f) };
        var stripe = new Material("Stripe") { color = new Rgba(0.95f, 0.6f, 0.15f) };
        // Each side is laid out at +z and turned about the centre in quarter turns; side 2, at 180
        // degrees, moves the wall from z = 15 to z = -15. The walls' inner faces lie at 14.8,
        // where the 0.1 deep bands and stripes centred at 14.75 end. The camera's default limit of
        // 13 keeps it inside them.
        for (int side = 0; side < 4; side++)
        {
            Quat turn = Quat.Euler(0f, side * 90f, 0f);
            Block("Wall " + side, turn * new Vec3(0f, 5f, 15f), turn, new Vec3(30f, 10f, 0.4f), wall);
            Block("Light band " + side, turn * new Vec3(0f, 6.2f, 14.75f), turn, new Vec3(26f, 0.35f, 0.1f), band);
            Block("Stripe " + side, turn * new Vec3(0f, 0.6f, 14.75f), turn, new Vec3(30f, 0.12f, 0.1f), stripe);
        }

        var rubber = new Material("Tyre stack") { color = Rgba.white };
        // One mesh and one material serve all sixteen tyres.
        Mesh tyre = CarParts.Tyre(0.34f, 0.22f);
        foreach (Vec3 corner in new[] { new Vec3(-11f, 0f, 11f), new Vec3(11.5f, 0f, 10.5f), new Vec3(-11f, 0f, -11f), new Vec3(10.8f, 0f, -11.2f) })
        {
            for (int level = 0; level < 4; level++)
            {
                var t = new GameObject("Tyre stack") { isStatic = true };
                // The roll of 90 degrees lays the tyre flat. Centres rise through 0.12, 0.35, 0.58
                // and 0.81, a step just above the 0.22 given to CarParts.Tyre, and each level is
                // turned 23 degrees further so the stack looks uneven.
                t.transform.SetPositionAndRotation(corner + new Vec3(0f, 0.12f + level * 0.23f, 0f), Quat.Euler(0f, level * 23f, 90f));
                Show(t, tyre, rubber);
            }
        }
    }

    /// <summary>
    /// Scales a unit cube, so size is the full extent along each of the block's own axes. It adds
    /// no collider: walls, bands and stripes are only drawn.
    /// </summary>
    private static void Block(string name, Vec3 position, Quat rotation, Vec3 size, Material material)
    {
        var block = new GameObject(name) { isStatic = true };
        block.transform.SetPositionAndRotation(position, rotation);
        block.transform.localScale = size;
        Show(block, Primitives.Cube(1f), material);
    }

    private static void BuildMenu(Garage garage, CarCustomisation customisation, GarageCamera camera)
    {
        GameObject menu = WidgetKit.Canvas("Garage menu");
        Transform canvas = menu.transform;
        menu.AddComponent<FocusGroup>();
        OptionsMenu options = OptionsPanel.Build();
        camera.topPanel = WidgetKit.Panel(canvas, "Title panel", WidgetKit.TopLeft, new Vec2(20f, -16f), new Vec2(600f, 104f), WidgetKit.Shade);
        WidgetKit.Label(canvas, "Title", "GROUNDWEAVE", WidgetKit.TopLeft, new Vec2(36f, -24f), new Vec2(480f, 56f), 46f, bold: true);
        WidgetKit.Label(canvas, "Tagline", "Pick a car, make it yours, and drive into an endless land.", WidgetKit.TopLeft,
            new Vec2(38f, -80f), new Vec2(560f, 30f), 20f, color: new Rgba(0.8f, 0.82f, 0.86f, 1f));

        // The right edge lies at 36 + 260 = 296, and the car picker starts 20 further on at 316;
        // widening this panel means moving the picker.
        Panel main = WidgetKit.Panel(canvas, "Main buttons", WidgetKit.BottomLeft, new Vec2(36f, 36f), new Vec2(260f, 356f), WidgetKit.Shade);
        camera.leftPanel = main;
        Transform left = main.transform;
        Button drive = WidgetKit.Button(left, "Drive", "DRIVE", WidgetKit.TopCentre, new Vec2(0f, -18f), new Vec2(220f, 64f), garage.LoadScene, KeyCode.Return, WidgetKit.Go, 30f);

        // A pad's A drives like Enter while no control has the focus; with the focus, it presses that control.
        drive.altHotkey = KeyCode.GamepadA;
        WidgetKit.Button(left, "Explore", "Explore", WidgetKit.TopCentre, new Vec2(0f, -96f), new Vec2(220f, 50f),
            () => SceneManager.LoadScene(GameScenes.ExploreIndex), KeyCode.E);
        WorldCodePanel world = WorldCodeWidgets.GaragePanel();
        WidgetKit.Button(left, "World", "World", WidgetKit.TopCentre, new Vec2(0f, -160f), new Vec2(220f, 50f), () => world.Open(menu), KeyCode.K);
        WidgetKit.Button(left, "Options", "Options", WidgetKit.TopCentre, new Vec2(0f, -220f), new Vec2(220f, 50f), () => options.Open(menu), KeyCode.O);
        WidgetKit.Button(left, "Quit", "Quit", WidgetKit.TopCentre, new Vec2(0f, -280f), new Vec2(220f, 50f), Application.Quit, KeyCode.Escape);

        // Beside the main buttons and narrow enough to clear the customise panel in a 4:3 window too.
        Panel pickerPanel = WidgetKit.Panel(canvas, "Car picker", WidgetKit.BottomLeft, new Vec2(316f, 36f), new Vec2(420f, 120f), WidgetKit.Shade);
        camera.bottomPanel = pickerPanel;
        Transform picker = pickerPanel.transform;
        WidgetKit.Button(picker, "Previous car", "<", WidgetKit.MiddleLeft, new Vec2(14f, 10f), new Vec2(64f, 64f), garage.PreCar, KeyCode.LeftArrow, fontSize: 34f);
        WidgetKit.Button(picker, "Next car", ">", WidgetKit.MiddleRight, new Vec2(-14f, 10f), new Vec2(64f, 64f), garage.NextCar, KeyCode.RightArrow, fontSize: 34f);
        // Name and description start blank and are handed to the CustomisePanel at the end of this
        // method, once that panel exists.
        Text carName = WidgetKit.Label(picker, "Car name", "", WidgetKit.TopCentre, new Vec2(0f, -14f), new Vec2(270f, 44f), 34f, TextAnchor.MiddleCenter, bold: true);
        Text description = WidgetKit.Label(picker, "Car description", "", WidgetKit.TopCentre, new Vec2(0f, -62f), new Vec2(280f, 48f), 16f, TextAnchor.UpperCenter,
            color: new Rgba(0.82f, 0.84f, 0.88f, 1f));

        CustomisePanel panel = BuildCustomisation(canvas, customisation, camera);
        // Finds the box itself, since BuildCustomisation adds the CustomisePanel to the box's own
        // object.
        camera.rightPanel = panel.GetComponent<Panel>();
        panel.garage = garage;
        panel.carName = carName;
        panel.carDescription = description;
    }

    private static CustomisePanel BuildCustomisation(Transform canvas, CarCustomisation c, GarageCamera camera)
    {
        Panel box = WidgetKit.Panel(canvas, "Customise", WidgetKit.TopRight, new Vec2(-28f, -28f), new Vec2(340f, 664f), WidgetKit.Shade);
        Transform p = box.transform;
        CustomisePanel panel = box.gameObject.AddComponent<CustomisePanel>();
        WidgetKit.Label(p, "Customise title", "CUSTOMISE", WidgetKit.TopLeft, new Vec2(18f, -12f), new Vec2(300f, 34f), 26f, bold: true);

        // Running offset from the panel's top, more negative further down. A colour row uses 30 +
        // 42 + 3 × 26 + 8 = 158, so the two rows take it from -54 to -370, and the camber sliders
        // end near -572 in a box 664 high. A new section has to fit in what remains.
        float y = -54f;
        panel.bodyColor = ColourRow(p, "Body", ref y, c.SetBodyColor, [c.SetBodyRed, c.SetBodyGreen, c.SetBodyBlue], panel);
        panel.rimColor = ColourRow(p, "Rims", ref y, c.SetRimColor, [c.SetRimRed, c.SetRimGreen, c.SetRimBlue], panel);

        Heading(p, "Rim style", ref y);
        // Sets count from 0 while their labels count from 1. At 61 per button five fit, the fifth
        // ending at 316 of 340; a sixth would end at 377, outside the panel.
        panel.rimSets = new Button[CarSetup.LastRimSet + 1];
        for (int i = 0; i < panel.rimSets.Length; i++)
        {
            // A for loop has one variable shared by all its lambdas, so each button needs its own
            // copy; otherwise every click would pass the value left after the loop.
            int set = i;
            panel.rimSets[i] = WidgetKit.Button(p, "Rim set " + i, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), WidgetKit.TopLeft,
                new Vec2(18f + i * 61f, y), new Vec2(54f, 34f), () => { c.SetRims(set); panel.Refresh(); });
        }

        y -= 44f;
        Heading(p, "Spoiler", ref y);
        // The position in this list is the number passed to SetSpoiler, so the order carries
        // meaning and not just looks.
        string[] spoilerNames = ["None", "Lip", "Wing"];
        panel.spoilers = new Button[spoilerNames.Length];
        for (int i = 0; i < spoilerNames.Length; i++)
        {
            int index = i;
            panel.spoilers[i] = WidgetKit.Button(p, "Spoiler " + spoilerNames[i], spoilerNames[i], WidgetKit.TopLeft,
                new Vec2(18f + i * 102f, y), new Vec2(94f, 34f), () => { c.SetSpoiler(index); panel.Refresh(); });
        }

        y -= 44f;
        Heading(p, "Camber  (front / rear)", ref y);
        // Both sliders share one row, 18 to 158 and 182 to 322, so y is not lowered between them.
        // The setter passed here applies the value; the listeners added below only turn the
        // camera.
        panel.frontCamber = WidgetKit.Slider(p, "Front camber", WidgetKit.TopLeft, new Vec2(18f, y - 4f), new Vec2(140f, 20f), min: -0.5f, max: 0.5f, value: 0f, c.SetFrontCamber);
        panel.rearCamber = WidgetKit.Slider(p, "Rear camber", WidgetKit.TopLeft, new Vec2(182f, y - 4f), new Vec2(140f, 20f), min: -0.5f, max: 0.5f, value: 0f, c.SetRearCamber);

        // A camber change is watched close up: the camera turns to the wheels being tilted.
        panel.frontCamber.onValueChanged.AddListener(_ => camera.ShowWheels(front: true));
        panel.rearCamber.onValueChanged.AddListener(_ => camera.ShowWheels(front: false));
        return panel;
    }

    /// <summary>
    /// Writes the label at y and then lowers y by 30, so the caller's next widget starts 4 below
    /// the label's 26.
    /// </summary>
    private static void Heading(Transform p, string text, ref float y)
    {
        WidgetKit.Label(p, text + " heading", text, WidgetKit.TopLeft, new Vec2(18f, y), new Vec2(300f, 26f), 20f, bold: true,
            color: new Rgba(0.85f, 0.87f, 0.9f, 1f));
        y -= 30f;
    }

    /// <summary>
    /// Lays out a heading, the palette swatches and three sliders, and leaves y below them for the
    /// next section. The pick action receives a palette index; channels must hold at least three
    /// setters in red, green, blue order, the order in which the sliders are returned.
    /// </summary>
    private static Slider[] ColourRow(Transform p, string what, ref float y, Action<int> pick, Action<float>[] channels, CustomisePanel panel)
    {
        Heading(p, what + " colour", ref y);
        for (int i = 0; i < CarCustomisation.Palette.Length; i++)
        {
            // Copied for the lambda, as with the rim buttons. Swatches stand 38.5 apart: eight end
            // at 319.5, within the panel's 340, and a ninth would not fit.
            int index = i;
            Button swatch = WidgetKit.Button(p, what + " swatch " + i, "", WidgetKit.TopLeft, new Vec2(18f + i * 38.5f, y), new Vec2(32f, 32f),
                () => { pick(index); panel.Refresh(); }, face: CarCustomisation.Palette[i]);

            // A light rim shows the black swatch on the dark panel as clearly as the others.
            swatch.outlineColor = new Rgba(0.78f, 0.8f, 0.84f, 1f);
        }

        y -= 42f;
        string[] names = ["R", "G", "B"];
        // Names, tints, channels and sliders share one index, so reordering one means reordering
        // them all.
        Rgba[] tints = [new(0.9f, 0.25f, 0.2f, 1f), new(0.3f, 0.8f, 0.3f, 1f), new(0.3f, 0.5f, 0.95f, 1f)];
        var sliders = new Slider[3];
        for (int i = 0; i < 3; i++)
        {
            WidgetKit.Label(p, what + " " + names[i], names[i], WidgetKit.TopLeft, new Vec2(18f, y + 3f), new Vec2(24f, 24f), 18f, bold: true);
            sliders[i] = WidgetKit.Slider(p, what + " " + names[i] + " slider", WidgetKit.TopLeft, new Vec2(44f, y), new Vec2(278f, 18f), min: 0f, max: 1f, value: 0f, channels[i], tints[i]);
            y -= 26f;
        }

        y -= 8f;
        return sliders;
    }

    /// <summary>
    /// Paints two by two tiles of 64 pixels. Grout lies only on the low edges of each tile, so when
    /// the picture repeats, the next copy's first pixels close the last tile and the pattern runs
    /// on without a seam.
    /// </summary>
    private static Texture2D FloorTiles()
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { name = "Showroom tiles", wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool grout = x % 64 < 2 || y % 64 < 2;
                float speck = 0.04f * TileableNoise.Hash01(x, y, 5u);
                // Tiles alternate like a chessboard: pixel (10, 10) has 0 + 0, even, and gets the
                // extra 0.03, while (70, 10) has 1 + 0, odd, and does not. Grout ignores both
                // speck and alternation.
                float shade = grout ? 0.35f : 0.58f + speck + ((x / 64 + y / 64) % 2 == 0 ? 0.03f : 0f);
                tex.SetPixel(x, y, new Rgba(shade, shade, shade * 1.03f, 1f));
            }
        }

        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Makes an object visible and nothing more; whatever must also be solid gets its collider from
    /// the caller. It adds a renderer on each call, so call it once per object.
    /// </summary>
    private static void Show(GameObject owner, Mesh mesh, Material material)
    {
        MeshRenderer renderer = owner.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
    }
}
