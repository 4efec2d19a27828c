using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>
/// Holds the car at its start while the driving tutorial is up on the first drive, and lets it go when the player closes
/// the tutorial: with any driving key, Enter, or the panel's button.
/// </summary>
/// <remarks>
/// The hold applies once, until the first release; the tutorial shown again later from the pause menu only closes on the same
/// keys and never stops a moving car. It never touches the time scale.
/// </remarks>
public class TutorialGate : Behaviour
{
    // Beside the player's own driving keys, which may be rebound.
    private static readonly KeyCode[] DismissKeys =
    [
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Return, KeyCode.GamepadA,
    ];

    private static readonly GameAction[] DismissActions = [GameAction.Gas, GameAction.Brake, GameAction.SteerLeft, GameAction.SteerRight, GameAction.HandBrake];

    public UIReferecnce? ui;
    public LoadingCover? cover;
    public SpawnedCarLink? carLink;

    private Rigidbody? held;
    private bool released;

    /// <summary>True while the car is held for the tutorial.</summary>
    public bool isHolding => held is not null;

    /// <summary>Stores that the tutorial was seen, hides it, and lets the car go if it was held.</summary>
    public void Dismiss()
    {
        StoredSettings.SetInt(GameScene.TutorialSeenKey, 1);
        if (ui && ui!.tutorialMenu)
        {
            ui.HideTutorial();
        }

        Release();
    }

    protected override void Update()
    {
        bool shown = ui && ui!.tutorialMenu is { } menu && menu && menu.activeSelf;
        if (shown && PressedDismissKey())
        {
            Dismiss();
            return;
        }

        if (released || (cover && cover!.isCovering) || (carLink && carLink!.isWaitingForGround))
        {
            return;
        }

        if (!shown)
        {
            Release();
        }
        else if (held is null)
        {
            Hold();
        }
    }

    private void Hold()
    {
        Rigidbody? body = carLink && carLink!.garage && carLink.garage!.car ? carLink.garage.car!.GetComponent<Rigidbody>() : null;
        if (body is null)
        {
            return;
        }

        // Held where it settled: kinematic keeps it on its wheels and deaf to the pedals until the player is ready.
        body.velocity = Vec3.zero;
        body.angularVelocity = Vec3.zero;
        body.isKinematic = true;
        held = body;
    }

    private void Release()
    {
        released = true;
        if (held is not null && held)
        {
            held.isKinematic = false;
        }

        held = null;
    }

    private static bool PressedDismissKey()
    {
        foreach (KeyCode key in DismissKeys)
        {
            if (Input.GetKeyDown(key))
            {
                return true;
            }
        }

        foreach (GameAction action in DismissActions)
        {
            if (Input.GetKeyDown(KeyBindings.KeyOf(action)))
            {
                return true;
            }
        }

        return false;
    }
}
