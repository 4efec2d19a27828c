using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>The tree renderer's state of one terrain tile: the sorted trees shown, the kinds they use, a sort in flight.</summary>
/// <remarks>A change of the trees shows only after the terrain's next flush, as the ground does.</remarks>
internal sealed class TreeTileState(Terrain terrain)
{
    public readonly Terrain terrain = terrain;
    public TerrainData? data;
    public int lastFrame;

    // Shown.
    public TreeTileBuild? build;
    public TreeModel?[] models = [];

    // In flight.
    public Task<TreeTileBuild>? job;
    public TreeModel?[] jobModels = [];

    /// <summary>The trees version last copied for sorting; −1 before the first copy.</summary>
    public int requestedVersion = -1;

    /// <summary>A flush came that the sorting has not yet answered.</summary>
    public bool flushPending = terrain.flushVersion > 0;

    public int lastSeenFlush = terrain.flushVersion;

    // As of the last gather, to see when it must be done again.
    public Vec3 gatheredCorner;
    public System.Numerics.Vector3 gatheredDistances;
}
