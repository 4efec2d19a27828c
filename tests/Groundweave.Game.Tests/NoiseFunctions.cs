/*
 * Maps readable names to noise functions, so that a theory can take a plain string as its row and
 * still reach a delegate. AllNames feeds the rows, Sample looks the name up and calls the
 * function, and AssertClose checks the value and its derivative. An entry added to ByName joins
 * every theory that uses AllNames.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>Every sampling function of the noise library by name, so that tables of rows can pick them.</summary>
internal static class NoiseFunctions
{
    /// <summary>
    /// Entries share one delegate shape; the float overload and the octave sum take other
    /// parameters, so lambdas adapt them, the former passing x alone.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, NoiseMethod> ByName = new Dictionary<string, NoiseMethod>
    {
        ["Value1D"] = NoiseGenerator.Value1D,
        ["Value2D"] = NoiseGenerator.Value2D,
        ["Value3D"] = NoiseGenerator.Value3D,
        ["Perlin1D"] = NoiseGenerator.Perlin1D,
        ["Perlin1D(float)"] = (point, frequency) => NoiseGenerator.Perlin1D(point.x, frequency),
        ["Perlin2D"] = NoiseGenerator.Perlin2D,
        ["Perlin3D"] = NoiseGenerator.Perlin3D,
        ["SimplexValue1D"] = NoiseGenerator.SimplexValue1D,
        ["SimplexValue2D"] = NoiseGenerator.SimplexValue2D,
        ["SimplexValue3D"] = NoiseGenerator.SimplexValue3D,
        ["Simplex1D"] = NoiseGenerator.Simplex1D,
        ["Simplex2D"] = NoiseGenerator.Simplex2D,
        ["Simplex3D"] = NoiseGenerator.Simplex3D,
        ["Sum(Perlin3D, 4 octaves)"] = (point, frequency) =>
            NoiseGenerator.Sum(NoiseGenerator.methods[(int)NoiseMethodType.Perlin3D], point, frequency, 4, 2f, 0.5f),
    };

    public static TheoryData<string> AllNames => new(ByName.Keys);

    /// <summary>
    /// An unknown name throws KeyNotFoundException, so a misspelt row fails instead of being
    /// skipped.
    /// </summary>
    public static NoiseSample Sample(string name, float x, float y, float z, float frequency) =>
        ByName[name](new Vec3(x, y, z), frequency);

    /// <summary>
    /// The float tolerance is an absolute difference, unlike an int third argument, which would
    /// mean decimal places.
    /// </summary>
    public static void AssertClose(float expectedValue, Vec3 expectedDerivative, NoiseSample actual, float tolerance)
    {
        Assert.Equal(expectedValue, actual.value, tolerance);
        Assert.Equal(expectedDerivative.x, actual.derivative.x, tolerance);
        Assert.Equal(expectedDerivative.y, actual.derivative.y, tolerance);
        Assert.Equal(expectedDerivative.z, actual.derivative.z, tolerance);
    }
}
