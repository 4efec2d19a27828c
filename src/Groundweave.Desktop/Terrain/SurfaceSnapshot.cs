using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>A copy of what the surface worker reads of one tile: alphamaps, layer tiling and frozen layer textures.</summary>
internal sealed class SurfaceSnapshot
{
    /// <summary>Layers the splat shader mixes: two RGBA control maps.</summary>
    public const int MaxLayers = 8;

    public required float[] alphamaps;
    public required int alphamapResolution;
    public required int alphamapLayers;
    public required int baseMapResolution;
    public required Vec3 size;

    /// <summary>Per layer: its texture copy (null draws white), and the tiling as (1 / tile size, phase at the tile's corner).</summary>
    public required LayerTexels?[] textures;
    public required Vec2[] tileScale;
    public required Vec2[] tilePhase;
}
