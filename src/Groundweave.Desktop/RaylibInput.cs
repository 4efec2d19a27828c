using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>Keyboard, mouse, touches and the first gamepad from the Raylib window, reported to the engine once per frame.</summary>
/// <remarks>
/// Main thread, with the window open. Raylib gathers the events at the end of each drawn frame. A gamepad presses the
/// keys the keyboard would (triggers gas and brake, A the hand brake, Start the menu), so every control sees one input.
/// The mouse is never reported as a touch here: the engine's widgets read the pointer themselves.
/// </remarks>
internal sealed class RaylibInput : IInputBackend
{
    private const float StickDeadZone = 0.15f;
    private const int MaxGamepads = 4;

    private static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeyTable();

    private readonly TouchTracker touches = new();
    private readonly int[] fingerIds = new int[TouchTracker.MaxFingers];
    private readonly Vec2[] fingerPositions = new Vec2[TouchTracker.MaxFingers];
    private CursorLockMode appliedLock = CursorLockMode.None;
    private bool appliedVisible = true;

    public void Poll(InputFrame frame)
    {
        ApplyCursor();
        foreach ((KeyCode code, KeyboardKey key) in Keys)
        {
            frame.SetKey(code, Raylib.IsKeyDown(key));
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
            return;
        }

        // Raylib's stick y grows downward; the engine's "Vertical" grows forward (up on the stick).
        frame.SetAxis("Horizontal", DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)));
        frame.SetAxis("Vertical", -DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        HoldIf(frame, KeyCode.W, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2));
        HoldIf(frame, KeyCode.S, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2));
        HoldIf(frame, KeyCode.Space, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown));
        HoldIf(frame, KeyCode.Escape, Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight));
        HoldIf(frame, KeyCode.Backspace, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp));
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

    private static float DeadZone(float value) => MathF.Abs(value) < StickDeadZone ? 0f : value;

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
