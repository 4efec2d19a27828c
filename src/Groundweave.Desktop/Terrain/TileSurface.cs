namespace Groundweave.Desktop;

/// <summary>A tile's textures as the surface worker builds them: two RGBA8 control maps and the base map with its mips.</summary>
internal sealed class TileSurface
{
    public required int controlResolution;

    /// <summary>Weights of layers 0–3 and 4–7, row 0 at the tile's −z border.</summary>
    public required byte[] control0;
    public required byte[] control1;

    public required int baseMapResolution;

    /// <summary>The composite's RGBA8 levels one after another, each half the size of the one before, down to 1×1.</summary>
    public required byte[] baseMap;
    public required int baseMapMips;
}
