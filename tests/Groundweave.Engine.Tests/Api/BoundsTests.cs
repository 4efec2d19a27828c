/*
 * Checks that a box grown first by a point and then by another box spans all three, using
 * hand-worked corners.
 */
namespace Groundweave.Engine.Tests;

public class BoundsTests
{
    [Fact]
    public void Encapsulate_PointsAndBoxes_GrowsToHoldThemAll()
    {
        var bounds = new Bounds(Vec3.zero, new Vec3(2f, 2f, 2f));

        bounds.Encapsulate(new Vec3(3f, 0f, 0f));
        // This box spans y from -5.5 to -4.5, so only the minimum y moves.
        bounds.Encapsulate(new Bounds(new Vec3(0f, -5f, 0f), Vec3.one));

        MathAssert.Near(new Vec3(-1f, -5.5f, -1f), bounds.min);
        MathAssert.Near(new Vec3(3f, 1f, 1f), bounds.max);
        MathAssert.Near(new Vec3(4f, 6.5f, 2f), bounds.size);
        Assert.True(bounds.Contains(new Vec3(2.5f, -5f, 0.5f)));
        Assert.False(bounds.Contains(new Vec3(2.5f, 1.5f, 0f)));
    }
}
