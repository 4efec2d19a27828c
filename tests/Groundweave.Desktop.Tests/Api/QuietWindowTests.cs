/*
 * Checks the decisions about window library messages, capture files and sound devices from plain
 * inputs. The sound tests pass delegates for environment and file lookups, so results do not
 * depend on the machine running them.
 */
using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

/// <summary>What keeps the console quiet: the sound device probe and the sorting of the window library's messages and files.</summary>
public sealed class QuietWindowTests
{
    /// <summary>
    /// The directory is ignored and the name needs at least three digits and nothing else after
    /// "screenshot": 000 and 1234 match, 12 and 00a do not.
    /// </summary>
    [Theory]
    [InlineData("/home/p/screenshot000.png", true)]
    [InlineData("screenshot1234.png", true)]
    [InlineData("/home/p/Pictures/Groundweave/groundweave-20261224-101010-000.png", false)]
    [InlineData("screenshot.png", false)]
    [InlineData("screenshot12.png", false)]
    [InlineData("screenshot00a.png", false)]
    [InlineData("artifacts/trees-near-far.png", false)]
    public void IsOwnCapture_TellsRaylibsF12PictureFromEveryOtherFile(string path, bool own) =>
        Assert.Equal(own, RaylibMessages.IsOwnCapture(path));

    /// <summary>
    /// Raylib's level 4 is a warning and 3 is information. Two rows share level 4, so the text
    /// alone separates the refused capture from a real warning.
    /// </summary>
    [Theory]
    [InlineData(4, "SHADER: [ID 3] Failed to compile vertex shader", LogLevel.Warning)]
    [InlineData(4, "SYSTEM: [./screenshot000.png] Screenshot could not be saved", LogLevel.Debug)]
    [InlineData(3, "TEXTURE: [ID 4] Texture loaded successfully", LogLevel.Debug)]
    public void LevelOf_KeepsRealWarnings_AndTurnsTheRefusedCaptureAndInformationIntoDebug(int raylibLevel, string text, LogLevel level) =>
        Assert.Equal(level, RaylibMessages.LevelOf(raylibLevel, text));

    /// <summary>
    /// Off Linux a device is assumed without evidence. On Linux the second row offers nothing and
    /// fails; each later row adds one source that suffices alone.
    /// </summary>
    [Theory]
    [InlineData(false, null, null, false, false, false, true)]
    [InlineData(true, null, null, false, false, false, false)]
    [InlineData(true, null, null, false, false, true, true)]
    [InlineData(true, "unix:/run/pulse", null, false, false, false, true)]
    [InlineData(true, null, "/run/user/1", true, false, false, true)]
    [InlineData(true, null, "/run/user/1", false, true, false, true)]
    public void Present_OnLinux_NeedsACardOrASoundServer(bool linux, string? pulseServer, string? runtime, bool pulseSocket, bool pipewireSocket,
        bool card, bool present)
    {
        // Other names read as unset, the silencing variable among them.
        string? Variable(string name) => name switch
        {
            "PULSE_SERVER" => pulseServer,
            "XDG_RUNTIME_DIR" => runtime,
            _ => null,
        };
        // Only the path's end is compared, so the runtime directory in front of it is not checked.
        bool FileExists(string path) => (pulseSocket && path.EndsWith(Path.Combine("pulse", "native"), StringComparison.Ordinal))
            || (pipewireSocket && path.EndsWith("pipewire-0", StringComparison.Ordinal));

        Assert.Equal(present, AudioDevices.Present(Variable, _ => card, (_, _) => card ? ["/dev/snd/pcmC0D0p"] : [], FileExists, linux));
    }

    /// <summary>
    /// Every other probe reports a device here, so only the variable's "0" can make the result
    /// false.
    /// </summary>
    [Fact]
    public void Present_WhenTheGameIsToldToBeSilent_IsFalseEvenWithACard() =>
        Assert.False(AudioDevices.Present(n => n == AudioDevices.AudioVariable ? "0" : null, _ => true, (_, _) => ["/dev/snd/pcmC0D0p"], _ => true, true));
}
