using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The audio device and the synthesised engine sound, whose pitch and volume follow the loudest playing engine source.</summary>
/// <remarks>
/// Main thread, with the window open. Without an audio device the game runs silent and says so once in the log.
/// The synth runs on the audio thread, asked for samples by Raylib's stream callback, so a slow frame never starves it.
/// </remarks>
internal sealed unsafe class EngineSound : IDisposable
{
    public const string SilentMessage = "No audio device could be opened; the game runs silent.";

    public const string NoDeviceMessage = "No audio device found; the game runs silent.";

    /// <summary>The clip generator this sound stands for: <c>AudioClip.CreateGenerated(name, "engine", length)</c>.</summary>
    public const string Generator = "engine";

    /// <summary>Frames per stream buffer: about 23 ms, short enough that the pitch follows the revs closely.</summary>
    private const int BufferFrames = 1024;

    // Raylib's callback carries no user pointer, so the one synth of the process is reached through a static.
    private static EngineSynth? playing;

    private readonly EngineSynth synth = new();
    private readonly bool deviceOpen;
    private readonly bool streamOpen;
    private AudioStream stream;
    private float appliedMaster = 1f;

    public EngineSound()
        : this(AudioDevices.Present())
    {
    }

    /// <param name="devicePresent">False runs silent at once, without asking the audio library to open anything.</param>
    public EngineSound(bool devicePresent)
    {
        if (!devicePresent)
        {
            Log.Info(NoDeviceMessage);
            return;
        }

        AudioDevices.QuietAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info(SilentMessage);
            return;
        }

        deviceOpen = true;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(EngineSynth.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Info(SilentMessage);
            return;
        }

        streamOpen = true;
        Volatile.Write(ref playing, synth);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool Audible => streamOpen;

    /// <summary>Follows the loudest playing engine source, or fades out when none plays.</summary>
    public void Update()
    {
        if (streamOpen)
        {
            Follow(AudioSource.allSources, out float pitch, out float volume);
            synth.SetTarget(pitch, volume * AudioMixer.GetVolume(Generator));
            float master = Math.Clamp(AudioListener.volume, 0f, 1f);
            if (master != appliedMaster)
            {
                appliedMaster = master;
                Raylib.SetMasterVolume(master);
            }
        }
    }

    /// <summary>The pitch and volume of the loudest playing source whose clip is synthesised as an engine; volume 0 when none plays.</summary>
    /// <remarks>A muted source counts as silent; without any, the pitch is not a number so the synth keeps its last one while it fades.</remarks>
    internal static void Follow(ReadOnlySpan<AudioSource> sources, out float pitch, out float volume)
    {
        pitch = float.NaN;
        volume = -1f;
        foreach (AudioSource source in sources)
        {
            if (!source.isPlaying || source.clip?.generator != Generator)
            {
                continue;
            }

            float loudness = source.mute ? 0f : source.volume;
            if (loudness > volume)
            {
                volume = loudness;
                pitch = source.pitch;
            }
        }

        volume = MathF.Max(volume, 0f);
    }

    public void Dispose()
    {
        if (streamOpen)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Volatile.Write(ref playing, null);
        }

        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <remarks>
    /// NOTE: runs on the audio thread inside native code: it must never throw or wait. The stream is mono 32-bit float,
    /// so one frame is one float.
    /// </remarks>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames);
        EngineSynth? synth = Volatile.Read(ref playing);
        if (synth is null)
        {
            samples.Clear();
            return;
        }

        synth.Render(samples);
    }
}
