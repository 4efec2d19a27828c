namespace Groundweave.Engine;

/// <summary>Ties toggles together so that at most one is on; each member names the group in <see cref="Toggle.group"/>.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> members = new();

    /// <summary>When false, the last member that is on cannot be turned off.</summary>
    public bool allowSwitchOff;

    public IReadOnlyList<Toggle> toggles => members;

    public bool AnyTogglesOn()
    {
        foreach (Toggle t in members)
        {
            if (t.isOn)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first member that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        foreach (Toggle t in members)
        {
            if (t.isOn)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Turns every member off, even when the group does not allow switching off.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (Toggle t in members.ToArray())
        {
            t.SetFromGroup(false, sendCallback);
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!members.Contains(toggle))
        {
            members.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => members.Remove(toggle);

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (Toggle t in members)
        {
            if (!ReferenceEquals(t, except) && t.isOn)
            {
                return true;
            }
        }

        return false;
    }

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        // Listeners may change the group while it is being walked.
        foreach (Toggle t in members.ToArray())
        {
            if (!ReferenceEquals(t, keep))
            {
                t.SetFromGroup(false, notify);
            }
        }
    }
}
