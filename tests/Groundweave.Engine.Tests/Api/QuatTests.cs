/*
 * Fixes the conventions of Quat: the sense of rotation, the order of products, the Euler order and
 * the meaning of forward, right and up. Tests build a rotation and compare either the vectors it
 * turns or the rotation as a whole, because different numbers can describe the same turn.
 * Degenerate input such as zero axes, opposite vectors and straight-up views gets its own cases.
 * Change a sign or an order in Quat and several of these fail together.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests.Api;

public class QuatTests
{
    [Theory]
    [InlineData(90f, 0f, 1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(-90f, 0f, 1f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(180f, 0f, 1f, 0f, 0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(90f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(120f, 1f, 1f, 1f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(45f, 0f, 3f, 0f, 0f, 2f, 5f, 3.5355339f, 2f, 3.5355339f)]
    [InlineData(30f, 0f, 0f, 0f, 1f, 2f, 3f, 1f, 2f, 3f)]
    public void AngleAxis_RotatesVector_ByRightHandRuleAboutAxis(float angle, float ax, float ay, float az, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // 90° about up turns forward to right (heading); 90° about right tips forward down.
        Quat q = Quat.AngleAxis(angle, new Vec3(ax, ay, az));

        // The axis need not have unit length: 45° about (0, 3, 0) takes (0, 2, 5) to x = z = 5 *
        // sin 45° = 3.5355 and leaves y alone. A zero axis gives no rotation. 120° about (1, 1, 1)
        // moves x to y.
        MathAssert.Near(new Vec3(ex, ey, ez), q * new Vec3(vx, vy, vz));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -3f, 0f)]
    [InlineData(1f, 2f, 3f, -2f, -4f, -6f)]
    [InlineData(2f, 0f, 0f, 0f, 0f, 7f)]
    [InlineData(1f, 1f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 0.01f, 0f, -1f)]
    public void FromToRotation_AnyPair_TurnsFromOntoToTheShortestWay(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vec3(fx, fy, fz);
        var to = new Vec3(tx, ty, tz);

        Quat q = Quat.FromToRotation(from, to);

        // Only directions count, so both sides are normalised. For opposite vectors the cross
        // product is zero and any perpendicular axis will do, which is why the turned vector is
        // checked and not the axis.
        MathAssert.Near(to.normalized, q * from.normalized);
        // A rotation could reach the target with extra twist. Turning by exactly the angle between
        // the vectors rules that out.
        Assert.Equal(Vec3.Angle(from, to), Quat.Angle(Quat.identity, q), 1);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(-1f, 0f, 1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(3f, -2f, 0.5f)]
    public void LookRotation_Direction_PointsForwardWithUpright(float x, float y, float z)
    {
        Vec3 forward = new Vec3(x, y, z).normalized;

        Quat q = Quat.LookRotation(new Vec3(x, y, z));

        MathAssert.Near(forward, q * Vec3.forward);
        Vec3 right = q * Vec3.right;
        Vec3 up = q * Vec3.up;
        // A level right vector means no roll, and the next check excludes the upside-down solution
        // that is level too.
        Assert.Equal(0f, right.y, 5);
        Assert.True(up.y > 0f, $"up {up} should lean upwards");
        // Forward cross right gives up in these axes, as z cross x gives y, so a mirrored frame
        // would fail.
        MathAssert.Near(Vec3.Cross(forward, right), up);
    }

    [Fact]
    public void LookRotation_HeadingRight_EqualsYawOfNinety()
    {
        MathAssert.SameRotation(Quat.AngleAxis(90f, Vec3.up), Quat.LookRotation(Vec3.right));
        MathAssert.SameRotation(Quat.Euler(0f, 90f, 0f), Quat.LookRotation(Vec3.right, Vec3.up));
    }

    [Fact]
    public void LookRotation_AlongUpVector_StillLooksThere()
    {
        Quat q = Quat.LookRotation(Vec3.up, Vec3.up);

        // Looking along the up vector leaves the roll undetermined, so only forward is checked.
        MathAssert.Near(Vec3.up, q * Vec3.forward);
        // A zero vector has no direction to look in, and the answer is exactly the identity.
        Assert.Equal(Quat.identity, Quat.LookRotation(Vec3.zero));
    }

    [Fact]
    public void Product_AppliesRightOperandFirst()
    {
        Quat yaw = Quat.AngleAxis(90f, Vec3.up);
        Quat pitch = Quat.AngleAxis(90f, Vec3.right);
        var v = new Vec3(0.3f, -0.5f, 2f);

        // Turning by the product must equal turning by pitch and then by yaw. The vector lies off
        // the axes, so a wrong order cannot pass by symmetry.
        MathAssert.Near(yaw * (pitch * v), (yaw * pitch) * v);
        // Pitch then yaw: forward tips down and stays down. Yaw then pitch: forward turns right and stays right.
        MathAssert.Near(Vec3.down, (yaw * pitch) * Vec3.forward);
        MathAssert.Near(Vec3.right, (pitch * yaw) * Vec3.forward);
    }

    [Fact]
    public void Inverse_UndoesRotation()
    {
        Quat q = Quat.Euler(20f, 130f, -40f);
        var v = new Vec3(1f, 2f, 3f);

        MathAssert.Near(v, Quat.Inverse(q) * (q * v));
        MathAssert.SameRotation(Quat.identity, q * Quat.Inverse(q));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 45f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 90f)]
    public void Slerp_QuarterTurn_TurnsEvenlyAndClamps(float t, float expectedDegrees)
    {
        Quat from = Quat.identity;
        Quat to = Quat.AngleAxis(90f, Vec3.up);

        // Equal steps of t give equal angles, so 0.25 of 90 is 22.5, and t outside 0 to 1 stops at
        // the nearer end.
        MathAssert.SameRotation(Quat.AngleAxis(expectedDegrees, Vec3.up), Quat.Slerp(from, to, t));
    }

    [Theory]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(350f, 10f, 0.25f, 355f)]
    [InlineData(170f, -170f, 0.5f, 180f)]
    public void Slerp_AcrossWrap_GoesTheShortWay(float fromDegrees, float toDegrees, float t, float expectedDegrees)
    {
        // From 10 to 350 the short way is -20 degrees, so the middle is 0. Blending the plain
        // numbers would give 180.
        Quat q = Quat.Slerp(Quat.AngleAxis(fromDegrees, Vec3.up), Quat.AngleAxis(toDegrees, Vec3.up), t);

        MathAssert.SameRotation(Quat.AngleAxis(expectedDegrees, Vec3.up), q);
    }

    [Fact]
    public void Slerp_NegatedTarget_StaysPut()
    {
        Quat q = Quat.AngleAxis(40f, new Vec3(1f, 1f, 0f));
        // A quaternion and its negative are the same rotation. Blending them halfway without first
        // flipping one sign would cancel to zero and leave nothing to normalise.
        var negated = new Quat(-q.x, -q.y, -q.z, -q.w);

        MathAssert.SameRotation(q, Quat.Slerp(q, negated, 0.5f));
        MathAssert.SameRotation(q, Quat.Lerp(q, negated, 0.5f));
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(30f, 0f, 0f, 0f, -0.5f, 0.8660254f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 90f, 45f, 1f, 0f, 0f)]
    [InlineData(90f, 90f, 0f, 0f, -1f, 0f)]
    public void Euler_Forward_PointsAlongHeadingAndPitch(float pitch, float yaw, float roll, float ex, float ey, float ez)
    {
        // Positive pitch looks down: 30 gives y = -sin 30° = -0.5 and z = cos 30° = 0.866. Roll
        // turns about forward itself, so the 45 in the fifth case changes nothing.
        MathAssert.Near(new Vec3(ex, ey, ez), Quat.Euler(pitch, yaw, roll) * Vec3.forward);
    }

    [Fact]
    public void Euler_AppliesRollThenPitchThenYaw()
    {
        // The rightmost factor acts first, so this reads roll about z, then pitch about x, then
        // yaw about y.
        Quat expected = Quat.AngleAxis(70f, Vec3.up) * Quat.AngleAxis(-25f, Vec3.right) * Quat.AngleAxis(40f, Vec3.forward);

        MathAssert.SameRotation(expected, Quat.Euler(-25f, 70f, 40f), 1e-4f);
        MathAssert.SameRotation(expected, Quat.Euler(new Vec3(-25f, 70f, 40f)), 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f)]
    [InlineData(45f, 270f, 180f)]
    [InlineData(80f, 300f, 15f)]
    [InlineData(89f, 45f, 60f)]
    [InlineData(89.9f, 120f, 30f)]
    [InlineData(-89.9f, 200f, -50f)]
    [InlineData(89.5f, 10f, 80f)]
    [InlineData(-89.5f, 330f, 100f)]
    [InlineData(0f, 359.9f, 0f)]
    [InlineData(0f, -0.001f, 0f)]
    public void EulerAngles_RoundTrip_GivesBackTheAngles(float pitch, float yaw, float roll)
    {
        Vec3 euler = Quat.Euler(pitch, yaw, roll).eulerAngles;

        MathAssert.SameAngle(pitch, euler.x, 0.01f);
        // Yaw and roll get a wider tolerance than pitch because near ±90 they are almost the same
        // turn, and small rounding errors shift one against the other.
        MathAssert.SameAngle(yaw, euler.y, 0.05f);
        MathAssert.SameAngle(roll, euler.z, 0.05f);
        foreach (float angle in new[] { euler.x, euler.y, euler.z })
        {
            // Angles come back without a negative sign, so -10 is reported as 350.
            Assert.InRange(angle, 0f, 359.99999f);
        }
    }

    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 30f, 20f)]
    [InlineData(90f, 0f, -70f)]
    [InlineData(89.99f, 10f, 80f)]
    [InlineData(-89.99f, 330f, 100f)]
    [InlineData(89.9999f, 100f, 40f)]
    [InlineData(-89.9999f, 100f, 40f)]
    [InlineData(89.99999f, 100f, 40f)]
    [InlineData(120f, 10f, 10f)]
    [InlineData(200f, -45f, 390f)]
    public void EulerAngles_GimbalOrBeyondRange_DescribesTheSameRotation(float pitch, float yaw, float roll)
    {
        // Straight up or down, yaw and roll share an axis; beyond ±90 the triple folds over. Either way the rotation must survive.
        Quat q = Quat.Euler(pitch, yaw, roll);
        Vec3 euler = q.eulerAngles;

        // Pitch 120 with yaw 10 and roll 10 is the same turn as pitch 60 with yaw 190 and roll
        // 190, so comparing angle by angle would reject a correct answer.
        MathAssert.SameRotation(q, Quat.Euler(euler), 0.02f);
        Assert.InRange(euler.x, 0f, 359.99999f);
        Assert.InRange(euler.y, 0f, 359.99999f);
        Assert.InRange(euler.z, 0f, 359.99999f);
    }

    [Theory]
    [InlineData(90f, 0f, 1f, 0f)]
    [InlineData(200f, 0f, 1f, 0f)]
    [InlineData(45f, 1f, 2f, -3f)]
    public void ToAngleAxis_RoundTripsAngleAxis(float angle, float ax, float ay, float az)
    {
        Quat q = Quat.AngleAxis(angle, new Vec3(ax, ay, az));

        q.ToAngleAxis(out float outAngle, out Vec3 outAxis);

        // 200° about up is also 160° about down. Either pair is acceptable, so the rebuilt
        // rotation is compared and not the numbers.
        MathAssert.SameRotation(q, Quat.AngleAxis(outAngle, outAxis));
        Assert.InRange(outAngle, 0f, 360f);
        Assert.Equal(1f, outAxis.magnitude, 4);
    }

    [Fact]
    public void ToAngleAxis_Identity_IsZeroAngle()
    {
        Quat.identity.ToAngleAxis(out float angle, out Vec3 axis);

        Assert.Equal(0f, angle);
        // No turn has no axis of its own, but a unit vector must still come out so that callers
        // can use it.
        Assert.Equal(1f, axis.magnitude, 5);
    }

    [Fact]
    public void RotateTowards_LimitsStep()
    {
        Quat to = Quat.AngleAxis(90f, Vec3.up);

        MathAssert.SameRotation(Quat.AngleAxis(30f, Vec3.up), Quat.RotateTowards(Quat.identity, to, 30f));
        // A limit beyond the 90 degrees that remain must stop at the target and not turn past it.
        MathAssert.SameRotation(to, Quat.RotateTowards(Quat.identity, to, 500f));
    }
}
