using System.Numerics;

namespace Groundweave.Desktop;

/// <summary>A tile's grass patches before any is built: their boxes in tile-local coordinates and their quads at full density.</summary>
internal sealed class GrassTileLayout
{
    public required GrassTileInput input;
    public required Vector3[] boundsMin;
    public required Vector3[] boundsMax;
    public required int[] fullQuads;

    public int patchCount => fullQuads.Length;
}
