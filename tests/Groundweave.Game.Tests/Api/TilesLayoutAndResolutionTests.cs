/*
 * Checks two settings types that keep an enum and its numbers in step. Writing TilesLayout's
 * layout sets its tile counts, and writing either the enum or the count of a Resolution sets the
 * other. Unknown values fall back to the smallest choice.
 */
namespace Groundweave.Game.Tests;

public class TilesLayoutAndResolutionTests
{
    /// <summary>
    /// Layout n from 0 to 5 gives 2n + 1 tiles a side, so 3 gives 7 and 49 in all. Other values
    /// give one tile, but the enum keeps what was written.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 3, 9)]
    [InlineData(2, 5, 25)]
    [InlineData(3, 7, 49)]
    [InlineData(4, 9, 81)]
    [InlineData(5, 11, 121)]
    [InlineData(6, 1, 1)]
    [InlineData(-1, 1, 1)]
    public void TilesLayout_WriteLayout_SetsCountsOrOneTile(int value, int side, int total)
    {
        var layout = new TilesLayout { layout = (LayoutEnum)value };

        Assert.Equal((LayoutEnum)value, layout.layout);
        Assert.Equal(side, layout.horizontal);
        Assert.Equal(side, layout.vertical);
        Assert.Equal(total, layout.total);
    }

    /// <summary>
    /// Enumerator n stands for 2^(n + 5) + 1 points, so 4 gives 513. An unknown value is not kept
    /// here: the enum goes back to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 33)]
    [InlineData(1, 1, 65)]
    [InlineData(4, 4, 513)]
    [InlineData(5, 5, 1025)]
    [InlineData(6, 0, 33)]
    [InlineData(-2, 0, 33)]
    public void Resolution_WriteEnumerator_SetsCountOr33(int value, int storedEnum, int count)
    {
        var r = new Resolution { resolution = (ResolutionEnum)value };

        Assert.Equal((ResolutionEnum)storedEnum, r.resolution);
        Assert.Equal(count, r.resolutionInt);
    }

    /// <summary>
    /// A count has to match exactly: 128 becomes 33 and is not rounded to 129.
    /// </summary>
    [Theory]
    [InlineData(129, ResolutionEnum._129, 129)]
    [InlineData(257, ResolutionEnum._257, 257)]
    [InlineData(1025, ResolutionEnum._1025, 1025)]
    [InlineData(128, ResolutionEnum._33, 33)]
    [InlineData(0, ResolutionEnum._33, 33)]
    public void Resolution_WriteCount_SetsEnumeratorOr33(int value, ResolutionEnum storedEnum, int count)
    {
        var r = new Resolution { resolutionInt = value };

        Assert.Equal(storedEnum, r.resolution);
        Assert.Equal(count, r.resolutionInt);
    }

    /// <summary>
    /// Max caps at the bound and Min raises to it. For 1025 against 513, Max gives 513 and Min
    /// leaves 1025.
    /// </summary>
    [Theory]
    [InlineData(ResolutionEnum._1025, ResolutionEnum._513, ResolutionEnum._513, ResolutionEnum._1025)]
    [InlineData(ResolutionEnum._65, ResolutionEnum._513, ResolutionEnum._65, ResolutionEnum._513)]
    [InlineData(ResolutionEnum._129, ResolutionEnum._129, ResolutionEnum._129, ResolutionEnum._129)]
    public void Resolution_MaxAndMin_CapAndRaise(ResolutionEnum value, ResolutionEnum bound, ResolutionEnum afterMax, ResolutionEnum afterMin)
    {
        var capped = new Resolution(value);
        var raised = new Resolution(value);

        capped.Max(new Resolution(bound));
        raised.Min(new Resolution(bound));

        Assert.Equal(afterMax, capped.resolution);
        Assert.Equal(afterMin, raised.resolution);
        Assert.Equal(new Resolution(afterMax).resolutionInt, capped.resolutionInt);
    }
}
