namespace Groundweave.Engine.Tests.Helpers;

/// <summary>Builds small widget trees and scripts pointers over them. Positions are reference pixels, which are screen pixels at 1280×720.</summary>
public static class WidgetRig
{
    public static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A widget on a new child object of <paramref name="parent"/>, centred at <paramref name="center"/> from the parent's bottom-left corner.</summary>
    public static T Add<T>(Component parent, string name, Vec2 center, Vec2 size) where T : Widget, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        var widget = go.AddComponent<T>();
        widget.anchorMin = Vec2.zero;
        widget.anchorMax = Vec2.zero;
        widget.anchoredPosition = center;
        widget.sizeDelta = size;
        return widget;
    }

    public static Button AddButton(Component parent, string name, Vec2 center) => Add<Button>(parent, name, center, new Vec2(100f, 100f));

    /// <summary>A finger down at <paramref name="from"/>, held still through <paramref name="to"/>, lifted in the frame after.</summary>
    public static void HoldFinger(ScriptedInput input, int fingerId, int from, int to, Vec2 at, Vec2? liftAt = null)
    {
        input.Touch(from, new Touch(fingerId, TouchPhase.Began, at));
        for (int f = from + 1; f <= to; f++)
        {
            input.Touch(f, new Touch(fingerId, TouchPhase.Stationary, at));
        }

        input.Touch(to + 1, new Touch(fingerId, TouchPhase.Ended, liftAt ?? at));
    }

    /// <summary>The left mouse button held at <paramref name="at"/> from <paramref name="from"/> through <paramref name="to"/>, released in the frame after.</summary>
    public static void HoldMouse(ScriptedInput input, int from, int to, Vec2 at, Vec2? releaseAt = null)
    {
        input.At(from, to, f =>
        {
            f.SetMouseButton(0, true);
            f.mousePosition = at;
        });
        input.At(to + 1, to + 1, f =>
        {
            f.SetMouseButton(0, false);
            f.mousePosition = releaseAt ?? at;
        });
    }

    /// <summary>Counts a button's events.</summary>
    public static EventCounts Count(Button button)
    {
        var counts = new EventCounts();
        button.onPress.AddListener(() => counts.presses++);
        button.onRelease.AddListener(() => counts.releases++);
        button.onClick.AddListener(() => counts.clicks++);
        return counts;
    }

    public sealed class EventCounts
    {
        public int presses;
        public int releases;
        public int clicks;
    }
}
