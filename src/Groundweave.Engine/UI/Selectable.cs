namespace Groundweave.Engine;

/// <summary>A widget the player operates (button, slider, toggle): it can be switched off, and tints itself by its state.</summary>
/// <remarks>
/// Several pointers and keys may hold the same control at once; it counts as pressed while any of them does. A control that is
/// hidden, disabled or made non-interactable while held is released at the start of the next frame, without a click.
/// </remarks>
public abstract class Selectable : Widget
{
    /// <summary>When false the control still blocks the pointer but does nothing, and is drawn in <see cref="disabledColor"/>.</summary>
    public bool interactable = true;

    public Rgba normalColor = Rgba.white;
    public Rgba highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Rgba pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Rgba disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether the keyboard and a gamepad can move the focus onto this control inside a <see cref="FocusGroup"/>.</summary>
    public bool navigable = true;

    private int pressCount;
    internal bool hovered;
    internal bool focused;

    /// <summary>True while a pointer or key holds the control.</summary>
    public bool isPressed => pressCount > 0;

    /// <summary>True while the mouse rests over the control.</summary>
    public bool isHighlighted => hovered;

    /// <summary>True while the keyboard or a gamepad has the focus on this control.</summary>
    public bool isFocused => focused;

    /// <summary>The tint of the current state: disabled, pressed, highlighted or normal.</summary>
    public Rgba stateColor =>
        !interactable ? disabledColor : pressCount > 0 ? pressedColor : hovered || focused ? highlightedColor : normalColor;

    public override Rgba effectiveColor => color * stateColor;

    internal bool canTakeInput => !destroyed && interactable && isVisible;

    internal void PointerDown(Vec2 position)
    {
        pressCount++;
        OnPointerDown(position, pressCount == 1);
    }

    internal void PointerDrag(Vec2 position) => OnPointerDrag(position);

    /// <summary>One holder lets go; <paramref name="over"/> when it let go over the control, which makes a click.</summary>
    internal void PointerUp(Vec2 position, bool over)
    {
        if (pressCount == 0)
        {
            return;
        }

        pressCount--;
        OnPointerUp(position, over, pressCount == 0);
    }

    /// <summary>A holder presses; <paramref name="first"/> when nothing held the control before.</summary>
    internal virtual void OnPointerDown(Vec2 position, bool first)
    {
    }

    internal virtual void OnPointerDrag(Vec2 position)
    {
    }

    /// <summary>A holder lets go; <paramref name="last"/> when nothing holds the control any more.</summary>
    internal virtual void OnPointerUp(Vec2 position, bool over, bool last)
    {
    }
}
