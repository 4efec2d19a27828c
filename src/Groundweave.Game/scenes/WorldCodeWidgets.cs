/*
 * Assembles two separate widget trees with WidgetKit and connects them to the behaviours that run
 * them. GaragePanel makes a canvas of its own, hands its labels, field and root to a
 * WorldCodePanel, and returns that panel hidden, so the caller opens it through Open. PauseLine
 * adds to an existing menu and returns nothing, as its WorldCodeLine fills the label by itself.
 * The widgets hold no world state; both behaviours read it from WorldSelection.
 */
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Builds the widgets that show and take world codes: the garage's world box and the pause menu's code line.</summary>
internal static class WorldCodeWidgets
{
    /// <summary>The garage's world box, opened over the garage menu so that it never hides the car while the player picks one.</summary>
    public static WorldCodePanel GaragePanel()
    {
        GameObject canvasObject = WidgetKit.Canvas("World", sortingOrder: 20);
        GameObject root = WidgetKit.Group(canvasObject.transform, "World menu");
        Panel dim = WidgetKit.Panel(root.transform, "World dim", WidgetKit.Centre, Vec2.zero, Vec2.zero, new Rgba(0f, 0f, 0f, 0.5f), 0f);
        // The zero size above is only a placeholder, since the backdrop takes its extent from
        // Stretch.
        dim.Stretch();
        Panel box = WidgetKit.Panel(root.transform, "World box", WidgetKit.Centre, Vec2.zero, new Vec2(460f, 286f), WidgetKit.Shade);
        Transform p = box.transform;
        box.gameObject.AddComponent<FocusGroup>().priority = 10;
        // The behaviour sits on the canvas object and not on root, because Open and Close switch
        // root on and off and the panel has to stay active while its box is hidden.
        WorldCodePanel panel = canvasObject.AddComponent<WorldCodePanel>();
        panel.root = root;
        WidgetKit.Label(p, "World title", "WORLD", WidgetKit.TopLeft, new Vec2(18f, -10f), new Vec2(200f, 30f), 24f, bold: true);
        panel.chosen = WidgetKit.Label(p, "World chosen", "", WidgetKit.TopLeft, new Vec2(18f, -42f), new Vec2(430f, 48f), 18f,
            color: new Rgba(0.85f, 0.87f, 0.9f, 1f));

        // Rows keep an 18 pixel margin in the 460 wide box: the field ends at 18 + 300 = 318, and
        // the Use button runs from 328 to 442. The three buttons lower down end at 442 too, so
        // widening one means moving its neighbours.
        TextField field = WidgetKit.Place<TextField>(p, "World code field", WidgetKit.TopLeft, new Vec2(18f, -96f), new Vec2(300f, 40f));
        field.placeholder = "Type or paste a code";
        // These settings must agree with WorldCode.TryParse, which also skips spaces and dashes. A
        // printed code is 14 characters long, 12 plus two dashes, so the limit of 12 suits it only
        // because dashes are ignored. The alphabet has capitals only, hence upperCase.
        field.alphabet = WorldCode.Alphabet;
        field.upperCase = true;
        field.ignored = " -";
        field.maxLength = WorldCode.Length;
        field.fontSize = 21f;
        field.focusKey = KeyCode.GamepadX;
        field.onSubmit.AddListener(panel.Use);
        panel.field = field;
        // A button takes an Action, so this binds the Use overload without parameters, which reads
        // the text from panel.field when clicked.
        WidgetKit.Button(p, "Use world code", "Use", WidgetKit.TopLeft, new Vec2(328f, -96f), new Vec2(114f, 40f), panel.Use, fontSize: 20f);

        panel.message = WidgetKit.Label(p, "World message", "", WidgetKit.TopLeft, new Vec2(18f, -138f), new Vec2(430f, 24f), 16f,
            color: WorldCodePanel.ErrorColor);
        WidgetKit.Button(p, "Copy world code", "Copy code", WidgetKit.TopLeft, new Vec2(18f, -170f), new Vec2(130f, 40f), panel.Copy, fontSize: 19f);
        WidgetKit.Button(p, "Paste world code", "Paste", WidgetKit.TopLeft, new Vec2(158f, -170f), new Vec2(100f, 40f), panel.Paste, fontSize: 19f);
        WidgetKit.Button(p, "Random world", "Random world", WidgetKit.TopLeft, new Vec2(268f, -170f), new Vec2(174f, 40f), panel.RandomWorld, fontSize: 19f);
        WidgetKit.Button(p, "World done", "Done", WidgetKit.BottomCentre, new Vec2(0f, 16f), new Vec2(160f, 44f), panel.Close, KeyCode.Escape, WidgetKit.Go, 20f);
        // Hidden only once everything is built; Open shows it, clears the message and refreshes
        // the chosen world.
        root.SetActive(false);
        return panel;
    }

    /// <summary>A line under the pause panel with the code of the world being driven and a button copying it.</summary>
    public static void PauseLine(Transform pauseMenu)
    {
        Panel box = WidgetKit.Panel(pauseMenu, "World code line", WidgetKit.Centre, new Vec2(0f, -290f), new Vec2(380f, 62f), WidgetKit.Shade);
        Transform p = box.transform;
        WorldCodeLine line = box.gameObject.AddComponent<WorldCodeLine>();
        // Starts empty: the first Update of WorldCodeLine writes the text even when no world has
        // been chosen yet.
        line.label = WidgetKit.Label(p, "World code", "", WidgetKit.MiddleLeft, new Vec2(16f, 0f), new Vec2(240f, 40f), 19f, TextAnchor.MiddleLeft);
        WidgetKit.Button(p, "Copy world code", "Copy", WidgetKit.MiddleRight, new Vec2(-12f, 0f), new Vec2(100f, 42f), line.Copy, fontSize: 19f);
        // Its right edge is 120 pixels in from the box's edge, 8 clear of the button, which takes
        // up 12 + 100. It stays blank until Copy finds a current world.
        line.copied = WidgetKit.Label(p, "World code copied", "", WidgetKit.MiddleRight, new Vec2(-120f, 0f), new Vec2(80f, 40f), 16f, TextAnchor.MiddleRight,
            color: WorldCodePanel.DoneColor);
    }
}
