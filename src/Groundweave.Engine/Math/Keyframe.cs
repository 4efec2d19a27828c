namespace Groundweave.Engine;

/// <summary>One key of a <see cref="KeyframeCurve"/>: a value at a time, with the curve's slope just before and just after it.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    /// <summary>A key with both tangents 0, so the curve is flat where it passes through.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() =>
        FormattableString.Invariant($"Key({time}, {value}, in {inTangent}, out {outTangent})");
}
