namespace Groundweave.Engine;

/// <summary>The raw device state of one frame, as a backend reports it.</summary>
/// <remarks>
/// Held keys and buttons persist between polls until the backend changes them; touches, taps and axis overrides are cleared
/// before each poll. A tap is a key that went down since the last poll, even if it is up again by now: the engine counts
/// it as pressed, and held for this one frame, so a quick press between two frames is never lost.
/// </remarks>
public sealed class InputFrame
{
    internal readonly bool[] keys = new bool[Enum.GetValues<KeyCode>().Length];
    internal readonly bool[] taps = new bool[Enum.GetValues<KeyCode>().Length];
    internal readonly bool[] mouseButtons = new bool[3];
    internal readonly Dictionary<string, float> axisOverrides = new();
    internal readonly System.Text.StringBuilder typed = new(16);

    /// <summary>Mouse position in pixels from the bottom-left corner.</summary>
    public Vec2 mousePosition;

    /// <summary>Mouse movement since the last frame, in pixels (y up).</summary>
    public Vec2 mouseDelta;

    public float mouseScroll;

    public Vec3 acceleration = new(0f, 0f, -1f);

    /// <summary>The touches of this frame; the backend adds them.</summary>
    public List<Touch> touches { get; } = new();

    /// <summary>True when the device has a touch screen (a phone), false for mouse and keyboard machines.</summary>
    public bool touchSupported;

    public void SetKey(KeyCode key, bool held) => keys[(int)key] = held;

    public bool GetKey(KeyCode key) => keys[(int)key];

    /// <summary>Reports that <paramref name="key"/> went down since the last poll, whatever its state now.</summary>
    public void TapKey(KeyCode key)
    {
        if (key != KeyCode.None)
        {
            taps[(int)key] = true;
        }
    }

    public void SetMouseButton(int button, bool held)
    {
        if (button >= 0 && button < mouseButtons.Length)
        {
            mouseButtons[button] = held;
        }
    }

    /// <summary>A character the player typed this frame (after the keyboard layout), in typing order.</summary>
    public void AddCharacter(char c)
    {
        if (!char.IsControl(c) && typed.Length < 64)
        {
            typed.Append(c);
        }
    }

    /// <summary>An analogue value for a named axis this frame (a gamepad stick); it wins over the keys when larger.</summary>
    public void SetAxis(string axisName, float value) => axisOverrides[axisName] = Math.Clamp(value, -1f, 1f);

    internal void BeginPoll()
    {
        touches.Clear();
        axisOverrides.Clear();
        Array.Clear(taps);
        typed.Clear();
        mouseDelta = Vec2.zero;
        mouseScroll = 0f;
    }
}
