namespace Groundweave.Engine;

/// <summary>How the terrain draws one grass kind.</summary>
public enum DetailRenderMode
{
    /// <summary>Camera-facing quads.</summary>
    GrassBillboard = 0,

    /// <summary>The kind's mesh, lit per vertex.</summary>
    VertexLit = 1,

    /// <summary>Upright crossed quads that do not turn to the camera.</summary>
    Grass = 2,
}
