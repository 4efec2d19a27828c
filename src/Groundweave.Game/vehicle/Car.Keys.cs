using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Car
{
    /// <summary>The key that shifts up by hand; the player may bind another.</summary>
    public KeyCode shiftUpKey = KeyCode.LeftShift;

    /// <summary>The key that shifts down by hand; the player may bind another.</summary>
    public KeyCode shiftDownKey = KeyCode.LeftControl;

    /// <summary>A gamepad's bumpers shift too.</summary>
    public KeyCode shiftUpButton = KeyCode.GamepadRightBumper;

    public KeyCode shiftDownButton = KeyCode.GamepadLeftBumper;
}
