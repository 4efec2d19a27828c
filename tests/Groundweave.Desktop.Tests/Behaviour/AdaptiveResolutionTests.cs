/*
 * Drives the resolution scaler with made-up frame times and checks the scale it settles on, with
 * no window or clock involved. Frames are judged in windows of WindowFrames, so the tests feed
 * whole windows through Feed to get a known number of decisions, or break a window up on purpose
 * to see what is ignored. The scale is state inside one AdaptiveResolution, so each test makes its
 * own and the order of its feeds matters.
 */
using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

public sealed class AdaptiveResolutionTests
{
    private const int Window = AdaptiveResolution.WindowFrames;

    /// <summary>Steady frames of one length, for a number of judged windows.</summary>
    [Theory]
    [InlineData(40.0, 0.0, 1, 0.9f)]
    [InlineData(40.0, 0.0, 3, 0.7f)]
    [InlineData(40.0, 0.0, 20, 0.6f)]
    [InlineData(15.0, 0.0, 10, 1f)]
    [InlineData(29.0, 0.0, 10, 1f)]
    [InlineData(34.0, 1000.0 / 30.0, 10, 1f)]
    [InlineData(45.0, 1000.0 / 30.0, 1, 0.9f)]
    public void SteadyFrames_SettleTheScale(double frameMs, double capMs, int windows, float expected)
    {
        var resolution = new AdaptiveResolution();
        // One judged window moves the scale by one step of 0.1 at most: at 40 ms it is 0.9 after
        // one window and 0.7 after three, and twenty windows stop at the floor of 0.6.
        Feed(resolution, frameMs, windows * Window, capMs);
        Assert.Equal(expected, resolution.Scale);
    }

    [Fact]
    public void SlowFramesThenFastOnes_GoDownAndClimbBackToFull()
    {
        var resolution = new AdaptiveResolution();
        Feed(resolution, 45.0, 10 * Window);
        Assert.Equal(0.6f, resolution.Scale);
        Feed(resolution, 14.0, 10 * Window);
        Assert.Equal(1f, resolution.Scale);
    }

    [Fact]
    public void FramesJustOverTheRoomAtTheNextSize_StayWhereTheyAre()
    {
        var resolution = new AdaptiveResolution();
        Feed(resolution, 40.0, Window);
        Assert.Equal(0.9f, resolution.Scale);

        // 23 ms at 90 % would be about 25.6 ms at full, over the room for a step up, and well under the budget.
        Feed(resolution, 23.0, 20 * Window);
        Assert.Equal(0.9f, resolution.Scale);
    }

    [Fact]
    public void TwoHitchesInAWindow_MoveNothing()
    {
        var resolution = new AdaptiveResolution();
        for (int w = 0; w < 10; w++)
        {
            // The slow pair comes last in the window, so each judgement sees the same two outliers
            // among otherwise good frames.
            Feed(resolution, 20.0, Window - 2);
            Feed(resolution, 400.0, 2);
        }

        Assert.Equal(1f, resolution.Scale);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-5.0)]
    [InlineData(0.0)]
    public void UnusableFrameTimes_AreNotCounted(double frameMs)
    {
        var resolution = new AdaptiveResolution();
        Feed(resolution, 40.0, Window - 1);
        // The window is one frame short here. If any of these counted, it would close and lower
        // the scale before the last good frame does.
        Feed(resolution, frameMs, 5 * Window);
        Assert.Equal(1f, resolution.Scale);
        Feed(resolution, 40.0, 1);
        Assert.Equal(0.9f, resolution.Scale);
    }

    [Theory]
    [InlineData(RenderResolution.Full, true)]
    [InlineData(RenderResolution.Auto, false)]
    public void NotAdapting_DrawsFullAndForgetsTheSlowFrames(RenderResolution asked, bool software)
    {
        var resolution = new AdaptiveResolution();
        Feed(resolution, 45.0, 10 * Window);
        Assert.Equal(0.6f, resolution.Scale);

        // The rows cover two ways out of adapting: Full asked for with software drawing, and Auto
        // without it. The call also resets the stored scale, so the slow past does not return
        // later.
        Assert.Equal(1f, resolution.Frame(asked, software, targetFrameRate: 0));
        Assert.Equal(1f, resolution.Scale);
    }

    private static void Feed(AdaptiveResolution resolution, double frameMs, int frames, double capMs = 0.0)
    {
        for (int i = 0; i < frames; i++)
        {
            resolution.AddFrame(frameMs, capMs);
        }
    }
}
