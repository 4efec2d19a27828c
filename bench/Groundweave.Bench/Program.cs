/*
 * Picks a timed scenario run by the first argument and otherwise hands the command line to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Groundweave.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Timed scenario runs print medians and tails that BenchmarkDotNet does not report.
        switch (args.Length > 0 ? args[0] : "")
        {
            case "--streaming":
                StreamingRun.Run();
                return;
            case "--frames":
                FrameRun.Run(args);
                return;
            case "--soak":
                // Defaults are both scenes and 60 simulated minutes. The invariant culture makes
                // "0.5" mean one half on every machine; text that is no number throws.
                SoakRun.Run(args.Length > 1 ? args[1] : "both", args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 60.0);
                return;
            case "--soak-window":
                WindowSoakRun.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10.0);
                return;
            case "--physics":
                PhysicsStepRun.RunBothModes();
                return;
        }

        // Reached with no arguments or an unknown first one, so BenchmarkDotNet's own options pass
        // through unchanged.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
