/*
 * Sets up scene UI in code, with Place as the common step: it makes the object, parents it, adds
 * the widget and fixes its rectangle, and the typed helpers then set looks and attach whatever
 * callback was given. A scene starts from Canvas, hangs groups or panels on its transform, and
 * passes their transforms on as parents for what goes inside. HoldButton goes through Button and
 * so gets the same placement and styling. Only shared anchors and colours live here, so a caller
 * that needs a widget later must keep the returned reference.
 */
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Builds the scenes' widgets: one call per canvas, panel, label, button, slider or toggle, placed in reference pixels.</summary>
/// <remarks>
/// Positions are offsets of the widget's pivot from an anchor point of its parent, y up; the pivot is taken equal to the anchor,
/// so (0, 1) with an offset (20, −20) puts the widget's top-left corner 20 pixels in from the parent's top-left corner.
/// </remarks>
internal static class WidgetKit
{
    /// <summary>
    /// Anchors run from 0 at the left or bottom to 1 at the right or top. As they also serve as
    /// pivots, moving inward from a right or top edge takes a negative offset: TopRight with (-12,
    /// -20) leaves 12 pixels at the right and 20 above.
    /// </summary>
    public static readonly Vec2 TopLeft = new(0f, 1f);
    public static readonly Vec2 TopCentre = new(0.5f, 1f);
    public static readonly Vec2 TopRight = new(1f, 1f);
    public static readonly Vec2 MiddleLeft = new(0f, 0.5f);
    public static readonly Vec2 Centre = new(0.5f, 0.5f);
    public static readonly Vec2 MiddleRight = new(1f, 0.5f);
    public static readonly Vec2 BottomLeft = new(0f, 0f);
    public static readonly Vec2 BottomCentre = new(0.5f, 0f);
    public static readonly Vec2 BottomRight = new(1f, 0f);

    public static readonly Rgba Ink = new(0.95f, 0.96f, 0.97f, 1f);
    /// <summary>
    /// The fourth component is opacity, so at 0.72 a panel in this colour lets some of the scene
    /// show through.
    /// </summary>
    public static readonly Rgba Shade = new(0.06f, 0.07f, 0.09f, 0.72f);
    public static readonly Rgba ButtonFace = new(0.93f, 0.94f, 0.96f, 0.92f);
    public static readonly Rgba Accent = new(0.98f, 0.62f, 0.12f, 1f);
    public static readonly Rgba Go = new(0.22f, 0.72f, 0.36f, 1f);

    /// <summary>
    /// The object gets no parent, so it is the root of its own widget tree; sortingOrder ranks it
    /// against other canvases.
    /// </summary>
    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>An empty widget holder that fills its parent: a menu that is switched on and off as a whole.</summary>
    public static GameObject Group(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    public static T Place<T>(Transform parent, string name, Vec2 anchor, Vec2 position, Vec2 size) where T : Widget, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        T widget = go.AddComponent<T>();
        // With both anchors on one point the parent's size adds nothing, so sizeDelta is the
        // widget's own size in pixels. Setting the anchors apart would turn it into a difference
        // from the parent's size.
        widget.anchorMin = anchor;
        widget.anchorMax = anchor;
        widget.pivot = anchor;
        widget.anchoredPosition = position;
        widget.sizeDelta = size;
        return widget;
    }

    public static Panel Panel(Transform parent, string name, Vec2 anchor, Vec2 position, Vec2 size, Rgba color, float cornerRadius = 12f)
    {
        Panel panel = Place<Panel>(parent, name, anchor, position, size);
        panel.color = color;
        panel.cornerRadius = cornerRadius;
        return panel;
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant, which Ink
    /// is not; null therefore selects Ink.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, Vec2 anchor, Vec2 position, Vec2 size, float fontSize = 22f,
        TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false, Rgba? color = null)
    {
        Text label = Place<Text>(parent, name, anchor, position, size);
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.bold = bold;
        label.color = color ?? Ink;
        return label;
    }

    public static Button Button(Transform parent, string name, string label, Vec2 anchor, Vec2 position, Vec2 size, Action? onClick = null,
        KeyCode hotkey = KeyCode.None, Rgba? face = null, float fontSize = 24f)
    {
        Button button = Place<Button>(parent, name, anchor, position, size);
        button.label = label;
        button.labelFontSize = fontSize;
        button.hotkey = hotkey;
        button.color = face ?? ButtonFace;
        // A null onClick leaves the button without a click listener, which HoldButton relies on as
        // it listens to press and release instead.
        if (onClick is not null)
        {
            button.onClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A button held like a pedal: <paramref name="held"/> gets true on press and false on release.</summary>
    public static Button HoldButton(Transform parent, string name, string label, Vec2 anchor, Vec2 position, Vec2 size, Action<bool> held,
        KeyCode hotkey, Rgba? face = null)
    {
        Button button = Button(parent, name, label, anchor, position, size, null, hotkey, face, 26f);
        button.onPress.AddListener(() => held(true));
        button.onRelease.AddListener(() => held(false));
        return button;
    }

    public static Slider Slider(Transform parent, string name, Vec2 anchor, Vec2 position, Vec2 size, float min, float max, float value,
        Action<float>? changed = null, Rgba? color = null)
    {
        Slider slider = Place<Slider>(parent, name, anchor, position, size);
        // The limits go in before the value, so that the value is set against this slider's range
        // and not the default one.
        slider.minValue = min;
        slider.maxValue = max;
        // Set without notifying, and before the listener is added, so building a slider from a
        // stored setting does not report that setting back as a change.
        slider.SetValueWithoutNotify(value);
        slider.color = color ?? Accent;
        if (changed is not null)
        {
            slider.onValueChanged.AddListener(changed);
        }

        return slider;
    }

    /// <summary>
    /// There is no parameter for the initial state: the caller sets it on the returned toggle, when
    /// the changed listener is already attached.
    /// </summary>
    public static Toggle Toggle(Transform parent, string name, string label, Vec2 anchor, Vec2 position, Vec2 size, Action<bool>? changed = null)
    {
        Toggle toggle = Place<Toggle>(parent, name, anchor, position, size);
        toggle.label = label;
        toggle.labelColor = Ink;
        toggle.labelFontSize = 22f;
        if (changed is not null)
        {
            toggle.onValueChanged.AddListener(changed);
        }

        return toggle;
    }
}
