/*
 * Builds terrain tile meshes from made-up height fields and checks their errors, normals, skirts
 * and change marks. Snapshot turns a height function into the builder's input, and a test may add
 * neighbour lines or a previous mesh to it before calling Build. A tile is cut into patches of 33
 * × 33 vertices that share their edge samples, so patch n along a side starts at sample 32 · n.
 * Patches are numbered row by row from the corner at x = 0, z = 0.
 */
using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

public sealed class TileMeshBuilderTests
{
    /// <summary>
    /// 65 samples over 64 m lie 1 m apart. The 129-sample snapshots keep the same tile size, so
    /// theirs lie 0.5 m apart.
    /// </summary>
    private const int Resolution = 65;
    private static readonly Vec3 Size = new(64f, 10f, 64f);

    [Fact]
    public void Build_SlopedPlane_HasNoErrorAtAnyLevel()
    {
        // Skipping samples of a plane loses nothing, because interpolating between the remaining
        // ones gives the same heights.
        TileMesh mesh = TileMeshBuilder.Build(Snapshot((x, z) => 0.2f + 0.003f * x + 0.005f * z));

        Assert.All(mesh.Errors, e => Assert.Equal(0f, e, 5));
    }

    [Fact]
    public void Build_OneRaisedSample_ErrorAppearsAtTheFirstLevelThatSkipsItAndNeverShrinks()
    {
        // Sample (5, 5) is odd, so level 1 already skips it; 0.1 of 10 m height scale is 1 m.
        TileMesh mesh = TileMeshBuilder.Build(Snapshot((x, z) => x == 5 && z == 5 ? 0.1f : 0f));
        ReadOnlySpan<float> errors = mesh.PatchErrors(0);

        // Level 0 keeps the sample and has no error. From level 1 on, the drawn surface lies at 0
        // where the sample stands at 1 m.
        Assert.Equal(0f, errors[0]);
        for (int level = 1; level < errors.Length; level++)
        {
            Assert.Equal(1f, errors[level], 5);
        }

        // Patch 1 starts at column 32, so a sample in column 5 must not affect it.
        Assert.All(mesh.PatchErrors(1).ToArray(), e => Assert.Equal(0f, e));
    }

    [Fact]
    public void Build_TwoTilesOfOneSurfaceWithNeighborLines_GiveTheSameNormalsOnTheirSharedBorder()
    {
        // Tile B lies right (+x) of tile A; the surface runs on across the border.
        static float Surface(int x, int z) => 0.5f + 0.3f * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f);
        HeightSnapshot a = Snapshot(Surface);
        HeightSnapshot b = Snapshot((x, z) => Surface(x + Resolution - 1, z));
        // A's last column is surface column 64, so the line beyond it is column 65. B starts at
        // column 64, so the line before it is column 63.
        a.NeighborLines[(int)PatchSide.Right] = Line(t => Surface(Resolution, t));
        b.NeighborLines[(int)PatchSide.Left] = Line(t => Surface(Resolution - 2, t));

        TileMesh left = TileMeshBuilder.Build(a);
        TileMesh right = TileMeshBuilder.Build(b);

        // 65 samples make 2 × 2 patches of 33: the right column of A's patch 1 meets the left column of B's patch 0.
        for (int z = 0; z < 33; z++)
        {
            // Floats 3 to 5 of a vertex hold its normal.
            for (int c = 3; c < 6; c++)
            {
                Assert.Equal(left.Vertices[1][(z * 33 + 32) * TileMesh.Stride + c], right.Vertices[0][z * 33 * TileMesh.Stride + c], 6);
            }
        }
    }

    [Fact]
    public void Build_Skirts_HangOnlyAlongTheTileBorder()
    {
        HeightSnapshot s = Snapshot((x, z) => 0.5f, resolution: 129);
        TileMesh mesh = TileMeshBuilder.Build(s);
        PatchLayout layout = mesh.Layout;

        Assert.Equal(4, layout.PatchesPerSide);

        // Patch (0, 0) has the tile's left and bottom borders; its right and top sides face other patches.
        float[] v = mesh.Vertices[0];
        // Float 1 of a vertex is its height, and on this flat field the whole surface shares it.
        float surface = v[1];
        Assert.True(v[layout.SkirtVertex(PatchSide.Left, 7) * TileMesh.Stride + 1] < surface);
        Assert.True(v[layout.SkirtVertex(PatchSide.Bottom, 7) * TileMesh.Stride + 1] < surface);
        Assert.Equal(surface, v[layout.SkirtVertex(PatchSide.Right, 7) * TileMesh.Stride + 1]);
        Assert.Equal(surface, v[layout.SkirtVertex(PatchSide.Top, 7) * TileMesh.Stride + 1]);
    }

    [Fact]
    public void Build_AgainAfterOneInnerSampleChanged_MarksOnlyThatPatchChanged()
    {
        TileMesh first = TileMeshBuilder.Build(Snapshot((x, z) => 0.3f, resolution: 129));
        // Column 40 is well clear of the patch edges at 32 and 64, so no shared vertex or border
        // normal changes with it.
        HeightSnapshot again = Snapshot((x, z) => x == 40 && z == 10 ? 0.6f : 0.3f, resolution: 129);
        again.Previous = first;

        TileMesh second = TileMeshBuilder.Build(again);

        // Patches of 33 samples: (40, 10) lies inside patch column 1, row 0.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i == 1).ToArray(), second.Changed);
        Assert.Same(first, second.BasedOn);
    }

    private static HeightSnapshot Snapshot(Func<int, int, float> height, int resolution = Resolution)
    {
        var heights = new float[resolution * resolution];
        for (int z = 0; z < resolution; z++)
        {
            for (int x = 0; x < resolution; x++)
            {
                // Rows run along z. Heights are fractions of Size.y, so 0.5 stands for 5 m.
                heights[z * resolution + x] = height(x, z);
            }
        }

        return new HeightSnapshot
        {
            Heights = heights,
            Resolution = resolution,
            Size = Size,
            NeighborLines = new float[]?[4],
            Skirts = true,
        };
    }

    /// <summary>
    /// One sample per row of a 65-sample tile, too short for the 129-sample snapshots.
    /// </summary>
    private static float[] Line(Func<int, float> height) => Enumerable.Range(0, Resolution).Select(height).ToArray();
}
