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
    private readonly bool[] down;
    private readonly bool[] previousMouse = new bool[3];
    private readonly Touch[] touchBuffer = new Touch[16];
    private float horizontal;
    private float vertical;
    private KeyCode right = KeyCode.D;
    private KeyCode left = KeyCode.A;
    private KeyCode forward = KeyCode.W;
    private KeyCode back = KeyCode.S;

    // Mouse motion that arrived since the last physics step, and what the running step took of it.
    private Vec2 mouseSinceStep;
    private Vec2 stepMouse;
    private bool inStep;

    public InputState(IInputBackend backend)
    {
        this.backend = backend;
        previousKeys = new bool[frame.keys.Length];
        down = new bool[frame.keys.Length];
    }

    public IInputBackend Backend => backend;

    public InputFrame Frame => frame;

    public int touchCount { get; private set; }

    /// <summary>Set while the game waits for the next key itself; the widgets then take no keys.</summary>
    public bool keysCaptured { get; set; }

    public void Poll(float unscaledDeltaTime)
    {
        Array.Copy(down, previousKeys, previousKeys.Length);
        Array.Copy(frame.mouseButtons, previousMouse, previousMouse.Length);
        frame.BeginPoll();
        backend.Poll(frame);
        mouseSinceStep += frame.mouseDelta;
        for (int k = 0; k < down.Length; k++)
        {
            down[k] = frame.keys[k] || frame.taps[k];
        }

        touchCount = Math.Min(frame.touches.Count, touchBuffer.Length);
        for (int i = 0; i < touchCount; i++)
        {
            touchBuffer[i] = frame.touches[i];
        }

        horizontal = Smooth(horizontal, RawKeys(right, KeyCode.RightArrow, left, KeyCode.LeftArrow), unscaledDeltaTime);
        vertical = Smooth(vertical, RawKeys(forward, KeyCode.UpArrow, back, KeyCode.DownArrow), unscaledDeltaTime);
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

    /// <summary>The characters typed this frame; read it without copying.</summary>
    public System.Text.StringBuilder typed => frame.typed;

    /// <summary>Drops motion no step will read, such as the motion of frames while the game is paused.</summary>
    public void DiscardStepMouse() => mouseSinceStep = Vec2.zero;

    /// <summary>Held now, or tapped since the last frame.</summary>
    public bool GetKey(KeyCode key) => down[(int)key];

    /// <summary>Went down since the last frame: held now and not before, or tapped (which also catches a release and press again).</summary>
    public bool GetKeyDown(KeyCode key) => frame.taps[(int)key] || (down[(int)key] && !previousKeys[(int)key]);

    /// <summary>The keys of "Horizontal" or "Vertical" beside the arrows, which always work too.</summary>
    public void SetAxisKeys(string axisName, KeyCode positive, KeyCode negative)
    {
        switch (axisName)
        {
            case "Horizontal":
                (right, left) = (positive, negative);
                break;
            case "Vertical":
                (forward, back) = (positive, negative);
                break;
            default:
                throw new ArgumentException($"Only \"Horizontal\" and \"Vertical\" take keys, not \"{axisName}\".", nameof(axisName));
        }
    }

    public bool GetKeyUp(KeyCode key) => !down[(int)key] && previousKeys[(int)key];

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
            "Horizontal" => raw ? RawKeys(right, KeyCode.RightArrow, left, KeyCode.LeftArrow) : horizontal,
            "Vertical" => raw ? RawKeys(forward, KeyCode.UpArrow, back, KeyCode.DownArrow) : vertical,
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
