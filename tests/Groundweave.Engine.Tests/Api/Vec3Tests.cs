/*
 * Tests the three-dimensional vector: operators, products, lengths, angles, interpolation,
 * projection and stepping. The expected values are worked out by hand or from the plain formula.
 * Several tests fix conventions that other code relies on, above all the sign of the cross product
 * and of angles about an axis, which must agree with the rotations built by Quat. Degenerate input
 * such as a zero vector must give a defined result and not NaN.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests.Api;

public class Vec3Tests
{
    [Fact]
    public void Arithmetic_ComponentWise_CombinesEachAxis()
    {
        var a = new Vec3(1f, -2f, 3f);
        var b = new Vec3(4f, 5f, -6f);

        Assert.Equal(new Vec3(5f, 3f, -3f), a + b);
        Assert.Equal(new Vec3(-3f, -7f, 9f), a - b);
        Assert.Equal(new Vec3(-1f, 2f, -3f), -a);
        Assert.Equal(new Vec3(2f, -4f, 6f), a * 2f);
        Assert.Equal(new Vec3(2f, -4f, 6f), 2f * a);
        Assert.Equal(new Vec3(0.5f, -1f, 1.5f), a / 2f);
        Assert.Equal(new Vec3(4f, -10f, -18f), Vec3.Scale(a, b));
        Assert.Equal(4f - 10f - 18f, Vec3.Dot(a, b));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(2f, 3f, 4f, 5f, 6f, 7f, -3f, 6f, -3f)]
    public void Cross_KnownPairs_GivesRightHandedFormula(float ax, float ay, float az, float bx, float by, float bz, float cx, float cy, float cz)
    {
        // The last case has no zeros to hide a mixed-up term: x = 3 · 7 - 4 · 6 = -3, y = 4 · 5 -
        // 2 · 7 = 6, z = 2 · 6 - 3 · 5 = -3. The case before it swaps x and y, which must negate
        // the result.
        Assert.Equal(new Vec3(cx, cy, cz), Vec3.Cross(new Vec3(ax, ay, az), new Vec3(bx, by, bz)));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, -1f)]
    [InlineData(0.6f, 0f, 0.8f, 0f, 1f, 0f)]
    public void Cross_AsRotationAxis_TurnsFirstOntoSecond(float ax, float ay, float az, float bx, float by, float bz)
    {
        // A positive turn about a × b must carry a toward b, or FromToRotation and SignedAngle disagree with AngleAxis.
        var a = new Vec3(ax, ay, az);
        // The pairs are perpendicular and of unit length, so their cross product is a unit axis
        // and a 90° turn lands exactly on b.
        var b = new Vec3(bx, by, bz);

        MathAssert.Near(b, Quat.AngleAxis(90f, Vec3.Cross(a, b)) * a);
    }

    [Theory]
    [InlineData(3f, 4f, 0f, 5f)]
    [InlineData(0f, 0f, -2f, 2f)]
    [InlineData(1f, 2f, 2f, 3f)]
    public void Magnitude_KnownVector_IsEuclideanLength(float x, float y, float z, float length)
    {
        var v = new Vec3(x, y, z);

        Assert.Equal(length, v.magnitude, 5);
        Assert.Equal(length * length, v.sqrMagnitude, 4);
        Assert.Equal(1f, v.normalized.magnitude, 5);
        // Checks direction as well as length, since a unit vector pointing elsewhere would pass
        // the line above.
        MathAssert.Near(v / length, v.normalized);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-7f, 0f, -1e-7f)]
    public void Normalized_TooShortVector_IsZeroNotNaN(float x, float y, float z)
    {
        var v = new Vec3(x, y, z);

        Assert.Equal(Vec3.zero, v.normalized);
        // The property returned a new value and left v alone; this call changes v itself and must
        // apply the same length limit.
        v.Normalize();
        Assert.Equal(Vec3.zero, v);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void Lerp_ClampsT(float t, float clamped)
    {
        var a = new Vec3(0f, 10f, -4f);
        var b = new Vec3(8f, 2f, 4f);

        // At t = 2 the clamped form stops at b, (8, 2, 4), while the unclamped one goes on to (16,
        // -6, 12).
        MathAssert.Near(a + (b - a) * clamped, Vec3.Lerp(a, b, t));
        MathAssert.Near(a + (b - a) * t, Vec3.LerpUnclamped(a, b, t));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, -1f, -135f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    public void SignedAngle_AboutUp_FollowsHeadingDirection(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        // Heading 90° points along +x, so turning forward onto right is +90 about up.
        Assert.Equal(expected, Vec3.SignedAngle(new Vec3(fx, fy, fz), new Vec3(tx, ty, tz), Vec3.up), 3);
    }

    [Fact]
    public void Angle_ZeroVector_IsZero()
    {
        // A zero vector has no direction, so the angle is defined as 0 where a division by its
        // length would give NaN.
        Assert.Equal(0f, Vec3.Angle(Vec3.zero, Vec3.up));
        Assert.Equal(180f, Vec3.Angle(Vec3.left, Vec3.right), 3);
    }

    [Theory]
    [InlineData(3f, 4f, 0f, 10f, 3f, 4f, 0f)]
    [InlineData(3f, 4f, 0f, 2.5f, 1.5f, 2f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void ClampMagnitude_LongerVector_IsShortenedKeepingDirection(float x, float y, float z, float max, float ex, float ey, float ez)
    {
        // (3, 4, 0) has length 5, so a limit of 2.5 halves it and a limit of 10 leaves it alone.
        // The zero vector stays zero.
        MathAssert.Near(new Vec3(ex, ey, ez), Vec3.ClampMagnitude(new Vec3(x, y, z), max));
    }

    [Fact]
    public void ProjectOnPlane_RemovesNormalComponent()
    {
        var v = new Vec3(2f, 3f, -1f);

        // The normal is 5 long on purpose: the projection has to divide by its squared length, 15
        // · 5 / 25 = 3.
        MathAssert.Near(new Vec3(0f, 3f, 0f), Vec3.Project(v, new Vec3(0f, 5f, 0f)));
        MathAssert.Near(new Vec3(2f, 0f, -1f), Vec3.ProjectOnPlane(v, Vec3.up));
        // A zero normal would mean dividing by 0, so the projection is defined as zero.
        Assert.Equal(Vec3.zero, Vec3.Project(v, Vec3.zero));
    }

    [Fact]
    public void MoveTowards_StepShorterThanDistance_StopsShort()
    {
        MathAssert.Near(new Vec3(3f, 0f, 0f), Vec3.MoveTowards(Vec3.zero, new Vec3(10f, 0f, 0f), 3f));
        // The distance is about 1.73, less than the step of 5, so the move ends exactly on the
        // target and does not overshoot.
        Assert.Equal(new Vec3(1f, 1f, 1f), Vec3.MoveTowards(Vec3.zero, Vec3.one, 5f));
    }
}
