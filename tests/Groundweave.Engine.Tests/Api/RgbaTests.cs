/*
 * Checks colour arithmetic on four float channels: interpolation with and without a limit on t,
 * conversion to byte channels, and the operators. The tests build their own colours and share no
 * state, so they can run in any order. Results of float interpolation are compared to five
 * decimals, the others exactly.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests.Api;

public class RgbaTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(2f, 2f, 1f)]
    [InlineData(-1f, -1f, -0.5f)]
    public void LerpUnclamped_BeyondUnitRange_Extrapolates(float t, float expectedR, float expectedA)
    {
        // Green runs opposite to red, so it must equal 1 - red at any t. Alpha ends at 0.5, so t =
        // 2 gives 1.
        var from = new Rgba(0f, 1f, 0.2f, 0f);
        var to = new Rgba(1f, 0f, 0.2f, 0.5f);

        Rgba c = Rgba.LerpUnclamped(from, to, t);

        Assert.Equal(expectedR, c.r, 5);
        Assert.Equal(1f - expectedR, c.g, 5);
        Assert.Equal(0.2f, c.b, 5);
        Assert.Equal(expectedA, c.a, 5);
    }

    [Fact]
    public void Lerp_BeyondUnitRange_Clamps()
    {
        Assert.Equal(Rgba.white, Rgba.Lerp(Rgba.black, Rgba.white, 3f));
        Assert.Equal(Rgba.black, Rgba.Lerp(Rgba.black, Rgba.white, -3f));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(-0.5f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(0.499f, 127)]
    [InlineData(0.0019f, 0)]
    [InlineData(0.0021f, 1)]
    public void ToRgba32_ClampsAndRoundsEachChannel(float channel, byte expected)
    {
        // 0.499 · 255 = 127.2 gives 127, while 0.0021 · 255 = 0.54 rounds up to 1.
        Rgba32 c = new Rgba(channel, 0f, 1f, channel).ToRgba32();

        Assert.Equal(new Rgba32(expected, 0, 255, expected), c);
    }

    [Fact]
    public void Operators_MultiplyAndAddPerChannel()
    {
        var c = new Rgba(0.25f, 0.5f, 0.75f, 1f);

        // Results above 1 must survive, because the operators do not clamp.
        Assert.Equal(new Rgba(0.5f, 1f, 1.5f, 2f), c * 2f);
        Assert.Equal(new Rgba(0.125f, 0f, 0.75f, 0.5f), c * new Rgba(0.5f, 0f, 1f, 0.5f));
        Assert.Equal(new Rgba(1.25f, 1.5f, 1.75f, 2f), c + Rgba.white);
    }
}
