using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>The tree renderer's state of one terrain tile: the sorted trees shown, the kinds they use, a sort in flight.</summary>
/// <remarks>A change of the trees shows only after the terrain's next flush, as the ground does.</remarks>
internal sealed class TreeTileState(Terrain terrain)
{
    public readonly Terrain Terrain = terrain;
    public TerrainData? Data;
    public int LastFrame;

    // Shown.
    public TreeTileBuild? Build;
    public TreeModel?[] Models = [];

    /// <summary>Where the tile stood and which heights it had when the shown trees were copied: they stand on that ground.</summary>
    public Vec3 Corner;
    public int HeightsVersion = -1;

    // In flight.
    public Task<TreeTileBuild>? Job;
    public TreeModel?[] JobModels = [];
    public Vec3 JobCorner;
    public int JobHeightsVersion = -1;

    /// <summary>The trees version last copied for sorting; −1 before the first copy.</summary>
    public int RequestedVersion = -1;

    /// <summary>A flush came that the sorting has not yet answered.</summary>
    public bool FlushPending = terrain.flushVersion > 0;

    public int LastSeenFlush = terrain.flushVersion;

    // As of the last gather, to see when it must be done again.
    public Vec3 GatheredCorner;
    public System.Numerics.Vector3 GatheredDistances;
}
