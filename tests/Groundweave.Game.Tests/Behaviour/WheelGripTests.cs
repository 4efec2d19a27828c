/*
 * Checks the slide measure and the rear stiffness scaling of WheelGrip: one slide at a time from a
 * table, then the same hard slide repeated until the product would overflow.
 */
namespace Groundweave.Game.Tests;

public sealed class WheelGripTests
{
    [Theory]
    [InlineData(5f, 3f, 112.5f, 1.8f, 1f / 1.2f)]
    [InlineData(10f, 3f, 225f, 2.34f, 1f / 1.2f)]
    [InlineData(2f, 10f, 16.3636f, 1f, 1f)]
    [InlineData(-5f, -3f, 112.5f, 1.8f, 1f / 1.2f)]
    [InlineData(0.05f, -20f, 0.2143f, 1f, 1f)]
    public void AdjustRear_ForSlide_ScalesStiffnesses(float x, float z, float slide, float sidewaysFactor, float forwardFactor)
    {
        // Each row fits 90·|x| / (|z| + 1): 5 across and 3 along give 450 / 4 = 112.5, whatever
        // the signs.
        float measured = WheelGrip.SlideMeasure(new Engine.Vec3(x, 0f, z));
        float sideways = 2f;
        float forward = 3f;

        WheelGrip.AdjustRear(measured, ref sideways, ref forward);

        Assert.Equal(slide, measured, 3);
        Assert.Equal(2f * sidewaysFactor, sideways, 4);
        Assert.Equal(3f * forwardFactor, forward, 4);
    }

    [Fact]
    public void AdjustRear_LongHardSlide_KeepsSidewaysStiffnessFinite()
    {
        float sideways = 1f;
        float forward = 1f;
        for (int step = 0; step < 500; step++)
        {
            WheelGrip.AdjustRear(225f, ref sideways, ref forward);
        }

        Assert.True(float.IsFinite(sideways));
        // Growing 2.34-fold a step, the stiffness would pass the float range after about 105
        // steps; it must stop at MaxValue, since infinity times zero is NaN.
        Assert.Equal(float.MaxValue, sideways);
        Assert.Equal(0f, sideways * 0f);
    }
}
