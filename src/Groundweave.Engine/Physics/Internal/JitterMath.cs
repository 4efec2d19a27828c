/*
 * Copies components straight across in the same order, with no axis swap, sign change or rescaling
 * of positions.
 */
using Jitter2.LinearMath;

namespace Groundweave.Engine;

/// <summary>Conversions between the engine's value types and Jitter2's.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vec3 v) => new(v.x, v.y, v.z);

    public static Vec3 ToVec3(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quat q) => new(q.x, q.y, q.z, q.w);

    public static Quat ToQuat(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Normalised first because the matrix formula gives a pure rotation only for a unit
    /// quaternion; any other length would distort the shape.
    /// </summary>
    public static JMatrix ToMatrix(this Quat q) => JMatrix.CreateFromQuaternion(q.normalized.ToJ());

    public static Bounds ToBounds(this in JBoundingBox box)
    {
        var b = default(Bounds);
        b.SetMinMax(box.Min.ToVec3(), box.Max.ToVec3());
        return b;
    }
}
