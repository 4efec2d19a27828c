/*
 * Checks the scalar helpers in Mathf at the places where they are easiest to get wrong: angles
 * across the wrap, negative input, equal ends, halves and a zero time step. Each test calls one
 * function with values worked out by hand, except SmoothDamp, which is also run over many steps
 * with its velocity carried along.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests.Api;

public class MathfTests
{
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(-720f, 30f, 30f)]
    [InlineData(90f, 90f, 0f)]
    [InlineData(45f, 1125f, 0f)]
    public void DeltaAngle_WrapsToHalfOpenRange(float a, float b, float expected)
    {
        // The range leaves out -180 and includes 180, so a half turn gives +180 in both
        // directions. From 45 to 1125 is 1080, three whole turns, hence 0.
        Assert.Equal(expected, Mathf.DeltaAngle(a, b), 4);
    }

    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(350f, 10f, 0.25f, 355f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 270f, 0.5f, 315f)]
    [InlineData(350f, 10f, 2f, 10f)]
    public void LerpAngle_AcrossWrap_GoesTheShortWay(float a, float b, float t, float expected)
    {
        // From 350 to 10 is +20, so a quarter of the way is 355. A t of 2 is clamped and stops at
        // 10.
        MathAssert.SameAngle(expected, Mathf.LerpAngle(a, b, t));
    }

    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(7.5f, 2.5f, 0f)]
    public void Repeat_WrapsIntoZeroToLength(float t, float length, float expected)
    {
        // The C# remainder of -1 and 3 is -1, but the wrapped result has to be 2.
        Assert.Equal(expected, Mathf.Repeat(t, length), 5);
    }

    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerp_ClampsAndSurvivesEqualEnds(float a, float b, float value, float expected)
    {
        // Ends may run downwards: (2.5 - 10) / (0 - 10) = 0.75. Equal ends would divide zero by
        // zero, and 0 is expected instead.
        Assert.Equal(expected, Mathf.InverseLerp(a, b, value), 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void SmoothStep_EasesBetweenEnds(float t, float expected)
    {
        // The curve is 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(expected, Mathf.SmoothStep(0f, 1f, t), 5);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, -10f, 3f, -3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    public void MoveTowards_NeverOvershoots(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundToInt_HalvesGoToEven(float f, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(f));
    }

    [Theory]
    [InlineData(1f, 1f + 1e-7f, true)]
    [InlineData(1000f, 1000.01f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(1e-30f, 1.0000001e-30f, true)]
    public void Approximately_ComparesRelatively(float a, float b, bool expected)
    {
        // The tolerance scales with the values: 0.01 at 1000 is too much, and 1e-30 does not count
        // as zero.
        Assert.Equal(expected, Mathf.Approximately(a, b));
    }

    [Fact]
    public void SmoothDamp_ManySteps_SettlesOnTargetWithoutOvershoot()
    {
        float current = 0f;
        float velocity = 0f;
        float highest = 0f;
        for (int i = 0; i < 600; i++)
        {
            // The velocity must survive from step to step. 600 steps make ten seconds, over thirty
            // times the smoothing time, which is ample to settle.
            current = Mathf.SmoothDamp(current, 10f, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            // The final value alone would hide an overshoot that had already swung back.
            highest = MathF.Max(highest, current);
        }

        Assert.Equal(10f, current, 3);
        Assert.True(highest <= 10f, $"overshot to {highest}");
    }

    [Fact]
    public void SmoothDamp_MaxSpeed_LimitsTheStep()
    {
        float velocity = 0f;

        float next = Mathf.SmoothDamp(0f, 100f, ref velocity, 0.1f, 5f, 0.1f);

        // A speed of 5 for 0.1 seconds allows at most 0.5, however far away the target is.
        Assert.InRange(next, 0f, 0.5f + 1e-4f);
        Assert.InRange(velocity, 0f, 5f + 1e-3f);
    }

    [Fact]
    public void SmoothDamp_ZeroDeltaTime_StaysPut()
    {
        float velocity = 2f;

        float next = Mathf.SmoothDamp(1f, 5f, ref velocity, 0.5f, float.PositiveInfinity, 0f);

        Assert.Equal(1f, next);
        // Dividing a movement of zero by a zero time step would leave NaN in the velocity and
        // spoil later calls.
        Assert.False(float.IsNaN(velocity));
    }
}
