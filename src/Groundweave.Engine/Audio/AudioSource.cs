namespace Groundweave.Engine;

/// <summary>A sound source on an object: the front end plays it with this pitch and volume while it plays.</summary>
/// <remarks>Pitch and volume are plain state: they keep whatever was written, whether or not anything is heard.</remarks>
public sealed class AudioSource : Component
{
    /// <summary>Whether the sound starts over when it ends.</summary>
    public bool loop;

    /// <summary>Playback speed factor; 1 is the sound as recorded.</summary>
    public float pitch = 1f;

    /// <summary>Loudness from 0 to 1.</summary>
    public float volume = 1f;

    public bool isPlaying { get; private set; }

    public void Play() => isPlaying = true;

    public void Stop() => isPlaying = false;
}
