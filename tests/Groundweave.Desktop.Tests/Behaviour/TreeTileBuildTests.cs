/*
 * Checks how a tile's trees are sorted into a square grid of cells, with bounds per cell. Build
 * drops trees it cannot draw, groups the rest by cell and then by kind, and records where each
 * cell's run starts. CellsPerSideFor sets how fine the grid is.
 */
using System.Numerics;
using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

public sealed class TreeTileBuildTests
{
    private static readonly Vec3 Size = new(96f, 50f, 96f);

    [Fact]
    public void Build_SortsTreesIntoCellsByKindAndBoundsEachCell()
    {
        TreeExtent?[] kinds = [new TreeExtent(2f, -0.5f, 8f), new TreeExtent(1f, 0f, 10f)];
        TreeInstance[] trees =
        [
            Tree(0.9f, 0.9f, 1),
            Tree(0.1f, 0.1f, 1),
            Tree(0.2f, 0.3f, 0, width: 1.5f, height: 2f),
            Tree(1f, 1f, 0),
            Tree(-0.2f, 0.4f, 0),
        ];

        TreeTileBuild build = TreeTileBuild.Build(trees, Size, kinds);

        Assert.Equal(2, build.CellsPerSide);
        // One entry more than there are cells: cell i holds trees CellStart[i] up to CellStart[i +
        // 1]. Cell 0 has three, cells 1 and 2 none, and cell 3 has two, including the tree at
        // exactly (1, 1).
        Assert.Equal([0, 3, 3, 3, 5], build.CellStart);
        Assert.Equal([0, 0, 1], build.Trees[0..3].Select(t => t.prototype));
        Assert.Equal([0, 1], build.Trees[3..5].Select(t => t.prototype));

        // The wide tree in the first cell reaches 3 m round its foot and 16 m up; the one clamped in from x < 0 stands at x = −19.2.
        Assert.Equal(new Vector3(-19.2f - 2f, -1f, 9.6f - 1f), build.CellMin[0]);
        Assert.Equal(new Vector3(19.2f + 3f, 16f, 38.4f + 2f), build.CellMax[0]);
        Assert.True(build.CellMin[1].X > build.CellMax[1].X, "An empty cell has no bounds.");
    }

    [Fact]
    public void Build_LeavesOutTreesOfKindsThatDrawNothingOrWithoutAPosition()
    {
        TreeExtent?[] kinds = [new TreeExtent(1f, 0f, 5f), null];
        // Dropped in turn: a kind without an extent, a NaN position, and kind 2, which is past the
        // end of the list. The last tree stands at 0.5 · 96 = 48.
        TreeInstance[] trees = [Tree(0.5f, 0.5f, 1), Tree(float.NaN, 0.5f, 0), Tree(0.5f, 0.5f, 2), Tree(0.5f, 0.5f, 0)];

        TreeTileBuild build = TreeTileBuild.Build(trees, Size, kinds);

        TreeRecord only = Assert.Single(build.Trees);
        Assert.Equal(new Vector3(48f, 0f, 48f), only.Foot);
    }

    /// <summary>
    /// A tiny tile still gets one cell, and a huge one stops at the cap.
    /// </summary>
    [Theory]
    [InlineData(10f, 1)]
    [InlineData(500f, 11)]
    [InlineData(100_000f, TreeTileBuild.MaxCellsPerSide)]
    public void CellsPerSide_FollowsTheTileSize(float size, int expected) =>
        Assert.Equal(expected, TreeTileBuild.CellsPerSideFor(new Vec3(size, 100f, size)));

    private static TreeInstance Tree(float x, float z, int kind, float width = 1f, float height = 1f) => new()
    {
        position = new Vec3(x, 0f, z),
        widthScale = width,
        heightScale = height,
        color = new Rgba32(255, 255, 255, 255),
        prototypeIndex = kind,
    };
}
