namespace Groundweave.Engine;

/// <summary>How the front end smooths the edges of the 3D scene.</summary>
public enum AntiAliasing
{
    /// <summary>Multisampling on a graphics card; the cheap screen-space pass on software rendering, where multisampling costs a quarter of the frame.</summary>
    Auto,

    Off,

    /// <summary>One screen-space pass over the finished scene that blends across the edges it finds.</summary>
    Fxaa,

    /// <summary>Four depth and coverage samples a pixel, resolved once the scene is drawn.</summary>
    Multisample4x,
}
