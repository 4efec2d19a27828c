/*
 * Checks relations between samples instead of fixed numbers: lattice noise repeats after 256
 * cells, plane noise ignores height, space noise responds to it, and the two Perlin1D overloads
 * agree. The theories fetch a NoiseMethod from NoiseFunctions.ByName and compare its results at
 * related points.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class NoiseSymmetryTests
{
    /// <summary>
    /// Simplex noise in two or three dimensions skews its lattice, so a 256-cell shift along one
    /// axis is not a whole number of lattice steps there; only the one-dimensional forms are
    /// listed.
    /// </summary>
    [Theory]
    [InlineData("Value1D")]
    [InlineData("Value2D")]
    [InlineData("Value3D")]
    [InlineData("Perlin1D")]
    [InlineData("Perlin2D")]
    [InlineData("Perlin3D")]
    [InlineData("SimplexValue1D")]
    [InlineData("Simplex1D")]
    public void LatticeNoise_ShiftedBy256Cells_RepeatsItself(string function)
    {
        // Dyadic coordinates keep the shifted points exact, so any difference comes from the lattice itself.
        const float frequency = 0.5f;
        // 256 cells at half a cell per unit make 512 world units.
        const float period = 256f / frequency;
        NoiseMethod method = NoiseFunctions.ByName[function];
        var points = new[] { new Vec3(0.375f, 1.625f, -2.875f), new Vec3(-7.25f, -3.5f, 11.125f), new Vec3(1f, 2f, 3f) };
        foreach (Vec3 point in points)
        {
            NoiseSample expected = method(point, frequency);
            // The last shift moves all three axes by -1024, two periods at once, so repeated and
            // negative wrapping are covered too.
            foreach (Vec3 shift in new[] { new Vec3(period, 0f, 0f), new Vec3(0f, period, 0f), new Vec3(0f, 0f, -period), Vec3.one * (-2f * period) })
            {
                NoiseFunctions.AssertClose(expected.value, expected.derivative, method(point + shift, frequency), 1e-5f);
            }
        }
    }

    [Theory]
    [InlineData("Value2D")]
    [InlineData("Perlin2D")]
    [InlineData("SimplexValue2D")]
    [InlineData("Simplex2D")]
    public void PlaneNoise_AnyHeight_GivesTheSameSampleWithNoVerticalSlope(string function)
    {
        NoiseMethod method = NoiseFunctions.ByName[function];
        NoiseSample ground = method(new Vec3(1.25f, 0f, 2.5f), 1.3f);
        NoiseSample raised = method(new Vec3(1.25f, 7f, 2.5f), 1.3f);
        NoiseSample sunk = method(new Vec3(1.25f, -123.4f, 2.5f), 1.3f);

        // Equality is exact because y must not enter the calculation at all; a tolerance could
        // hide a small influence.
        Assert.Equal(ground, raised);
        Assert.Equal(ground, sunk);
        Assert.Equal(0f, ground.derivative.y);
    }

    [Theory]
    [InlineData("Value3D")]
    [InlineData("Perlin3D")]
    [InlineData("SimplexValue3D")]
    [InlineData("Simplex3D")]
    public void SpaceNoise_DifferentHeight_GivesADifferentValue(string function)
    {
        NoiseMethod method = NoiseFunctions.ByName[function];

        Assert.NotEqual(method(new Vec3(1.25f, 0f, 2.5f), 1f).value, method(new Vec3(1.25f, 7f, 2.5f), 1f).value);
    }

    [Fact]
    public void Perlin1D_BothOverloads_GiveTheSameSample()
    {
        foreach (float x in new[] { -3.7f, 0f, 0.5f, 42.42f })
        {
            // The y of 5 and z of -9 must have no effect on the vector overload.
            Assert.Equal(NoiseGenerator.Perlin1D(x, 0.8f), NoiseGenerator.Perlin1D(new Vec3(x, 5f, -9f), 0.8f));
        }
    }
}
