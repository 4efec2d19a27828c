namespace Groundweave.Engine;

/// <summary>Keys, mouse, named axes, touches and the accelerometer for the current frame. Main thread only.</summary>
public static class Input
{
    private static InputState State => GameEngine.Require().input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    /// <summary>True in the frame the key was released.</summary>
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>Set while the game waits for the next key itself (a key binding): menus and hotkeys then take no keys.</summary>
    public static bool keysCaptured
    {
        get => State.keysCaptured;
        set => State.keysCaptured = value;
    }

    /// <summary>A gamepad stick's dead zone, 0 to 1: smaller deflections read as centred. The front end applies it.</summary>
    public static float gamepadDeadZone
    {
        get => deadZone;
        set => deadZone = float.IsNaN(value) ? deadZone : Math.Clamp(value, 0f, 0.9f);
    }

    private static float deadZone = 0.15f;

    /// <summary>The first key that went down this frame, or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode firstKeyDown
    {
        get
        {
            for (int k = 1; k < KeyCount; k++)
            {
                if (State.GetKeyDown((KeyCode)k))
                {
                    return (KeyCode)k;
                }
            }

            return KeyCode.None;
        }
    }

    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    /// <summary>The characters typed this frame, in order; "" when none.</summary>
    /// <remarks>Allocates when there are characters; read it only where text is entered.</remarks>
    public static string inputString => State.typed.Length == 0 ? "" : State.typed.ToString();

    public static bool anyKey
    {
        get
        {
            foreach (KeyCode key in Enum.GetValues<KeyCode>())
            {
                if (key != KeyCode.None && State.GetKey(key))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Sets the keys of "Horizontal" or "Vertical" (A and D, W and S at first); the arrows keep working beside them.</summary>
    public static void SetAxisKeys(string axisName, KeyCode positive, KeyCode negative) => State.SetAxisKeys(axisName, positive, negative);

    /// <summary>"Horizontal", "Vertical" (keys, smoothed), "Mouse X", "Mouse Y", "Mouse ScrollWheel".</summary>
    public static float GetAxis(string axisName) => State.GetAxis(axisName, raw: false);

    public static float GetAxisRaw(string axisName) => State.GetAxis(axisName, raw: true);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>Pixels from the bottom-left corner.</summary>
    public static Vec3 mousePosition => new(State.Frame.mousePosition.x, State.Frame.mousePosition.y, 0f);

    public static int touchCount => State.touchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool touchSupported => State.Frame.touchSupported;

    /// <summary>The device's acceleration in g; (0, 0, −1) for a device lying flat, or one without a sensor.</summary>
    public static Vec3 acceleration => State.Frame.acceleration;
}
