/*
 * Checks how NoiseGenerator.Sum weighs and clamps octaves, using a noise method with an exactly
 * known result. The tests pass RecordingMethod.Sample as the delegate, then compare the recorded
 * frequencies, in call order, and the returned sample with sums worked out by hand.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class NoiseSumTests
{
    private sealed class RecordingMethod(float value)
    {
        public readonly List<float> Frequencies = [];

        // The value grows with frequency so that every octave's weight shows in the sum; the point is part of a noise
        // method's signature and not needed here.
#pragma warning disable IDE0060
        public NoiseSample Sample(Vec3 point, float frequency)
#pragma warning restore IDE0060
        {
            Frequencies.Add(frequency);
            return new NoiseSample(value * frequency, new Vec3(frequency, -2f * frequency, 0.5f));
        }
    }

    /// <summary>
    /// Counts of 1, 0 and -4 all act as one octave: the value 3 clamps to 1, while the slope of -2
    /// stays outside that range untouched.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-4)]
    public void Sum_FewerThanTwoOctaves_EvaluatesOnceAndClampsOnlyTheValue(int octaves)
    {
        var method = new RecordingMethod(3f);

        NoiseSample sum = NoiseGenerator.Sum(method.Sample, new Vec3(1f, 2f, 3f), 1f, octaves, 2f, 0.5f);

        Assert.Equal([1f], method.Frequencies);
        Assert.Equal(1f, sum.value);
        Assert.Equal(new Vec3(1f, -2f, 0.5f), sum.derivative);
    }

    [Fact]
    public void Sum_ThreeOctaves_WeighsDoubledFrequenciesByHalvedAmplitudes()
    {
        var method = new RecordingMethod(0.1f);

        NoiseSample sum = NoiseGenerator.Sum(method.Sample, Vec3.zero, 1f, 3, 2f, 0.5f);

        // Octaves at 1, 2 and 4 with amplitudes 1, 0.5 and 0.25, divided by 1.75.
        Assert.Equal([1f, 2f, 4f], method.Frequencies);
        // Doubled frequency cancels halved amplitude, so the octaves add 0.1 each to the value;
        // the constant z slope of 0.5 sums to 0.5 * 1.75 = 0.875.
        NoiseFunctions.AssertClose(0.3f / 1.75f, new Vec3(3f, -6f, 0.875f) / 1.75f, sum, 1e-6f);
    }

    [Fact]
    public void Sum_LowValueOverManyOctaves_ClampsAtMinusOne()
    {
        var method = new RecordingMethod(-5f);

        NoiseSample sum = NoiseGenerator.Sum(method.Sample, Vec3.zero, 1f, 2, 2f, 0.5f);

        // Both octaves contribute -5, so the mean before clamping is -10 / 1.5, about -6.67.
        Assert.Equal(-1f, sum.value);
        Assert.Equal(2f / 1.5f, sum.derivative.x, 1e-6f);
    }
}
