using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>A copy of everything the mesh worker reads of one tile, taken on the main thread.</summary>
/// <remarks>
/// <see cref="NeighborLines"/> holds, per side (left, bottom, right, top), the neighbour's samples one step beyond the
/// shared border, so that border normals come out the same on both tiles; null where there is no matching neighbour.
/// </remarks>
internal sealed class HeightSnapshot
{
    public required float[] Heights;
    public required int Resolution;
    public required Vec3 Size;
    public required float[]?[] NeighborLines;
    public required bool Skirts;

    /// <summary>The tile's last built mesh: patches whose vertices come out the same keep their GPU buffers.</summary>
    public TileMesh? Previous;

    /// <summary>Copies the heights of <paramref name="data"/> and the lines of its matching neighbours.</summary>
    public static HeightSnapshot Take(TerrainData data, ReadOnlySpan<TerrainData?> neighbors, bool skirts, TileMesh? previous)
    {
        int res = data.heightmapResolution;
        var lines = new float[]?[4];
        for (int side = 0; side < 4; side++)
        {
            TerrainData? n = neighbors[side];
            if (n is not null && n.heightmapResolution == res && n.size == data.size)
            {
                lines[side] = CopyLine(n, (PatchSide)side);
            }
        }

        return new HeightSnapshot
        {
            Heights = data.HeightsSpan.ToArray(),
            Resolution = res,
            Size = data.size,
            NeighborLines = lines,
            Skirts = skirts,
            Previous = previous,
        };
    }

    /// <summary>The neighbour's line next to its border with us: its second column or row counted from that border.</summary>
    private static float[] CopyLine(TerrainData neighbor, PatchSide sideOfUs)
    {
        int res = neighbor.heightmapResolution;
        ReadOnlySpan<float> h = neighbor.HeightsSpan;
        var line = new float[res];
        for (int t = 0; t < res; t++)
        {
            line[t] = sideOfUs switch
            {
                PatchSide.Left => h[t * res + res - 2],
                PatchSide.Right => h[t * res + 1],
                PatchSide.Bottom => h[(res - 2) * res + t],
                _ => h[res + t],
            };
        }

        return line;
    }
}
