/*
 * Measures how long the main thread's frames take while terrain streams in. Run builds the grid,
 * times the start-up frame by itself, and then has Measure step the engine until Settled holds. It
 * moves the player along x and measures again, so the second report covers only the tiles replaced
 * by that move. Report turns each list of frame times into one line.
 */
using System.Diagnostics;
using Groundweave.Engine;
using Groundweave.Game;
using Landscape = Groundweave.Game.Groundweave;

namespace Groundweave.Bench;

/// <summary>A headless streaming run: the main thread's frame times while a 5 × 5 grid at resolution 129 is filled, then while one row is replaced.</summary>
internal static class StreamingRun
{
    /// <summary>
    /// Ends the loop if the terrain does not settle; the frames gathered so far are still reported.
    /// </summary>
    private const int MaxFrames = 5_000_000;
    private const double SlowFrameMilliseconds = 4.0;

    public static void Run()
    {
        using HeadlessEngine engine = HeadlessEngine.Start(frameTime: 1f / 60f);
        Transform player = new GameObject("Player").transform;
        Landscape terrain = BenchLandscape.Create(129, player, LayoutEnum._5x5);

        var clock = Stopwatch.StartNew();
        engine.Step();
        double startup = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"Start-up frame (grid of 25 tiles built, first pass begun): {startup:0.00} ms");
        Report("First pass, 25 tiles", Measure(engine, terrain));

        player.position = new Vec3(1100f, player.position.y, 0f);
        Report("Pass after a move of one tile, 5 tiles", Measure(engine, terrain));
    }

    private static List<double> Measure(HeadlessEngine engine, Landscape terrain)
    {
        var frames = new List<double>();
        var clock = new Stopwatch();
        // Steps before it asks whether the terrain is settled. After the player's move the tiles
        // are still idle from the first pass, so a test up front would end the measurement with no
        // frames.
        do
        {
            // Cleared before each step so that the phase times printed for a slow frame belong to
            // that frame alone.
            FrameTimings.Reset();
            clock.Restart();
            engine.Step();
            double ms = clock.Elapsed.TotalMilliseconds;
            frames.Add(ms);
            if (ms > SlowFrameMilliseconds)
            {
                // Where a slow frame went, by the engine's own phases.
                Console.WriteLine($"  slow frame {frames.Count}: {ms:0.00} ms (physics {FrameTimings.Milliseconds(FrameCost.Physics):0.00}, " +
                    $"fixed steps {FrameTimings.Milliseconds(FrameCost.FixedUpdate):0.00}, update {FrameTimings.Milliseconds(FrameCost.Update):0.00}, " +
                    $"timed routines {FrameTimings.Milliseconds(FrameCost.TimedRoutines):0.00}, end-of-frame routines {FrameTimings.Milliseconds(FrameCost.EndOfFrameRoutines):0.00}, " +
                    $"gen-0 collections so far {GC.CollectionCount(0)})");
            }
        }
        while (!Settled(terrain) && frames.Count < MaxFrames);

        return frames;
    }

    private static bool Settled(Landscape terrain) =>
        terrain.tileList.TrueForAll(t => t.updateStatus == TileUpdateStatus.Idle) && Landscape._updateStatus == 1f;

    private static void Report(string label, List<double> frames)
    {
        // Needs at least one frame, which Measure's do-while guarantees. With 250 frames the
        // median is sorted[125] and p99 is sorted[247], as 247.5 is cut down.
        double[] sorted = frames.Order().ToArray();
        Console.WriteLine(
            $"{label}: {frames.Count} frames, wall {frames.Sum() / 1000:0.000} s, pass stopwatch {Landscape.GetStopwatchElapsedSeconds():0.000} s, " +
            $"frame median {sorted[sorted.Length / 2]:0.000} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:0.000} ms, worst {sorted[^1]:0.000} ms");
    }
}
