namespace Groundweave.Engine;

/// <summary>A value as a function of time, given by keys and joined by cubic Hermite segments.</summary>
/// <remarks>
/// Immutable once built: any number of threads may call <see cref="Evaluate"/> at once. Between two keys the
/// curve leaves the left key with its out-tangent and arrives at the right key with its in-tangent; before the
/// first key it holds the first value and after the last key the last value. Where two keys share a time the
/// curve jumps there, and the later key in the given order holds from that time on.
/// </remarks>
public sealed class KeyframeCurve
{
    private readonly Keyframe[] keyframes;

    /// <summary>Builds a curve from a copy of <paramref name="keys"/>, sorted by time; keys of equal time keep their order.</summary>
    public KeyframeCurve(params ReadOnlySpan<Keyframe> keys)
    {
        keyframes = keys.ToArray();
        // Insertion sort: stable, so a step built from two keys of one time keeps its direction, and curves are short.
        for (int i = 1; i < keyframes.Length; i++)
        {
            Keyframe key = keyframes[i];
            int j = i - 1;
            while (j >= 0 && keyframes[j].time > key.time)
            {
                keyframes[j + 1] = keyframes[j];
                j--;
            }

            keyframes[j + 1] = key;
        }
    }

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<Keyframe> keys => keyframes;

    /// <summary>The number of keys.</summary>
    public int length => keyframes.Length;

    public Keyframe this[int index] => keyframes[index];

    /// <summary>The straight line through (timeStart, valueStart) and (timeEnd, valueEnd), flat beyond both ends.</summary>
    public static KeyframeCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new KeyframeCurve(new Keyframe(timeStart, valueStart));
        }

        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new KeyframeCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>A curve of one value everywhere, with keys at both times.</summary>
    public static KeyframeCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    /// <remarks>Allocates nothing and keeps no state, so it is safe from any thread.</remarks>
    public float Evaluate(float time)
    {
        Keyframe[] k = keyframes;
        if (k.Length == 0)
        {
            return 0f;
        }

        if (time < k[0].time)
        {
            return k[0].value;
        }

        int last = k.Length - 1;
        if (time >= k[last].time)
        {
            return k[last].value;
        }

        // Invariant: k[lo].time <= time < k[hi].time, so the segment found is never of zero length.
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (time < k[mid].time)
            {
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }

        ref readonly Keyframe a = ref k[lo];
        ref readonly Keyframe b = ref k[hi];
        float dt = b.time - a.time;
        float s = (time - a.time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
