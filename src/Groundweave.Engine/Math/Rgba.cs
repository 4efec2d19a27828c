/*
 * Stores a colour as floats and does its arithmetic channel by channel, alpha included. Operators
 * and interpolation never clamp their results, so channels may leave 0 to 1 until ToRgba32 clamps
 * and rounds them through ToByte.
 */
namespace Groundweave.Engine;

/// <summary>A colour of four floats, nominally 0 to 1 per channel.</summary>
public struct Rgba : IEquatable<Rgba>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Rgba(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Rgba white => new(1f, 1f, 1f, 1f);
    public static Rgba black => new(0f, 0f, 0f, 1f);
    public static Rgba grey => new(0.5f, 0.5f, 0.5f, 1f);
    public static Rgba clear => new(0f, 0f, 0f, 0f);

    /// <summary>Interpolates without clamping t, so values outside [0, 1] extrapolate.</summary>
    public static Rgba LerpUnclamped(Rgba from, Rgba to, float t) => new(
        from.r + (to.r - from.r) * t,
        from.g + (to.g - from.g) * t,
        from.b + (to.b - from.b) * t,
        from.a + (to.a - from.a) * t);

    /// <summary>
    /// Clamps t, not the channels: endpoints beyond 1 still give results beyond 1.
    /// </summary>
    public static Rgba Lerp(Rgba from, Rgba to, float t) => LerpUnclamped(from, to, Mathf.Clamp01(t));

    /// <summary>Eight bits per channel: each channel clamped to [0, 1] and rounded to the nearest of 0..255.</summary>
    public readonly Rgba32 ToRgba32() => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Clamping first keeps the cast within a byte's range. Halves round to even, so 0.5 becomes
    /// 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);

    /// <summary>
    /// Alpha is scaled too: white * 0.5f is half-transparent grey, not the opaque grey above.
    /// </summary>
    public static Rgba operator *(Rgba c, float d) => new(c.r * d, c.g * d, c.b * d, c.a * d);
    public static Rgba operator *(Rgba x, Rgba y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Rgba operator +(Rgba x, Rgba y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Rgba x, Rgba y) => x.Equals(y);
    public static bool operator !=(Rgba x, Rgba y) => !x.Equals(y);

    /// <summary>
    /// Exact comparison without tolerance, which == and != share. float.Equals treats two NaN
    /// channels as equal, so a colour always equals itself, as hashed lookups need.
    /// </summary>
    public readonly bool Equals(Rgba other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Rgba other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}

/// <summary>A colour of four bytes.</summary>
public readonly record struct Rgba32(byte r, byte g, byte b, byte a);
