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
            case "--physics":
                PhysicsStepRun.Run();
                return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
