using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>The renderer's state of one terrain tile: what is shown, what a worker is building, what is being uploaded.</summary>
/// <remarks>
/// NOTE: the shown set (<see cref="mesh"/>, <see cref="buffers"/>, the textures) changes only in one step, after every
/// upload of a staged build has finished, so a tile never shows half old and half new data.
/// </remarks>
internal sealed class TileRenderState(Terrain terrain)
{
    public readonly Terrain terrain = terrain;
    public TerrainData? data;
    public int lastFrame;

    // Shown.
    public TileMesh? mesh;
    public PatchBuffer[]? buffers;
    public uint control0, control1, baseMap;
    public bool hasSurface;

    /// <summary>Per patch of <see cref="mesh"/>, the layers it shows (bit per layer), from the shown surface; null shows every layer.</summary>
    public int[]? patchLayers;
    public byte[]? layerCells;

    /// <summary>The heights version and the corner the shown copy was built for.</summary>
    public int shownHeightsVersion = -1;
    public Vec3 shownCorner;

    /// <summary>This frame the tile is drawn from its last copy, where that copy was built, while its terrain is off for a rebuild.</summary>
    public bool stale;

    /// <summary>The flush a shown build answered; a finished build waits for a newer one.</summary>
    public int consumedFlush;

    // In flight.
    public Task<TileBuild>? job;
    public TileBuild? ready;
    public int meshKey;
    public int surfaceKey;
    public bool requested;

    /// <summary>The flush counter seen at the last poll, and the one that stood before the oldest change no worker has yet.</summary>
    public int lastSeenFlush = terrain.flushVersion > 0 ? terrain.flushVersion - 1 : 0;
    public int changeFlush;
    public bool changeNoticed;

    // Uploading.
    public TileBuild? staging;
    public PatchBuffer?[]? stagingBuffers;
    public uint stagingControl0, stagingControl1, stagingBaseMap;
    public int stagingStep;

    // Per frame.
    public int firstPatch;
    public int drawnFrame;
    /// <summary>Tile corner − the frame's reference point, computed in double.</summary>
    public Vec3 offset;
    public bool busy => job is not null || ready is not null || staging is not null;
}
