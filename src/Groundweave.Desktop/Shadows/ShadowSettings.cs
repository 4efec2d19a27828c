namespace Groundweave.Desktop;

/// <summary>How the sun's shadow map is drawn at a quality's shadow level: 0 none, 1 near, 2 full.</summary>
internal readonly record struct ShadowSettings(bool Enabled, int Size, float Radius)
{
    /// <summary>True draws no shadows whatever the quality asks, to measure what they cost.</summary>
    public static bool Suppressed { get; set; }

    public static ShadowSettings For(int level) => (Suppressed ? 0 : level) switch
    {
        <= 0 => default,
        1 => new ShadowSettings(true, 1024, 35f),
        _ => new ShadowSettings(true, 2048, 60f),
    };
}
