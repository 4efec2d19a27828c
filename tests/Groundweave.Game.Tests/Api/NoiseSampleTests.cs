/*
 * Checks the arithmetic of NoiseSample, a value with its derivative in x, y and z, and the
 * defaults of a new NoiseSampleSettings. One theory applies each operator to the fixed samples A
 * and B or to A and 1.5, choosing the expression by the text in its row.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class NoiseSampleTests
{
    private static readonly NoiseSample A = new(2f, new Vec3(1f, 2f, 3f));
    private static readonly NoiseSample B = new(-3f, new Vec3(0.5f, -1f, 4f));

    /// <summary>
    /// A float has no derivative, so adding one changes the value only, while subtracting a sample
    /// from it flips the derivative's sign. The last row follows the product rule: x is 1 * -3 + 2
    /// * 0.5 = -2.
    /// </summary>
    [Theory]
    [InlineData("sample + float", 3.5f, 1f, 2f, 3f)]
    [InlineData("float + sample", 3.5f, 1f, 2f, 3f)]
    [InlineData("sample + sample", -1f, 1.5f, 1f, 7f)]
    [InlineData("sample - float", 0.5f, 1f, 2f, 3f)]
    [InlineData("float - sample", -0.5f, -1f, -2f, -3f)]
    [InlineData("sample - sample", 5f, 0.5f, 3f, -1f)]
    [InlineData("sample * float", 3f, 1.5f, 3f, 4.5f)]
    [InlineData("float * sample", 3f, 1.5f, 3f, 4.5f)]
    [InlineData("sample * sample", -6f, -2f, -8f, -1f)]
    public void Operator_OnSamples_CarriesTheDerivativeAlong(string operation, float value, float dx, float dy, float dz)
    {
        NoiseSample result = operation switch
        {
            "sample + float" => A + 1.5f,
            "float + sample" => 1.5f + A,
            "sample + sample" => A + B,
            "sample - float" => A - 1.5f,
            "float - sample" => 1.5f - A,
            "sample - sample" => A - B,
            "sample * float" => A * 1.5f,
            "float * sample" => 1.5f * A,
            "sample * sample" => A * B,
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };

        // A tolerance of 0 works because these inputs and results are exact in binary floating
        // point.
        NoiseFunctions.AssertClose(value, new Vec3(dx, dy, dz), result, 0f);
    }

    [Fact]
    public void NewSettings_HaveTheDesignerDefaults()
    {
        var settings = new NoiseSampleSettings();

        Assert.Equal(NoiseMethodType.Perlin3D, settings.type);
        Assert.Equal((0f, 0f, 0f), (settings.offsetX, settings.offsetY, settings.offsetZ));
        Assert.Equal(0.001f, settings.frequency);
        Assert.Equal(1, settings.octaves);
        Assert.Equal(2f, settings.lacunarity);
        Assert.Equal(0.5f, settings.persistence);
        Assert.Equal(0.5f, settings.threshold);
        Assert.Equal(0.5f, settings.falloff);
    }
}
