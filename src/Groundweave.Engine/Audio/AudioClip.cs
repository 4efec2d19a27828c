namespace Groundweave.Engine;

/// <summary>A sound: either stored samples or a description the front end synthesises from.</summary>
/// <remarks>Samples are interleaved by channel. A clip is shared data; change it only on the main thread.</remarks>
public sealed class AudioClip
{
    private AudioClip(string name, int channels, int frequency, float[]? samples, string? generator, float length)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
        this.generator = generator;
        this.length = length;
    }

    public string name { get; }

    /// <summary>Duration in seconds.</summary>
    public float length { get; }

    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>The stored samples (−1..1, interleaved), or null for a synthesised clip.</summary>
    public float[]? samples { get; }

    /// <summary>What the front end should synthesise (for example "engine"), or null for a clip with samples.</summary>
    public string? generator { get; }

    /// <summary>A clip of stored samples; its length follows from their count.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(channels, frequency);
        return new AudioClip(name, channels, frequency, samples, null, samples.Length / (float)(channels * frequency));
    }

    /// <summary>A clip the front end synthesises by <paramref name="generator"/>, lasting <paramref name="length"/> seconds (one loop).</summary>
    public static AudioClip CreateGenerated(string name, string generator, float length, int channels = 1, int frequency = 44100)
    {
        ArgumentException.ThrowIfNullOrEmpty(generator);
        Check(channels, frequency);
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts a positive, finite number of seconds.");
        }

        return new AudioClip(name, channels, frequency, null, generator, length);
    }

    private static void Check(int channels, int frequency)
    {
        if (channels < 1 || channels > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        }

        if (frequency < 1000 || frequency > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip's sample rate lies between 1,000 and 192,000 Hz.");
        }
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
