namespace Groundweave.Engine;

/// <summary>A push button: press and release for held controls such as pedals, and a click when let go over it.</summary>
/// <remarks>
/// A pointer that presses the button holds it until it lifts, even after sliding off; the click fires only if it lifts over the
/// button. <see cref="hotkey"/> holds the button exactly like a pointer, and its release always clicks.
/// </remarks>
public sealed class Button : Selectable
{
    internal static readonly List<Button> registry = new();

    /// <summary>Fires when the button is let go over itself, after <see cref="onRelease"/>.</summary>
    public UIEvent onClick = new();

    /// <summary>Fires when the first pointer or key presses the button.</summary>
    public UIEvent onPress = new();

    /// <summary>Fires when the last pointer or key lets go of the button, wherever it is.</summary>
    public UIEvent onRelease = new();

    public string label = "";

    /// <summary>Label height in reference pixels.</summary>
    public float labelFontSize = 24f;

    public Rgba labelColor = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>A key that presses the button too; <see cref="KeyCode.None"/> for none.</summary>
    public KeyCode hotkey;

    /// <summary>A second key or gamepad button that presses the button too; <see cref="KeyCode.None"/> for none.</summary>
    public KeyCode altHotkey;

    /// <summary>The colour of the outline drawn round the face; the front end's own dark outline when null.</summary>
    public Rgba? outlineColor;

    internal bool hotkeyHeld;

    public Button()
    {
        sizeDelta = new Vec2(160f, 30f);
    }

    internal override void OnPointerDown(Vec2 position, bool first)
    {
        if (first)
        {
            onPress.Invoke();
        }
    }

    internal override void OnPointerUp(Vec2 position, bool over, bool last)
    {
        if (!last)
        {
            return;
        }

        onRelease.Invoke();
        if (over)
        {
            onClick.Invoke();
        }
    }

    protected override void OnAdded()
    {
        base.OnAdded();
        registry.Add(this);
    }

    protected override void OnRemoved()
    {
        registry.Remove(this);
        base.OnRemoved();
    }
}
