namespace Groundweave.Desktop;

/// <summary>What the terrain renderer drew in one frame, for tests and measurements.</summary>
internal struct TerrainFrameStats
{
    public int Tiles;
    public int Patches;
    public int Triangles;
    public int MinLevel;
    public int MaxLevel;

    /// <summary>Drawn patches with at least one side stitched to a coarser neighbour.</summary>
    public int StitchedPatches;

    /// <summary>Drawn patches with a side stitched to a coarser patch of another tile.</summary>
    public int StitchedAcrossTiles;

    /// <summary>Patches drawn from the base map beyond the base-map distance.</summary>
    public int BaseMapPatches;

    /// <summary>The largest pixel error the triangle budget forced, or the tiles' own when it forced none.</summary>
    public float PixelError;

    /// <summary>Milliseconds spent on GPU uploads.</summary>
    public double UploadMilliseconds;
}
