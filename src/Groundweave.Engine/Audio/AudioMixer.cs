namespace Groundweave.Engine;

/// <summary>Volumes of named groups of sounds, 0 to 1, that the front end applies on top of each source's own volume.</summary>
/// <remarks>A synthesised sound belongs to the group named after its generator ("engine" for the car's engine). Main thread.</remarks>
public static class AudioMixer
{
    private static readonly Dictionary<string, float> volumes = new(StringComparer.Ordinal);

    /// <summary>The group's volume; 1 for a group never set.</summary>
    public static float GetVolume(string group) => volumes.TryGetValue(group, out float v) ? v : 1f;

    public static void SetVolume(string group, float volume)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (!float.IsNaN(volume))
        {
            volumes[group] = Math.Clamp(volume, 0f, 1f);
        }
    }

    internal static void Reset() => volumes.Clear();
}
