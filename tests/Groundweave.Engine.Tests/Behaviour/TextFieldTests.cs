/*
 * Drives one text field through scripted mouse, key and typed input on numbered frames, then reads
 * its text and events. The constructor sets the same rules for every test: six characters from
 * "ABC234", upper-cased, with Tab giving focus. Input is queued first and takes effect only as the
 * host steps over its frame, so each Step must reach past the last queued frame.
 */
using Groundweave.Engine.Tests.Helpers;

namespace Groundweave.Engine.Tests;

/// <summary>A text field takes typed and pasted text while focused, owns the keyboard then, and works from a D-pad too.</summary>
[Collection("Engine")]
public sealed class TextFieldTests : IDisposable
{
    private static readonly Vec2 FieldAt = new(400f, 300f);

    private readonly HeadlessEngine host = HeadlessEngine.Start();
    private readonly Canvas canvas = WidgetRig.NewCanvas();
    private readonly TextField field;

    public TextFieldTests()
    {
        field = WidgetRig.Add<TextField>(canvas, "code", FieldAt, new Vec2(300f, 40f));
        field.alphabet = "ABC234";
        field.upperCase = true;
        field.ignored = "-";
        field.maxLength = 6;
        field.focusKey = KeyCode.Tab;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Typing_AfterAClick_KeepsOnlyTheAlphabet_UpToTheLength_AndEnterSubmits()
    {
        string? submitted = null;
        field.onSubmit.AddListener(t => submitted = t);
        WidgetRig.HoldMouse(host.Input, 2, 2, FieldAt);
        // The hyphen and "!" are dropped, leaving "ABC2". Two places remain, so only "34" of the
        // next batch fits.
        host.Input.Type(5, "a-b!c2");
        host.Input.Type(6, "3444");
        host.Input.PressKey(KeyCode.Return, 8);
        host.Step(9);

        Assert.Equal("ABC234", field.text);
        Assert.Equal("ABC234", submitted);
        Assert.False(field.isEditing);
    }

    [Fact]
    public void FocusedField_OwnsTheKeyboard_SoAButtonsHotkeyDoesNotFire()
    {
        Button drive = WidgetRig.AddButton(canvas, "drive", new Vec2(900f, 300f));
        drive.hotkey = KeyCode.A;
        WidgetRig.EventCounts counts = WidgetRig.Count(drive);
        host.Input.PressKey(KeyCode.Tab, 2);
        // Key presses and typed text are separate inputs, so frame 4 needs both to imitate a real
        // keystroke. The press at frame 8 comes after Escape has ended editing and makes the
        // single click.
        host.Input.PressKey(KeyCode.A, 4);
        host.Input.Type(4, "a");
        host.Input.PressKey(KeyCode.Escape, 6);
        host.Input.PressKey(KeyCode.A, 8);
        host.Step(10);

        Assert.Equal("A", field.text);
        Assert.Equal(1, counts.clicks);
    }

    [Fact]
    public void CtrlV_PastesTheClipboard_AndUpDownStepTheCharacterAtTheCaret()
    {
        Clipboard.text = "b-3";
        host.Input.PressKey(KeyCode.Tab, 2);
        host.Input.HoldKey(KeyCode.LeftControl, 3, 4);
        host.Input.PressKey(KeyCode.V, 4);
        host.Step(5);
        Assert.Equal("B3", field.text);

        // The caret moves from the end onto "3". Up then steps through the alphabet to "4" and
        // wraps to "A". Right returns to the empty end, where Down starts from the last character
        // and adds "4".
        host.Input.PressKey(KeyCode.LeftArrow, 6);
        host.Input.PressKey(KeyCode.UpArrow, 7);
        host.Input.PressKey(KeyCode.UpArrow, 9);
        host.Input.PressKey(KeyCode.RightArrow, 11);
        host.Input.PressKey(KeyCode.DownArrow, 12);
        host.Step(8);

        Assert.Equal("BA4", field.text);
    }
}
