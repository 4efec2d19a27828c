using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Groundweave.Desktop;

/// <summary>Whether a sound device is there to open, asked before the audio library tries and fills the console with its failures.</summary>
/// <remarks>
/// On Linux a device is a sound card's playback node in /dev/snd or a sound server's socket (PulseAudio, PipeWire) in the
/// user's runtime folder; elsewhere the platform's own audio is taken to be there. ALSA's own error printing is switched off
/// before a device is opened, so a card that fails to open says so once, through our log.
/// </remarks>
internal static unsafe class AudioDevices
{
    /// <summary>Set to 0 (or off) to run silent without looking for a device.</summary>
    public const string AudioVariable = "GROUNDWEAVE_AUDIO";

    private static bool alsaQuieted;

    public static bool Present() => Present(Environment.GetEnvironmentVariable, Directory.Exists, Directory.GetFiles, File.Exists, OperatingSystem.IsLinux());

    /// <summary>The rule, with the file system and environment handed in so that tests can stand in for them.</summary>
    public static bool Present(Func<string, string?> getVariable, Func<string, bool> folderExists, Func<string, string, string[]> filesIn,
        Func<string, bool> fileExists, bool linux)
    {
        if (getVariable(AudioVariable) is "0" or "off" or "false")
        {
            return false;
        }

        if (!linux)
        {
            return true;
        }

        if (getVariable("PULSE_SERVER") is { Length: > 0 })
        {
            return true;
        }

        if (getVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        // Playback nodes are named pcmC<card>D<device>p; capture-only cards end in c.
        return folderExists("/dev/snd") && filesIn("/dev/snd", "pcmC*p").Length > 0;
    }

    /// <summary>Stops libasound printing its errors on the console; nothing happens where there is no libasound.</summary>
    public static void QuietAlsa()
    {
        if (alsaQuieted || !OperatingSystem.IsLinux())
        {
            return;
        }

        alsaQuieted = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr setter))
        {
            return;
        }

        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setter;
        _ = set(&Ignore);
    }

    /// <remarks>ALSA's handler takes more arguments after the format; a callee that leaves them alone is safe.</remarks>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
