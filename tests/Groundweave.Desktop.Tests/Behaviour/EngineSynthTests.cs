/*
 * Renders the synthesised engine note into plain arrays and checks its pitch, smoothness and
 * silence from the samples. SetTarget names the pitch and volume to reach and Render moves towards
 * them while it fills a buffer, so the tests render and drop some audio before they measure a
 * settled sound. Phase and levels carry over from one Render to the next, which is why a test
 * keeps to one synth throughout. Power measures how strong a single frequency is in a buffer.
 */
namespace Groundweave.Desktop.Tests;

public sealed class EngineSynthTests
{
    private const int Rate = EngineSynth.SampleRate;

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 1.5f)]
    [InlineData(2.3f, 0.7f)]
    public void Render_AfterAPitchChange_SoundsAtTheNewFiringFrequency(float first, float second)
    {
        var synth = new EngineSynth();
        synth.SetTarget(first, 1f);
        synth.Render(new float[Rate / 2]);
        synth.SetTarget(second, 1f);
        // Gives the pitch a fifth of a second to arrive, so the measured buffer holds the new note
        // and not the glide to it.
        synth.Render(new float[Rate / 5]);

        float[] samples = new float[Rate / 2];
        synth.Render(samples);

        float expected = EngineSynth.BaseFrequency * second;
        // The two comparison notes lie a factor of 1.25 above and below. With pitch 1.5, the note
        // is BaseFrequency × 1.5 and the others are BaseFrequency × 1.875 and × 1.2.
        double atNote = Power(samples, expected);
        Assert.True(atNote > 10 * Power(samples, expected * 1.25f), "Not clearly above a note a third higher.");
        Assert.True(atNote > 10 * Power(samples, expected * 0.8f), "Not clearly above a note a third lower.");
    }

    [Fact]
    public void Render_SmallBuffersWithJumpsInPitchAndVolume_StepsNoMoreWhereTheTargetsJumpThanElsewhere()
    {
        var synth = new EngineSynth();
        float[] all = new float[Rate];
        (float pitch, float volume)[] targets = [(0.5f, 1f), (3f, 0.2f), (0.8f, 1f), (0f, 0f), (1.7f, 0.9f), (2.5f, 1f)];
        const int block = 300;
        for (int start = 0, n = 0; start < all.Length; start += block, n++)
        {
            (float pitch, float volume) = targets[n % targets.Length];
            synth.SetTarget(pitch, volume);
            // The last block is cut to what is left of the array when its length is not a multiple
            // of 300.
            synth.Render(all.AsSpan(start, Math.Min(block, all.Length - start)));
        }

        float atJumps = 0f, elsewhere = 0f;
        for (int i = 1; i < all.Length; i++)
        {
            Assert.InRange(all[i], -1f, 1f);
            float step = MathF.Abs(all[i] - all[i - 1]);
            // Sample i is the first of a block here and i - 1 the last of the block before, so
            // this step crosses a change of target. The other steps lie within one block and show
            // how steep the wave itself is.
            if (i % block == 0)
            {
                atJumps = MathF.Max(atJumps, step);
            }
            else
            {
                elsewhere = MathF.Max(elsewhere, step);
            }
        }

        // A restarted phase or a volume set without a ramp jumps by about the whole amplitude (~0.5) at a block start.
        Assert.True(atJumps <= elsewhere, $"A step of {atJumps} where the targets jump, at most {elsewhere} elsewhere.");
        Assert.True(elsewhere < 0.15f, $"A step of {elsewhere} between neighbouring samples.");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(-2f)]
    public void Render_AtNoVolume_IsSilent(float volume)
    {
        var synth = new EngineSynth();
        synth.SetTarget(1.2f, volume);
        float[] samples = new float[4096];
        // A new synth starts silent, so these samples stay exactly 0 only if a NaN or negative
        // volume is taken as 0.
        synth.Render(samples);
        Assert.All(samples, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Render_WhenTheVolumeDrops_FadesToSilenceWithinAFewHundredthsOfASecond()
    {
        var synth = new EngineSynth();
        synth.SetTarget(1f, 1f);
        synth.Render(new float[Rate / 4]);
        synth.SetTarget(1f, 0f);
        // A twentieth of a second is the time allowed for the fade; the buffer after it must be
        // exactly 0, not merely quiet.
        synth.Render(new float[Rate / 20]);

        float[] after = new float[4096];
        synth.Render(after);
        Assert.All(after, s => Assert.Equal(0f, s));
    }

    /// <summary>Goertzel power of one frequency, with a Hann window so neighbouring notes do not leak in.</summary>
    private static double Power(float[] samples, float frequency)
    {
        // Goertzel's recurrence needs just this coefficient and the last two values to pick out
        // one frequency, without a full transform.
        double coefficient = 2 * Math.Cos(2 * Math.PI * frequency / Rate);
        double previous = 0, beforePrevious = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (samples.Length - 1));
            double current = samples[i] * window + coefficient * previous - beforePrevious;
            beforePrevious = previous;
            previous = current;
        }

        // The result is not divided by the buffer length, so compare only powers taken from
        // buffers of equal length.
        return previous * previous + beforePrevious * beforePrevious - coefficient * previous * beforePrevious;
    }
}
