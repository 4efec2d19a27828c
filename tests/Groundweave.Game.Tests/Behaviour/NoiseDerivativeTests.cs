using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class NoiseDerivativeTests
{
    // A thousandth of a lattice cell at the base frequency; slopes scale with frequency, and so does the tolerance.
    private const float CellStep = 1e-3f;

    // Positive and negative points, some within a step of a lattice line (square cells at frequency 1 and 2,
    // a triangle's diagonal and skewed edge, a point where all three simplex fractions tie), one near the
    // 256-cell wrap, and a few at other frequencies.
    public static readonly (Vec3 point, float frequency)[] Points =
    [
        (new Vec3(0.37f, 1.21f, -2.73f), 1f),
        (new Vec3(-5.61f, 3.3f, 7.07f), 1f),
        (new Vec3(0.9996f, -0.0004f, 2.0003f), 1f),
        (new Vec3(-1.0002f, 0.9998f, -3.9997f), 1f),
        (new Vec3(0.4999f, 2.5002f, -0.5001f), 2f),
        (new Vec3(255.9996f, -0.3f, -256.0004f), 1f),
        (new Vec3(12.34f, -7.89f, 45.6f), 0.37f),
        (new Vec3(-1234.5f, 67.8f, 910.1f), 0.01f),
        (new Vec3(0.123f, -0.456f, 0.789f), 3.1f),
        (new Vec3(0.5f, 0.5f, 0.5f), 1f),
        (new Vec3(0.3001f, 0.2999f, 0.3f), 1f),
        (new Vec3(0.6785f, -0.2f, 0.2f), 1f),
    ];

    [Theory]
    [MemberData(nameof(NoiseFunctions.AllNames), MemberType = typeof(NoiseFunctions))]
    public void Derivative_AtSpreadOfPoints_MatchesCentralDifferences(string function)
    {
        NoiseMethod method = NoiseFunctions.ByName[function];
        foreach ((Vec3 point, float frequency) in Points)
        {
            Vec3 analytic = method(point, frequency).derivative;
            float step = CellStep / frequency;
            for (int axis = 0; axis < 3; axis++)
            {
                Vec3 ahead = point;
                Vec3 behind = point;
                ahead[axis] += step;
                behind[axis] -= step;

                // The float step actually taken, which differs from 2·step far from the origin.
                float span = ahead[axis] - behind[axis];
                float numeric = (method(ahead, frequency).value - method(behind, frequency).value) / span;
                float tolerance = 2e-3f * frequency + 2e-3f * MathF.Abs(numeric);

                Assert.True(
                    MathF.Abs(numeric - analytic[axis]) <= tolerance,
                    $"{function} at {point} (frequency {frequency}), axis {axis}: analytic {analytic[axis]}, numeric {numeric}");
            }
        }
    }
}
