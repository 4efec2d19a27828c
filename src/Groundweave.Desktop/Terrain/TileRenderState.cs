using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>The renderer's state of one terrain tile: what is shown, what a worker is building, what is being uploaded.</summary>
/// <remarks>
/// NOTE: the shown set (<see cref="Mesh"/>, <see cref="Buffers"/>, the textures) changes only in one step, after every
/// upload of a staged build has finished, so a tile never shows half old and half new data.
/// </remarks>
internal sealed class TileRenderState(Terrain terrain)
{
    public readonly Terrain Terrain = terrain;
    public TerrainData? Data;
    public int LastFrame;

    // Shown.
    public TileMesh? Mesh;
    public PatchBuffer[]? Buffers;
    public uint Control0, Control1, BaseMap;
    public bool HasSurface;

    /// <summary>Per patch of <see cref="Mesh"/>, the layers it shows (bit per layer), from the shown surface; null shows every layer.</summary>
    public int[]? PatchLayers;
    public byte[]? LayerCells;

    /// <summary>The heights version and the corner the shown copy was built for.</summary>
    public int ShownHeightsVersion = -1;
    public Vec3 ShownCorner;

    /// <summary>This frame the tile is drawn from its last copy, where that copy was built, while its terrain is off for a rebuild.</summary>
    public bool Stale;

    /// <summary>The flush a shown build answered; a finished build waits for a newer one.</summary>
    public int ConsumedFlush;

    // In flight.
    public Task<TileBuild>? Job;
    public TileBuild? Ready;
    public int MeshKey;
    public int SurfaceKey;
    public bool Requested;

    /// <summary>The flush counter seen at the last poll, and the one that stood before the oldest change no worker has yet.</summary>
    public int LastSeenFlush = terrain.flushVersion > 0 ? terrain.flushVersion - 1 : 0;
    public int ChangeFlush;
    public bool ChangeNoticed;

    // Uploading.
    public TileBuild? Staging;
    public PatchBuffer?[]? StagingBuffers;
    public uint StagingControl0, StagingControl1, StagingBaseMap;
    public int StagingStep;

    // Per frame.
    public int FirstPatch;
    public int DrawnFrame;
    /// <summary>Tile corner − the frame's reference point, computed in double.</summary>
    public Vec3 Offset;
    public bool Busy => Job is not null || Ready is not null || Staging is not null;
}
