/*
 * Tests how audio sources move through their clips as the headless engine steps. Frames last 0.1
 * seconds, so positions follow from the number of steps and the pitch. Playing, pausing and
 * stopping are seen through time and isPlaying.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class AudioSourceTests
{
    [Fact]
    public void AudioSource_PlayOnAwake_AdvancesWithPitchAndStopsAtTheEndUnlessLooping()
    {
        using var h = HeadlessEngine.Start(frameTime: 0.1f);
        var go = new GameObject("Speaker");
        AudioSource once = go.AddComponent<AudioSource>();
        // 44100 samples at 44100 per second make a clip of one second.
        once.clip = AudioClip.Create("beep", new float[44100], 1, 44100);
        once.pitch = 2f;
        once.Play();
        AudioSource looped = new GameObject("Engine").AddComponent<AudioSource>();
        looped.clip = AudioClip.CreateGenerated("engine", "engine", 1f);
        looped.loop = true;
        looped.Play();

        h.Step(3);
        Assert.True(once.isPlaying);
        // Three frames of 0.1 s at pitch 2 give 0.6 s. Three more would reach 1.2 s, past the end,
        // so the source stops.
        Assert.Equal(0.6f, once.time, 3);
        Assert.Contains(once, AudioSource.allSources.ToArray());

        h.Step(3);
        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        Assert.Equal(0.6f, looped.time, 3);
    }

    [Fact]
    public void AudioSource_PauseKeepsThePosition_StopRewinds()
    {
        using var h = HeadlessEngine.Start(frameTime: 0.1f);
        AudioSource source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = AudioClip.CreateGenerated("hum", "engine", 5f);
        source.Play();
        h.Step(2);
        source.Pause();
        h.Step(2);
        // The two paused frames do not count.
        Assert.Equal(0.2f, source.time, 3);
        source.Play();
        h.Step();
        // Playing after a pause goes on from 0.2, not from the start.
        Assert.Equal(0.3f, source.time, 3);
        source.Stop();
        Assert.Equal(0f, source.time);
        Assert.False(source.isPlaying);
    }
}
