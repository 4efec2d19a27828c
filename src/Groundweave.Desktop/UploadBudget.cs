using System.Diagnostics;
using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>One frame's time for GPU uploads and first-use work, shared by the terrain, grass and tree renderers.</summary>
/// <remarks>
/// Main thread. Each renderer still takes one step a frame when it has work, so none of them starves while another keeps a
/// queue; beyond that step a renderer goes on only while the shared budget lasts. A frame therefore spends at most the
/// budget plus one step of each renderer.
/// </remarks>
internal static class UploadBudget
{
    public const double FrameMilliseconds = 2.0;

    private static long spentTicks;

    /// <summary>True while the frame's uploads have time left.</summary>
    public static bool Available => spentTicks * 1000.0 / Stopwatch.Frequency < FrameMilliseconds;

    public static void BeginFrame() => spentTicks = 0;

    /// <summary>Charges the time since <paramref name="start"/> to the frame's budget and to <see cref="FrameCost.Uploads"/>.</summary>
    public static void Spend(long start)
    {
        long now = Stopwatch.GetTimestamp();
        spentTicks += now - start;
        FrameTimings.End(FrameCost.Uploads, start);
    }
}
