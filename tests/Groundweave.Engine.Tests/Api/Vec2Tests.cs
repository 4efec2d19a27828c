/*
 * Tests the two-dimensional vector: operators, products, normalising, angles and interpolation.
 * The cases are small enough to check by hand, and the tests share no state. Zero and nearly zero
 * vectors get their own cases, because they have no direction and a plain division would give NaN
 * or a meaningless result.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests.Api;

public class Vec2Tests
{
    [Fact]
    public void Arithmetic_ComponentWise_CombinesEachAxis()
    {
        var a = new Vec2(1f, -2f);
        var b = new Vec2(4f, 5f);

        Assert.Equal(new Vec2(5f, 3f), a + b);
        Assert.Equal(new Vec2(-3f, -7f), a - b);
        Assert.Equal(new Vec2(-1f, 2f), -a);
        Assert.Equal(new Vec2(2f, -4f), 2f * a);
        Assert.Equal(new Vec2(0.5f, -1f), a / 2f);
        Assert.Equal(-6f, Vec2.Dot(a, b));
        // 1 · 5 - (-2) · 4 = 13; swapping the vectors would flip the sign.
        Assert.Equal(13f, Vec2.Cross(a, b));
        Assert.Equal(5f, Vec2.Distance(new Vec2(3f, 0f), new Vec2(0f, 4f)), 5);
    }

    [Theory]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1e-7f, 0f, 0f, 0f)]
    public void Normalized_UnitOrZero(float x, float y, float ex, float ey)
    {
        // A length of 1e-7 counts as zero, so the result is the zero vector and not (1, 0).
        MathAssert.Near(new Vec2(ex, ey), new Vec2(x, y).normalized);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 1f, -1f, 1f, 90f)]
    [InlineData(2f, 0f, 5f, 0f, 0f)]
    public void SignedAngle_CountsAnticlockwisePositive(float ax, float ay, float bx, float by, float expected)
    {
        var a = new Vec2(ax, ay);
        var b = new Vec2(bx, by);

        Assert.Equal(expected, Vec2.SignedAngle(a, b), 3);
        // The unsigned angle is the size of the signed one, so one table serves both.
        Assert.Equal(MathF.Abs(expected), Vec2.Angle(a, b), 3);
    }

    [Fact]
    public void Angle_ZeroVector_IsZero()
    {
        Assert.Equal(0f, Vec2.Angle(Vec2.zero, new Vec2(1f, 0f)));
        Assert.Equal(0f, Vec2.SignedAngle(new Vec2(1f, 0f), Vec2.zero));
    }

    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.5f, 1f, 2f)]
    [InlineData(2f, 2f, 4f)]
    public void Lerp_ClampsT(float t, float ex, float ey)
    {
        // t = -1 stays at the start and t = 2 stops at the end, (2, 4).
        MathAssert.Near(new Vec2(ex, ey), Vec2.Lerp(Vec2.zero, new Vec2(2f, 4f), t));
    }
}
