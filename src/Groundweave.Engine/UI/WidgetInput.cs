namespace Groundweave.Engine;

/// <summary>Routes the frame's mouse, touches and hotkeys to the widgets, right after input is polled.</summary>
/// <remarks>
/// NOTE: this runs before every fixed step and Update of the frame, so behaviours always see the button states of the frame they
/// run in. The mouse's left button is one pointer and every finger another; each holds what it pressed until it lifts. A finger
/// that vanishes from the touch list without ending is taken as lifted, without a click. Lives as a subsystem only so that its
/// state belongs to one engine.
/// </remarks>
internal sealed class WidgetInput : IEngineSubsystem
{
    private static readonly Func<WidgetInput> Create = static () => new WidgetInput();

    private readonly List<PointerHold> holds = new(16);
    private readonly List<Button> buttons = new();
    private readonly WidgetNavigation navigation = new();
    private Selectable? hovered;

    public int Order => 0;

    /// <summary>Hands this frame's input to the widgets of <paramref name="engine"/>.</summary>
    public static void Process(GameEngine engine) => engine.GetSubsystem(Create).Route(engine.input);

    public void PhysicsStep(float deltaTime)
    {
    }

    public void LateFrame()
    {
    }

    public void Shutdown()
    {
        holds.Clear();
        buttons.Clear();
        navigation.Clear();
        hovered = null;
        TextField.focusedField = null;
    }

    private void Route(InputState input)
    {
        ReleaseLostHolds();
        RouteMouse(input);
        RouteTouches(input);

        // A focused field owns the keyboard: its keys edit text, never press a button.
        TextField? field = TextField.focusedField;
        if (field is not null && !field.canTakeInput)
        {
            field.Blur();
            field = null;
        }

        if (field is not null)
        {
            field.Edit(input);
            ReleaseHotkeys();
            return;
        }

        if (input.keysCaptured)
        {
            // Someone waits for the next key (a rebinding): neither the focus nor the hotkeys may take it.
            return;
        }

        if (FocusByKey(input))
        {
            return;
        }

        navigation.Route(input);
        RouteHotkeys(input);
    }

    private static bool FocusByKey(InputState input)
    {
        foreach (TextField field in TextField.registry)
        {
            if (field.focusKey != KeyCode.None && input.GetKeyDown(field.focusKey) && field.canTakeInput)
            {
                field.Focus();
                return true;
            }
        }

        return false;
    }

    /// <summary>Buttons held by their hotkey let go without a click when a field takes the keyboard.</summary>
    private void ReleaseHotkeys()
    {
        buttons.Clear();
        buttons.AddRange(Button.registry);
        foreach (Button button in buttons)
        {
            if (button.hotkeyHeld && !button.destroyed)
            {
                button.hotkeyHeld = false;
                button.PointerUp(Vec2.zero, over: false);
            }
        }

        buttons.Clear();
    }

    /// <summary>A control that was hidden, disabled or destroyed while held lets go; its pointer stays consumed until it lifts.</summary>
    private void ReleaseLostHolds()
    {
        for (int i = 0; i < holds.Count; i++)
        {
            PointerHold hold = holds[i];
            if (hold.target is null || hold.target.canTakeInput)
            {
                continue;
            }

            Selectable lost = hold.target;
            hold.target = null;
            holds[i] = hold;
            if (!lost.destroyed)
            {
                lost.PointerUp(hold.position, over: false);
            }
        }
    }

    private void RouteMouse(InputState input)
    {
        Vec2 position = input.Frame.mousePosition;
        int held = IndexOf(mouse: true, 0);
        if (held >= 0)
        {
            if (input.GetMouseButton(0))
            {
                Drag(held, position);
            }
            else
            {
                End(held, position, click: true);
            }
        }
        else if (input.GetMouseButtonDown(0))
        {
            Begin(mouse: true, 0, position);
        }

        // A touch screen leaves the mouse position meaningless, so nothing lights up under it.
        Selectable? over = input.Frame.touchSupported ? null : WidgetTree.HandlerAt(position);
        if (!ReferenceEquals(over, hovered))
        {
            if (hovered is not null)
            {
                hovered.hovered = false;
            }

            hovered = over;
            if (over is not null)
            {
                over.hovered = true;
            }
        }
    }

    private void RouteTouches(InputState input)
    {
        for (int i = 0; i < holds.Count; i++)
        {
            PointerHold hold = holds[i];
            hold.seen = hold.mouse;
            holds[i] = hold;
        }

        for (int k = 0; k < input.touchCount; k++)
        {
            Touch touch = input.GetTouch(k);
            int held = IndexOf(mouse: false, touch.fingerId);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    if (held >= 0)
                    {
                        End(held, touch.position, click: false);
                    }

                    Begin(mouse: false, touch.fingerId, touch.position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    // A finger first seen already moving lost its start somewhere; it presses where it is now.
                    if (held >= 0)
                    {
                        Drag(held, touch.position);
                    }
                    else
                    {
                        Begin(mouse: false, touch.fingerId, touch.position);
                    }

                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (held >= 0)
                    {
                        End(held, touch.position, click: touch.phase == TouchPhase.Ended);
                    }

                    break;
            }
        }

        for (int i = holds.Count - 1; i >= 0; i--)
        {
            if (!holds[i].seen)
            {
                End(i, holds[i].position, click: false);
            }
        }
    }

    private void RouteHotkeys(InputState input)
    {
        // Listeners may add or remove buttons while this runs.
        buttons.Clear();
        buttons.AddRange(Button.registry);
        foreach (Button button in buttons)
        {
            if (button.destroyed)
            {
                continue;
            }

            if (button.hotkeyHeld)
            {
                bool usable = button.canTakeInput;
                if (!usable || !(Held(input, button.hotkey) || Held(input, button.altHotkey)))
                {
                    button.hotkeyHeld = false;
                    button.PointerUp(Vec2.zero, over: usable);
                }
            }
            else if ((Pressed(input, button.hotkey) || Pressed(input, button.altHotkey)) && button.canTakeInput)
            {
                button.hotkeyHeld = true;
                button.PointerDown(Vec2.zero);
            }
        }

        buttons.Clear();
    }

    private static bool Held(InputState input, KeyCode key) => key != KeyCode.None && input.GetKey(key);

    private bool Pressed(InputState input, KeyCode key) => key != KeyCode.None && !navigation.IsSpent(key) && input.GetKeyDown(key);

    private void Begin(bool mouse, int fingerId, Vec2 position)
    {
        Selectable? target = WidgetTree.HandlerAt(position);

        // Pressing anywhere but the focused field leaves it.
        if (TextField.focusedField is TextField field && !ReferenceEquals(target, field))
        {
            field.Blur();
        }

        if (target is not null && !target.canTakeInput)
        {
            target = null;
        }

        holds.Add(new PointerHold { mouse = mouse, fingerId = fingerId, target = target, position = position, seen = true });
        target?.PointerDown(position);
    }

    private void Drag(int index, Vec2 position)
    {
        PointerHold hold = holds[index];
        hold.position = position;
        hold.seen = true;
        holds[index] = hold;
        hold.target?.PointerDrag(position);
    }

    private void End(int index, Vec2 position, bool click)
    {
        Selectable? target = holds[index].target;
        holds.RemoveAt(index);
        if (target is null || target.destroyed)
        {
            return;
        }

        bool over = click && target.canTakeInput && ReferenceEquals(WidgetTree.HandlerAt(position), target);
        target.PointerUp(position, over);
    }

    private int IndexOf(bool mouse, int fingerId)
    {
        for (int i = 0; i < holds.Count; i++)
        {
            if (holds[i].mouse == mouse && (mouse || holds[i].fingerId == fingerId))
            {
                return i;
            }
        }

        return -1;
    }

    private struct PointerHold
    {
        public bool mouse;
        public int fingerId;
        public Selectable? target;
        public Vec2 position;
        public bool seen;
    }
}
