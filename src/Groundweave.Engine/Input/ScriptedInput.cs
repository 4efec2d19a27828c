namespace Groundweave.Engine;

/// <summary>Input from a script: keys, touches and mouse moves at given frames, for headless runs and tests.</summary>
/// <remarks>Frame numbers match <see cref="Time.frameCount"/>: the first frame is 1.</remarks>
public sealed class ScriptedInput : IInputBackend
{
    private readonly List<(int from, int to, Action<InputFrame> apply)> steps = new();
    private readonly Dictionary<KeyCode, bool> live = new();
    private int frameNumber;

    /// <summary>Holds a key down from <paramref name="fromFrame"/> to <paramref name="toFrame"/>, both included.</summary>
    public ScriptedInput HoldKey(KeyCode key, int fromFrame, int toFrame) =>
        At(fromFrame, toFrame, f => f.SetKey(key, true));

    /// <summary>A key held for exactly one frame.</summary>
    public ScriptedInput PressKey(KeyCode key, int atFrame) => HoldKey(key, atFrame, atFrame);

    /// <summary>A key pressed and released again between two frames: down and up before the poll of <paramref name="atFrame"/>.</summary>
    public ScriptedInput TapKey(KeyCode key, int atFrame) => At(atFrame, atFrame, f => f.TapKey(key));

    public ScriptedInput Touch(int atFrame, Touch touch) => At(atFrame, atFrame, f => f.touches.Add(touch));

    /// <summary>Types <paramref name="text"/> in one frame, as a keyboard would report the characters.</summary>
    public ScriptedInput Type(int atFrame, string text) => At(atFrame, atFrame, f =>
    {
        foreach (char c in text)
        {
            f.AddCharacter(c);
        }
    });

    public ScriptedInput MoveMouse(int atFrame, Vec2 delta) => At(atFrame, atFrame, f => f.mouseDelta = delta);

    public ScriptedInput SetAxis(string axisName, float value, int fromFrame, int toFrame) =>
        At(fromFrame, toFrame, f => f.SetAxis(axisName, value));

    /// <summary>Any change to the frame's device state over a range of frames.</summary>
    public ScriptedInput At(int fromFrame, int toFrame, Action<InputFrame> apply)
    {
        steps.Add((fromFrame, toFrame, apply));
        return this;
    }

    /// <summary>Holds or releases a key from the next frame on, until changed again.</summary>
    public void SetKey(KeyCode key, bool held) => live[key] = held;

    public void Poll(InputFrame frame)
    {
        frameNumber++;
        for (int k = 1; k < frame.keys.Length; k++)
        {
            frame.keys[k] = live.TryGetValue((KeyCode)k, out bool held) && held;
        }

        foreach ((int from, int to, Action<InputFrame> apply) in steps)
        {
            if (frameNumber >= from && frameNumber <= to)
            {
                apply(frame);
            }
        }
    }
}
