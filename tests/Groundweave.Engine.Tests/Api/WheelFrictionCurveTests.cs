/*
 * Tests a tyre friction curve that rises from zero to a peak, falls to a lower level and stays
 * there, with stiffness scaling the result. The sign of the slip does not matter.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests;

public sealed class WheelFrictionCurveTests
{
    /// <summary>
    /// Peak 1 at slip 0.4, then 0.5 from slip 0.8 on. Half the peak slip gives 0.75, more than a
    /// straight line would.
    /// </summary>
    private static readonly WheelFrictionCurve Forward = new(0.4f, 1f, 0.8f, 0.5f, 1f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 1f)]
    [InlineData(-0.4f, 1f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(3f, 0.5f)]
    [InlineData(0.2f, 0.75f)]
    public void Evaluate_KeySlips_GiveTheCurveValues(float slip, float expected) =>
        Assert.Equal(expected, Forward.Evaluate(slip), 5);

    [Fact]
    public void Evaluate_NearTheExtremum_IsFlatAndNeverAbove()
    {
        Assert.True(Forward.Evaluate(0.399f) > 0.99999f - 1e-4f);
        Assert.True(Forward.Evaluate(0.401f) > 0.9999f);
        // The sweep looks for overshoot between the key points, up to well past slip 0.8.
        for (float s = 0f; s < 2f; s += 0.01f)
        {
            Assert.InRange(Forward.Evaluate(s), 0f, 1f);
        }
    }

    [Fact]
    public void Evaluate_Stiffness_ScalesTheWholeCurve()
    {
        WheelFrictionCurve soft = Forward;
        soft.stiffness = 0.5f;
        Assert.Equal(0.5f, soft.Evaluate(0.4f), 5);
        Assert.Equal(0.25f, soft.Evaluate(1.5f), 5);
    }
}
