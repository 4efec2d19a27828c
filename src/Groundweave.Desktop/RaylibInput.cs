using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>Keyboard, mouse, touches and the first gamepad from the Raylib window, reported to the engine once per frame.</summary>
/// <remarks>
/// Main thread, with the window open. Raylib gathers the events at the end of each drawn frame. Besides the held state, the
/// queue of keys pressed since the last poll is drained, so a key pressed and released between two frames still counts. A
/// gamepad's buttons are keys of their own (<see cref="KeyCode.GamepadA"/> and on); its cross also presses the arrows and its
/// Start and B press Escape, so menus walk the same with either device. The window library reads a gamepad's state once per
/// frame, so a pad press shorter than a frame cannot be seen at all. The mouse is never reported as a touch here: the
/// engine's widgets read the pointer themselves.
/// </remarks>
internal sealed class RaylibInput : IInputBackend
{
        private const int MaxGamepads = 4;

    private static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeyTable();
    private static readonly KeyCode[] CodeOfKey = BuildCodeTable();

    private static readonly (KeyCode code, GamepadButton button)[] PadButtons =
    [
        (KeyCode.GamepadA, GamepadButton.RightFaceDown),
        (KeyCode.GamepadB, GamepadButton.RightFaceRight),
        (KeyCode.GamepadX, GamepadButton.RightFaceLeft),
        (KeyCode.GamepadY, GamepadButton.RightFaceUp),
        (KeyCode.GamepadLeftBumper, GamepadButton.LeftTrigger1),
        (KeyCode.GamepadRightBumper, GamepadButton.RightTrigger1),
        (KeyCode.GamepadLeftTrigger, GamepadButton.LeftTrigger2),
        (KeyCode.GamepadRightTrigger, GamepadButton.RightTrigger2),
        (KeyCode.GamepadBack, GamepadButton.MiddleLeft),
        (KeyCode.GamepadStart, GamepadButton.MiddleRight),
        (KeyCode.GamepadLeftStick, GamepadButton.LeftThumb),
        (KeyCode.GamepadRightStick, GamepadButton.RightThumb),
        (KeyCode.GamepadDpadUp, GamepadButton.LeftFaceUp),
        (KeyCode.GamepadDpadDown, GamepadButton.LeftFaceDown),
        (KeyCode.GamepadDpadLeft, GamepadButton.LeftFaceLeft),
        (KeyCode.GamepadDpadRight, GamepadButton.LeftFaceRight),
    ];


    private readonly TouchTracker touches = new();
    private readonly int[] fingerIds = new int[TouchTracker.MaxFingers];
    private readonly Vec2[] fingerPositions = new Vec2[TouchTracker.MaxFingers];
    private readonly char[] typed = new char[64];
    private int typedCount;
    private CursorLockMode appliedLock = CursorLockMode.None;
    private bool appliedVisible = true;

    /// <summary>Asked once per poll: an overlay (the designer panel) holds the keyboard, so the game sees no keys or characters.</summary>
    public Func<bool>? KeyboardCaptured { get; set; }

    /// <summary>Asked once per poll: the pointer is over an overlay, so the game sees no buttons, movement or wheel.</summary>
    public Func<bool>? PointerCaptured { get; set; }

    /// <summary>The characters typed this frame, whoever takes them; valid until the next poll.</summary>
    public ReadOnlySpan<char> TypedThisFrame => typed.AsSpan(0, typedCount);

    public void Poll(InputFrame frame)
    {
        ApplyCursor();
        foreach ((KeyCode code, KeyboardKey key) in Keys)
        {
            frame.SetKey(code, Raylib.IsKeyDown(key));
        }

        // Raylib queues every press of the last poll, including one already released again.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key > 0 && key < CodeOfKey.Length)
            {
                frame.TapKey(CodeOfKey[key]);
            }
        }

        frame.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        frame.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        frame.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        // Raylib counts pixels from the top-left corner, the engine from the bottom-left.
        int height = Raylib.GetScreenHeight();
        Vector2 position = Raylib.GetMousePosition();
        Vector2 delta = Raylib.GetMouseDelta();
        frame.mousePosition = new Vec2(position.X, height - position.Y);
        frame.mouseDelta = new Vec2(delta.X, -delta.Y);
        frame.mouseScroll = Raylib.GetMouseWheelMove();

        PollTouches(frame, height);
        PollGamepad(frame);
        PollCharacters();
        bool keyboardTaken = KeyboardCaptured?.Invoke() ?? false;
        if (keyboardTaken)
        {
            foreach ((KeyCode code, _) in Keys)
            {
                frame.SetKey(code, false);
            }
        }
        else
        {
            for (int i = 0; i < typedCount; i++)
            {
                frame.AddCharacter(typed[i]);
            }
        }

        if (PointerCaptured?.Invoke() ?? false)
        {
            frame.SetMouseButton(0, false);
            frame.SetMouseButton(1, false);
            frame.SetMouseButton(2, false);
            frame.mouseDelta = Vec2.zero;
            frame.mouseScroll = 0f;
        }
    }

    /// <summary>The characters typed since the last frame, after the keyboard layout; read once per frame.</summary>
    private void PollCharacters()
    {
        typedCount = 0;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000 && typedCount < typed.Length)
            {
                typed[typedCount++] = (char)c;
            }
        }
    }

    private void PollTouches(InputFrame frame, int height)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), TouchTracker.MaxFingers);
        for (int i = 0; i < count; i++)
        {
            Vector2 point = Raylib.GetTouchPosition(i);
            fingerIds[i] = Raylib.GetTouchPointId(i);
            fingerPositions[i] = new Vec2(point.X, height - point.Y);
        }

        touches.Update(fingerIds.AsSpan(0, count), fingerPositions.AsSpan(0, count), frame.touches);
        frame.touchSupported = count > 0 || frame.touchSupported;
    }

    private static void PollGamepad(InputFrame frame)
    {
        int pad = FirstGamepad();
        if (pad < 0)
        {
            // A pad unplugged with a button down must not leave it held.
            foreach ((KeyCode code, _) in PadButtons)
            {
                frame.SetKey(code, false);
            }

            return;
        }

        // Raylib's stick y grows downward; the engine's "Vertical" grows forward (up on the stick).
        frame.SetAxis("Horizontal", DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)));
        frame.SetAxis("Vertical", -DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        foreach ((KeyCode code, GamepadButton button) in PadButtons)
        {
            frame.SetKey(code, Raylib.IsGamepadButtonDown(pad, button));
        }

        HoldIf(frame, KeyCode.UpArrow, frame.GetKey(KeyCode.GamepadDpadUp));
        HoldIf(frame, KeyCode.DownArrow, frame.GetKey(KeyCode.GamepadDpadDown));
        HoldIf(frame, KeyCode.LeftArrow, frame.GetKey(KeyCode.GamepadDpadLeft));
        HoldIf(frame, KeyCode.RightArrow, frame.GetKey(KeyCode.GamepadDpadRight));
        HoldIf(frame, KeyCode.Escape, frame.GetKey(KeyCode.GamepadStart) || frame.GetKey(KeyCode.GamepadB));

        // In a text field Y deletes, as Backspace does.
        HoldIf(frame, KeyCode.Backspace, frame.GetKey(KeyCode.GamepadY));
    }

    private static int FirstGamepad()
    {
        for (int i = 0; i < MaxGamepads; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                return i;
            }
        }

        return -1;
    }

    private static float DeadZone(float value) => MathF.Abs(value) < Input.gamepadDeadZone ? 0f : value;

    // The keyboard set every key this frame; a pad button only adds to it, so either device holds the key.
    private static void HoldIf(InputFrame frame, KeyCode key, bool held)
    {
        if (held)
        {
            frame.SetKey(key, true);
        }
    }

    /// <summary>Applies the game's cursor wishes, only when they changed: Raylib's calls recentre and flicker the pointer.</summary>
    private void ApplyCursor()
    {
        CursorLockMode lockState = Cursor.lockState;
        bool visible = Cursor.visible;
        if (lockState == appliedLock && visible == appliedVisible)
        {
            return;
        }

        // Raylib offers locking (which also hides) and plain visibility; a confined pointer stays free inside the window.
        bool locked = lockState == CursorLockMode.Locked;
        if (locked != (appliedLock == CursorLockMode.Locked))
        {
            if (locked)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
            }
        }

        if (!locked)
        {
            if (visible)
            {
                Raylib.ShowCursor();
            }
            else
            {
                Raylib.HideCursor();
            }
        }

        appliedLock = lockState;
        appliedVisible = visible;
    }

    private static KeyCode[] BuildCodeTable()
    {
        var codes = new KeyCode[512];
        foreach ((KeyCode code, KeyboardKey key) in Keys)
        {
            codes[(int)key] = code;
        }

        return codes;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            table.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (int i = 0; i < 12; i++)
        {
            table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        table.AddRange(
        [
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End),
            (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period),
        ]);
        return table.ToArray();
    }
}
