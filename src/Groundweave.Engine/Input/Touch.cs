namespace Groundweave.Engine;

/// <summary>One finger on the screen this frame. Positions are in pixels from the bottom-left corner.</summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vec2 position;
    public Vec2 deltaPosition;
    public int tapCount;

    public Touch(int fingerId, TouchPhase phase, Vec2 position, Vec2 deltaPosition = default, int tapCount = 1)
    {
        this.fingerId = fingerId;
        this.phase = phase;
        this.position = position;
        this.deltaPosition = deltaPosition;
        this.tapCount = tapCount;
    }
}
