/*
 * Pins down how a KeyframeCurve evaluates: exact values at keys, cubic Hermite segments between
 * them, held end values outside, and a step where keys share a time. Several tests share one
 * static five-key curve, and SampleTime maps sample numbers onto times across and beyond it for
 * the threading and allocation tests. The rest build small curves whose results can be worked out
 * by hand.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests.Api;

public class KeyframeCurveTests
{
    /// <summary>
    /// Each key is time, value, in tangent, out tangent. The two slopes differ at every inner key
    /// and the gaps are uneven (1.5, 1.5, 0.25, 3.75), so swapped tangents or a missing interval
    /// scale would show.
    /// </summary>
    private static readonly Keyframe[] Bumpy =
    [
        new(-1f, 2f, 5f, -3f),
        new(0.5f, -1f, 0.5f, 4f),
        new(2f, 3f, -2f, 1.5f),
        new(2.25f, 0f, 7f, -7f),
        new(6f, 1f, 0f, 0f),
    ];

    private static readonly KeyframeCurve BumpyCurve = new(Bumpy);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Evaluate_AtKeyTime_ReturnsKeyValueExactly(int index)
    {
        Assert.Equal(Bumpy[index].value, BumpyCurve.Evaluate(Bumpy[index].time));
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 4f, -1f, 0.5f, 1.28125f)]
    [InlineData(0f, 0f, 2f, 2f, 4f, -1f, 1f, 2.75f)]
    [InlineData(0f, 0f, 2f, 2f, 4f, -1f, 1.5f, 3.84375f)]
    [InlineData(0f, 0f, 0f, 1f, 1f, 0f, 0.25f, 0.15625f)]
    [InlineData(0f, 0f, 0f, 1f, 1f, 0f, 0.5f, 0.5f)]
    [InlineData(10f, 1f, 0f, 12f, -1f, 0f, 11f, 0f)]
    [InlineData(0f, 0f, 1f, 4f, 4f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 4f, 4f, 1f, 3.5f, 3.5f)]
    public void Evaluate_BetweenKeys_FollowsCubicHermiteScaledByInterval(float t0, float v0, float outTangent, float t1, float v1, float inTangent, float time, float expected)
    {
        // The outer tangents are zero because they lie outside the segment. First case: time 0.5
        // of 2 gives s = 0.25, the end value adds 0.15625 * 4 = 0.625, the out tangent 0.140625 *
        // 2 * 2 = 0.5625 and the in tangent -0.046875 * 2 * -1 = 0.09375, together 1.28125.
        var curve = new KeyframeCurve(new Keyframe(t0, v0, 0f, outTangent), new Keyframe(t1, v1, inTangent, 0f));

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Theory]
    [InlineData(-1f, 5f, -3f)]
    [InlineData(0.5f, 0.5f, 4f)]
    [InlineData(2f, -2f, 1.5f)]
    [InlineData(2.25f, 7f, -7f)]
    public void Evaluate_NearKey_HasTheKeysTangentsAsSlopes(float time, float inTangent, float outTangent)
    {
        // Small enough that curvature hardly bends the slope, yet large enough that float rounding
        // in the values stays far below the one decimal compared.
        const float h = 1e-4f;
        float at = BumpyCurve.Evaluate(time);

        float slopeIn = (at - BumpyCurve.Evaluate(time - h)) / h;
        float slopeOut = (BumpyCurve.Evaluate(time + h) - at) / h;

        // Before the first key the curve is flat, so its in tangent of 5 has no slope to show up
        // in.
        if (time > Bumpy[0].time)
        {
            Assert.Equal(inTangent, slopeIn, 1);
        }

        Assert.Equal(outTangent, slopeOut, 1);
    }

    [Theory]
    [InlineData(-100f, 2f)]
    [InlineData(-1.0001f, 2f)]
    [InlineData(6.0001f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 2f)]
    public void Evaluate_OutsideKeys_HoldsTheEndValue(float time, float expected)
    {
        Assert.Equal(expected, BumpyCurve.Evaluate(time));
    }

    [Theory]
    [InlineData(-5f)]
    [InlineData(3f)]
    [InlineData(1e6f)]
    public void Evaluate_SingleKey_IsConstantAndEmptyIsZero(float time)
    {
        // The steep tangents must not make a lone key extrapolate.
        Assert.Equal(7f, new KeyframeCurve(new Keyframe(3f, 7f, 10f, -10f)).Evaluate(time));
        Assert.Equal(0f, new KeyframeCurve().Evaluate(time));
    }

    [Fact]
    public void Construct_UnsortedKeys_AreCopiedAndSortedByTime()
    {
        Keyframe[] source = [new(2f, 20f), new(0f, 0f), new(1f, 10f)];

        var curve = new KeyframeCurve(source);
        // This is the key at time 2. Evaluating there must still give 20, which shows that the
        // curve does not read the caller's array.
        source[0].value = 999f;

        Assert.Equal(3, curve.length);
        Assert.Equal([0f, 1f, 2f], curve.keys.ToArray().Select(k => k.time));
        Assert.Equal(20f, curve.Evaluate(2f));
        Assert.Equal(10f, curve.Evaluate(1f));
    }

    [Theory]
    [InlineData(0.4f, 0f)]
    [InlineData(0.8f, 1f)]
    [InlineData(1f, 1f)]
    public void Evaluate_KeysSharingATime_StepWithoutNaN(float threshold, float falloff)
    {
        // A noise ramp whose falloff is 0 (or whose threshold is 1) puts two keys on one time.
        float top = threshold + (1f - threshold) * falloff;
        // With 0.4 and 0 both middle keys land on 0.4. With 0.8 and 1, top is 1 and meets the last
        // key. With a threshold of 1, three keys share time 1.
        var curve = new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(threshold, 0f), new Keyframe(top, 1f), new Keyframe(1f, 1f));

        float previous = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float time = i / 1000f;
            float v = curve.Evaluate(time);
            // The previous value is the lower bound, so the ramp may never fall. NaN orders below
            // every number and would fail here too.
            Assert.InRange(v, previous, 1f);
            previous = v;
            if (time < threshold)
            {
                Assert.Equal(0f, v);
            }
        }

        Assert.Equal(1f, curve.Evaluate(1f));
    }

    [Fact]
    public void Evaluate_EqualTimes_LaterKeyHoldsFromThatTime()
    {
        var curve = new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f));

        Assert.Equal(1f, curve.Evaluate(0.5f));
        Assert.Equal(0f, curve.Evaluate(0.49999f));
        // Both keys sit at the very start, so clamping to the left end must also pick the later
        // one.
        Assert.Equal(1f, new KeyframeCurve(new Keyframe(0f, 3f), new Keyframe(0f, 1f)).Evaluate(0f));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.3f, 0.3f)]
    [InlineData(0f, 0f, 1f, 1f, 0.75f, 0.75f)]
    [InlineData(0f, 0f, 1f, 1f, 1.5f, 1f)]
    [InlineData(2f, 10f, 6f, -10f, 3f, 5f)]
    [InlineData(2f, 10f, 2f, -10f, 3f, 10f)]
    public void Linear_IsAStraightLineFlatBeyondTheEnds(float t0, float v0, float t1, float v1, float time, float expected)
    {
        // From (2, 10) to (6, -10), time 3 is a quarter of the way: 10 - 0.25 * 20 = 5. When both
        // times are equal there is no slope to compute, and the first value holds.
        Assert.Equal(expected, KeyframeCurve.Linear(t0, v0, t1, v1).Evaluate(time), 5);
    }

    [Fact]
    public void Constant_IsTheSameEverywhere()
    {
        KeyframeCurve curve = KeyframeCurve.Constant(0f, 1f, 0.25f);

        Assert.Equal(0.25f, curve.Evaluate(-1f));
        Assert.Equal(0.25f, curve.Evaluate(0.5f));
        Assert.Equal(0.25f, curve.Evaluate(9f));
    }

    [Fact]
    public void Evaluate_FromEightThreadsAtOnce_MatchesSingleThread()
    {
        const int samples = 20_000;
        var expected = new float[samples];
        for (int i = 0; i < samples; i++)
        {
            expected[i] = BumpyCurve.Evaluate(SampleTime(i));
        }

        // Strides coprime with the sample count, so every thread visits every sample in its own order.
        int[] strides = [1, 3, 7, 11, 13, 17, 19, 23];
        var results = new float[8][];
        // Releases all eight threads together, so that their evaluations overlap instead of
        // running one after another.
        using var start = new Barrier(8);
        var threads = new Thread[8];
        for (int t = 0; t < threads.Length; t++)
        {
            // A for loop has one variable for all its rounds, so the lambda needs its own copy or
            // it could read a later index.
            int index = t;
            threads[t] = new Thread(() =>
            {
                // Each thread fills a private array and hands it over once at the end, leaving the
                // curve as the object they contend for.
                var mine = new float[samples];
                start.SignalAndWait();
                for (int round = 0; round < 5; round++)
                {
                    for (int i = 0; i < samples; i++)
                    {
                        // Each round shifts the starting point. The largest product, 19,999 * 23 +
                        // 4 * 7919, is under 500,000 and cannot overflow an int.
                        int j = (i * strides[index] + round * 7919) % samples;
                        mine[j] = BumpyCurve.Evaluate(SampleTime(j));
                    }
                }

                results[index] = mine;
            });
            threads[t].Start();
        }

        foreach (Thread thread in threads)
        {
            // The time limit turns a hang into a failure, and a finished join makes that thread's
            // results visible here.
            Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "an evaluating thread hung");
        }

        foreach (float[] result in results)
        {
            Assert.Equal(expected, result);
        }
    }

    [Fact]
    public void Evaluate_ManyCalls_AllocatesNothing()
    {
        float sum = 0f;

        // The first run warms the JIT, whose own allocations would otherwise be counted against the curve.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(float.IsNaN(sum));

        // Called directly and not through a delegate, so capturing sum needs no heap object that
        // would be counted.
        void Run()
        {
            for (int i = 0; i < 100_000; i++)
            {
                sum += BumpyCurve.Evaluate(SampleTime(i % 20_000));
            }
        }
    }

    /// <summary>
    /// Covers -2 up to just under 7 in 20,000 steps, one unit past the curve's keys on either side.
    /// </summary>
    private static float SampleTime(int i) => -2f + i * (9f / 20_000f);
}
