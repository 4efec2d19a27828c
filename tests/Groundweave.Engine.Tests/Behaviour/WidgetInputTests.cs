/*
 * Checks how mouse, fingers and hotkeys are routed to buttons, sliders and toggles. Each test
 * places widgets on a shared canvas, queues input for numbered frames, steps the host past them
 * and compares press, release and click counts. The probe records the frames in which a watched
 * button is pressed, which shows exactly when a hold begins and ends. The last test skips the
 * host's step and calls the polling, routing and collecting stages directly to measure their
 * allocations.
 */
using Groundweave.Engine.Tests.Helpers;

namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class WidgetInputTests : IDisposable
{
    private static readonly Vec2 GasAt = new(1100f, 150f);
    private static readonly Vec2 SteerAt = new(150f, 150f);
    /// <summary>
    /// A point that no small button in these tests covers, used for letting go away from the
    /// target.
    /// </summary>
    private static readonly Vec2 Nowhere = new(640f, 600f);

    private readonly HeadlessEngine host = HeadlessEngine.Start();
    private readonly Canvas canvas = WidgetRig.NewCanvas();
    private readonly PressedFrames probe = new GameObject("probe").AddComponent<PressedFrames>();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Click_FiresOnlyWhenReleasedOverTheButton(bool releaseOver, int expectedClicks)
    {
        Button button = WidgetRig.AddButton(canvas, "start", GasAt);
        WidgetRig.EventCounts counts = WidgetRig.Count(button);
        // The button is held through frames 2 to 4 and let go in frame 5, so four steps must show
        // no click yet. The offset of 30 still lies on the button.
        WidgetRig.HoldMouse(host.Input, 2, 4, GasAt, releaseOver ? GasAt + new Vec2(30f, 0f) : Nowhere);

        host.Step(4);
        Assert.Equal(0, counts.clicks);
        host.Step(2);

        Assert.Equal((1, 1, expectedClicks), (counts.presses, counts.releases, counts.clicks));
    }

    [Fact]
    public void HeldPedal_IsPressedForExactlyTheHeldFrames_AndReleasesWhenTheFingerLiftsOffIt()
    {
        Button gas = WidgetRig.AddButton(canvas, "gas", GasAt);
        WidgetRig.EventCounts counts = WidgetRig.Count(gas);
        probe.Watch(gas);

        // The finger slides off the pedal at frame 6 and lifts elsewhere at frame 8.
        host.Input.Touch(3, new Touch(0, TouchPhase.Began, GasAt));
        host.Input.Touch(4, new Touch(0, TouchPhase.Stationary, GasAt));
        host.Input.Touch(5, new Touch(0, TouchPhase.Moved, GasAt + new Vec2(40f, 0f)));
        host.Input.Touch(6, new Touch(0, TouchPhase.Moved, Nowhere));
        host.Input.Touch(7, new Touch(0, TouchPhase.Stationary, Nowhere));
        host.Input.Touch(8, new Touch(0, TouchPhase.Ended, Nowhere));
        host.Step(10);

        // The press stays with the pedal where it began, so frames 6 and 7 count although the
        // finger is elsewhere. Lifting off the pedal gives a release but no click.
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, probe.frames[gas]);
        Assert.Equal((1, 1, 0), (counts.presses, counts.releases, counts.clicks));
    }

    [Fact]
    public void TwoFingers_HoldTwoButtonsAtOnce()
    {
        Button gas = WidgetRig.AddButton(canvas, "gas", GasAt);
        Button steer = WidgetRig.AddButton(canvas, "steer", SteerAt);
        probe.Watch(gas);
        probe.Watch(steer);
        // The holds overlap in frames 4 and 5. Each finger drives its own button, so the second
        // one lifting leaves the first pressed.
        WidgetRig.HoldFinger(host.Input, 0, 2, 8, GasAt);
        WidgetRig.HoldFinger(host.Input, 1, 4, 5, SteerAt);
        host.Step(10);

        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8 }, probe.frames[gas]);
        Assert.Equal(new[] { 4, 5 }, probe.frames[steer]);
    }

    [Fact]
    public void FingerThatVanishesWithoutEnding_ReleasesItsButtonWithoutClick()
    {
        Button gas = WidgetRig.AddButton(canvas, "gas", GasAt);
        WidgetRig.EventCounts counts = WidgetRig.Count(gas);
        probe.Watch(gas);
        host.Input.Touch(2, new Touch(0, TouchPhase.Began, GasAt));
        host.Input.Touch(3, new Touch(0, TouchPhase.Stationary, GasAt));
        // No touch is queued from frame 4 on and no Ended phase ever arrives. The missing finger
        // alone must end the press, and it counts as cancelled, not clicked.
        host.Step(5);

        Assert.Equal(new[] { 2, 3 }, probe.frames[gas]);
        Assert.Equal((1, 1, 0), (counts.presses, counts.releases, counts.clicks));
    }

    /// <summary>
    /// Every layout puts something over the bottom button at GasAt, and expected names the button
    /// that should receive the press, or "none" when a panel swallows it.
    /// </summary>
    [Theory]
    [InlineData("later sibling", "top")]
    [InlineData("higher canvas made first", "top")]
    [InlineData("panel that takes the pointer", "none")]
    [InlineData("panel that lets the pointer through", "bottom")]
    [InlineData("label inside the bottom button", "bottom")]
    public void Pointer_GoesToTheTopmostWidget(string layout, string expected)
    {
        Button? top = null;
        Button bottom;
        switch (layout)
        {
            case "later sibling":
                bottom = WidgetRig.AddButton(canvas, "bottom", GasAt);
                top = WidgetRig.AddButton(canvas, "top", GasAt + new Vec2(30f, 0f));
                break;
            case "higher canvas made first":
                // The higher canvas is created first, so creation order and sorting order disagree
                // and only the sorting order can give the right answer.
                top = WidgetRig.AddButton(WidgetRig.NewCanvas("high", sortingOrder: 10), "top", GasAt + new Vec2(30f, 0f));
                bottom = WidgetRig.AddButton(WidgetRig.NewCanvas("low", sortingOrder: 5), "bottom", GasAt);
                break;
            case "label inside the bottom button":
                bottom = WidgetRig.AddButton(canvas, "bottom", GasAt);
                // The label takes the pointer itself but is not a button, so the press has to pass
                // up to the button that contains it.
                WidgetRig.Add<Text>(bottom, "label", new Vec2(50f, 50f), new Vec2(100f, 100f)).raycastTarget = true;
                break;
            // Both panel layouts come here and differ only in whether the cover is a raycast
            // target.
            default:
                bottom = WidgetRig.AddButton(canvas, "bottom", GasAt);
                WidgetRig.Add<Panel>(canvas, "cover", GasAt, new Vec2(300f, 300f)).raycastTarget = layout == "panel that takes the pointer";
                break;
        }

        WidgetRig.HoldFinger(host.Input, 0, 2, 3, GasAt);
        // Two steps end on frame 2, while the finger is still down, so isPressed can be read
        // during the hold.
        host.Step();
        host.Step();

        Assert.Equal(expected == "top", top?.isPressed ?? false);
        Assert.Equal(expected == "bottom", bottom.isPressed);
        // This holds in every layout, since a cover that lets the pointer through still leaves the
        // button beneath it.
        Assert.True(Widget.IsPointerOverAnyWidget(GasAt));
    }

    [Theory]
    [InlineData("panel inactive", false)]
    [InlineData("canvas disabled", false)]
    [InlineData("button disabled", false)]
    [InlineData("not interactable", true)]
    public void HiddenOrDisabledButton_TakesNoInput(string how, bool stillBlocksThePointer)
    {
        Panel panel = WidgetRig.Add<Panel>(canvas, "menu", new Vec2(640f, 360f), new Vec2(1280f, 720f));
        // The panel fills the 1280 by 720 canvas, so it must not take the pointer, or the check at
        // the end would report the panel and not the button.
        panel.raycastTarget = false;
        Button button = WidgetRig.AddButton(panel, "pause", GasAt);
        button.hotkey = KeyCode.P;
        WidgetRig.EventCounts counts = WidgetRig.Count(button);
        switch (how)
        {
            case "panel inactive": panel.gameObject.SetActive(false); break;
            case "canvas disabled": canvas.enabled = false; break;
            case "button disabled": button.enabled = false; break;
            case "not interactable": button.interactable = false; break;
        }

        // Finger, mouse and hotkey are tried in turn with idle frames between them, so a press
        // from any one would show in the counts.
        WidgetRig.HoldFinger(host.Input, 0, 2, 3, GasAt);
        WidgetRig.HoldMouse(host.Input, 6, 7, GasAt);
        host.Input.PressKey(KeyCode.P, 10);
        host.Step(12);

        Assert.Equal((0, 0, 0), (counts.presses, counts.releases, counts.clicks));
        // A button that is not interactable ignores the press but still covers what lies behind
        // it, unlike one that is hidden or disabled.
        Assert.Equal(stillBlocksThePointer, Widget.IsPointerOverAnyWidget(GasAt));
    }

    [Theory]
    [InlineData("panel hidden")]
    [InlineData("canvas disabled")]
    [InlineData("button destroyed")]
    public void HeldButton_ThatDisappears_IsReleasedWithoutClick(string how)
    {
        Panel panel = WidgetRig.Add<Panel>(canvas, "race", new Vec2(640f, 360f), new Vec2(1280f, 720f));
        Button gas = WidgetRig.AddButton(panel, "gas", GasAt);
        bool held = false;
        gas.onPress.AddListener(() => held = true);
        gas.onRelease.AddListener(() => held = false);
        WidgetRig.EventCounts counts = WidgetRig.Count(gas);
        WidgetRig.HoldFinger(host.Input, 0, 2, 8, GasAt);
        // The finger went down in frame 2 and stays until frame 8, so the button disappears in the
        // middle of a hold.
        host.Step(3);
        Assert.True(held);

        switch (how)
        {
            case "panel hidden": panel.gameObject.SetActive(false); break;
            case "canvas disabled": canvas.enabled = false; break;
            case "button destroyed": EngineObject.Destroy(gas.gameObject); break;
        }

        // One frame must pass while the button is gone, so that its disappearance is noticed
        // before the panel and canvas return. From frame 5 the same finger is over it again
        // without a new press.
        host.Step();
        panel.gameObject.SetActive(true);
        canvas.enabled = true;
        host.Step(7);

        // A destroyed pedal can tell nobody; the others let go once and the same finger does not press again.
        Assert.Equal(how != "button destroyed" ? (1, 1, 0) : (1, 0, 0), (counts.presses, counts.releases, counts.clicks));
        Assert.Equal(how == "button destroyed", held);
    }

    [Fact]
    public void Hotkey_HoldsTheButtonLikeAPointer_AndClicksOnRelease()
    {
        Button gas = WidgetRig.AddButton(canvas, "gas", GasAt);
        gas.hotkey = KeyCode.UpArrow;
        WidgetRig.EventCounts counts = WidgetRig.Count(gas);
        probe.Watch(gas);
        host.Input.HoldKey(KeyCode.UpArrow, 3, 6);

        // A finger joins while the key is held: the button stays held until both have let go.
        WidgetRig.HoldFinger(host.Input, 0, 5, 7, GasAt);
        host.Step(10);

        // The key covers frames 3 to 6 and the finger 5 to 7. Together they make one unbroken hold
        // with a single press, release and click.
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, probe.frames[gas]);
        Assert.Equal((1, 1, 1), (counts.presses, counts.releases, counts.clicks));
    }

    [Fact]
    public void Slider_DraggedByAFinger_TakesTheValueFromThePointerX()
    {
        Slider slider = WidgetRig.Add<Slider>(canvas, "volume", new Vec2(640f, 360f), new Vec2(400f, 40f));
        slider.maxValue = 100f;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // The slider is 400 wide around x = 640, so it spans 440 to 840. At 540 the share is 100 /
        // 400, giving 25, and at 740 it is 75.
        host.Input.Touch(2, new Touch(3, TouchPhase.Began, new Vec2(540f, 360f)));
        host.Input.Touch(3, new Touch(3, TouchPhase.Moved, new Vec2(740f, 300f)));
        // A pointer beyond the right end is clamped to the maximum. The drag also continues at y =
        // 300, outside the slider's height of 40.
        host.Input.Touch(4, new Touch(3, TouchPhase.Moved, new Vec2(2000f, 300f)));
        host.Input.Touch(5, new Touch(3, TouchPhase.Ended, new Vec2(2000f, 300f)));
        host.Step(6);

        // Lifting at the same x changes nothing, so no fourth value is reported.
        Assert.Equal(new[] { 25f, 75f, 100f }, seen);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ToggleInGroup_ClickedWhileOn_StaysOnUnlessTheGroupAllowsSwitchingOff(bool allowSwitchOff, bool expectedOn)
    {
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        Toggle first = WidgetRig.Add<Toggle>(canvas, "first", GasAt, new Vec2(100f, 100f));
        Toggle second = WidgetRig.Add<Toggle>(canvas, "second", SteerAt, new Vec2(100f, 100f));
        first.group = group;
        second.group = group;
        // Switched on before the listeners are attached, so this change is not in the recorded
        // events.
        first.isOn = true;
        var events = new List<string>();
        first.onValueChanged.AddListener(on => events.Add("first " + on));
        second.onValueChanged.AddListener(on => events.Add("second " + on));

        // The first tap turns the second toggle on, and the group turns the first one off. The
        // second tap lands on a toggle that is already on, which is the case under test.
        WidgetRig.HoldFinger(host.Input, 0, 2, 2, SteerAt);
        WidgetRig.HoldFinger(host.Input, 0, 5, 5, SteerAt);
        host.Step(7);

        Assert.Equal((false, expectedOn), (first.isOn, second.isOn));
        // The toggle being switched off reports before the one switched on. A refused switch-off
        // raises no event.
        Assert.Equal(allowSwitchOff ? new[] { "first False", "second True", "second False" } : new[] { "first False", "second True" }, events);
    }

    [Fact]
    public void RoutingAndCollecting_WithFingersHeld_AllocateNothing()
    {
        Panel menu = WidgetRig.Add<Panel>(canvas, "race", new Vec2(640f, 360f), new Vec2(1280f, 720f));
        menu.raycastTarget = false;
        Button gas = WidgetRig.AddButton(menu, "gas", GasAt);
        gas.hotkey = KeyCode.W;
        Slider slider = WidgetRig.Add<Slider>(menu, "slider", SteerAt, new Vec2(200f, 40f));
        WidgetRig.Add<Text>(gas, "label", new Vec2(50f, 50f), new Vec2(80f, 30f));
        // The same two fingers and mouse position are supplied in every frame, so the gas button
        // and slider stay held throughout the measurement.
        host.Input.At(1, int.MaxValue, f =>
        {
            f.touches.Add(new Touch(0, TouchPhase.Stationary, GasAt));
            f.touches.Add(new Touch(1, TouchPhase.Moved, SteerAt));
            f.mousePosition = GasAt;
        });
        var drawn = new List<Widget>(16);
        GameEngine engine = host.Engine;

        // The first run warms the JIT and grows the lists, whose allocations belong to no frame.
        // A one-off allocation by the runtime itself (type loading, tiering) may land in any one run, so the best of three counts.
        Run(50);
        long allocated = long.MaxValue;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // The counter covers this thread only, so work on other threads does not disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run(200);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.True(gas.isPressed && slider.isPressed);
        // The four are the menu, gas, its label and the slider. Still four after hundreds of runs,
        // the list is refilled by Collect and not appended to.
        Assert.Equal(4, drawn.Count);

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                engine.input.Poll(1f / 60f);
                WidgetInput.Process(engine);
                WidgetTree.Collect(drawn);
                foreach (Widget w in drawn)
                {
                    // Reading the rectangle and colour brings the work of drawing code into the
                    // measurement without a renderer.
                    _ = w.GetScreenRect();
                    _ = w.effectiveColor;
                }

                _ = Widget.IsPointerOverAnyWidget(GasAt);
            }
        }
    }
}
