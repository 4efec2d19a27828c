namespace Groundweave.Engine;

/// <summary>A sound source: which clip plays, how loud and how fast. The engine keeps the state; the front end makes the sound.</summary>
/// <remarks>
/// <see cref="time"/> advances with scaled time while playing (times <see cref="pitch"/>); a clip that ends stops unless
/// <see cref="loop"/> is set. Without an audio device everything still runs, silently. Main-thread only.
/// </remarks>
public sealed class AudioSource : Behaviour, IRegistryMember
{
    internal static readonly ComponentRegistry<AudioSource> all = new();

    [SerializeField] private float pitchValue = 1f;
    [SerializeField] private float volumeValue = 1f;
    private float position;
    private bool paused;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;

    /// <summary>Muted sources keep playing without sound.</summary>
    public bool mute;

    int IRegistryMember.registrySlot { get; set; } = -1;

    /// <summary>Every live source, for the front end to synthesise the playing ones.</summary>
    public static ReadOnlySpan<AudioSource> allSources => all.items;

    public bool isPlaying { get; private set; }

    /// <summary>Playback speed factor (1 = normal); negative values are taken as 0.</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = float.IsNaN(value) ? 1f : MathF.Max(0f, value);
    }

    /// <summary>Loudness from 0 to 1.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Position in the clip in seconds.</summary>
    public float time
    {
        get => position;
        set => position = clip is null || float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, clip.length);
    }

    public void Play()
    {
        if (!paused)
        {
            position = 0f;
        }

        paused = false;
        isPlaying = clip is not null;
    }

    public void Stop()
    {
        isPlaying = false;
        paused = false;
        position = 0f;
    }

    public void Pause()
    {
        if (isPlaying)
        {
            isPlaying = false;
            paused = true;
        }
    }

    public void UnPause()
    {
        if (paused)
        {
            paused = false;
            isPlaying = clip is not null;
        }
    }

    protected override void OnAdded()
    {
        base.OnAdded();
        if (GameEngine.Current is { } engine)
        {
            engine.GetSubsystem(static () => new AudioClock());
        }

        all.Add(this);
    }

    protected override void OnRemoved()
    {
        all.Remove(this);
        base.OnRemoved();
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null && !isPlaying && !paused)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        isPlaying = false;
        paused = false;
        position = 0f;
    }

    /// <summary>Moves playback on by <paramref name="seconds"/> of scaled time.</summary>
    internal void Advance(float seconds)
    {
        if (!isPlaying || clip is null || !(seconds > 0f))
        {
            return;
        }

        position += seconds * pitchValue;
        if (position < clip.length)
        {
            return;
        }

        if (loop)
        {
            position %= clip.length;
        }
        else
        {
            isPlaying = false;
            position = 0f;
        }
    }
}
