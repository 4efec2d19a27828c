/*
 * Checks how engine pitch and volume change from one call to the next, both during a gear shift
 * and with a gear engaged. WhileShifting alters the two values in place, so repeated calls build
 * on each other, while Engaged returns the new pitch. Both keep the pitch from falling under 0.1.
 */
namespace Groundweave.Game.Tests;

public sealed class EngineRevsTests
{
    [Fact]
    public void WhileShifting_AtAStandstillWithGas_BouncesOffTheLimiter()
    {
        float pitch = 0.96f;
        float volume = 0.5f;

        EngineRevs.WhileShifting(ref pitch, ref volume, speed: 3, gas: true);
        Assert.Equal(0.99f, pitch, 5);
        Assert.Equal(0.625f, volume, 5);

        // Starts from the 0.99 left by the first call. Another rise of 0.03 would pass 1, and the
        // pitch drops to 0.805 instead.
        EngineRevs.WhileShifting(ref pitch, ref volume, speed: 3, gas: true);
        Assert.Equal(0.805f, pitch, 5);
    }

    /// <summary>
    /// Each row misses one condition of the standstill case: the first by its speed, the second by
    /// having no gas.
    /// </summary>
    [Theory]
    [InlineData(6, true, 0.982f, 0.9f)]
    [InlineData(5, false, 0.99f, 0.875f)]
    public void WhileShifting_RollingOrIdle_RevsFall(int speed, bool gas, float expectedPitch, float expectedVolume)
    {
        float pitch = 1f;
        float volume = 1f;

        EngineRevs.WhileShifting(ref pitch, ref volume, speed, gas);

        Assert.Equal(expectedPitch, pitch, 5);
        Assert.Equal(expectedVolume, volume, 5);
    }

    [Fact]
    public void WhileShifting_IdleAtFloor_StaysAtFloor()
    {
        float pitch = 0.1f;
        float volume = 0.5f;
        EngineRevs.WhileShifting(ref pitch, ref volume, speed: 0, gas: false);
        Assert.Equal(0.1f, pitch);
    }

    /// <summary>
    /// Apart from the first row, these fit a move of a tenth towards (0.1 + |rpm| / (10 * gearTop))
    /// * enginePitch: 530 over 53 aims at 1.1, so 0.5 becomes 0.56. The first row, gas in gear 0
    /// with still wheels, rises by 0.02 instead.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, true, 0f, 44, 1f, 0.52f)]
    [InlineData(0.5f, 0, true, 130f, 44, 1f, 0.4895454f)]
    [InlineData(0.5f, 1, true, 530f, 53, 1f, 0.56f)]
    [InlineData(0.5f, 2, false, 400f, 80, 1f, 0.51f)]
    [InlineData(0.5f, 2, false, -400f, 80, 2f, 0.57f)]
    [InlineData(0.2f, 2, false, 0f, 80, 1f, 0.19f)]
    public void Engaged_FollowsWheelRpmWithinTheGear(float pitch, int gear, bool gas, float rpm, int gearTop, float enginePitch, float expected) =>
        Assert.Equal(expected, EngineRevs.Engaged(pitch, gear, gas, rpm, gearTop, enginePitch), 5);

    [Fact]
    public void Engaged_Unclamped_StaysBetweenFloorAndOne()
    {
        Assert.Equal(1f, EngineRevs.Engaged(1f, 3, true, 1e6f, 44, 5f));
        Assert.Equal(0.1f, EngineRevs.Engaged(0.1f, 3, true, 0f, 44, 0.5f));
    }
}
