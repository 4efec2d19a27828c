/*
 * Builds the free-flight scene in code: a player body with its camera, the streamed landscape, the
 * loading cover, the designer and the menu. The two parameterless entry points lead to one
 * builder, whose flag decides whether the world is random and whether the mouse is hidden. Objects
 * are created first and then joined through their fields, so the order follows who needs whom.
 * Flight stays disabled until the cover calls its lifted callback.
 */
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Scene 2: free flight over the landscape, with Space knocking the trees around the player loose.</summary>
/// <remarks>
/// The development scene is the same flight over a world that never changes (no random start), so pictures and timings
/// of the renderer can be compared from run to run.
/// </remarks>
public static class ExploreScene
{
    public const string Name = "Explore";
    public const string DevelopmentName = "Development";

    public static void Build() => Build(development: false);

    public static void BuildDevelopment() => Build(development: true);

    /// <summary>
    /// Both variants take the player's options and key bindings; the development one differs in its
    /// fixed world and visible mouse.
    /// </summary>
    public static void Build(bool development)
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(38f, 40f, 0f);
        sun.AddComponent<Light>().intensity = 1.1f;

        var player = new GameObject("Player");
        Rigidbody body = player.AddComponent<Rigidbody>();
        body.mass = 80f;
        SphereCollider hull = player.AddComponent<SphereCollider>();
        hull.radius = 0.6f;
        PlayerController flight = player.AddComponent<PlayerController>();
        flight.maxSpeed = 30f;
        flight.acceleration = 16f;
        flight.minHeightToGround = 2.5f;
        flight.hideMouse = !development;
        DetachTrees detach = player.AddComponent<DetachTrees>();
        detach.radius = 14f;

        // The player's own keys and mouse settings.
        flight.sensitivity *= GameOptions.mouseSensitivity;
        flight.invertMouseY = GameOptions.invertY;
        // Bindings are copied once while the scene is built, so these components hold the keys as
        // they were at that moment.
        flight.speedKey = KeyBindings.KeyOf(GameAction.FlyFast);
        detach.key = KeyBindings.KeyOf(GameAction.KnockTreesLoose);
        // The key for the positive direction comes first, then the one for the negative.
        Input.SetAxisKeys("Horizontal", KeyBindings.KeyOf(GameAction.FlyRight), KeyBindings.KeyOf(GameAction.FlyLeft));
        Input.SetAxisKeys("Vertical", KeyBindings.KeyOf(GameAction.FlyForward), KeyBindings.KeyOf(GameAction.FlyBack));
        GameOptions.Apply(window: false);

        var view = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        view.transform.SetParent(player.transform, false);
        Camera camera = view.AddComponent<Camera>();
        camera.fieldOfView = 65f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 1000f;
        camera.backgroundColor = LandscapeSettings.SkyHorizon;

        Groundweave terrain = new GameObject("Landscape").AddComponent<Groundweave>();
        LandscapeSettings.Apply(terrain, randomWorld: !development, startHeight: 12f);
        terrain.player = player.transform;

        HighFlightView high = player.AddComponent<HighFlightView>();
        high.view = camera;
        high.body = body;
        // Half the width of the tile grid: tiles 200 wide, five across, would give 500. Computed
        // after LandscapeSettings.Apply, so it uses the terrain's configured sizes.
        high.landRadius = terrain.heightmapSize * terrain.tileLayout.horizontal * 0.5f;

        LoadingCover cover = LoadingPanel.Cover("EXPLORE", "Building the land below you");
        cover.terrain = terrain;

        // Still behind the cover: the flight starts, and takes the mouse, once the land below is drawn.
        flight.enabled = false;
        // Kinematic, so gravity cannot pull the player down while there may be no ground below
        // yet.
        body.isKinematic = true;
        cover.lifted = () => flight.enabled = true;

        LandscapeDesignerHost designer = terrain.gameObject.AddComponent<LandscapeDesignerHost>();
        designer.terrain = terrain;
        designer.flight = flight;

        // The keeper bounds just the children of its own object, so the trees knocked loose must
        // be parented there. With any other parent they would escape the cap and the distance
        // check.
        FreeTreeKeeper keeper = new GameObject("Free trees").AddComponent<FreeTreeKeeper>();
        keeper.player = player.transform;
        keeper.terrain = terrain;
        detach.parentTransform = keeper.transform;

        Transform canvas = WidgetKit.Canvas("Explore menu").transform;
        WidgetKit.Panel(canvas, "Help panel", WidgetKit.BottomLeft, new Vec2(24f, 24f), new Vec2(700f, 74f), WidgetKit.Shade);
        WidgetKit.Label(canvas, "Help", "Mouse: look   W A S D: fly   Left Shift: fast   F1: landscape designer\nSpace: knock the nearby trees loose   Esc: back to the garage",
            WidgetKit.BottomLeft, new Vec2(40f, 34f), new Vec2(680f, 56f), 19f);
        WidgetKit.Button(canvas, "Back to the garage", "Garage", WidgetKit.TopRight, new Vec2(-24f, -24f), new Vec2(130f, 50f),
            () => SceneManager.LoadScene(GameScenes.GarageIndex), KeyCode.Escape);
        // The button and the designer share one Toggle, so the same click opens and closes it.
        WidgetKit.Button(canvas, "Designer", "Designer (F1)", WidgetKit.TopRight, new Vec2(-170f, -24f), new Vec2(150f, 50f), designer.Toggle);

        LoadingPanel.CornerIndicator(WidgetKit.TopLeft, new Vec2(24f, -24f));

        // Below the land's progress line, which comes and goes.
        FrameTimeReadout.Add(canvas.gameObject, canvas, new Vec2(28f, -72f));
    }
}
