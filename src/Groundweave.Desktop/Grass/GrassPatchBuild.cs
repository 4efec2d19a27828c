namespace Groundweave.Desktop;

/// <summary>The vertices of one grass patch built on a worker, per kind, with the instances in order of rank.</summary>
/// <remarks>
/// Instances are sorted by rank, so drawing the first n of them is the same as keeping every instance whose rank lies below
/// a share: thinning with distance is a shorter draw, not a rebuild.
/// </remarks>
internal sealed class GrassPatchBuild
{
    public required int Patch;

    /// <summary>Instances whose rank lies below this share are in the build.</summary>
    public required float Share;

    /// <summary>One entry per kind; null where the kind has nothing in the patch.</summary>
    public required GrassBatchData?[] Kinds;
}

/// <summary>One kind's instances in one patch: the ranks in rising order and the vertex chunks that hold them.</summary>
internal sealed class GrassBatchData
{
    public required float[] Ranks;
    public required GrassChunkData[] Chunks;
}

/// <summary>As many whole instances as 16-bit indices reach.</summary>
internal sealed class GrassChunkData
{
    public required float[] Vertices;

    /// <summary>The mesh kind's own indices; null for quads, which share one index buffer.</summary>
    public required ushort[]? Indices;
    public required int FirstInstance;
    public required int Instances;
}
