/*
 * Checks the arithmetic that decides how coarsely terrain patches are drawn and which boxes are in
 * view. PixelScale gives the factor that ChooseLevel needs to weigh a patch's errors against its
 * distance. LimitNeighborLevels then evens out the chosen levels in place, and StitchMask reads
 * them to find the sides that meet a coarser patch. The box distance and frustum checks stand on
 * their own.
 */
using System.Numerics;
using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

public sealed class TerrainLodTests
{
    /// <summary>
    /// Error in metres per level, finest first. Level 0 is exact, so it still fits at distance 0.
    /// </summary>
    private static readonly float[] Errors = [0f, 0.5f, 1f, 4f, 16f];

    [Fact]
    public void PixelScale_720PixelsAt90Degrees_Is360()
    {
        // 720 / (2 · tan 45°) = 360.
        Assert.Equal(360f, TerrainLod.PixelScale(720f, 90f), 3);
    }

    [Theory]
    [InlineData(100f, 4f, 2)]
    [InlineData(0f, 4f, 0)]
    [InlineData(10000f, 4f, 4)]
    [InlineData(1000f, 4f, 3)]
    [InlineData(100f, 0f, 0)]
    [InlineData(1e9f, 0f, 0)]
    public void ChooseLevel_ErrorsSeenFromDistance_PicksTheCoarsestLevelWithinThePixelError(float distance, float pixels, int expected)
    {
        // δ·K against τ·d with K = 360: at 100 m and 4 px, 1 m of error (360) fits under 400, 4 m (1440) does not.
        Assert.Equal(expected, TerrainLod.ChooseLevel(Errors, distance, 360f, pixels));
    }

    [Fact]
    public void ChooseLevel_FlatPatchWithZeroPixelError_IsDrawnAsOneCell()
    {
        // Zero error against a zero allowance must count as fitting, so the comparison includes
        // equality and the coarsest level wins.
        Assert.Equal(4, TerrainLod.ChooseLevel(new float[5], 1f, 360f, 0f));
    }

    [Fact]
    public void LimitNeighborLevels_FinePatchAmongCoarseOnes_RefinesTheOthersIntoSteps()
    {
        // A row of five patches: each links to the one before (left) and after (right).
        int[] levels = [5, 5, 0, 5, 5];
        // Four slots per patch, indexed by PatchSide, with −1 where there is no neighbour.
        int[] links = new int[20];
        for (int i = 0; i < 5; i++)
        {
            links[4 * i + (int)PatchSide.Left] = i > 0 ? i - 1 : -1;
            links[4 * i + (int)PatchSide.Bottom] = -1;
            links[4 * i + (int)PatchSide.Right] = i < 4 ? i + 1 : -1;
            links[4 * i + (int)PatchSide.Top] = -1;
        }

        TerrainLod.LimitNeighborLevels(levels, links);

        Assert.Equal([2, 1, 0, 1, 2], levels);
        // Patch 1 ends at level 1: its left neighbour at 2 is coarser and needs stitching, its
        // right one at 0 is finer and does not.
        Assert.Equal(PatchIndices.Bit(PatchSide.Left), TerrainLod.StitchMask(levels, links, 1));
        Assert.Equal(PatchIndices.Bit(PatchSide.Left) | PatchIndices.Bit(PatchSide.Right), TerrainLod.StitchMask(levels, links, 2));
        Assert.Equal(0, TerrainLod.StitchMask(levels, links, 0));
    }

    [Theory]
    [InlineData(-1f, -1f, -1f, 1f, 1f, 1f, 0f)]
    [InlineData(3f, -1f, 4f, 5f, 1f, 6f, 5f)]
    [InlineData(-6f, -9f, -5f, -3f, -4f, 5f, 5f)]
    public void DistanceToBox_FromTheOrigin_IsToTheNearestPoint(float x0, float y0, float z0, float x1, float y1, float z1, float expected)
    {
        // The second box is nearest at (3, 0, 4), which is 5 away; the first contains the origin
        // and gives 0.
        Assert.Equal(expected, TerrainLod.DistanceToBox(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)), 4);
    }

    [Theory]
    [InlineData(0f, 0f, 50f, true)]
    [InlineData(0f, 0f, -50f, false)]
    [InlineData(200f, 0f, 50f, false)]
    [InlineData(45f, 0f, 50f, true)]
    [InlineData(0f, 0f, 2000f, false)]
    public void Frustum_CameraLookingAlongZ_KeepsOnlyBoxesInView(float x, float y, float z, bool expected)
    {
        // At z = 50 the view reaches about 51 to each side, so the box at x = 45 is kept and the
        // one at 200 is not.
        Matrix4x4 viewProjection = RenderMatrices.Perspective(60f, 16f / 9f, 0.3f, 1000f) * RenderMatrices.View(Quat.identity);
        Frustum frustum = Frustum.From(viewProjection);
        var half = new Vector3(2f);
        var centre = new Vector3(x, y, z);

        Assert.Equal(expected, frustum.Intersects(centre - half, centre + half));
    }
}
