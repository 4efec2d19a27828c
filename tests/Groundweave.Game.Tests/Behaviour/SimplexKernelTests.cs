/*
 * Calls four simplex corner functions for the corner at the origin and checks that their
 * contribution ends at a squared distance of 0.5. The table wraps 2D and 3D functions in one
 * delegate signature, so a single theory can look one up by name and run it. At or beyond the
 * radius both value and derivative must be zero, while inside it the value must differ from zero.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class SimplexKernelTests
{
    public delegate NoiseSample CornerAtOrigin(Vec3 point);

    /// <summary>
    /// Attribute arguments must be constants, so the rows pass a key and not a delegate; a key
    /// renamed here without its rows throws KeyNotFoundException.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, CornerAtOrigin> Parts = new Dictionary<string, CornerAtOrigin>
    {
        ["SimplexValue2DPart"] = p => NoiseGenerator.SimplexValue2DPart(p, 0, 0),
        ["Simplex2DPart"] = p => NoiseGenerator.Simplex2DPart(p, 0, 0),
        ["SimplexValue3DPart"] = p => NoiseGenerator.SimplexValue3DPart(p, 0, 0, 0),
        ["Simplex3DPart"] = p => NoiseGenerator.Simplex3DPart(p, 0, 0, 0),
    };

    // Offsets from the corner at the origin: squared distance exactly 0.5, just beyond it, and just inside.
    [Theory]
    [InlineData("SimplexValue2DPart", 0.5f, 0f, 0.5f, false)]
    [InlineData("SimplexValue2DPart", 0.5f, 0f, 0.5002f, false)]
    [InlineData("SimplexValue2DPart", 0.5f, 0f, 0.4998f, true)]
    [InlineData("Simplex2DPart", 0.5f, 0f, 0.5f, false)]
    [InlineData("Simplex2DPart", 0.5f, 0f, 0.5002f, false)]
    [InlineData("Simplex2DPart", 0.5f, 0f, 0.4998f, true)]
    [InlineData("SimplexValue3DPart", 0.5f, 0.5f, 0f, false)]
    [InlineData("SimplexValue3DPart", 0.5f, 0.5f, 0.02f, false)]
    [InlineData("SimplexValue3DPart", 0.5f, 0.4998f, 0f, true)]
    [InlineData("Simplex3DPart", 0.5f, 0.5f, 0f, false)]
    [InlineData("Simplex3DPart", 0.5f, 0.5f, 0.02f, false)]
    [InlineData("Simplex3DPart", 0.5f, 0.4998f, 0f, true)]
    public void CornerPart_AtOrBeyondKernelRadius_ContributesNothing(string part, float x, float y, float z, bool contributes)
    {
        // The 2D rows vary x and z, the 3D rows mainly x and y: 0.25 + 0.25 = 0.5 is refused, 0.25
        // + 0.2498 = 0.4998 contributes.
        NoiseSample sample = Parts[part](new Vec3(x, y, z));

        if (contributes)
        {
            Assert.NotEqual(0f, sample.value);
        }
        else
        {
            Assert.Equal(0f, sample.value);
            Assert.Equal(Vec3.zero, sample.derivative);
        }
    }
}
