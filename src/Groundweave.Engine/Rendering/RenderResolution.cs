namespace Groundweave.Engine;

/// <summary>At what resolution the front end draws the 3D scene; the interface is always drawn at the window's own.</summary>
public enum RenderResolution
{
    /// <summary>Adaptive where the processor draws every pixel, full on a graphics card.</summary>
    Auto,

    /// <summary>Every pixel of the window, however long a frame takes.</summary>
    Full,

    /// <summary>Fewer pixels while frames run over budget, back to full as soon as they fit again.</summary>
    Adaptive,
}
