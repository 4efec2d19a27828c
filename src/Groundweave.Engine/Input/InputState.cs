namespace Groundweave.Engine;

/// <summary>The engine's view of input for the current frame: held, pressed and released keys, smoothed axes, touches.</summary>
internal sealed class InputState
{
    private const float AxisSensitivity = 3f;
    private const float AxisGravity = 3f;
    private const float MouseSensitivity = 0.1f;

    private readonly IInputBackend backend;
    private readonly InputFrame frame = new();
    private readonly bool[] previousKeys;
    private readonly bool[] previousMouse = new bool[3];
    private readonly Touch[] touchBuffer = new Touch[16];
    private float horizontal;
    private float vertical;

    // Mouse motion that arrived since the last physics step, and what the running step took of it.
    private Vec2 mouseSinceStep;
    private Vec2 stepMouse;
    private bool inStep;

    public InputState(IInputBackend backend)
    {
        this.backend = backend;
        previousKeys = new bool[frame.keys.Length];
    }

    public IInputBackend Backend => backend;

    public InputFrame Frame => frame;

    public int touchCount { get; private set; }

    public void Poll(float unscaledDeltaTime)
    {
        Array.Copy(frame.keys, previousKeys, previousKeys.Length);
        Array.Copy(frame.mouseButtons, previousMouse, previousMouse.Length);
        frame.BeginPoll();
        backend.Poll(frame);
        mouseSinceStep += frame.mouseDelta;

        touchCount = Math.Min(frame.touches.Count, touchBuffer.Length);
        for (int i = 0; i < touchCount; i++)
        {
            touchBuffer[i] = frame.touches[i];
        }

        horizontal = Smooth(horizontal, RawKeys(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow), unscaledDeltaTime);
        vertical = Smooth(vertical, RawKeys(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow), unscaledDeltaTime);
    }

    /// <summary>Hands the mouse motion gathered since the previous physics step to the step that begins now.</summary>
    /// <remarks>
    /// NOTE: the motion is consumed once. A frame with several steps gives all of it to the first and nothing to the others;
    /// frames without a step keep adding to it. So a step's turn depends on the hand's motion, not on the frame rate.
    /// </remarks>
    public void BeginFixedStep()
    {
        stepMouse = mouseSinceStep;
        mouseSinceStep = Vec2.zero;
        inStep = true;
    }

    public void EndFixedStep() => inStep = false;

    /// <summary>Drops motion no step will read, such as the motion of frames while the game is paused.</summary>
    public void DiscardStepMouse() => mouseSinceStep = Vec2.zero;

    public bool GetKey(KeyCode key) => frame.keys[(int)key];

    public bool GetKeyDown(KeyCode key) => frame.keys[(int)key] && !previousKeys[(int)key];

    public bool GetKeyUp(KeyCode key) => !frame.keys[(int)key] && previousKeys[(int)key];

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && frame.mouseButtons[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && frame.mouseButtons[button] && !previousMouse[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !frame.mouseButtons[button] && previousMouse[button];

    public Touch GetTouch(int index) =>
        index >= 0 && index < touchCount ? touchBuffer[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "No touch with that index this frame.");

    /// <summary>A named axis: keys smoothed toward −1..1, or the mouse movement scaled; a gamepad value wins when larger.</summary>
    /// <remarks>Inside a physics step the mouse axes give the motion since the previous step, elsewhere the frame's motion.</remarks>
    public float GetAxis(string axisName, bool raw)
    {
        Vec2 mouse = inStep ? stepMouse : frame.mouseDelta;
        float keysValue = axisName switch
        {
            "Horizontal" => raw ? RawKeys(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow) : horizontal,
            "Vertical" => raw ? RawKeys(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow) : vertical,
            "Mouse X" => mouse.x * MouseSensitivity,
            "Mouse Y" => mouse.y * MouseSensitivity,
            "Mouse ScrollWheel" => frame.mouseScroll * MouseSensitivity,
            _ => 0f,
        };
        if (frame.axisOverrides.TryGetValue(axisName, out float pad) && MathF.Abs(pad) > MathF.Abs(keysValue))
        {
            return pad;
        }

        return keysValue;
    }

    private float RawKeys(KeyCode positive, KeyCode positiveAlt, KeyCode negative, KeyCode negativeAlt)
    {
        float value = 0f;
        if (GetKey(positive) || GetKey(positiveAlt))
        {
            value += 1f;
        }

        if (GetKey(negative) || GetKey(negativeAlt))
        {
            value -= 1f;
        }

        return value;
    }

    private static float Smooth(float current, float target, float dt)
    {
        if (target == 0f)
        {
            return Mathf.MoveTowards(current, 0f, AxisGravity * dt);
        }

        // Reversing snaps through zero, so a change of direction is felt at once.
        if (MathF.Sign(target) != MathF.Sign(current) && current != 0f)
        {
            current = 0f;
        }

        return Mathf.MoveTowards(current, target, AxisSensitivity * dt);
    }
}
