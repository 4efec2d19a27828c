namespace Groundweave.Engine;

/// <summary>A tyre's grip against slip: rises to an extremum, falls to an asymptote, then stays flat; values are friction coefficients.</summary>
/// <remarks>
/// Up to the extremum the value rises from 0 with zero slope at the extremum; between extremum and asymptote it follows a
/// smooth step; beyond the asymptote it is flat. The result is multiplied by <see cref="stiffness"/>.
/// </remarks>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>The grip at a slip (its sign is ignored), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float a = MathF.Abs(slip);
        if (float.IsNaN(a))
        {
            return 0f;
        }

        float value;
        if (a < extremumSlip)
        {
            float t = a / extremumSlip;
            value = extremumValue * t * (2f - t);
        }
        else if (a < asymptoteSlip)
        {
            float t = (a - extremumSlip) / (asymptoteSlip - extremumSlip);
            value = extremumValue + (asymptoteValue - extremumValue) * t * t * (3f - 2f * t);
        }
        else
        {
            value = asymptoteValue;
        }

        return MathF.Max(0f, value * stiffness);
    }

    /// <summary>The largest grip anywhere on the curve, stiffness included.</summary>
    internal readonly float Peak => MathF.Max(0f, MathF.Max(extremumValue, asymptoteValue) * stiffness);
}
