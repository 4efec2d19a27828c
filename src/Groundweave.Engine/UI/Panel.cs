namespace Groundweave.Engine;

/// <summary>A filled rectangle, optionally textured and with rounded corners; it blocks the pointer for what lies behind it.</summary>
public sealed class Panel : Widget
{
    /// <summary>A picture stretched over the rectangle and tinted by the colour; null for a plain fill.</summary>
    public Texture2D? texture;

    /// <summary>Corner radius in reference pixels; 0 for square corners.</summary>
    public float cornerRadius;
}
