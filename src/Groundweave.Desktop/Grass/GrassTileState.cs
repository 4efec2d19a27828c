using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>The grass renderer's state of one terrain tile: the layout shown, its built patches, and the snapshot a worker is summarising.</summary>
internal sealed class GrassTileState(Terrain terrain)
{
    public readonly Terrain Terrain = terrain;
    public TerrainData? Data;
    public int LastFrame;

    /// <summary>The inputs last taken, and the flush counter when they were taken; a terrain never flushed waits for its first flush.</summary>
    public int Key;
    public bool Taken;
    public int TakenFlush;
    public int TakenDetailVersion = -1;

    public Task<GrassTileLayout?>? Job;
    public GrassTileLayout? Layout;
    public GrassPatchState[] Patches = [];

    /// <summary>Tile corner − the frame's reference point, computed in double.</summary>
    public Vec3 Offset;
}

/// <summary>One built patch of a tile: per kind the ranks and GPU chunks, and the share of instances they hold.</summary>
internal sealed class GrassPatchState
{
    public float Share;
    public float PendingShare;
    public GrassKindBuffers?[]? Kinds;
    public int LastNear;
}

/// <summary>One kind's uploaded chunks in one patch.</summary>
internal sealed class GrassKindBuffers
{
    public required float[] Ranks;
    public required GrassBuffer[] Buffers;
    public required int[] FirstInstance;
    public required int[] Instances;

    public void Release()
    {
        foreach (GrassBuffer b in Buffers)
        {
            b.Release();
        }
    }
}
