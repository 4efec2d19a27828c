/*
 * Tests that a toggle group keeps at most one member on, and that a copied group works apart from
 * its source. Each test runs in its own headless engine, and MakeGroup creates toggles that are
 * both children of the holder and members of its group.
 */
namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class ToggleGroupTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start();

    public void Dispose() => host.Dispose();

    private static Toggle[] MakeGroup(GameObject holder, ToggleGroup group, int count)
    {
        var toggles = new Toggle[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("t" + i);
            // Parenting is what makes the toggles part of the copy when the holder is
            // instantiated.
            go.transform.SetParent(holder.transform);
            toggles[i] = go.AddComponent<Toggle>();
            toggles[i].group = group;
        }

        return toggles;
    }

    [Fact]
    public void TurningOneOn_TurnsTheOthersOff_AndTheLastOneCannotBeTurnedOff()
    {
        var holder = new GameObject("orientation");
        var group = holder.AddComponent<ToggleGroup>();
        Toggle[] t = MakeGroup(holder, group, 3);
        t[0].isOn = true;
        t[2].isOn = true;
        // Switching off the one active toggle is refused, so t[2] stays on; SetAllTogglesOff below
        // is the way to clear the group.
        t[2].isOn = false;

        Assert.Equal(new[] { false, false, true }, t.Select(x => x.isOn));
        Assert.Same(t[2], group.GetFirstActiveToggle());

        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void CopiedGroup_KeepsItsOwnMembers()
    {
        var holder = new GameObject("orientation");
        var group = holder.AddComponent<ToggleGroup>();
        Toggle[] original = MakeGroup(holder, group, 2);
        original[0].isOn = true;

        GameObject copy = EngineObject.Instantiate(holder);
        Toggle[] copied = copy.GetComponentsInChildren<Toggle>();
        // The copy starts with toggle 0 on, so this must switch off copied[0] and leave
        // original[0] on.
        copied[1].isOn = true;

        Assert.Equal((false, true), (copied[0].isOn, copied[1].isOn));
        Assert.Equal((true, false), (original[0].isOn, original[1].isOn));
        // Two members, not four: the copied toggles have joined the copied group alone.
        Assert.Equal(2, copy.GetComponent<ToggleGroup>()!.toggles.Count);
    }
}
