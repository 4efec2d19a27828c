namespace Groundweave.Engine;

/// <summary>Marks a menu whose controls the keyboard and a gamepad can walk: arrows move the focus, Enter or the pad's A presses.</summary>
/// <remarks>
/// Of the visible groups, the one with the highest <see cref="priority"/> takes the keys (the later made on a tie). The focus
/// shows only once a navigation key was used and goes when the mouse clicks. Main thread only.
/// </remarks>
public sealed class FocusGroup : Behaviour
{
    internal static readonly List<FocusGroup> registry = new();

    /// <summary>Higher wins when several groups are visible at once, such as a dialog over a menu.</summary>
    public int priority;

    /// <summary>The control focused first when the group takes the keys; the first control in the group when empty.</summary>
    public Selectable? firstSelected;

    /// <summary>Whether the group's object is active and every canvas above it is enabled.</summary>
    public bool isVisible => isActiveAndEnabled && WidgetTree.CanvasesEnabled(transform);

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
