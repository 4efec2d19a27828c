/*
 * Draws a canvas of widgets over a small 3D scene at two window sizes and checks single pixels and
 * pixel counts of the saved picture against the layout. BuildScene sets up ground, cube, water,
 * light and camera, then a panel whose children Place positions in reference pixels. The test
 * repeats those numbers by hand and converts them to window pixels, so a widget moved in
 * BuildScene must be moved in the test as well. Minimum pixel counts shrink with the square of the
 * scale.
 */
using Groundweave.Engine;
using Raylib_cs;
using Material = Groundweave.Engine.Material;

namespace Groundweave.Desktop.Tests;

[Collection("Window")]
[Trait("Category", "Window")]
public sealed class WidgetDrawingTests
{
    private static readonly Rgba Orange = new(0.95f, 0.55f, 0.12f, 1f);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    public void Canvas_OverAScene_DrawsPanelsTextButtonSliderAndTogglesWhereTheEngineLaidThemOut(int width, int height)
    {
        Picture picture = WindowRun.Capture($"widgets-{width}x{height}.png", width, height, 20, BuildScene);
        // The layout is written for a width of 1280; 800 gives a scale of 0.625, and both sizes
        // are 16:9, so one factor serves both axes.
        float scale = width / 1280f;

        // Panel (24, 24) from the top-left, 460 × 360 reference pixels; children are placed from its top-left corner.
        int X(float reference) => (int)(24 * scale + reference * scale);
        // Reference 340 lands on row 364 at 1280 wide and on row 227 at 800, the panel's own
        // offset of 24 included.
        int Y(float reference) => (int)(24 * scale + reference * scale);

        // The point is 20 in from the right and bottom edges, clear of the 16-unit corner
        // rounding; limits are used instead of an exact colour because the panel is slightly
        // transparent.
        Color panel = picture[X(440), Y(340)];
        Assert.True(panel.R < 60 && panel.G < 60 && panel.B < 80, $"No dark panel at its corner: {panel}.");

        (int titlePixels, _) = picture.Count(X(20), Y(20), X(420), Y(60), c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(titlePixels > 300 * scale * scale, $"The title has {titlePixels} white pixels.");

        // Button at (20, 80), 200 × 56: a light face with dark letters on it.
        (int face, _) = picture.Count(X(20), Y(80), X(220), Y(136), c => c.R > 200 && c.G > 200 && c.B > 200);
        (int letters, _) = picture.Count(X(60), Y(90), X(180), Y(126), c => c.R < 90 && c.G < 90 && c.B < 90);
        Assert.True(face > 6000 * scale * scale, $"The button face has {face} light pixels.");
        Assert.True(letters > 80 * scale * scale, $"The button label has {letters} dark pixels.");

        // Slider at (20, 160), 300 × 24, value 0.65: orange fill before the handle, dark track after it.
        int sliderY = Y(172);
        // The handle stands near x = 20 + 300 × 0.65 = 215, so samples at 110 and 290 are well
        // clear of it on either side.
        Color filled = picture[X(20 + 300 * 0.3f), sliderY];
        Color empty = picture[X(20 + 300 * 0.9f), sliderY];
        Assert.True(filled.R > 200 && filled.G > 100 && filled.B < 90, $"No orange fill on the slider: {filled}.");
        Assert.True(empty.R < 80 && empty.G < 80, $"No dark track after the handle: {empty}.");

        // The picture covers rows 80 to 200 of the panel, so its halves meet at 140; rows 100 and
        // 180 sit well inside each half.
        Color upper = picture[X(380), Y(100)];
        Color lower = picture[X(380), Y(180)];
        Assert.True(upper.R > 180 && upper.B < 60, $"The picture's upper half is not red: {upper}.");
        Assert.True(lower.B > 180 && lower.R < 60, $"The picture's lower half is not blue: {lower}.");

        // Toggles at (20, 210) on and (20, 260) off, 32 high: only the one that is on has a tick in its box.
        (int tickOn, _) = picture.Count(X(24), Y(214), X(48), Y(238), c => c.R < 90 && c.G < 90 && c.B < 90);
        (int tickOff, _) = picture.Count(X(24), Y(264), X(48), Y(288), c => c.R < 90 && c.G < 90 && c.B < 90);
        Assert.True(tickOn > 40 * scale * scale, $"The toggle that is on shows {tickOn} tick pixels.");
        // The limit is relative, so a few dark pixels are tolerated: with 120 in the ticked box,
        // at most 29 may show here.
        Assert.True(tickOff < tickOn / 4, $"The toggle that is off shows {tickOff} tick pixels.");
        (int labelPixels, _) = picture.Count(X(64), Y(210), X(260), Y(242), c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(labelPixels > 120 * scale * scale, $"The toggle label has {labelPixels} white pixels.");
    }

    private static void BuildScene()
    {
        var ground = new GameObject("Ground");
        AddRenderer(ground, Primitives.Plane(200f, 20), new Rgba(0.42f, 0.47f, 0.25f, 1f));

        var cube = new GameObject("Cube");
        cube.transform.position = new Vec3(2f, 1f, 2f);
        AddRenderer(cube, Primitives.Cube(2f), Rgba.white).mainTexture = Checker();

        var water = new GameObject("Water");
        water.transform.position = new Vec3(0f, 0.3f, -1f);
        AddRenderer(water, Primitives.Plane(6f), new Rgba(0.15f, 0.35f, 0.75f, 0.5f));

        var sun = new GameObject("Sun");
        // Low and ahead of the camera, so its glow shows in the sky.
        sun.transform.rotation = Quat.Euler(12f, 200f, 0f);
        sun.AddComponent<Light>();

        var view = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        view.transform.position = new Vec3(0f, 3f, -8f);
        view.transform.LookAt(new Vec3(0f, 1f, 0f));
        view.AddComponent<Camera>().backgroundColor = new Rgba(0.62f, 0.75f, 0.88f, 1f);

        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        // The panel comes before its children, because Place needs a parent object; their
        // positions count from the panel's corner, not the window's.
        Panel panel = Place<Panel>(root, 24, 24, 460, 360);
        panel.color = new Rgba(0.08f, 0.1f, 0.14f, 0.85f);
        panel.cornerRadius = 16f;

        GameObject box = panel.gameObject;
        Text title = Place<Text>(box, 20, 20, 400, 40);
        title.text = "Groundweave 123 km/h";
        title.fontSize = 32f;
        title.color = Rgba.white;

        Button button = Place<Button>(box, 20, 80, 200, 56);
        button.label = "Start";
        button.labelFontSize = 28f;

        Slider slider = Place<Slider>(box, 20, 160, 300, 24);
        slider.value = 0.65f;
        slider.color = Orange;

        Toggle sound = Place<Toggle>(box, 20, 210, 260, 32);
        sound.label = "Sound";
        sound.labelFontSize = 26f;
        sound.labelColor = Rgba.white;
        sound.isOn = true;

        // Red on the upper rows, blue on the lower ones: texel rows go up, so red must show on top.
        Panel picture = Place<Panel>(box, 320, 80, 120, 120);
        picture.texture = Halves();

        // isOn is left unset here; the test expects this toggle to be off, in contrast to Sound.
        Toggle music = Place<Toggle>(box, 20, 260, 260, 32);
        music.label = "Music";
        music.labelFontSize = 26f;
        music.labelColor = Rgba.white;
    }

    /// <summary>A widget on a new child object, its top-left corner at (x, y) from the parent's top-left, y down.</summary>
    private static T Place<T>(GameObject parent, float x, float y, float width, float height) where T : Widget, new()
    {
        var owner = new GameObject(typeof(T).Name);
        owner.transform.SetParent(parent.transform, false);
        T widget = owner.AddComponent<T>();
        // Anchors and pivot all sit at the top-left corner (0, 1). Since the engine's y goes up, a
        // distance of 80 down becomes -80.
        widget.anchorMin = widget.anchorMax = new Vec2(0f, 1f);
        widget.pivot = new Vec2(0f, 1f);
        widget.anchoredPosition = new Vec2(x, -y);
        widget.sizeDelta = new Vec2(width, height);
        return widget;
    }

    /// <summary>
    /// Mesh, Texture2D and Material exist in both the engine and Raylib, hence the full names and
    /// the alias at the top.
    /// </summary>
    private static Material AddRenderer(GameObject owner, Groundweave.Engine.Mesh mesh, Rgba color)
    {
        MeshRenderer renderer = owner.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = new Material(owner.name) { color = color };
        return renderer.material;
    }

    private static Groundweave.Engine.Texture2D Halves()
    {
        var texture = new Groundweave.Engine.Texture2D(4, 4) { filterMode = FilterMode.Point };
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                // Rows 2 and 3 are red, rows 0 and 1 blue; row 0 is the bottom one.
                texture.SetPixel(x, y, y >= 2 ? new Rgba(0.9f, 0.1f, 0.1f, 1f) : new Rgba(0.1f, 0.2f, 0.9f, 1f));
            }
        }

        texture.Apply();
        return texture;
    }

    private static Groundweave.Engine.Texture2D Checker()
    {
        var texture = new Groundweave.Engine.Texture2D(8, 8) { filterMode = FilterMode.Point };
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                // Neighbours in a row or column differ in the parity of x + y: (0, 0) is red, (1,
                // 0) and (0, 1) are cream.
                texture.SetPixel(x, y, (x + y) % 2 == 0 ? new Rgba(0.9f, 0.3f, 0.2f, 1f) : new Rgba(0.95f, 0.9f, 0.8f, 1f));
            }
        }

        texture.Apply();
        return texture;
    }
}
