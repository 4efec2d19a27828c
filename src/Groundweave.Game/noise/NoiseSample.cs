/*
 * Carries a noise value and its gradient through arithmetic together, so noise can be shifted,
 * scaled, added and multiplied while the derivative stays that of the resulting value. The binary
 * operators receive their samples by value, change one of those copies and return it, so the
 * caller's operands stay as they were. Code that writes the two public fields directly has to keep
 * them in step itself.
 */
using System.Runtime.CompilerServices;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>A noise value with its exact partial derivatives along world x, y and z.</summary>
/// <remarks>A float operand acts as a constant: it has no derivative.</remarks>
public struct NoiseSample
{
    public float value;

    /// <summary>Per world unit: the sampling frequency is already folded in.</summary>
    public Vec3 derivative;

    public NoiseSample(float value, Vec3 derivative)
    {
        this.value = value;
        this.derivative = derivative;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample operator +(NoiseSample a, float b)
    {
        a.value += b;
        return a;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample operator +(float a, NoiseSample b)
    {
        b.value += a;
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample operator +(NoiseSample a, NoiseSample b)
    {
        a.value += b.value;
        a.derivative += b.derivative;
        return a;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample operator -(NoiseSample a, float b)
    {
        a.value -= b;
        return a;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample operator -(float a, NoiseSample b)
    {
        // The slope flips along with the value: 1 minus a sample of value 0.25 and x slope 2 gives
        // 0.75 with x slope -2.
        b.value = a - b.value;
        b.derivative = -b.derivative;
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample operator -(NoiseSample a, NoiseSample b)
    {
        a.value -= b.value;
        a.derivative -= b.derivative;
        return a;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample operator *(NoiseSample a, float b)
    {
        // A constant factor scales value and slope alike, so n * 0.5 + 0.5 maps -1 to 0 and halves
        // the derivative.
        a.value *= b;
        a.derivative *= b;
        return a;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample operator *(float a, NoiseSample b)
    {
        b.value *= a;
        b.derivative *= a;
        return b;
    }

    /// <summary>The product rule: (ab)′ = a′b + ab′.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NoiseSample operator *(NoiseSample a, NoiseSample b)
    {
        // The derivative must come first because it needs the old a.value. With values 2 and 5 and
        // slopes 3 and 7 it is 3 * 5 + 2 * 7 = 29; after the value became 10 it would come out as
        // 85.
        a.derivative = a.derivative * b.value + a.value * b.derivative;
        a.value *= b.value;
        return a;
    }

    public override readonly string ToString() =>
        FormattableString.Invariant($"{value:F4} d{derivative}");
}
