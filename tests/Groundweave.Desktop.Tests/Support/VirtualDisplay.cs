/*
 * Makes sure an X display is available before a window is opened. Ensure either borrows the
 * display named in the environment or starts an Xvfb process, waits for the number it reports and
 * publishes it to managed and native code alike. Dispose undoes only what this instance started.
 * Callers should therefore close their window before disposing, as TerrainWindow does.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Groundweave.Desktop.Tests;

/// <summary>An X display for window tests: the one in DISPLAY, or a private Xvfb started for the test and stopped after.</summary>
internal sealed partial class VirtualDisplay : IDisposable
{
    /// <summary>
    /// Null when the display was borrowed; otherwise this object owns the process and must stop it.
    /// </summary>
    private readonly Process? server;

    private VirtualDisplay(Process? server)
    {
        this.server = server;
    }

    public static VirtualDisplay Ensure()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return new VirtualDisplay(null);
        }

        // Xvfb picks a free display number itself and writes it to the given descriptor (its standard output).
        var start = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Process server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb could not be started; install the xvfb package.");
        // Error output is read and discarded, since a redirected pipe that nobody drains can fill
        // up and block the server.
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        Task<string?> line = server.StandardOutput.ReadLineAsync();
        // A blank or null line also counts as failure; null means the server closed its output,
        // for instance by exiting early.
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 15 seconds.");
        }

        // Native code reads the process environment, which Environment.SetEnvironmentVariable does not change on Unix.
        string display = ":" + line.Result.Trim();
        SetNative("DISPLAY", display);
        SetNative("LIBGL_ALWAYS_SOFTWARE", "1");
        return new VirtualDisplay(server);
    }

    public void Dispose()
    {
        if (server is null)
        {
            return;
        }

        // Clearing the variable makes the next Ensure start a new server instead of borrowing this
        // stopped one.
        UnsetNative("DISPLAY");
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
    }

    private static void SetNative(string name, string value)
    {
        // Both copies are set: Ensure reads the managed one, while native libraries read the one
        // changed by setenv.
        Environment.SetEnvironmentVariable(name, value);
        if (setenv(name, value, 1) != 0)
        {
            throw new InvalidOperationException($"setenv {name} failed.");
        }
    }

    private static void UnsetNative(string name)
    {
        Environment.SetEnvironmentVariable(name, null);
        _ = unsetenv(name);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
