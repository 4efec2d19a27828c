namespace Groundweave.Engine;

/// <summary>An on/off switch with a label; a click flips it. In a <see cref="ToggleGroup"/> at most one member is on.</summary>
/// <remarks>
/// Turning a member of a group on turns the others off first (their events fire before this one's). A group that does not allow
/// switching off keeps its last member on: turning that one off, by click or by code, changes nothing.
/// </remarks>
public sealed class Toggle : Selectable
{
    [SerializeField]
    private bool on;

    [SerializeField]
    private ToggleGroup? toggleGroup;

    public UIEvent<bool> onValueChanged = new();

    public string label = "";

    /// <summary>Label height in reference pixels.</summary>
    public float labelFontSize = 24f;

    public Rgba labelColor = new(0.2f, 0.2f, 0.2f, 1f);

    public Toggle()
    {
        sizeDelta = new Vec2(160f, 20f);
    }

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public ToggleGroup? group
    {
        get => toggleGroup is { destroyed: false } g ? g : null;
        set
        {
            if (ReferenceEquals(toggleGroup, value))
            {
                return;
            }

            toggleGroup?.Unregister(this);
            toggleGroup = value;
            if (value is not null)
            {
                value.Register(this);
                if (on)
                {
                    value.TurnOthersOff(this, notify: true);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Sets the state without asking the group; the group calls this on the members it turns off.</summary>
    internal void SetFromGroup(bool value, bool notify)
    {
        if (on == value)
        {
            return;
        }

        on = value;
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    internal override void OnPointerUp(Vec2 position, bool over, bool last)
    {
        if (last && over)
        {
            isOn = !on;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (on == value)
        {
            return;
        }

        ToggleGroup? g = group;
        if (!value && g is not null && !g.allowSwitchOff && !g.AnyOtherOn(this))
        {
            return;
        }

        if (value && g is not null)
        {
            g.TurnOthersOff(this, notify);
        }

        SetFromGroup(value, notify);
    }

    protected override void OnAdded()
    {
        base.OnAdded();

        // A template copy arrives with its group already set; it still has to join it.
        group?.Register(this);
    }

    protected override void OnRemoved()
    {
        group?.Unregister(this);
        base.OnRemoved();
    }
}
