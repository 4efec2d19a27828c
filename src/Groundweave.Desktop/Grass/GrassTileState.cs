using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>The grass renderer's state of one terrain tile: the layout shown, its built patches, and the snapshot a worker is summarising.</summary>
internal sealed class GrassTileState(Terrain terrain)
{
    public readonly Terrain terrain = terrain;
    public TerrainData? data;
    public int lastFrame;

    /// <summary>The inputs last taken, and the flush counter when they were taken; a terrain never flushed waits for its first flush.</summary>
    public int key;
    public bool taken;
    public int takenFlush;
    public int takenDetailVersion = -1;

    public Task<GrassTileLayout?>? job;
    public GrassTileLayout? layout;
    public GrassPatchState[] patches = [];

    /// <summary>Tile corner − the frame's reference point, computed in double.</summary>
    public Vec3 offset;
}

/// <summary>One built patch of a tile: per kind the ranks and GPU chunks, and the share of instances they hold.</summary>
internal sealed class GrassPatchState
{
    public float share;
    public float pendingShare;
    public GrassKindBuffers?[]? kinds;
    public int lastNear;
}

/// <summary>One kind's uploaded chunks in one patch.</summary>
internal sealed class GrassKindBuffers
{
    public required float[] ranks;
    public required GrassBuffer[] buffers;
    public required int[] firstInstance;
    public required int[] instances;

    public void Release()
    {
        foreach (GrassBuffer b in buffers)
        {
            b.Release();
        }
    }
}
