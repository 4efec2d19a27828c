using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Shows the on-screen driving controls only once a touch was seen (or the options ask for them), and touch-only menu entries only on touch devices.</summary>
/// <remarks>
/// A touch seen once counts for the rest of the process, so the controls stay through scene changes. The on-screen controls
/// are a group switched as a whole: whatever is put in it (pedals, steering, further buttons) shows and hides together.
/// </remarks>
public class TouchRule : Behaviour
{
    private static bool seen;

    /// <summary>The on-screen pedals, steering and driving buttons.</summary>
    public GameObject? onScreenControls;

    /// <summary>Entries that only make sense on a touch device, such as the screen orientation menu.</summary>
    public GameObject[] touchDeviceOnly = [];

    /// <summary>Grows by <see cref="touchDeviceGrowth"/> on touch devices, to make room for <see cref="touchDeviceOnly"/>.</summary>
    public Widget? growingPanel;

    public float touchDeviceGrowth;

    private float baseHeight = float.NaN;

    /// <summary>True once a touch was seen in this process.</summary>
    public static bool touchSeen => seen;

    /// <summary>A phone, a tablet, or a machine whose screen has been touched.</summary>
    public static bool touchDevice => seen || Input.touchSupported || SystemInfo.deviceType == DeviceType.Handheld;

    /// <summary>Forgets the touch seen, for a new start of the game (tests).</summary>
    public static void Forget() => seen = false;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (Input.touchCount > 0)
        {
            seen = true;
        }

        Apply();
    }

    private void Apply()
    {
        bool controls = seen || GameOptions.touchControls;
        if (onScreenControls is not null && onScreenControls && onScreenControls.activeSelf != controls)
        {
            onScreenControls.SetActive(controls);
        }

        bool device = touchDevice;
        foreach (GameObject entry in touchDeviceOnly)
        {
            if (entry && entry.activeSelf != device)
            {
                entry.SetActive(device);
            }
        }

        if (growingPanel is not null && growingPanel)
        {
            if (float.IsNaN(baseHeight))
            {
                baseHeight = growingPanel.sizeDelta.y;
            }

            growingPanel.sizeDelta = new Vec2(growingPanel.sizeDelta.x, baseHeight + (device ? touchDeviceGrowth : 0f));
        }
    }
}
