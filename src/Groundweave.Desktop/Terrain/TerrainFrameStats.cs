namespace Groundweave.Desktop;

/// <summary>What the terrain renderer drew in one frame, for tests and measurements.</summary>
internal struct TerrainFrameStats
{
    public int tiles;
    public int patches;
    public int triangles;
    public int minLevel;
    public int maxLevel;

    /// <summary>Drawn patches with at least one side stitched to a coarser neighbour.</summary>
    public int stitchedPatches;

    /// <summary>Drawn patches with a side stitched to a coarser patch of another tile.</summary>
    public int stitchedAcrossTiles;

    /// <summary>Patches drawn from the base map beyond the base-map distance.</summary>
    public int baseMapPatches;

    /// <summary>The largest pixel error the triangle budget forced, or the tiles' own when it forced none.</summary>
    public float pixelError;

    /// <summary>Milliseconds spent on GPU uploads.</summary>
    public double uploadMilliseconds;
}
