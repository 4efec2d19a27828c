/*
 * Drives the orientation menu on a headless host. Build makes four toggle objects and a notice,
 * then the menu, which is handed no references and so depends on what already exists in the scene.
 * One test checks the state left by building in portrait, the other opens and closes the menu.
 * Screen.orientation is static, so each test instance saves it and Dispose restores it.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public sealed class DeviceScreenOrientationTests : IDisposable
{
    /// <summary>
    /// The order matters: index 2 is PortraitUp, which is where the expected toggle states hold
    /// their single true.
    /// </summary>
    private static readonly string[] Names = ["LandscapeLeft", "LandscapeRight", "PortraitUp", "PortraitDown"];
    private readonly ShellHost host = new();
    private readonly ScreenOrientation before = Screen.orientation;

    public void Dispose()
    {
        Screen.orientation = before;
        host.Dispose();
    }

    private static (DeviceScreenOrientation menu, GameObject[] items, GameObject notice) Build()
    {
        var items = new GameObject[Names.Length];
        for (int i = 0; i < Names.Length; i++)
        {
            items[i] = new GameObject(Names[i]);
            items[i].AddComponent<Toggle>();
        }

        var notice = new GameObject("EditorWarningMessage");
        // Added last, so that the toggles and the notice are already in the scene when the
        // component wakes.
        DeviceScreenOrientation menu = new GameObject("Orientation").AddComponent<DeviceScreenOrientation>();
        return (menu, items, notice);
    }

    [Fact]
    public void Wake_InPortrait_TurnsOnOnlyPortraitUpAndHidesEverything()
    {
        Screen.orientation = ScreenOrientation.Portrait;

        (_, GameObject[] items, GameObject notice) = Build();

        Assert.Equal([false, false, true, false], items.Select(o => o.GetComponent<Toggle>()!.isOn));
        Assert.All(items, o => Assert.False(o.activeSelf));
        Assert.False(notice.activeSelf);
    }

    [Fact]
    public void ToggleMenu_ShowsThenHides_AndNeverShowsTheEditorNotice()
    {
        (DeviceScreenOrientation menu, GameObject[] items, GameObject notice) = Build();

        menu.GUI_ToggleOrientationMenu();
        Assert.All(items, o => Assert.True(o.activeSelf));
        Assert.False(notice.activeSelf);
        menu.GUI_ToggleOrientationMenu();

        Assert.All(items, o => Assert.False(o.activeSelf));
        Assert.False(notice.activeSelf);
    }
}
