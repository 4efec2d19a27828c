using System.Numerics;

namespace Groundweave.Desktop;

/// <summary>What the receivers of one frame read about the sun's shadow map: its lookup matrix and filter values.</summary>
/// <remarks>Main thread. Off until a frame draws a shadow map, so a renderer used on its own draws in full sun.</remarks>
internal readonly record struct ShadowFrame(Matrix4x4 Lookup, Vector4 Parameters)
{
    /// <summary>The frame's shadow, set by the scene renderer before anything is drawn.</summary>
    public static ShadowFrame Current { get; set; } = Off;

    public static ShadowFrame Off => new(Matrix4x4.Identity, Vector4.Zero);
}
