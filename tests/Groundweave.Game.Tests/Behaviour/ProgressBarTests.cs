/*
 * Checks the label, slider and automatic hiding of ProgressBar, which follows the static fraction
 * Groundweave._updateStatus from 0 to 1. Build assembles the panel, then the host is stepped in
 * frames of 0.1 s, so frame counts measure the fade-out time. The static state is reset before and
 * after each test because it outlives the host.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public sealed class ProgressBarTests : IDisposable
{
    private readonly ShellHost host = new(frameTime: 0.1f);

    public ProgressBarTests() => TerrainProcessState.Reset();

    public void Dispose()
    {
        TerrainProcessState.Reset();
        host.Dispose();
    }

    private static (ProgressBar bar, Canvas canvas, Text text, Slider slider) Build()
    {
        var panel = new GameObject("Progress");
        Canvas canvas = panel.AddComponent<Canvas>();
        var sliderObject = new GameObject("Bar");
        sliderObject.transform.SetParent(panel.transform);
        Slider slider = sliderObject.AddComponent<Slider>();
        var textObject = new GameObject("Label");
        textObject.transform.SetParent(panel.transform);
        Text text = textObject.AddComponent<Text>();
        // The bar is added last, when the canvas, slider and label it works with already exist in
        // the hierarchy.
        ProgressBar bar = panel.AddComponent<ProgressBar>();
        return (bar, canvas, text, slider);
    }

    /// <summary>
    /// The label drops the fraction, the slider keeps it: 0.424 shows as 42% but sets the slider to
    /// 42.4.
    /// </summary>
    [Theory]
    [InlineData(0.424f, "42% (0.00 s)")]
    [InlineData(0f, "0% (0.00 s)")]
    [InlineData(1f, "100% (0.00 s)")]
    public void Text_ShowsWholePercentAndSeconds(float status, string expected)
    {
        Groundweave._updateStatus = status;
        (_, _, Text text, Slider slider) = Build();

        host.Engine.Step();

        Assert.Equal(expected, text.text);
        Assert.Equal(100f, slider.maxValue);
        Assert.Equal(status * 100f, slider.value, 3);
    }

    [Fact]
    public void Canvas_HidesOnlyAfterFadeOutTimeOfUninterruptedCompletion()
    {
        Groundweave._updateStatus = 1f;
        (_, Canvas canvas, _, _) = Build();

        // 49 frames are 4.9 s and 51 are 5.1 s; checking on both sides of 5 s keeps rounding in
        // the summed time from deciding the result.
        host.Engine.Step(49);
        Assert.True(canvas.enabled);
        host.Engine.Step(2);
        Assert.False(canvas.enabled);

        Groundweave._updateStatus = 0.8f;
        // A single frame below complete is enough to show the canvas again.
        host.Engine.Step();
        Assert.True(canvas.enabled);

        // The count starts again from the last frame below complete.
        Groundweave._updateStatus = 1f;
        host.Engine.Step(49);
        Assert.True(canvas.enabled);
        host.Engine.Step(2);
        Assert.False(canvas.enabled);
    }

    [Fact]
    public void Canvas_HidesOnTimeWhileThePauseStopsScaledTime()
    {
        Groundweave._updateStatus = 1f;
        (_, Canvas canvas, _, _) = Build();
        // Scaled time now stands still, so the canvas can only hide if the wait is counted in
        // unscaled time.
        Time.timeScale = 0f;

        host.Engine.Step(51);

        Assert.False(canvas.enabled);
    }
}
