/*
 * Launches the built game executable for 40 frames as a child process and checks its exit code,
 * console output, log and working folder. Settings, log and pictures are all directed into one
 * fresh temporary folder through environment variables, so the run neither reads nor changes the
 * user's own. The log is read only after the process has exited.
 */
using System.Diagnostics;

namespace Groundweave.Desktop.Tests;

/// <summary>The game started as a player starts it, in a process of its own: nothing on the console, a short log.</summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class QuietConsoleTests
{
    [Fact]
    public async Task AWholeStartOfTheGarage_WritesNothingOnTheConsole_AndNoDebugLinesToTheLog()
    {
        string folder = Path.Combine(Path.GetTempPath(), "groundweave-quiet-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string log = Path.Combine(folder, "groundweave.log");
        // The executable is looked up beside the test assembly, with the file name the platform
        // uses.
        string game = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Groundweave.Desktop.exe" : "Groundweave.Desktop");
        using (VirtualDisplay.Ensure())
        {
            var start = new ProcessStartInfo(game, ["--frames", "40"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = folder,
            };
            start.Environment["GROUNDWEAVE_SETTINGS"] = Path.Combine(folder, "settings.json");
            start.Environment["GROUNDWEAVE_LOG"] = log;
            start.Environment["XDG_PICTURES_DIR"] = folder;
            // The child inherits this process's environment, so a debug setting on the developer's
            // machine would otherwise carry over and change the log.
            start.Environment.Remove("GROUNDWEAVE_DEBUG_LOG");
            using Process process = Process.Start(start)!;
            // Both reads start before the wait. If nobody drained the pipes, a child with much to
            // say could block on a full one and never exit.
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> errors = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            // After two minutes the wait throws, which fails the test instead of hanging it.
            await process.WaitForExitAsync(timeout.Token);
            Assert.Equal(0, process.ExitCode);
            Assert.Equal("", await output + await errors);
        }

        string[] lines = File.ReadAllLines(log);
        Assert.DoesNotContain(lines, l => l.Contains("[Debug]", StringComparison.Ordinal) || l.Contains("[Warning]", StringComparison.Ordinal));
        Assert.InRange(lines.Length, 0, 3);
        if (!AudioDevices.Present())
        {
            // A machine without a sound device must say so exactly once, so CI without audio
            // passes but repeated messages do not.
            Assert.Single(lines, l => l.EndsWith(EngineSound.NoDeviceMessage, StringComparison.Ordinal));
        }

        // The game's only picture files are its own: raylib's F12 capture never lands in the working folder.
        Assert.Empty(Directory.GetFiles(folder, "screenshot*.png"));
        // Reached only when each check has passed, so a failed run leaves its log behind to read.
        Directory.Delete(folder, recursive: true);
    }
}
