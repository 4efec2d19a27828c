/*
 * Checks how the engine sound to follow is picked from the sources in a scene. Each test starts a
 * headless engine, fills the scene through Source, and reads the pitch and volume that Follow
 * gives for it. The host is disposed at the end of the test, before another one starts its own.
 */
using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

// One engine per process: these share the window tests' collection so they never run beside a window.
[Collection("Window")]
public sealed class EngineSoundTests
{
    private static readonly AudioClip EngineClip = AudioClip.CreateGenerated("Engine", EngineSound.Generator, 1f);

    [Fact]
    public void Follow_AmongManySources_TakesTheLoudestPlayingEngine()
    {
        using var host = HeadlessEngine.Start();
        // The horn and the stopped engine are both at volume 1, so choosing by volume alone would
        // give pitch 1 or 3 in place of 1.7.
        Source(EngineClip, pitch: 0.9f, volume: 0.3f);
        Source(EngineClip, pitch: 1.7f, volume: 0.8f);
        Source(AudioClip.Create("Horn", new float[441], 1, 44100), pitch: 1f, volume: 1f);
        Source(EngineClip, pitch: 3f, volume: 1f).Stop();

        EngineSound.Follow(AudioSource.allSources, out float pitch, out float volume);

        Assert.Equal(1.7f, pitch);
        Assert.Equal(0.8f, volume);
    }

    [Fact]
    public void Follow_WithOnlyAMutedEngineOrNone_IsSilent()
    {
        using var host = HeadlessEngine.Start();
        EngineSound.Follow(AudioSource.allSources, out float nonePitch, out float noneVolume);
        // NaN marks that there is no engine to follow, whereas a muted one still reports its
        // pitch, with volume 0.
        Assert.True(float.IsNaN(nonePitch));
        Assert.Equal(0f, noneVolume);

        Source(EngineClip, pitch: 1.2f, volume: 1f).mute = true;
        EngineSound.Follow(AudioSource.allSources, out float mutedPitch, out float mutedVolume);
        Assert.Equal(1.2f, mutedPitch);
        Assert.Equal(0f, mutedVolume);
    }

    /// <summary>
    /// Starts the source after its clip, pitch and volume are set, and returns it so that a test
    /// can stop or mute it afterwards.
    /// </summary>
    private static AudioSource Source(AudioClip clip, float pitch, float volume)
    {
        AudioSource source = new GameObject(clip.name).AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.pitch = pitch;
        source.volume = volume;
        source.Play();
        return source;
    }
}
