using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Drives the on-screen controls from the player's keys, the arrows and a gamepad, beside the on-screen buttons themselves.</summary>
/// <remarks>
/// Each frame a control is held when its bound key (see <see cref="KeyBindings"/>), its arrow, its gamepad control or its
/// on-screen button holds it, and the controls are told only when that changes, so the buttons' own events still drive them
/// while no key is used. It also hands the bound gear-shift keys to the car and the restart key to the restart button, so a
/// new binding works at once. The on-screen buttons may be hidden (no touch seen): the keys work all the same.
/// </remarks>
public class DrivingKeys : Behaviour
{
    private const float StickThreshold = 0.35f;

    public AndroidControls? controls;
    public Button? gas;
    public Button? brake;
    public Button? handBrake;
    public Button? left;
    public Button? right;
    public Button? restart;

    private bool keysHeld;

    protected override void Update()
    {
        if (restart is not null && restart)
        {
            restart.hotkey = KeyBindings.KeyOf(GameAction.Restart);
        }

        if (!controls)
        {
            return;
        }

        AndroidControls c = controls!;
        if (c.Car is { } carObject && carObject && carObject.GetComponent<Car>() is { } car)
        {
            car.shiftUpKey = KeyBindings.KeyOf(GameAction.ShiftUp);
            car.shiftDownKey = KeyBindings.KeyOf(GameAction.ShiftDown);
        }

        bool up = Held(GameAction.Gas) || Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.GamepadRightTrigger);
        bool down = Held(GameAction.Brake) || Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.GamepadLeftTrigger);
        bool hand = Held(GameAction.HandBrake) || Input.GetKey(KeyCode.GamepadA);
        float stick = Input.GetAxisRaw("Horizontal");
        bool steerLeft = Held(GameAction.SteerLeft) || Input.GetKey(KeyCode.LeftArrow) || stick < -StickThreshold;
        bool steerRight = Held(GameAction.SteerRight) || Input.GetKey(KeyCode.RightArrow) || stick > StickThreshold;
        bool any = up || down || hand || steerLeft || steerRight;
        if (!any && !keysHeld)
        {
            // Nothing of ours is held: the buttons alone drive the controls through their own events.
            return;
        }

        keysHeld = any;
        c.SetGas(up || Pressed(gas));
        c.SetBrake(down || Pressed(brake));
        c.SetEBrake(hand || Pressed(handBrake));
        bool l = steerLeft || Pressed(left);
        bool r = steerRight || Pressed(right);
        c.SetSteerAngle(l == r ? 0 : r ? 1 : -1);
    }

    private static bool Held(GameAction action) => Input.GetKey(KeyBindings.KeyOf(action));

    private static bool Pressed(Button? button) => button is not null && button && button.isPressed;
}
