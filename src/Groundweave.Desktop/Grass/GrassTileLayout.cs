using System.Numerics;

namespace Groundweave.Desktop;

/// <summary>A tile's grass patches before any is built: their boxes in tile-local coordinates and their quads at full density.</summary>
internal sealed class GrassTileLayout
{
    public required GrassTileInput Input;
    public required Vector3[] BoundsMin;
    public required Vector3[] BoundsMax;
    public required int[] FullQuads;

    public int PatchCount => FullQuads.Length;
}
