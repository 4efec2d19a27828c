/*
 * Checks the conversion from metres per second to whole kilometres per hour, for example 10 × 3.6
 * = 36.
 */
namespace Groundweave.Game.Tests;

public sealed class SpeedometerTests
{
    [Theory]
    [InlineData(27.7778f, 100)]
    [InlineData(10f, 36)]
    [InlineData(0f, 0)]
    public void KilometresPerHour_FromBodySpeed_IsTrueKilometresPerHour(float metresPerSecond, int expected)
    {
        Assert.Equal(expected, Speedometer.KilometresPerHour(metresPerSecond));
    }
}
