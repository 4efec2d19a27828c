using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Puts a landscape designer on the scene's terrain: F1 shows or hides it, and committed changes are applied here.</summary>
/// <remarks>The panel itself belongs to the front end, which reads <see cref="LandscapeDesigner.Active"/>.</remarks>
public sealed class LandscapeDesignerHost : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.F1;

    public Groundweave? terrain;

    /// <summary>The player's flight, held still while the panel takes the pointer.</summary>
    public PlayerController? flight;

    private bool pointerForPanel;

    public LandscapeDesigner? designer { get; private set; }

    /// <summary>Shows or hides the panel; bound to the scene's "Designer" button.</summary>
    public void Toggle()
    {
        if (designer is not null)
        {
            designer.open = !designer.open;
            FollowPanel();
        }
    }

    protected override void Update()
    {
        if (designer is null)
        {
            if (!terrain)
            {
                return;
            }

            // Made at the first frame, after the terrain's start has derived the values it computes (kinds' spacing).
            designer = new LandscapeDesigner(terrain!);
            LandscapeDesigner.Active = designer;
        }

        if (Input.GetKeyDown(ToggleKey))
        {
            Toggle();
        }

        // The panel may also be closed from its own window.
        FollowPanel();
        designer.ApplyPending();
    }

    protected override void OnDestroy()
    {
        if (LandscapeDesigner.Active is not null && ReferenceEquals(LandscapeDesigner.Active, designer))
        {
            LandscapeDesigner.Active = null;
        }
    }

    private void FollowPanel()
    {
        if (designer is not null && designer.open != pointerForPanel)
        {
            pointerForPanel = designer.open;
            ShowPointer(designer.open);
        }
    }

    // The flight locks the pointer to look around; the panel needs it free.
    private void ShowPointer(bool panel)
    {
        if (flight)
        {
            flight!.enabled = !panel;
            if (panel && flight.GetComponent<Rigidbody>() is { } body)
            {
                body.velocity = Vec3.zero;
            }
        }

        Cursor.lockState = panel ? CursorLockMode.None : (flight && flight!.hideMouse ? CursorLockMode.Locked : CursorLockMode.None);
        Cursor.visible = panel || !(flight && flight!.hideMouse);
    }
}
