namespace Groundweave.Desktop;

/// <summary>The layers each patch of a tile shows, from the surface's layer grid, so the splat shader reads only those.</summary>
internal static class PatchLayerMasks
{
    /// <summary>Per patch of <paramref name="layout"/>, the OR of the grid cells it overlaps; null (every layer) without both.</summary>
    /// <param name="reuse">The tile's previous masks, refilled when the patch count still fits.</param>
    public static int[]? For(PatchLayout? layout, byte[]? cells, int[]? reuse)
    {
        if (layout is not { } l || cells is null || cells.Length != TileSurface.LayerGrid * TileSurface.LayerGrid)
        {
            return null;
        }

        const int grid = TileSurface.LayerGrid;
        int n = l.PatchesPerSide;
        int[] masks = reuse is not null && reuse.Length == l.PatchCount ? reuse : new int[l.PatchCount];
        for (int pz = 0; pz < n; pz++)
        {
            (int z0, int z1) = Cells(pz, n, grid);
            for (int px = 0; px < n; px++)
            {
                (int x0, int x1) = Cells(px, n, grid);
                int mask = 0;
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        mask |= cells[z * grid + x];
                    }
                }

                masks[pz * n + px] = mask;
            }
        }

        return masks;
    }

    /// <summary>Grid cells under patch <paramref name="patch"/> of <paramref name="patches"/> along one side.</summary>
    private static (int first, int last) Cells(int patch, int patches, int grid) =>
        (patch * grid / patches, Math.Min(grid - 1, ((patch + 1) * grid + patches - 1) / patches - 1));
}
