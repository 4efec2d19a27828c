namespace Groundweave.Engine;

/// <summary>A rotation quaternion. A positive angle about +y turns +z toward +x.</summary>
/// <remarks>Euler angles are degrees, applied roll (z) first, then pitch (x), then yaw (y).</remarks>
public struct Quat : IEquatable<Quat>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quat(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quat identity => new(0f, 0f, 0f, 1f);

    /// <summary>The rotation of <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    public static Quat AngleAxis(float angle, Vec3 axis)
    {
        Vec3 n = axis.normalized;
        if (n == Vec3.zero)
        {
            return identity;
        }

        float half = angle * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quat(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    /// <summary>Rotation from Euler angles in degrees: roll about z, then pitch about x, then yaw about y.</summary>
    public static Quat Euler(float pitch, float yaw, float roll) =>
        AngleAxis(yaw, Vec3.up) * AngleAxis(pitch, Vec3.right) * AngleAxis(roll, Vec3.forward);

    public static Quat Euler(Vec3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>The shortest rotation turning direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        Vec3 a = from.normalized;
        Vec3 b = to.normalized;
        if (a == Vec3.zero || b == Vec3.zero)
        {
            return identity;
        }

        float dot = Vec3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite directions: any axis perpendicular to a will do.
            Vec3 axis = Vec3.Cross(Vec3.right, a);
            if (axis.sqrMagnitude < 1e-6f)
            {
                axis = Vec3.Cross(Vec3.up, a);
            }

            return AngleAxis(180f, axis);
        }

        Vec3 c = Vec3.Cross(a, b);
        return new Quat(c.x, c.y, c.z, 1f + dot).normalized;
    }

    /// <summary>The rotation whose forward axis points along <paramref name="forward"/> and whose up axis leans toward <paramref name="upwards"/>.</summary>
    public static Quat LookRotation(Vec3 forward, Vec3 upwards)
    {
        Vec3 f = forward.normalized;
        if (f == Vec3.zero)
        {
            return identity;
        }

        Vec3 r = Vec3.Cross(upwards, f);
        if (r.sqrMagnitude < 1e-10f)
        {
            // Looking straight along the up vector: fall back to the turn that gets there.
            return FromToRotation(Vec3.forward, f);
        }

        r = r.normalized;
        Vec3 u = Vec3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.up);

    /// <summary>Builds a rotation from orthonormal columns (right, up, forward).</summary>
    private static Quat FromBasis(Vec3 r, Vec3 u, Vec3 f)
    {
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        float trace = m00 + m11 + m22;
        Quat q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quat((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quat(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quat((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quat((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }

        return q.normalized;
    }

    public readonly Quat normalized
    {
        get
        {
            float length = MathF.Sqrt(x * x + y * y + z * z + w * w);
            return length < 1e-12f ? identity : new Quat(x / length, y / length, z / length, w / length);
        }
    }

    /// <summary>The angle in degrees, in [0, 360], and the unit axis of this rotation; identity gives 0 about +x.</summary>
    public readonly void ToAngleAxis(out float angle, out Vec3 axis)
    {
        Quat q = normalized;
        float s = MathF.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z);
        // atan2 stays accurate near 0° and 360°, where acos of w loses most of its digits.
        angle = 2f * MathF.Atan2(s, q.w) * Mathf.Rad2Deg;
        axis = s < 1e-7f ? Vec3.right : new Vec3(q.x / s, q.y / s, q.z / s);
    }

    public static Quat Inverse(Quat q)
    {
        float sqr = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w;
        if (sqr < 1e-20f)
        {
            return identity;
        }

        return new Quat(-q.x / sqr, -q.y / sqr, -q.z / sqr, q.w / sqr);
    }

    public static float Dot(Quat a, Quat b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quat a, Quat b)
    {
        float dot = MathF.Min(MathF.Abs(Dot(a.normalized, b.normalized)), 1f);
        return dot > 0.9999999f ? 0f : 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>The product: applying the result equals applying <paramref name="b"/> first, then <paramref name="a"/>.</summary>
    public static Quat operator *(Quat a, Quat b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
        a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>Rotates a vector.</summary>
    public static Vec3 operator *(Quat q, Vec3 v)
    {
        // v' = v + 2w(q×v) + 2q×(q×v), with q the vector part.
        float tx = 2f * (q.y * v.z - q.z * v.y);
        float ty = 2f * (q.z * v.x - q.x * v.z);
        float tz = 2f * (q.x * v.y - q.y * v.x);
        return new Vec3(
            v.x + q.w * tx + (q.y * tz - q.z * ty),
            v.y + q.w * ty + (q.z * tx - q.x * tz),
            v.z + q.w * tz + (q.x * ty - q.y * tx));
    }

    public static bool operator ==(Quat a, Quat b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quat a, Quat b) => !(a == b);

    /// <summary>Spherical interpolation the short way, t clamped to [0, 1].</summary>
    public static Quat Slerp(Quat a, Quat b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quat SlerpUnclamped(Quat a, Quat b, float t)
    {
        float cos = Dot(a, b);
        if (cos < 0f)
        {
            b = new Quat(-b.x, -b.y, -b.z, -b.w);
            cos = -cos;
        }

        float wa, wb;
        if (cos > 0.9995f)
        {
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float theta = MathF.Acos(cos);
            float sin = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sin;
            wb = MathF.Sin(t * theta) / sin;
        }

        return new Quat(wa * a.x + wb * b.x, wa * a.y + wb * b.y, wa * a.z + wb * b.z, wa * a.w + wb * b.w).normalized;
    }

    /// <summary>Normalised linear interpolation the short way, t clamped to [0, 1].</summary>
    public static Quat Lerp(Quat a, Quat b, float t)
    {
        t = Mathf.Clamp01(t);
        float sign = Dot(a, b) < 0f ? -1f : 1f;
        return new Quat(
            a.x + (sign * b.x - a.x) * t,
            a.y + (sign * b.y - a.y) * t,
            a.z + (sign * b.z - a.z) * t,
            a.w + (sign * b.w - a.w) * t).normalized;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/>.</summary>
    public static Quat RotateTowards(Quat from, Quat to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Euler angles in degrees, each in [0, 360): pitch (x), yaw (y), roll (z).</summary>
    /// <remarks>Pitch comes back within ±90 (as 0..90 or 270..360); straight up or down the whole turn about up is yaw and roll is 0.</remarks>
    public readonly Vec3 eulerAngles
    {
        get
        {
            Quat q = normalized;
            // The rotation matrix is yaw · pitch · roll; only the elements needed are formed.
            float m00 = 1f - 2f * (q.y * q.y + q.z * q.z);
            float m01 = 2f * (q.x * q.y - q.w * q.z);
            float m02 = 2f * (q.x * q.z + q.w * q.y);
            float m12 = 2f * (q.y * q.z - q.w * q.x);
            float m20 = 2f * (q.x * q.z - q.w * q.y);
            float m21 = 2f * (q.y * q.z + q.w * q.x);
            float m22 = 1f - 2f * (q.x * q.x + q.y * q.y);

            // atan2 keeps pitch accurate near ±90°, where asin of m12 loses half its digits.
            float cosPitch = MathF.Sqrt(m02 * m02 + m22 * m22);
            float pitch = MathF.Atan2(-m12, cosPitch);
            float yaw, roll;
            if (cosPitch > 1e-6f)
            {
                // Near ±90° yaw alone is poorly determined, so roll is taken from what remains once that yaw is
                // undone; the pair then always rebuilds the rotation, however close to straight up it is.
                yaw = MathF.Atan2(m02, m22);
                float sinYaw = MathF.Sin(yaw);
                float cosYaw = MathF.Cos(yaw);
                roll = MathF.Atan2(sinYaw * m21 - cosYaw * m01, cosYaw * m00 - sinYaw * m20);
            }
            else
            {
                // Straight up or down: yaw and roll turn about the same axis, so fold it all into yaw.
                yaw = MathF.Atan2(-m20, m00);
                roll = 0f;
            }

            return new Vec3(Wrap360(pitch * Mathf.Rad2Deg), Wrap360(yaw * Mathf.Rad2Deg), Wrap360(roll * Mathf.Rad2Deg));
        }
    }

    private static float Wrap360(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        return wrapped >= 360f ? 0f : wrapped;
    }

    public readonly bool Equals(Quat other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quat other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F4}, {y:F4}, {z:F4}, {w:F4})");
}
