namespace Groundweave.Engine.Tests.Helpers;

/// <summary>Writes down, in its Update, every frame in which its buttons read as pressed.</summary>
public sealed class PressedFrames : Behaviour
{
    public readonly Dictionary<Button, List<int>> frames = new();

    public void Watch(Button button) => frames[button] = new List<int>();

    protected override void Update()
    {
        foreach ((Button button, List<int> list) in frames)
        {
            if (button.isPressed)
            {
                list.Add(Time.frameCount);
            }
        }
    }
}
