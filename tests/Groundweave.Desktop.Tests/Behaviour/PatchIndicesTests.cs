/*
 * Checks the triangle lists of terrain patches at each level of detail, using only the vertex
 * numbers. A patch is a square grid numbered row by row, so x is index % p and z is index / p, and
 * the skirt vertices follow after the grid. The tests turn indices back into positions through the
 * helpers below and look for overlaps, holes, wrong winding and edges that do not meet a coarser
 * neighbour. A mask has one bit per side and marks the sides stitched to such a neighbour.
 */
namespace Groundweave.Desktop.Tests;

public sealed class PatchIndicesTests
{
    public static TheoryData<int, int, int> AllVariants()
    {
        var rows = new TheoryData<int, int, int>();
        foreach (int vertices in new[] { 33, 65 })
        {
            var layout = new PatchLayout(vertices, vertices);
            for (int level = 0; level < layout.LevelCount; level++)
            {
                // Four sides give 16 combinations, from no side stitched to all four.
                for (int mask = 0; mask < 16; mask++)
                {
                    rows.Add(vertices, level, mask);
                }
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(AllVariants))]
    public void Build_AnyLevelAndMask_CoversThePatchOnceWithFrontFacesAndNoInnerGap(int vertices, int level, int mask)
    {
        var layout = new PatchLayout(vertices, vertices);
        ushort[] indices = PatchIndices.Build(layout, level, mask);
        int cells = layout.PatchCells;
        int gridVertices = vertices * vertices;
        double area = 0;
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // Skirt triangles hang below the edge and would upset the area and edge counts, so any
            // triangle that uses a vertex beyond the grid is left out.
            if (a >= gridVertices || b >= gridVertices || c >= gridVertices)
            {
                continue;
            }

            double twice = Cross(vertices, a, b, c);
            Assert.True(twice > 0, $"Triangle {a} {b} {c} is not counter-clockwise from above.");
            area += twice / 2;
            foreach ((int p, int q) in new[] { (a, b), (b, c), (c, a) })
            {
                // The smaller index goes first, so the two triangles that share an edge count it
                // under one key although they run along it in opposite directions.
                var key = (Math.Min(p, q), Math.Max(p, q));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        // With each triangle facing the same way, the areas can't cancel out, so a total equal to
        // the patch rules out both holes and overlaps of unequal size.
        Assert.Equal(cells * cells, area, 6);
        int step = 1 << level;
        foreach (((int p, int q), int uses) in edges)
        {
            Assert.InRange(uses, 1, 2);
            if (uses == 1)
            {
                // An edge of one triangle only must be a drawn segment of the patch's border.
                PatchSide side = SideOf(vertices, p, q);
                // Stitching merges two border segments into one. At a level where a single step
                // spans the whole side there is no second segment to merge, so the edge stays as
                // it is.
                bool stitched = (mask & PatchIndices.Bit(side)) != 0 && cells / step > 1;
                // At level 1 a step is 2 cells, so a plain border segment is 2 long and a stitched
                // one 4.
                Assert.Equal(stitched ? 2 * step : step, Length(vertices, p, q));
            }
        }
    }

    [Theory]
    [InlineData(33, 0)]
    [InlineData(33, 3)]
    [InlineData(65, 0)]
    [InlineData(65, 5)]
    public void Build_FinePatchBesideCoarseOne_UsesExactlyTheCoarseEdgeVertices(int vertices, int fineLevel)
    {
        var layout = new PatchLayout(vertices, vertices);
        ushort[] fine = PatchIndices.Build(layout, fineLevel, PatchIndices.Bit(PatchSide.Right));
        // The coarse patch lies to the right of the fine one, so its left edge is the shared line.
        // Any vertex used by one patch and not the other would open a crack there.
        ushort[] coarse = PatchIndices.Build(layout, fineLevel + 1, 0);

        int[] fineEdge = EdgeRows(layout, fine, PatchSide.Right);
        int[] coarseEdge = EdgeRows(layout, coarse, PatchSide.Left);

        Assert.Equal(coarseEdge, fineEdge);
        // The next level's step is 2 << fineLevel: for level 3 it is 16, which leaves rows 0, 16
        // and 32 on a patch of 33 vertices.
        Assert.All(fineEdge, z => Assert.Equal(0, z % (2 << fineLevel)));
    }

    [Theory]
    [InlineData(0, -1, 0)]
    [InlineData(1, 0, -1)]
    [InlineData(2, 1, 0)]
    [InlineData(3, 0, 1)]
    public void Build_Skirts_HangFromEverySideAndFaceOutward(int sideIndex, int outX, int outZ)
    {
        var side = (PatchSide)sideIndex;
        var layout = new PatchLayout(33, 33);
        ushort[] indices = PatchIndices.Build(layout, 1, 0);
        int grid = 33 * 33;
        int first = layout.SkirtVertex(side, 0);
        int skirtTriangles = 0;
        for (int t = 0; t < indices.Length; t += 3)
        {
            int[] tri = [indices[t], indices[t + 1], indices[t + 2]];
            // A side's skirt vertices are consecutive, so one vertex in that range is enough to
            // tell that the triangle belongs to this side.
            if (!tri.Any(i => i >= first && i < first + 33))
            {
                continue;
            }

            skirtTriangles++;
            var p = tri.Select(i => Position(layout, i, grid)).ToArray();
            (double x, double y, double z) ab = (p[1].x - p[0].x, p[1].y - p[0].y, p[1].z - p[0].z);
            (double x, double y, double z) ac = (p[2].x - p[0].x, p[2].y - p[0].y, p[2].z - p[0].z);
            // Only the x and z parts of the cross product of the two edges are needed, since the
            // outward direction is horizontal.
            double cx = ab.y * ac.z - ab.z * ac.y;
            double cz = ab.x * ac.y - ab.y * ac.x;

            // OpenGL's front faces after the view's mirror have this cross product pointing into the patch.
            Assert.True(cx * outX + cz * outZ < 0, $"A skirt triangle on the {side} side faces inward.");
        }

        // At level 1 the 32 cells of a side make 16 segments, and each hangs one quad of two
        // triangles.
        Assert.Equal(2 * 16, skirtTriangles);
    }

    private static (double x, double y, double z) Position(PatchLayout layout, int index, int grid)
    {
        int p = layout.PatchVertices;
        if (index < grid)
        {
            return (index % p, 0, index / p);
        }

        // Skirts are stored side by side in the order of PatchSide, p vertices each, so division
        // gives the side and the remainder the place along it.
        var side = (PatchSide)((index - grid) / p);
        int along = (index - grid) % p;
        int top = PatchIndices.EdgeVertex(layout, side, along);
        // A skirt vertex sits straight below its edge vertex. The depth of 1 is arbitrary, as the
        // test looks only at the direction a triangle faces.
        return (top % p, -1, top / p);
    }

    private static int[] EdgeRows(PatchLayout layout, ushort[] indices, PatchSide side)
    {
        int p = layout.PatchVertices;
        int column = side == PatchSide.Right ? p - 1 : 0;
        // Drops skirt vertices first, because their remainder could match the column too, then
        // returns the used rows once each in ascending order.
        return indices.Where(i => i < p * p && i % p == column).Select(i => i / p).Distinct().Order().ToArray();
    }

    /// <summary>
    /// Gives twice the signed area in x and z. For p = 33, vertices 0, 1 and 33 give 1 × 1 - 0 × 0
    /// = 1, a triangle of half a cell.
    /// </summary>
    private static double Cross(int p, int a, int b, int c)
    {
        double ax = a % p, az = a / p, bx = b % p, bz = b / p, cx = c % p, cz = c / p;
        return (bx - ax) * (cz - az) - (bz - az) * (cx - ax);
    }

    /// <summary>
    /// Adds the distances along x and z, which equals the true length only for edges parallel to an
    /// axis, as those on the border are.
    /// </summary>
    private static int Length(int p, int a, int b) => Math.Abs(a % p - b % p) + Math.Abs(a / p - b / p);

    private static PatchSide SideOf(int p, int a, int b)
    {
        int last = p - 1;
        (int ax, int az, int bx, int bz) = (a % p, a / p, b % p, b / p);
        if (ax == 0 && bx == 0)
        {
            return PatchSide.Left;
        }

        if (ax == last && bx == last)
        {
            return PatchSide.Right;
        }

        if (az == 0 && bz == 0)
        {
            return PatchSide.Bottom;
        }

        // An edge that lies on no side yet belongs to a single triangle means a hole inside the
        // patch, so the test fails here.
        Assert.True(az == last && bz == last, $"Edge {a}-{b} lies inside the patch but borders one triangle only.");
        return PatchSide.Top;
    }
}
