/*
 * Holds four floats with equality, hashing and conversions to and from Vec3, but no arithmetic.
 */
namespace Groundweave.Engine;

/// <summary>A four-component float vector, as carried by material properties.</summary>
public struct Vec4 : IEquatable<Vec4>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Vec4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Vec4 zero => default;

    /// <summary>
    /// Implicit because no component is lost; w becomes 0.
    /// </summary>
    public static implicit operator Vec4(Vec3 v) => new(v.x, v.y, v.z, 0f);

    /// <summary>
    /// Explicit because w is dropped; x, y and z are copied without being divided by it.
    /// </summary>
    public static explicit operator Vec3(Vec4 v) => new(v.x, v.y, v.z);

    public static bool operator ==(Vec4 a, Vec4 b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;
    public static bool operator !=(Vec4 a, Vec4 b) => !(a == b);

    /// <summary>
    /// NaN equals NaN here but not under ==, as in Vec3.
    /// </summary>
    public readonly bool Equals(Vec4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Vec4 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F2}, {y:F2}, {z:F2}, {w:F2})");
}
