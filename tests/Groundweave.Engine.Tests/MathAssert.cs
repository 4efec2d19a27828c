/*
 * Checks engine math results against expected values within a tolerance and fails the running test
 * through Assert.Fail when they differ by more. Vectors are compared by the length of their
 * difference, rotations and angles by the turn between them.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests;

/// <summary>Tolerant comparisons for the float value types.</summary>
internal static class MathAssert
{
    public static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-5f)
    {
        if ((expected - actual).magnitude > tolerance)
        {
            Assert.Fail($"Expected {expected.x:R}, {expected.y:R}, {expected.z:R} but got {actual.x:R}, {actual.y:R}, {actual.z:R}");
        }
    }

    public static void Near(Vec2 expected, Vec2 actual, float tolerance = 1e-5f)
    {
        if ((expected - actual).magnitude > tolerance)
        {
            Assert.Fail($"Expected {expected.x:R}, {expected.y:R} but got {actual.x:R}, {actual.y:R}");
        }
    }

    /// <summary>Both quaternions describe the same rotation, to within <paramref name="degrees"/>.</summary>
    public static void SameRotation(Quat expected, Quat actual, float degrees = 0.01f)
    {
        // A quaternion and its negation describe the same rotation, so the sign of the dot product
        // is dropped.
        float dot = MathF.Abs(Quat.Dot(expected.normalized, actual.normalized));
        // Rounding can lift the dot of two unit quaternions just above 1, where Acos gives NaN and
        // the comparison below would pass.
        float angle = 2f * MathF.Acos(MathF.Min(dot, 1f)) * Mathf.Rad2Deg;
        if (angle > degrees)
        {
            Assert.Fail($"Rotations {expected} and {actual} differ by {angle}°");
        }
    }

    /// <summary>Two angles in degrees agree modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        float difference = MathF.Abs(Mathf.DeltaAngle(expected, actual));
        if (difference > tolerance)
        {
            Assert.Fail($"Expected angle {expected} but got {actual}");
        }
    }
}
