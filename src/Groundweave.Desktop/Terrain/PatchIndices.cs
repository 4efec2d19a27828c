namespace Groundweave.Desktop;

/// <summary>Triangle lists for one level of detail of a patch, with the edges facing coarser neighbours stitched.</summary>
/// <remarks>
/// Every cell is split along its diagonal from (x, z) to (x + 1, z + 1), as the terrain collider splits it. A stitched
/// side drops every other edge sample by folding it onto the sample before it, so the side shows exactly the segments
/// of the neighbour one level coarser: no T-junction, no crack. Triangles are counter-clockwise seen from above in the
/// x–z plane, which is what OpenGL keeps as front faces after the view's mirror (see <see cref="RenderMatrices.View"/>).
/// Each side also gets a skirt strip hanging from the drawn edge samples to the side's lowered copies.
/// </remarks>
internal static class PatchIndices
{
    /// <summary>Stitch mask bit of a side: set when the neighbour there is one level coarser.</summary>
    public static int Bit(PatchSide side) => 1 << (int)side;

    /// <summary>The index list of <paramref name="level"/> with the sides in <paramref name="stitchMask"/> stitched.</summary>
    public static ushort[] Build(PatchLayout layout, int level, int stitchMask)
    {
        if (level < 0 || level >= layout.LevelCount)
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, $"A patch of {layout.PatchVertices} samples has levels 0 to {layout.LevelCount - 1}.");
        }

        int step = 1 << level;
        int cells = layout.PatchCells / step;

        // A single cell has no edge sample to drop, and no neighbour can be coarser than it.
        int mask = cells == 1 ? 0 : stitchMask & 15;
        var indices = new List<ushort>(cells * cells * 6 + cells * 24);
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                int a = Vertex(layout, step, cells, mask, i, j);
                int b = Vertex(layout, step, cells, mask, i + 1, j);
                int c = Vertex(layout, step, cells, mask, i + 1, j + 1);
                int d = Vertex(layout, step, cells, mask, i, j + 1);
                AddTriangle(indices, a, b, c);
                AddTriangle(indices, a, c, d);
            }
        }

        for (int side = 0; side < 4; side++)
        {
            AddSkirt(indices, layout, (PatchSide)side, (mask & (1 << side)) != 0 ? step * 2 : step);
        }

        return indices.ToArray();
    }

    /// <summary>Grid vertex (<paramref name="i"/>, <paramref name="j"/>) in level steps, after folding stitched edges.</summary>
    private static int Vertex(PatchLayout layout, int step, int cells, int mask, int i, int j)
    {
        bool oddI = (i & 1) != 0;
        bool oddJ = (j & 1) != 0;
        if (oddI && ((j == 0 && (mask & Bit(PatchSide.Bottom)) != 0) || (j == cells && (mask & Bit(PatchSide.Top)) != 0)))
        {
            i--;
        }
        else if (oddJ && ((i == 0 && (mask & Bit(PatchSide.Left)) != 0) || (i == cells && (mask & Bit(PatchSide.Right)) != 0)))
        {
            j--;
        }

        return j * step * layout.PatchVertices + i * step;
    }

    private static void AddTriangle(List<ushort> indices, int a, int b, int c)
    {
        if (a == b || b == c || a == c)
        {
            return;
        }

        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>Walks the side counter-clockwise around the patch and hangs a quad below each drawn segment, facing out.</summary>
    private static void AddSkirt(List<ushort> indices, PatchLayout layout, PatchSide side, int segment)
    {
        int cells = layout.PatchCells;
        bool forward = side is PatchSide.Bottom or PatchSide.Right;
        for (int k = 0; k < cells; k += segment)
        {
            int from = forward ? k : cells - k;
            int to = forward ? k + segment : cells - k - segment;
            int ga = EdgeVertex(layout, side, from);
            int gb = EdgeVertex(layout, side, to);
            int sa = layout.SkirtVertex(side, from);
            int sb = layout.SkirtVertex(side, to);
            AddTriangle(indices, ga, sb, gb);
            AddTriangle(indices, ga, sa, sb);
        }
    }

    /// <summary>The grid vertex at position <paramref name="along"/> (in samples) of a side.</summary>
    public static int EdgeVertex(PatchLayout layout, PatchSide side, int along)
    {
        int p = layout.PatchVertices;
        int last = layout.PatchCells;
        return side switch
        {
            PatchSide.Left => along * p,
            PatchSide.Bottom => along,
            PatchSide.Right => along * p + last,
            _ => last * p + along,
        };
    }
}
