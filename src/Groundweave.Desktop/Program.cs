using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Desktop;

public static class Program
{
    /// <summary>Asks for the log's debug lines (per-step traces) in the log file; so does GROUNDWEAVE_DEBUG_LOG=1.</summary>
    public const string DebugLogFlag = "--debug-log";

    /// <summary>Ends the game after the given number of frames, for measurements and checks of a whole start.</summary>
    public const string FramesFlag = "--frames";

    public static int Main(string[] args)
    {
        if (Array.IndexOf(args, DebugLogFlag) >= 0)
        {
            Log.debugWritten = true;
        }

        int? frames = null;
        int at = Array.IndexOf(args, FramesFlag);
        if (at >= 0)
        {
            if (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1)
            {
                Console.Error.WriteLine($"{FramesFlag} takes a whole number of frames, 1 or more.");
                return 2;
            }

            frames = count;
        }

        return DesktopApp.Run(new DesktopRunOptions { MaxFrames = frames });
    }
}
