/*
 * Checks how grass thins out with distance and how the full-density radius is fitted to a quad
 * budget. Keep gives the share of grass left at a distance, FitRadius searches for the radius
 * whose kept quads fit the budget, and BuildShare rounds a share up to one of a few build sizes.
 */
namespace Groundweave.Desktop.Tests;

public sealed class GrassThinningTests
{
    /// <summary>
    /// With radius 20 the share is (20 / distance)², and from 80 to 100 it is also faded to 0. At
    /// 90 that is 4/81 × 0.5, about 0.025.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(20f, 1f)]
    [InlineData(40f, 0.25f)] // twice the radius: a quarter
    [InlineData(80f, 0.0625f)]
    [InlineData(90f, 0.0625f * 0.5f * 64f / 81f)] // halfway through the last fifth's fade
    [InlineData(100f, 0f)]
    [InlineData(150f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Keep_Distance_IsFullInsideTheRadiusThenFallsWithTheSquareAndFadesOut(float distance, float expected) =>
        Assert.Equal(expected, GrassThinning.Keep(distance, 20f, 100f), 5);

    [Fact]
    public void FitRadius_TooManyQuads_GivesTheLargestRadiusWithinBudget()
    {
        var distances = new float[200];
        var quads = new int[200];
        var limits = new float[200];
        for (int i = 0; i < distances.Length; i++)
        {
            distances[i] = i * 2f;
            // All 200 patches together ask for 200,000 quads, ten times the budget, so the radius
            // has to shrink.
            quads[i] = 1000;
            limits[i] = 400f;
        }

        float radius = GrassThinning.FitRadius(distances, quads, limits, 20_000f, 400f);

        Assert.InRange(Expected(radius), 19_000f, 20_000f);
        // A radius 2 % larger must already break the budget, which rules out an answer that is
        // merely small enough.
        Assert.True(Expected(radius * 1.02f) > 20_000f);

        float Expected(float r)
        {
            float sum = 0f;
            for (int i = 0; i < distances.Length; i++)
            {
                sum += quads[i] * GrassThinning.Keep(distances[i], r, limits[i]);
            }

            return sum;
        }
    }

    [Fact]
    public void FitRadius_FewQuads_KeepsEverythingToTheDrawDistance() =>
        Assert.Equal(300f, GrassThinning.FitRadius([10f, 50f], [100, 100], [300f, 300f], 12_000f, 300f));

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.6f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.1f, 0.125f)]
    [InlineData(0f, 1f / 1024f)]
    public void BuildShare_Keep_IsTheSmallestPowerOfTwoHoldingIt(float keep, float expected) =>
        Assert.Equal(expected, GrassThinning.BuildShare(keep));
}
