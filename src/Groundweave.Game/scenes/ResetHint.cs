using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Tells the player how to get the car back on its wheels once it has lain on its side or roof for a moment.</summary>
public class ResetHint : Behaviour
{
    /// <summary>Whose car is watched, and whose request hides the hint.</summary>
    public CarReset? reset;

    /// <summary>Shown while the hint is.</summary>
    public GameObject? panel;

    public Text? text;

    /// <summary>Seconds the car must lie tipped and nearly still before the hint shows.</summary>
    public float delay = 1.5f;

    // More than about 60° from upright, and slower than a walk: lying there, not rolling through a tumble.
    private const float TippedUp = 0.5f;
    private const float StillSpeed = 2f;

    private float tipped;
    private GameObject? watched;
    private Rigidbody? body;
    private KeyCode shownKey = KeyCode.None;

    /// <summary>True while the hint is up.</summary>
    public bool isShowing => panel && panel!.activeSelf;

    protected override void Update()
    {
        GameObject? car = reset && reset!.controls ? reset.controls!.Car : null;
        if (!ReferenceEquals(car, watched))
        {
            // Looked up once per car, not every frame.
            watched = car;
            body = car ? car!.GetComponent<Rigidbody>() : null;
        }

        bool lying = body is not null && body && body.transform.up.y < TippedUp && body.velocity.magnitude < StillSpeed && !reset!.isPending;
        tipped = lying ? tipped + Time.deltaTime : 0f;
        bool show = tipped >= delay;
        if (panel && panel!.activeSelf != show)
        {
            panel.SetActive(show);
        }

        KeyCode key = KeyBindings.KeyOf(GameAction.ResetCar);
        if (show && text && key != shownKey)
        {
            // Rebuilt only when the binding changes, so a shown hint costs nothing per frame.
            shownKey = key;
            text!.text = $"Press {KeyBindings.KeyName(key)} to put the car back on its wheels";
        }
    }
}
