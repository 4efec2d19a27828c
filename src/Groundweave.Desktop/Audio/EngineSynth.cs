namespace Groundweave.Desktop;

/// <summary>A synthesised engine note: a few harmonics of a firing frequency plus filtered noise pulsing with each firing.</summary>
/// <remarks>
/// <see cref="SetTarget"/> may be called from any thread; <see cref="Render"/> from one thread at a time (the audio
/// thread). Pitch and volume glide toward their targets sample by sample and the phase runs on across buffers, so a
/// change never clicks. Nothing allocates after construction.
/// </remarks>
internal sealed class EngineSynth
{
    public const int SampleRate = 44100;

    /// <summary>The firing frequency at pitch 1, in hertz: an engine ticking over.</summary>
    public const float BaseFrequency = 60f;

    private const float MinPitch = 0.05f;
    private const float MaxPitch = 8f;
    private const float PitchGlideSeconds = 0.03f;
    private const float VolumeRampSeconds = 0.02f;
    private const float NoiseCutoff = 1200f;
    private const float NoiseLevel = 0.35f;

    // Falling harmonic weights give a low, buzzy tone rather than a pure whistle.
    private static readonly float[] Harmonics = [1f, 0.55f, 0.4f, 0.22f, 0.12f, 0.08f];
    private static readonly float HarmonicNorm = 1f / Harmonics.Sum();

    private readonly float pitchGlide = 1f - MathF.Exp(-1f / (PitchGlideSeconds * SampleRate));
    private readonly float volumeStep = 1f / (VolumeRampSeconds * SampleRate);
    private readonly float noiseCoefficient = 1f - MathF.Exp(-2f * MathF.PI * NoiseCutoff / SampleRate);
    private float targetPitch = 1f;
    private float targetVolume;
    private float pitch = 1f;
    private float volume;
    private float phase;
    private float noise;
    private uint noiseState = 0x9E3779B9u;

    /// <summary>Sets what the sound glides toward: pitch 1 is the base note, volume 0 to 1.</summary>
    /// <remarks>A pitch that is not a number keeps the last one; out-of-range values are clamped.</remarks>
    public void SetTarget(float pitch, float volume)
    {
        if (float.IsFinite(pitch))
        {
            Volatile.Write(ref targetPitch, Math.Clamp(pitch, MinPitch, MaxPitch));
        }

        Volatile.Write(ref targetVolume, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f);
    }

    /// <summary>Fills <paramref name="buffer"/> with the next mono samples, in −1..1.</summary>
    public void Render(Span<float> buffer)
    {
        float goalPitch = Volatile.Read(ref targetPitch);
        float goalVolume = Volatile.Read(ref targetVolume);
        for (int i = 0; i < buffer.Length; i++)
        {
            pitch += (goalPitch - pitch) * pitchGlide;
            volume = MoveTowards(volume, goalVolume, volumeStep);
            phase += BaseFrequency * pitch / SampleRate;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            buffer[i] = volume == 0f ? 0f : volume * Sample();
        }
    }

    private float Sample()
    {
        float angle = 2f * MathF.PI * phase;
        float tone = 0f;
        for (int h = 0; h < Harmonics.Length; h++)
        {
            tone += Harmonics[h] * MathF.Sin((h + 1) * angle);
        }

        // xorshift32 white noise, low-passed, louder just after each firing.
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        float white = (noiseState >> 8) * (2f / (1 << 24)) - 1f;
        noise += (white - noise) * noiseCoefficient;
        float pulse = 0.5f + 0.5f * MathF.Cos(angle);

        float mixed = 0.8f * tone * HarmonicNorm + NoiseLevel * noise * pulse * pulse;
        return mixed / (1f + MathF.Abs(mixed));
    }

    private static float MoveTowards(float current, float target, float step) =>
        MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
}
