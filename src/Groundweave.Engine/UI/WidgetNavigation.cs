namespace Groundweave.Engine;

/// <summary>Moves the focus through the controls of the active <see cref="FocusGroup"/> with arrows and Tab, and presses the focused one.</summary>
/// <remarks>
/// Up, Down, Left and Right go to the nearest control that way (the pad's cross presses the arrows); Tab goes to the next in
/// the tree. Left and Right step a focused slider. Enter or the pad's A press the focused control. A key that moved the focus
/// or pressed a control is spent: the hotkeys do not see it this frame. A key that found nothing to do is left to the hotkeys,
/// so Left and Right still step the garage's cars when no control lies that way. Main thread; nothing allocates per frame.
/// </remarks>
internal sealed class WidgetNavigation
{
    private const int SliderSteps = 20;

    private readonly List<Selectable> candidates = new(64);
    private readonly bool[] spent = new bool[Enum.GetValues<KeyCode>().Length];
    private Selectable? focused;
    private FocusGroup? activeGroup;
    private bool navigating;

    /// <summary>Whether <paramref name="key"/> was used by the navigation this frame.</summary>
    public bool IsSpent(KeyCode key) => spent[(int)key];

    public void Clear()
    {
        SetFocus(null);
        activeGroup = null;
        candidates.Clear();
        navigating = false;
    }

    public void Route(InputState input)
    {
        Array.Clear(spent);
        if (input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1))
        {
            navigating = false;
            SetFocus(null);
        }

        FocusGroup? group = ActiveGroup();
        if (!ReferenceEquals(group, activeGroup))
        {
            activeGroup = group;
            SetFocus(null);
        }

        if (group is null)
        {
            return;
        }

        Gather(group);
        if (focused is not null && !candidates.Contains(focused))
        {
            SetFocus(null);
        }

        if (candidates.Count == 0)
        {
            return;
        }

        if (navigating && focused is null)
        {
            SetFocus(First(group));
        }

        Direction(input, KeyCode.UpArrow, 0f, 1f);
        Direction(input, KeyCode.DownArrow, 0f, -1f);
        Direction(input, KeyCode.LeftArrow, -1f, 0f);
        Direction(input, KeyCode.RightArrow, 1f, 0f);
        if (input.GetKeyDown(KeyCode.Tab))
        {
            navigating = true;
            spent[(int)KeyCode.Tab] = true;
            int at = focused is null ? -1 : candidates.IndexOf(focused);
            SetFocus(candidates[(at + 1) % candidates.Count]);
        }

        Confirm(input, KeyCode.Return);
        Confirm(input, KeyCode.GamepadA);
    }

    /// <summary>The visible group with the highest priority; the later made wins a tie.</summary>
    private static FocusGroup? ActiveGroup()
    {
        FocusGroup? best = null;
        foreach (FocusGroup group in FocusGroup.registry)
        {
            if (!group.destroyed && group.isVisible && (best is null || group.priority >= best.priority))
            {
                best = group;
            }
        }

        return best;
    }

    private void Gather(FocusGroup group)
    {
        candidates.Clear();
        Walk(group.gameObject);
    }

    private void Walk(GameObject go)
    {
        if (!go.activeSelf || go.destroyed)
        {
            return;
        }

        foreach (Component c in go.components)
        {
            if (c is Selectable s && s.navigable && s.raycastTarget && s.canTakeInput)
            {
                candidates.Add(s);
            }
        }

        foreach (Transform child in go.transform.children)
        {
            Walk(child.gameObject);
        }
    }

    private Selectable First(FocusGroup group) =>
        group.firstSelected is { } first && candidates.Contains(first) ? first : candidates[0];

    private void Direction(InputState input, KeyCode key, float dx, float dy)
    {
        if (!input.GetKeyDown(key))
        {
            return;
        }

        if (focused is null)
        {
            if (dy != 0f)
            {
                // Up or Down only shows where the focus is; Left and Right stay with the hotkeys until then, and do not
                // start the keyboard walk either (else the next frame would focus the first control of its own accord).
                navigating = true;
                SetFocus(First(activeGroup!));
                spent[(int)key] = true;
            }

            return;
        }

        navigating = true;

        if (dx != 0f && focused is Slider slider)
        {
            float step = slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) / SliderSteps;
            slider.value += dx * step;
            spent[(int)key] = true;
            return;
        }

        Selectable? next = Nearest(focused, dx, dy);
        if (next is not null)
        {
            SetFocus(next);
            spent[(int)key] = true;
        }
    }

    /// <summary>The nearest control that way in the focused one's row or column, else the nearest within 60 degrees of that way.</summary>
    /// <remarks>A control sharing the row (for Left and Right) or column (Up and Down) wins over any other, so a row is walked to its end.</remarks>
    private Selectable? Nearest(Selectable from, float dx, float dy)
    {
        Rect origin = from.GetScreenRect();
        float ox = origin.x + origin.width * 0.5f;
        float oy = origin.y + origin.height * 0.5f;
        Selectable? inLine = null;
        Selectable? inCone = null;
        float inLineAlong = float.PositiveInfinity;
        float inConeScore = float.PositiveInfinity;
        foreach (Selectable s in candidates)
        {
            if (ReferenceEquals(s, from))
            {
                continue;
            }

            Rect r = s.GetScreenRect();
            float cx = r.x + r.width * 0.5f - ox;
            float cy = r.y + r.height * 0.5f - oy;
            float along = cx * dx + cy * dy;
            if (along <= 1f)
            {
                continue;
            }

            float side = MathF.Abs(cx * dy - cy * dx);
            float overlap = dx != 0f
                ? MathF.Min(origin.y + origin.height, r.y + r.height) - MathF.Max(origin.y, r.y)
                : MathF.Min(origin.x + origin.width, r.x + r.width) - MathF.Max(origin.x, r.x);
            if (overlap > 0f)
            {
                if (along < inLineAlong)
                {
                    inLineAlong = along;
                    inLine = s;
                }
            }
            else if (side <= along * 1.7f)
            {
                float score = along + 2f * side;
                if (score < inConeScore)
                {
                    inConeScore = score;
                    inCone = s;
                }
            }
        }

        return inLine ?? inCone;
    }

    private void Confirm(InputState input, KeyCode key)
    {
        if (focused is null || !input.GetKeyDown(key))
        {
            return;
        }

        spent[(int)key] = true;
        Selectable target = focused;
        if (target is Slider)
        {
            return;
        }

        target.PointerDown(Vec2.zero);
        target.PointerUp(Vec2.zero, over: true);
    }

    private void SetFocus(Selectable? next)
    {
        if (ReferenceEquals(next, focused))
        {
            return;
        }

        if (focused is not null)
        {
            focused.focused = false;
        }

        focused = next;
        if (next is not null)
        {
            next.focused = true;
        }
    }
}
