/*
 * Pins the noise functions to fixed numbers at frequency 1, and to the generator's own hash and
 * gradient tables at lattice points. The first two theories look a function up by name through
 * NoiseFunctions and compare one sample with literals, the first with value and slope, the second
 * with the value alone. The third builds its expectation from NoiseGenerator's tables, so it
 * checks which corner gradient is picked and how it is scaled, not what the tables hold.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class NoiseExampleTests
{
    /// <summary>
    /// The four-decimal literals are off by up to 0.00005, which leaves about as much again for
    /// float error.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Rows written as formulas avoid that rounding: 17 / 127.5 - 1 is about -0.8667, and the
    /// SimplexValue2D formula reduces to 34 / 255 - 1, the same number.
    /// </summary>
    [Theory]
    [InlineData("Value1D", 0.5f, 0f, 0f, 0.2196f, 0.1324f, 0f, 0f)]
    [InlineData("Value2D", 0f, 0f, 0f, 17f / 127.5f - 1f, 0f, 0f, 0f)]
    [InlineData("Value2D", 0.5f, 0f, 0.5f, 0.1098f, 1.2353f, 0f, 2.1618f)]
    [InlineData("Value2D", -0.5f, 0f, -0.5f, -0.3196f, -1.4485f, 0f, -2.0221f)]
    [InlineData("Value3D", 0f, 0f, 0f, 36f / 127.5f - 1f, 0f, 0f, 0f)]
    [InlineData("Value3D", 0.25f, 0.75f, 0.5f, -0.1366f, 0.5713f, 0.3179f, 0.2299f)]
    [InlineData("Perlin1D", 0f, 0f, 0f, 0f, -2f, 0f, 0f)]
    [InlineData("Perlin1D", 0.5f, 0f, 0f, -1f, 0f, 0f, 0f)]
    [InlineData("Perlin1D(float)", 0.5f, 0f, 0f, -1f, 0f, 0f, 0f)]
    [InlineData("Perlin2D", 0f, 0f, 0f, 0f, -1.4142135f, 0f, 0f)]
    [InlineData("Perlin2D", 0.25f, 0.75f, 0.5f, 0.1357f, -0.8008f, 0f, 1.1006f)]
    [InlineData("Perlin3D", 0f, 0f, 0f, 0f, 1f, 0f, 1f)]
    [InlineData("Perlin3D", 0.25f, 0.75f, 0.5f, -0.2925f, 0.3652f, -1.5874f, 1.1270f)]
    [InlineData("SimplexValue1D", 0f, 0f, 0f, 0.1843f, 0f, 0f, 0f)]
    [InlineData("SimplexValue2D", 0f, 0f, 0f, 17f * 0.125f * 16f / 255f - 1f, 0f, 0f, 0f)]
    [InlineData("SimplexValue2D", 0.25f, 0.75f, 0.5f, 0.0047f, 3.2043f, 0f, 1.7902f)]
    [InlineData("SimplexValue3D", 0.25f, 0.75f, 0.5f, -0.3317f, 2.2417f, -2.3672f, 0.0314f)]
    [InlineData("Simplex1D", 0.5f, 0f, 0f, -1f, 0f, 0f, 0f)]
    [InlineData("Simplex2D", 0.25f, 0.75f, 0.5f, -0.5314f, -2.8617f, 0f, 1.1814f)]
    [InlineData("Simplex3D", 0.25f, 0.75f, 0.5f, 0.0523f, -1.9335f, -0.8883f, 0f)]
    public void Noise_KnownPointAtFrequencyOne_GivesKnownSample(
        string function, float x, float y, float z, float value, float dx, float dy, float dz)
    {
        NoiseSample sample = NoiseFunctions.Sample(function, x, y, z, 1f);

        NoiseFunctions.AssertClose(value, new Vec3(dx, dy, dz), sample, Tolerance);
    }

    /// <summary>
    /// The two Perlin3D rows differ only in y yet expect -0.3621 and 0.3491, so a function that
    /// dropped the height would fail.
    /// </summary>
    [Theory]
    [InlineData("Perlin3D", 1.25f, 0f, 2.5f, -0.3621f)]
    [InlineData("Perlin3D", 1.25f, 7f, 2.5f, 0.3491f)]
    [InlineData("Simplex2D", 0f, 0f, 0f, 0f)]
    public void Noise_KnownPointAtFrequencyOne_GivesKnownValue(string function, float x, float y, float z, float value)
    {
        Assert.Equal(value, NoiseFunctions.Sample(function, x, y, z, 1f).value, Tolerance);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, -1, 7)]
    [InlineData(-1, 2, -3)]
    [InlineData(255, 256, -256)]
    public void Perlin_LatticePoint_IsZeroWithTheCornerGradientAsSlope(int ix, int iy, int iz)
    {
        // Frequency 0.5 puts the lattice on even world coordinates, so the slope carries the factor 0.5.
        const float frequency = 0.5f;
        // Dividing by the frequency cancels the scaling in the noise: ix = 3 gives x = 6, which is
        // lattice point 3 again.
        var point = new Vec3(ix / frequency, iy / frequency, iz / frequency);
        int[] h = NoiseGenerator.hash;
        // The mask wraps negative indices too: -1 becomes 255, while 256 and -256 become 0.
        int cx = ix & 255, cy = iy & 255, cz = iz & 255;

        float g1 = NoiseGenerator.gradients1D[h[cx] & 1];
        Vec2 g2 = NoiseGenerator.gradients2D[h[h[cx] + cz] & 7];
        Vec3 g3 = NoiseGenerator.gradients3D[h[h[h[cx] + cz] + cy] & 15];

        // The slope is the corner gradient times the frequency, with a further factor of 2 on the
        // line, sqr2 in the plane and none in space.
        NoiseFunctions.AssertClose(0f, new Vec3(g1 * frequency * 2f, 0f, 0f), NoiseGenerator.Perlin1D(point, frequency), 1e-6f);
        NoiseFunctions.AssertClose(
            0f, new Vec3(g2.x, 0f, g2.y) * (frequency * NoiseGenerator.sqr2), NoiseGenerator.Perlin2D(point, frequency), 1e-6f);
        NoiseFunctions.AssertClose(0f, g3 * frequency, NoiseGenerator.Perlin3D(point, frequency), 1e-6f);
    }
}
