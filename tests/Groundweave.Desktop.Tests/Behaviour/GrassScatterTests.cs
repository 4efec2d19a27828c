/*
 * Checks the small pure functions behind grass placement: how many instances a cell gets, how high
 * the ground is at a point, and which tint a noise value gives. They take their chance and noise
 * as arguments, so each expected value can be worked out by hand.
 */
using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

public sealed class GrassScatterTests
{
    [Theory]
    [InlineData(8, 1f, 0.99f, 8)]
    [InlineData(8, 0.5f, 0.99f, 4)]
    [InlineData(3, 0.5f, 0.4f, 2)] // 1.5: the half grows when the chance is below it
    [InlineData(3, 0.5f, 0.6f, 1)]
    [InlineData(5, 2f, 0.99f, 5)] // a density above 1 draws no more than the layer asks
    [InlineData(5, 0f, 0f, 0)]
    [InlineData(5, float.NaN, 0f, 0)]
    [InlineData(0, 1f, 0f, 0)]
    [InlineData(-3, 1f, 0f, 0)]
    public void InstancesInCell_CountDensityAndChance_GiveTheThinnedWholeNumber(int count, float density, float chance, int expected) =>
        Assert.Equal(expected, GrassScatter.InstancesInCell(count, density, chance));

    [Theory]
    [InlineData(0.75f, 0.25f, 0.25f)] // below the diagonal: triangle (0,0) (1,0) (1,1)
    [InlineData(0.25f, 0.75f, 0.25f)] // above it: triangle (0,0) (0,1) (1,1)
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(3f, -2f, 0f)] // clamped to the grid
    public void SampleHeight_OneRaisedFarCorner_FollowsTheTerrainsTwoTriangles(float gx, float gz, float expected)
    {
        // Only (1, 1) is raised: bilinear would give 0.1875 at (0.75, 0.25), the triangles give 0.25.
        float[] heights = [0f, 0f, 0f, 1f];

        // The stored heights are shares of the tile's height, here 10, so the expected share is
        // scaled by the same number.
        Assert.Equal(expected * 10f, GrassScatter.SampleHeight(heights, 2, 10f, gx, gz), 5);
    }

    [Fact]
    public void SampleHeight_OneRaisedSideCorner_IsZeroOnTheDiagonalWhereBilinearIsNot()
    {
        // Rows run along z, so index 1 is the corner (1, 0). The diagonal joins two corners at 0
        // and stays at 0, where bilinear would give 0.25 in the middle.
        float[] heights = [0f, 1f, 0f, 0f];

        Assert.Equal(0f, GrassScatter.SampleHeight(heights, 2, 1f, 0.5f, 0.5f), 5);
        Assert.Equal(0.5f, GrassScatter.SampleHeight(heights, 2, 1f, 0.5f, 0f), 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void Tint_Noise_LiesBetweenDryAndHealthy(float noise, float share)
    {
        var dry = new Rgba(0.8f, 0.7f, 0.1f, 1f);
        var healthy = new Rgba(0.2f, 0.9f, 0.2f, 1f);

        Rgba c = GrassScatter.Tint(dry, healthy, noise);

        // Noise outside 0 to 1 is clamped to an end. At 0.25 the tint is red 0.65, green 0.75 and
        // blue 0.125.
        Assert.Equal(dry.r + (healthy.r - dry.r) * share, c.r, 5);
        Assert.Equal(dry.g + (healthy.g - dry.g) * share, c.g, 5);
        Assert.Equal(dry.b + (healthy.b - dry.b) * share, c.b, 5);
    }
}
