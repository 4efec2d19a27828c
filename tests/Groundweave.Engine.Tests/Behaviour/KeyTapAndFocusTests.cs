/*
 * Drives keyboard and gamepad input through a headless engine and checks which widget, if any,
 * answers it. Each test schedules keys against frame numbers on the scripted input, steps the host
 * past those frames, then reads event counts or widget state. xUnit builds a new instance for each
 * test, so host and canvas are fresh, and Dispose shuts the engine down afterwards. Two consumers
 * compete for a key: the hotkey of a button and the focus moved by a FocusGroup. The tests fix who
 * wins with focus, without it, and while keys are captured.
 */
using Groundweave.Engine.Tests.Helpers;

namespace Groundweave.Engine.Tests;

/// <summary>A key pressed and released between two frames, and the keyboard's walk through a menu.</summary>
[Collection("Engine")]
public sealed class KeyTapAndFocusTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start();
    private readonly Canvas canvas = WidgetRig.NewCanvas();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The tap goes down and up with no frame in between, so the input must stretch it: frame 3
    /// reports down and held, frame 4 reports only up. Single also fails the test if either edge
    /// shows in a second frame.
    /// </summary>
    [Fact]
    public void KeyTappedBetweenFrames_CountsAsPressedAndHeldForOneFrame_ThenReleased()
    {
        var seen = new List<(int frame, bool down, bool held, bool up)>();
        host.Input.TapKey(KeyCode.Return, 3);
        host.Engine.Render = () => seen.Add((Time.frameCount, Input.GetKeyDown(KeyCode.Return), Input.GetKey(KeyCode.Return), Input.GetKeyUp(KeyCode.Return)));
        host.Step(5);

        Assert.Equal((3, true, true, false), seen.Single(s => s.down));
        Assert.Equal((4, false, false, true), seen.Single(s => s.up));
    }

    [Fact]
    public void KeyTappedBetweenFrames_ClicksItsHotkeyButtonOnce()
    {
        Button close = WidgetRig.AddButton(canvas, "close", new Vec2(600f, 300f));
        close.hotkey = KeyCode.Return;
        WidgetRig.EventCounts counts = WidgetRig.Count(close);
        host.Input.TapKey(KeyCode.Return, 2);
        host.Step(4);

        Assert.Equal((1, 1, 1), (counts.presses, counts.releases, counts.clicks));
    }

    /// <summary>
    /// The hold starts at frame 2, so after three steps the button is down. Three more steps run
    /// past frame 4, where the hold ends, and the button must have let go.
    /// </summary>
    [Fact]
    public void AltHotkey_PressesTheButtonLikeItsHotkey()
    {
        Button brake = WidgetRig.AddButton(canvas, "hand brake", new Vec2(600f, 300f));
        brake.hotkey = KeyCode.Space;
        brake.altHotkey = KeyCode.GamepadA;
        host.Input.HoldKey(KeyCode.GamepadA, 2, 4);
        host.Step(3);
        Assert.True(brake.isPressed);
        host.Step(3);
        Assert.False(brake.isPressed);
    }

    /// <summary>
    /// The focus path is top at frame 3, middle at frame 5 and right at frame 7. Y grows upwards
    /// here, so Down goes from y 600 to y 400. From middle at (320, 400), right at (700, 410) is
    /// the control to the right, although it sits 10 units higher.
    /// </summary>
    [Fact]
    public void Arrows_MoveTheFocusToTheNearestControlThatWay_AndEnterPressesIt_InsteadOfTheHotkey()
    {
        canvas.gameObject.AddComponent<FocusGroup>();
        Button top = WidgetRig.AddButton(canvas, "top", new Vec2(300f, 600f));
        Button middle = WidgetRig.AddButton(canvas, "middle", new Vec2(320f, 400f));
        Button right = WidgetRig.AddButton(canvas, "right", new Vec2(700f, 410f));
        Button drive = WidgetRig.AddButton(canvas, "drive", new Vec2(300f, 150f));
        drive.hotkey = KeyCode.Return;
        WidgetRig.EventCounts rightCounts = WidgetRig.Count(right);
        WidgetRig.EventCounts driveCounts = WidgetRig.Count(drive);

        // No focus shows until a key asks for it: the first Down lands on the first control.
        host.Step(2);
        Assert.False(top.isFocused);
        host.Input.PressKey(KeyCode.DownArrow, 3);
        host.Input.PressKey(KeyCode.DownArrow, 5);
        host.Input.PressKey(KeyCode.RightArrow, 7);
        host.Step(5);
        Assert.True(right.isFocused);
        Assert.False(middle.isFocused);

        // Return is also the hotkey of drive, so this press has two takers. The focused control
        // must win: right gets the click and drive does not even see a press.
        host.Input.PressKey(KeyCode.Return, 9);
        host.Step(3);
        Assert.Equal(1, rightCounts.clicks);
        Assert.Equal(0, driveCounts.presses);
    }

    /// <summary>
    /// A FocusGroup alone must not swallow keys. Nothing has been focused when Left arrives at
    /// frame 2 and Return at frame 4, so each reaches the button that has it as hotkey.
    /// </summary>
    [Fact]
    public void WithoutFocus_EnterAndLeftStayWithTheHotkeys()
    {
        canvas.gameObject.AddComponent<FocusGroup>();
        Button drive = WidgetRig.AddButton(canvas, "drive", new Vec2(300f, 150f));
        drive.hotkey = KeyCode.Return;
        Button previous = WidgetRig.AddButton(canvas, "previous car", new Vec2(600f, 150f));
        previous.hotkey = KeyCode.LeftArrow;
        WidgetRig.EventCounts driveCounts = WidgetRig.Count(drive);
        WidgetRig.EventCounts previousCounts = WidgetRig.Count(previous);
        host.Input.PressKey(KeyCode.LeftArrow, 2);
        host.Input.PressKey(KeyCode.Return, 4);
        host.Step(6);

        Assert.Equal(1, previousCounts.clicks);
        Assert.Equal(1, driveCounts.clicks);
    }

    /// <summary>
    /// Drive lies to the left of previous, so a focus move would have somewhere to go. If the first
    /// Left set a focus, the second could be taken as navigation and the click count would stop at
    /// 1.
    /// </summary>
    [Fact]
    public void WithoutFocus_LeftPressedTwice_StepsTwiceAndFocusesNothing()
    {
        canvas.gameObject.AddComponent<FocusGroup>();
        Button drive = WidgetRig.AddButton(canvas, "drive", new Vec2(300f, 150f));
        Button previous = WidgetRig.AddButton(canvas, "previous car", new Vec2(600f, 150f));
        previous.hotkey = KeyCode.LeftArrow;
        WidgetRig.EventCounts previousCounts = WidgetRig.Count(previous);
        host.Input.PressKey(KeyCode.LeftArrow, 2);
        host.Input.PressKey(KeyCode.LeftArrow, 5);
        host.Step(8);

        Assert.Equal(2, previousCounts.clicks);
        Assert.False(drive.isFocused);
        Assert.False(previous.isFocused);
    }

    /// <summary>
    /// Down at frame 2 focuses the slider, and the Rights at frames 4 and 6 together raise it from
    /// 0.5 to 0.6. Down at frame 8 leaves it for the toggle, which GamepadA flips at frame 10, so
    /// that key confirms as Return does.
    /// </summary>
    [Fact]
    public void LeftAndRight_StepAFocusedSlider_AndAToggleFlipsOnEnter()
    {
        canvas.gameObject.AddComponent<FocusGroup>();
        Slider volume = WidgetRig.Add<Slider>(canvas, "volume", new Vec2(300f, 500f), new Vec2(200f, 20f));
        volume.value = 0.5f;
        Toggle full = WidgetRig.Add<Toggle>(canvas, "full screen", new Vec2(300f, 300f), new Vec2(200f, 30f));
        host.Input.PressKey(KeyCode.DownArrow, 2);
        host.Input.PressKey(KeyCode.RightArrow, 4);
        host.Input.PressKey(KeyCode.RightArrow, 6);
        host.Input.PressKey(KeyCode.DownArrow, 8);
        host.Input.PressKey(KeyCode.GamepadA, 10);
        host.Step(11);

        Assert.Equal(0.6f, volume.value, 3);
        Assert.True(full.isFocused);
        Assert.True(full.isOn);
    }

    [Fact]
    public void WhileKeysAreCaptured_NeitherFocusNorHotkeysTakeThem()
    {
        Button pause = WidgetRig.AddButton(canvas, "pause", new Vec2(300f, 150f));
        pause.hotkey = KeyCode.Escape;
        WidgetRig.EventCounts counts = WidgetRig.Count(pause);
        KeyCode caught = KeyCode.None;
        host.Engine.Render = () =>
        {
            // Set on each render, so capture is already on when Escape arrives at frame 3.
            Input.keysCaptured = true;
            // The var pattern binds the key and the second half drops None, so later frames
            // without a key do not overwrite what was caught.
            if (Input.firstKeyDown is var key and not KeyCode.None)
            {
                caught = key;
            }
        };
        host.Input.PressKey(KeyCode.Escape, 3);
        host.Step(5);

        Assert.Equal(KeyCode.Escape, caught);
        Assert.Equal(0, counts.presses);
    }
}
