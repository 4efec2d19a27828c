using System.Diagnostics;
using Groundweave.Engine;
using Groundweave.Engine.Tests;

namespace Groundweave.Bench;

/// <summary>Times single physics steps of the test load (car, 50 static capsules, 20 free bodies on a 129² tile).</summary>
/// <remarks>BenchmarkDotNet reports means and medians; a frame budget needs the tail too, so this run prints the 99th percentile.</remarks>
public static class PhysicsStepRun
{
    /// <summary>Times the load with the solver's deterministic mode on and off, twice each in turn, each in a fresh engine.</summary>
    /// <remarks>Alternating keeps the first run's warm-up and a busy machine from favouring one mode.</remarks>
    public static void RunBothModes()
    {
        for (int round = 0; round < 2; round++)
        {
            Console.WriteLine("regular solve:");
            Run(deterministic: false);
            Console.WriteLine("deterministic solve:");
            Run(deterministic: true);
        }
    }

    public static void Run(int warmupSteps = 500, int measuredSteps = 3000, bool deterministic = true)
    {
        using HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f, randomSeed: 1);
        Physics.deterministic = deterministic;
        PhysicsBenchScene.Build();
        host.Step(warmupSteps);
        var samples = new double[measuredSteps];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int collectionsBefore = GC.CollectionCount(0);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < measuredSteps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int collections = GC.CollectionCount(0) - collectionsBefore;
        Array.Sort(samples);
        Console.WriteLine($"physics frames (one 0.02 s step each): {measuredSteps}");
        Console.WriteLine($"median {samples[measuredSteps / 2]:F3} ms, p99 {samples[(int)(measuredSteps * 0.99)]:F3} ms, worst {samples[^1]:F3} ms, mean {total / measuredSteps:F3} ms");
        Console.WriteLine($"allocated {allocated / measuredSteps} bytes per step, {collections} gen-0 collections");
    }
}
