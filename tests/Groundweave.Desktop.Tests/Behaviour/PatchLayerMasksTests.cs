/*
 * Checks which terrain layers each patch is told to draw. LayerCells first reduces the control
 * maps to a coarse grid of layer bits, and For gathers those bits into one mask per patch, with
 * bit n set for layer n. A missing bit would leave out a layer that should be visible.
 */
namespace Groundweave.Desktop.Tests;

public sealed class PatchLayerMasksTests
{
    private const int Resolution = 129;

    [Theory]
    [InlineData(0, 0, new[] { 0 })]
    [InlineData(20, 0, new[] { 0 })]
    [InlineData(32, 0, new[] { 0, 1 })]
    [InlineData(64, 64, new[] { 5, 6, 9, 10 })]
    [InlineData(128, 128, new[] { 15 })]
    public void For_LayerAtOneControlTexel_MarksEveryPatchWhosePixelsCanSampleIt(int texelX, int texelZ, int[] expected)
    {
        // Layer 0 covers the tile; layer 5 (second control map) shows at one texel only.
        var control0 = new byte[Resolution * Resolution * 4];
        var control1 = new byte[Resolution * Resolution * 4];
        for (int t = 0; t < Resolution * Resolution; t++)
        {
            control0[t * 4] = 255;
        }

        // A control map holds four layers, so channel 1 of the second map is layer 4 + 1 = 5, and
        // even a weight as low as 9 must count.
        control1[(texelZ * Resolution + texelX) * 4 + 1] = 9;

        byte[] cells = TileSurfaceBuilder.LayerCells(control0, control1, Resolution, 6);
        int[] masks = PatchLayerMasks.For(new PatchLayout(Resolution, 33), cells, null)!;

        Assert.Equal(16, masks.Length);
        for (int p = 0; p < masks.Length; p++)
        {
            Assert.Equal(expected.Contains(p) ? 0b100001 : 0b000001, masks[p]);
        }
    }

    [Fact]
    public void For_MoreGridCellsThanPatchesOrFewer_EveryLayerOfTheTileReachesSomePatch()
    {
        var cells = new byte[TileSurface.LayerGrid * TileSurface.LayerGrid];
        cells[^1] = 0b10;
        cells[0] = 0b01;

        int[] coarse = PatchLayerMasks.For(new PatchLayout(129, 129), cells, null)!;
        // 2048 cells in patches of 64 make 32 × 32 patches, so the two marked corners fall into
        // different ones and the patch in the middle gets neither layer.
        int[] fine = PatchLayerMasks.For(new PatchLayout(2049, 65), cells, null)!;

        Assert.Equal([0b11], coarse);
        Assert.Equal(0b01, fine[0]);
        Assert.Equal(0b10, fine[^1]);
        Assert.Equal(0, fine[fine.Length / 2]);
    }
}
