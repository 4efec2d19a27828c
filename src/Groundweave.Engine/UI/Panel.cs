namespace Groundweave.Engine;

/// <summary>A filled rectangle, optionally with rounded corners; it blocks the pointer for what lies behind it.</summary>
public sealed class Panel : Widget
{
    /// <summary>Corner radius in reference pixels; 0 for square corners.</summary>
    public float cornerRadius;
}
