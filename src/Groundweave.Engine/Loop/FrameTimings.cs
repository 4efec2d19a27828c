using System.Diagnostics;

namespace Groundweave.Engine;

/// <summary>Main-thread time per <see cref="FrameCost"/>, added up over a frame, for frame benchmarks and the front end's own parts.</summary>
/// <remarks>
/// Main thread only. A cost timed twice in a frame adds up. Nothing allocates; a timestamp costs some tens of nanoseconds,
/// so the timings stay on in every build. Read them after the frame, then <see cref="Reset"/>.
/// </remarks>
public static class FrameTimings
{
    private static readonly long[] ticks = new long[Enum.GetValues<FrameCost>().Length];

    /// <summary>A timestamp to hand back to <see cref="End"/>.</summary>
    public static long Begin() => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="start"/> to <paramref name="cost"/>; returns the timestamp now, to chain the next part.</summary>
    public static long End(FrameCost cost, long start)
    {
        long now = Stopwatch.GetTimestamp();
        ticks[(int)cost] += now - start;
        return now;
    }

    /// <summary>Milliseconds spent on <paramref name="cost"/> since the last reset.</summary>
    public static double Milliseconds(FrameCost cost) => ticks[(int)cost] * 1000.0 / Stopwatch.Frequency;

    public static void Reset() => Array.Clear(ticks);
}
