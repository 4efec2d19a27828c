namespace Groundweave.Game.Tests;

/// <summary>What a piece of work allocates on the calling thread.</summary>
internal static class Allocations
{
    /// <summary>The least bytes any of three runs of <paramref name="work"/> allocated.</summary>
    /// <remarks>
    /// An allocation per call shows in every run; the runtime's one-time work on this thread (a running loop's method
    /// replaced by its optimised code) shows in one at most, and would otherwise fail an allocation test now and then.
    /// </remarks>
    public static long LeastOfThreeRuns(Action work)
    {
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
