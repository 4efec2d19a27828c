namespace Groundweave.Desktop;

/// <summary>A tile's textures as the surface worker builds them: two RGBA8 control maps and the base map with its mips.</summary>
internal sealed class TileSurface
{
    public required int ControlResolution;

    /// <summary>Weights of layers 0–3 and 4–7, row 0 at the tile's −z border.</summary>
    public required byte[] Control0;
    public required byte[] Control1;

    /// <summary>Cells per side of <see cref="LayerCells"/>.</summary>
    public const int LayerGrid = 16;

    /// <summary>Per cell of a <see cref="LayerGrid"/>² grid over the tile (row 0 at −z), a bit for every layer whose control weight is above zero anywhere the cell's pixels can sample.</summary>
    public required byte[] LayerCells;

    public required int BaseMapResolution;

    /// <summary>The composite's RGBA8 levels one after another, each half the size of the one before, down to 1×1.</summary>
    public required byte[] BaseMap;
    public required int BaseMapMips;
}
