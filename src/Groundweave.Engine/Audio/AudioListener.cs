namespace Groundweave.Engine;

/// <summary>What the player hears as a whole.</summary>
public static class AudioListener
{
    private static float master = 1f;

    /// <summary>The master volume, 0 (silent) to 1 (full); the front end applies it to everything it plays.</summary>
    public static float volume
    {
        get => master;
        set => master = float.IsNaN(value) ? master : Math.Clamp(value, 0f, 1f);
    }
}
