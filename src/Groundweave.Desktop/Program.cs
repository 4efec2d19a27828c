using Groundweave.Engine;

namespace Groundweave.Desktop;

public static class Program
{
    /// <summary>Asks for the log's debug lines (per-step traces) in the log file; so does GROUNDWEAVE_DEBUG_LOG=1.</summary>
    public const string DebugLogFlag = "--debug-log";

    public static int Main(string[] args)
    {
        if (Array.IndexOf(args, DebugLogFlag) >= 0)
        {
            Log.debugWritten = true;
        }

        return DesktopApp.Run(new DesktopRunOptions());
    }
}
