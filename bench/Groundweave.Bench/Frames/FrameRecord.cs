/*
 * Keeps one row per frame: the total time and, at the same index, the main-thread and GPU time of
 * each `FrameCost`. `Add` takes the total from its caller but reads the parts from the running
 * timers, so it has to run before those are reset for the next frame. The summaries work on copies
 * of the filled part, which leaves the rows in recording order for `ListSlow`.
 */
using Groundweave.Desktop;
using Groundweave.Engine;

namespace Groundweave.Bench;

/// <summary>Frame times and each frame's parts, in arrays sized up front, and their summary.</summary>
internal sealed class FrameRecord
{
    /// <summary>
    /// Position in this array is the first index into `cpu` and `gpu`, so all loops over parts must
    /// go through it.
    /// </summary>
    private static readonly FrameCost[] costs = Enum.GetValues<FrameCost>();
    private readonly double[] frames;
    private readonly double[][] cpu;
    private readonly double[][] gpu;

    public FrameRecord(int capacity)
    {
        frames = new double[capacity];
        cpu = costs.Select(_ => new double[capacity]).ToArray();
        gpu = costs.Select(_ => new double[capacity]).ToArray();
    }

    public int count { get; private set; }

    public void Add(double milliseconds)
    {
        // A full record drops further frames silently, and `count` stays at the capacity.
        if (count >= frames.Length)
        {
            return;
        }

        frames[count] = milliseconds;
        for (int c = 0; c < costs.Length; c++)
        {
            cpu[c][count] = FrameTimings.Milliseconds(costs[c]);
            gpu[c][count] = PartClock.GpuMilliseconds(costs[c]);
        }

        count++;
    }

    public double Sum() => frames.AsSpan(0, count).ToArray().Sum();

    public double Median()
    {
        double[] sorted = frames.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        // An empty record must not reach `Percentile`, which would index position -1.
        return count == 0 ? 0 : Percentile(sorted, 0.5);
    }

    public double Worst() => count == 0 ? 0 : frames.AsSpan(0, count).ToArray().Max();

    public int Over(double milliseconds) => frames.AsSpan(0, count).ToArray().Count(f => f > milliseconds);

    /// <summary>Prints every frame over <paramref name="milliseconds"/>, with its three largest parts.</summary>
    public void ListSlow(double milliseconds)
    {
        for (int f = 0; f < count; f++)
        {
            if (frames[f] <= milliseconds)
            {
                continue;
            }

            var parts = new List<(double ms, FrameCost cost)>();
            for (int c = 0; c < costs.Length; c++)
            {
                // These three are kept out of the ranking, so they can't take one of the three
                // places printed.
                if (costs[c] is not FrameCost.Step and not FrameCost.Render and not FrameCost.FixedUpdate)
                {
                    parts.Add((cpu[c][f], costs[c]));
                }
            }

            string top = string.Join(", ", parts.OrderByDescending(p => p.ms).Take(3).Select(p => $"{p.cost} {p.ms:0.0}"));
            Console.WriteLine($"  frame {f}: {frames[f]:0.0} ms ({top})");
        }
    }

    public void Report(string route, bool gpuQueries)
    {
        if (count == 0)
        {
            Console.WriteLine("No frames of the route were drawn.");
            return;
        }

        double[] sorted = Sorted(frames);
        Console.WriteLine($"Route \"{route}\": {count} frames, median {Percentile(sorted, 0.5):0.0} ms, p99 {Percentile(sorted, 0.99):0.0} ms, " +
            $"worst {sorted[^1]:0.0} ms, over 33 ms {Over(33)}, over 50 ms {Over(50)}");
        Console.WriteLine($"{"part (main thread)",-22} {"mean",8} {"median",8} {"p99",8} {"worst",8}" + (gpuQueries ? $" {"GPU mean",9} {"GPU p99",8}" : ""));
        for (int c = 0; c < costs.Length; c++)
        {
            // Each part is sorted on its own, so the worst values of two rows may come from
            // different frames.
            double[] part = Sorted(cpu[c]);
            string line = $"{costs[c],-22} {part.Average(),8:0.000} {Percentile(part, 0.5),8:0.000} {Percentile(part, 0.99),8:0.000} {part[^1],8:0.000}";
            if (gpuQueries)
            {
                double[] g = Sorted(gpu[c]);
                line += $" {g.Average(),9:0.000} {Percentile(g, 0.99),8:0.000}";
            }

            Console.WriteLine(line);
        }
    }

    private double[] Sorted(double[] values)
    {
        double[] copy = values.AsSpan(0, count).ToArray();
        Array.Sort(copy);
        return copy;
    }

    /// <summary>
    /// Takes the element at the truncated position without interpolating: of 10 values, 0.99 gives
    /// index 9, the largest, and of 4 values, 0.5 gives index 2, the upper middle one.
    /// </summary>
    private static double Percentile(double[] sorted, double share) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];
}
