using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Lets the arrow keys and a gamepad's stick drive through the on-screen controls, beside the buttons' own hotkeys.</summary>
/// <remarks>
/// The pedal and steering buttons press themselves for W, S, A, D and Space. This joins the arrows and the stick to them: each
/// frame a control is held when its button or its extra key holds it, and the controls are told only when that changes.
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

    private bool arrowsHeld;

    protected override void Update()
    {
        if (!controls)
        {
            return;
        }

        bool up = Input.GetKey(KeyCode.UpArrow);
        bool down = Input.GetKey(KeyCode.DownArrow);
        float stick = Input.GetAxisRaw("Horizontal");
        bool steerLeft = Input.GetKey(KeyCode.LeftArrow) || stick < -StickThreshold;
        bool steerRight = Input.GetKey(KeyCode.RightArrow) || stick > StickThreshold;
        bool any = up || down || steerLeft || steerRight;
        if (!any && !arrowsHeld)
        {
            // Nothing of ours is held: the buttons alone drive the controls through their own events.
            return;
        }

        arrowsHeld = any;
        AndroidControls c = controls!;
        c.SetGas(up || Pressed(gas));
        c.SetBrake(down || Pressed(brake));
        c.SetEBrake(Pressed(handBrake));
        bool l = steerLeft || Pressed(left);
        bool r = steerRight || Pressed(right);
        c.SetSteerAngle(l == r ? 0 : r ? 1 : -1);
    }

    private static bool Pressed(Button? button) => button is not null && button && button.isPressed;
}
