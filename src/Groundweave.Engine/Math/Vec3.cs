/*
 * Supplies vector arithmetic on three floats: lengths, products, interpolation, projection and
 * angles. As a struct it is copied on assignment, so Normalize, Set and the index setter change
 * just the variable they are called on, while the operators and static methods return new values.
 * Dot, magnitude and sqrMagnitude carry most of the geometry: normalized, Distance and MoveTowards
 * rest on length, Project and Angle on the dot product. Inputs too short to have a direction give
 * zero there instead of a division by almost nothing.
 */
using System.Runtime.CompilerServices;

namespace Groundweave.Engine;

/// <summary>A three-component float vector: x right, y up, z forward.</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float x;
    public float y;
    public float z;

    public Vec3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static Vec3 zero => default;
    public static Vec3 one => new(1f, 1f, 1f);
    public static Vec3 up => new(0f, 1f, 0f);
    public static Vec3 down => new(0f, -1f, 0f);
    public static Vec3 right => new(1f, 0f, 0f);
    public static Vec3 left => new(-1f, 0f, 0f);
    public static Vec3 forward => new(0f, 0f, 1f);
    public static Vec3 back => new(0f, 0f, -1f);

    /// <summary>
    /// Saves the square root when lengths are only compared; compare it with a squared limit, as
    /// ClampMagnitude does. Components beyond about 1.8e19 overflow to infinity.
    /// </summary>
    public readonly float sqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => x * x + y * y + z * z;
    }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);

    /// <summary>This vector scaled to length 1, or zero when it is too short to have a direction.</summary>
    public readonly Vec3 normalized
    {
        get
        {
            float length = magnitude;
            // A NaN length also fails this test and gives zero.
            return length > 1e-5f ? new Vec3(x / length, y / length, z / length) : zero;
        }
    }

    public void Normalize() => this = normalized;

    public void Set(float newX, float newY, float newZ)
    {
        x = newX;
        y = newY;
        z = newZ;
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new IndexOutOfRangeException("Vec3 index must be 0, 1 or 2."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Vec3 index must be 0, 1 or 2.");
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator -(Vec3 a) => new(-a.x, -a.y, -a.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator *(Vec3 a, float d) => new(a.x * d, a.y * d, a.z * d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator *(float d, Vec3 a) => new(a.x * d, a.y * d, a.z * d);

    /// <summary>
    /// Dividing by zero does not throw: float division gives infinities, or NaN for a zero
    /// component.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator /(Vec3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    public static bool operator ==(Vec3 a, Vec3 b) => a.x == b.x && a.y == b.y && a.z == b.z;

    /// <summary>
    /// Defined as the negation of ==, so a vector holding NaN is unequal even to itself.
    /// </summary>
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vec3 a, Vec3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// Order matters, since swapping the arguments flips the sign: right × up gives (0, 0, 1), up ×
    /// right gives (0, 0, -1).
    /// </summary>
    public static Vec3 Cross(Vec3 a, Vec3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    /// <summary>Component-wise product.</summary>
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static float Distance(Vec3 a, Vec3 b) => (a - b).magnitude;

    public static Vec3 Normalize(Vec3 v) => v.normalized;

    /// <summary>Interpolates with t clamped to [0, 1].</summary>
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] runs past the ends: from x = 2 to x = 6 with t = 1.5 gives 8.
    /// </summary>
    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDistanceDelta)
    {
        Vec3 delta = target - current;
        float distance = delta.magnitude;
        // Returning the target itself avoids overshoot and rounding drift. The zero test matters
        // for a negative step, which would otherwise reach the division with distance 0.
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        // From the origin towards (10, 0, 0) with a step of 3: the unit direction (1, 0, 0) times
        // 3 gives (3, 0, 0).
        return current + delta / distance * maxDistanceDelta;
    }

    public static Vec3 Project(Vec3 v, Vec3 onNormal)
    {
        // Dividing by the squared length lets onNormal have any length: (3, 4, 0) on (2, 0, 0) is
        // 6 / 4 = 1.5 times the normal, so (3, 0, 0).
        float sqr = onNormal.sqrMagnitude;
        return sqr < 1e-12f ? zero : onNormal * (Dot(v, onNormal) / sqr);
    }

    /// <summary>
    /// What Project removes is the part along the normal; with a near-zero normal nothing is
    /// removed and v comes back unchanged.
    /// </summary>
    public static Vec3 ProjectOnPlane(Vec3 v, Vec3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>The unsigned angle between two directions, in degrees.</summary>
    public static float Angle(Vec3 from, Vec3 to)
    {
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the cosine of parallel vectors just past 1, where Acos would return
        // NaN.
        float cos = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Mathf.Rad2Deg;
    }

    /// <summary>The angle in degrees from one direction to another, positive when it turns the right-hand way about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vec3 from, Vec3 to, Vec3 axis) =>
        Angle(from, to) * Mathf.Sign(Dot(axis, Cross(from, to)));

    /// <summary>This vector shortened to at most <paramref name="maxLength"/>, direction kept.</summary>
    public static Vec3 ClampMagnitude(Vec3 v, float maxLength)
    {
        float sqr = v.sqrMagnitude;
        // (3, 4, 0) limited to 2.5: 25 > 6.25, so it is scaled by 2.5 / 5 to (1.5, 2, 0).
        return sqr > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(sqr)) : v;
    }

    public static Vec3 Min(Vec3 a, Vec3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));

    public static Vec3 Max(Vec3 a, Vec3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    /// <summary>
    /// Unlike ==, float.Equals treats NaN as equal to NaN, so such a vector still equals itself, as
    /// hashed collections need.
    /// </summary>
    public readonly bool Equals(Vec3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

    public override readonly bool Equals(object? obj) => obj is Vec3 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    /// <summary>
    /// The invariant culture keeps a point as decimal separator on every machine; two decimals mean
    /// that different vectors can print alike.
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant($"({x:F2}, {y:F2}, {z:F2})");
}
