namespace Groundweave.Desktop;

/// <summary>How a tile's heightmap is cut into square patches, and the levels of detail a patch offers.</summary>
/// <remarks>
/// A patch holds its full-detail grid plus one lowered copy of each side for the skirts; level L draws every 2^L-th
/// sample, down to a single cell. Patches share their border samples with the patch beside them.
/// </remarks>
internal readonly record struct PatchLayout(int heightmapResolution, int PatchVertices)
{
    /// <summary>Patches of 33 samples for small tiles, of 65 for large ones, so that draw calls stay few and LOD fine.</summary>
    public static PatchLayout For(int heightmapResolution) =>
        new(heightmapResolution, heightmapResolution <= 257 ? Math.Min(33, heightmapResolution) : 65);

    /// <summary>Cells along one side of a patch.</summary>
    public int PatchCells => PatchVertices - 1;

    public int PatchesPerSide => (heightmapResolution - 1) / PatchCells;

    public int PatchCount => PatchesPerSide * PatchesPerSide;

    /// <summary>Level 0 draws every sample; the last level draws the patch as one cell.</summary>
    public int LevelCount => System.Numerics.BitOperations.Log2((uint)PatchCells) + 1;

    /// <summary>Grid vertices followed by one skirt row per side.</summary>
    public int VertexCount => PatchVertices * PatchVertices + 4 * PatchVertices;

    /// <summary>Index of the skirt vertex below position <paramref name="along"/> of <paramref name="side"/>.</summary>
    public int SkirtVertex(PatchSide side, int along) => PatchVertices * PatchVertices + (int)side * PatchVertices + along;
}

/// <summary>The sides of a patch or tile: left −x, bottom −z, right +x, top +z; also the bit of a stitch mask.</summary>
internal enum PatchSide
{
    Left = 0,
    Bottom = 1,
    Right = 2,
    Top = 3,
}
