/*
 * Checks how a tree's distance decides between mesh, billboard, a blend of both, or nothing.
 * Classify gives the exact band, while the MayShow methods widen the limits by a slack so that
 * trees gathered once stay sufficient while the camera moves.
 */
namespace Groundweave.Desktop.Tests;

public sealed class TreeLodTests
{
    /// <summary>
    /// With billboards from 100 and a fade of 20, meshes last up to and including 80, and
    /// billboards run from 100 to 2000 inclusive. A fade of 50 before 10 would start at −40, so
    /// distance 0 is already fading.
    /// </summary>
    [Theory]
    [InlineData(10f, 100f, 20f, 2000f, TreeLodBand.Mesh)]
    [InlineData(80f, 100f, 20f, 2000f, TreeLodBand.Mesh)]
    [InlineData(90f, 100f, 20f, 2000f, TreeLodBand.CrossFade)]
    [InlineData(100f, 100f, 20f, 2000f, TreeLodBand.Billboard)]
    [InlineData(2000f, 100f, 20f, 2000f, TreeLodBand.Billboard)]
    [InlineData(2000.5f, 100f, 20f, 2000f, TreeLodBand.Hidden)]
    [InlineData(99.9f, 100f, 0f, 2000f, TreeLodBand.Mesh)]
    [InlineData(100f, 100f, 0f, 2000f, TreeLodBand.Billboard)]
    [InlineData(0f, 10f, 50f, 2000f, TreeLodBand.CrossFade)]
    [InlineData(30f, 100f, 20f, 25f, TreeLodBand.Hidden)]
    [InlineData(5f, 0f, 0f, 2000f, TreeLodBand.Billboard)]
    [InlineData(float.NaN, 100f, 20f, 2000f, TreeLodBand.Hidden)]
    public void Classify_AtADistance_GivesTheBand(float distance, float billboard, float fade, float trees, object expected) =>
        Assert.Equal(expected, TreeLod.Classify(distance, billboard, fade, trees));

    /// <summary>
    /// The fade runs from 80 to 100.
    /// </summary>
    [Fact]
    public void Fade_HalfwayThroughTheCrossFade_IsOneHalf() => Assert.Equal(0.5f, TreeLod.Fade(90f, 100f, 20f), 5);

    [Theory]
    [InlineData(96f, true, true)]
    [InlineData(103f, true, true)]
    [InlineData(105f, false, true)]
    [InlineData(75f, true, false)]
    [InlineData(2003f, false, true)]
    [InlineData(2005f, false, false)]
    public void MayShow_WithSlack_KeepsEveryTreeTheCameraCanReachBeforeTheNextGather(float distance, bool mesh, bool billboard)
    {
        // A slack of 4 lets meshes show up to 104 and billboards from 76 to 2004.
        Assert.Equal(mesh, TreeLod.MayShowMesh(distance, 100f, 2000f, 4f));
        Assert.Equal(billboard, TreeLod.MayShowBillboard(distance, 100f, 20f, 2000f, 4f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(49)]
    public void NthSmallest_OfShuffledValuesWithRepeats_IsTheSortedValueAtThatPlace(int k)
    {
        var random = new Random(5);
        // Integer division yields 0 to 24 twice each, so k = 3 gives 1; the fixed seed keeps the
        // shuffle repeatable.
        float[] values = Enumerable.Range(0, 50).Select(i => (float)(i / 2)).OrderBy(_ => random.Next()).ToArray();
        float expected = values.Order().ElementAt(k);
        Assert.Equal(expected, TreeLod.NthSmallest(values, k));
    }
}
