using System.Diagnostics;
using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>
/// The share of the window's width and height the 3D scene is drawn at, chosen from the recent frames: a step down while
/// frames run over budget, a step up once the frames would still fit at the larger size.
/// </summary>
/// <remarks>
/// Where the processor draws every pixel the frame's cost follows the pixel count, so fewer pixels are what keeps a slow or
/// busy machine in budget. Decisions are taken on the 90th percentile of a window of frames, so a single hitch moves
/// nothing. Part of a frame does not depend on the pixels, so the way up assumes the frame grows with the width rather
/// than the area: close enough not to bounce straight back down, not so cautious that the scale never climbs again.
/// </remarks>
internal sealed class AdaptiveResolution
{
    /// <summary>The scales it steps through, full first.</summary>
    public static readonly float[] Steps = [1f, 0.9f, 0.8f, 0.7f, 0.6f];

    /// <summary>Frames whose 90th percentile is above this step down.</summary>
    public const double BudgetMilliseconds = 30.0;

    /// <summary>A step up is taken when the frames would stay under this at the larger size.</summary>
    public const double RoomMilliseconds = 24.0;

    /// <summary>Frames judged together; a decision at most once per window.</summary>
    public const int WindowFrames = 30;

    // A frame this long is a load or a stall, not the steady cost of the pixels.
    private const double LongestCounted = 250.0;

    private readonly double[] frames = new double[WindowFrames];
    private readonly double[] sorted = new double[WindowFrames];
    private int count;
    private int step;

    private long lastFrame;

    public float Scale => Steps[step];

    /// <summary>The scale for this frame, as the option asks: counts the time since the last call when it adapts.</summary>
    /// <param name="software">Whether the processor draws every pixel, which Auto adapts for.</param>
    public float Frame(RenderResolution asked, bool software, int targetFrameRate)
    {
        long now = Stopwatch.GetTimestamp();
        double elapsed = lastFrame == 0 ? 0.0 : Stopwatch.GetElapsedTime(lastFrame, now).TotalMilliseconds;
        lastFrame = now;
        if (asked == RenderResolution.Full || (asked == RenderResolution.Auto && !software))
        {
            Reset();
            return 1f;
        }

        AddFrame(elapsed, targetFrameRate > 0 ? 1000.0 / targetFrameRate : 0.0);
        return Scale;
    }

    /// <summary>Back to full size, with no frames counted.</summary>
    public void Reset()
    {
        step = 0;
        count = 0;
    }

    /// <summary>Counts one frame; true when the scale changed.</summary>
    /// <param name="frameMilliseconds">The frame's whole time, from the start of one to the start of the next.</param>
    /// <param name="capMilliseconds">The interval a frame-rate cap holds frames to, 0 for none: frames held there are not slow.</param>
    public bool AddFrame(double frameMilliseconds, double capMilliseconds)
    {
        if (!double.IsFinite(frameMilliseconds) || frameMilliseconds <= 0.0)
        {
            return false;
        }

        frames[count++] = Math.Min(frameMilliseconds, LongestCounted);
        if (count < WindowFrames)
        {
            return false;
        }

        count = 0;
        Array.Copy(frames, sorted, WindowFrames);
        Array.Sort(sorted);
        double p90 = sorted[WindowFrames * 9 / 10];
        double held = double.IsFinite(capMilliseconds) && capMilliseconds > 0.0 ? capMilliseconds * 1.15 : 0.0;
        if (p90 > Math.Max(BudgetMilliseconds, held) && step < Steps.Length - 1)
        {
            step++;
            return true;
        }

        if (step > 0)
        {
            float ratio = Steps[step - 1] / Steps[step];
            if (p90 * ratio < Math.Max(RoomMilliseconds, held))
            {
                step--;
                return true;
            }
        }

        return false;
    }
}
