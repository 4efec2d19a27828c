using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>A copy of what the surface worker reads of one tile: alphamaps, layer tiling and frozen layer textures.</summary>
internal sealed class SurfaceSnapshot
{
    /// <summary>Layers the splat shader mixes: two RGBA control maps.</summary>
    public const int MaxLayers = 8;

    public required float[] Alphamaps;
    public required int alphamapResolution;
    public required int AlphamapLayers;
    public required int BaseMapResolution;
    public required Vec3 Size;

    /// <summary>Per layer: its texture copy (null draws white), and the tiling as (1 / tile size, phase at the tile's corner).</summary>
    public required LayerTexels?[] Textures;
    public required Vec2[] TileScale;
    public required Vec2[] TilePhase;
}
