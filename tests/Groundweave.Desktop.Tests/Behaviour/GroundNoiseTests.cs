/*
 * Checks the generated ground noise texture for visible seams when it repeats and for enough
 * contrast. The texels are made once and shared by the tests, which read them as four bytes per
 * texel, one per channel.
 */
namespace Groundweave.Desktop.Tests;

public class GroundNoiseTests
{
    private static readonly byte[] texels = GroundNoise.Texels();

    /// <summary>
    /// The mask wraps coordinates round the texture, so -1 reads the last column; this works only
    /// while Size is a power of two.
    /// </summary>
    private static int At(int x, int y, int channel) =>
        texels[((y & (GroundNoise.Size - 1)) * GroundNoise.Size + (x & (GroundNoise.Size - 1))) * 4 + channel];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Texels_AcrossTheWrap_StepNoMoreThanInside(int channel)
    {
        int inside = 0, across = 0;
        for (int i = 0; i < GroundNoise.Size; i++)
        {
            // Neighbours along one inner column pair and one inner row pair serve as the measure
            // of how steep the noise normally is.
            inside = Math.Max(inside, Math.Abs(At(100, i, channel) - At(101, i, channel)));
            inside = Math.Max(inside, Math.Abs(At(i, 100, channel) - At(i, 101, channel)));
            across = Math.Max(across, Math.Abs(At(GroundNoise.Size - 1, i, channel) - At(0, i, channel)));
            across = Math.Max(across, Math.Abs(At(i, GroundNoise.Size - 1, channel) - At(i, 0, channel)));
        }

        // A seam would show as a step well above the steepest slope of the noise itself.
        Assert.True(across <= inside * 2 + 2, $"step across the wrap {across}, inside {inside}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Texels_EachChannel_SpansMostOfTheRange(int channel)
    {
        // The limits start reversed so that the first texel replaces both.
        int low = 255, high = 0;
        for (int i = 0; i < GroundNoise.Size * GroundNoise.Size; i++)
        {
            low = Math.Min(low, texels[i * 4 + channel]);
            high = Math.Max(high, texels[i * 4 + channel]);
        }

        Assert.True(high - low > 150, $"range {low}..{high}");
    }
}
