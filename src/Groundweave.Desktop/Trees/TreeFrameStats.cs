namespace Groundweave.Desktop;

/// <summary>What the tree renderer drew in one frame.</summary>
internal struct TreeFrameStats
{
    /// <summary>Instanced draw calls: one per part of each kind with near trees, one per kind with far trees.</summary>
    public int DrawCalls;

    /// <summary>Trees in the mesh buffers (near ones, culled by cell) and in the billboard buffers.</summary>
    public int MeshInstances;

    public int BillboardInstances;

    /// <summary>Tiles whose trees are shown.</summary>
    public int Tiles;

    /// <summary>Whether the near and far sets were gathered and uploaded this frame.</summary>
    public bool Gathered;

    public double GatherMilliseconds;
}
