/*
 * Checks the frame clock, the fixed steps and the moments at which routines resume. A CallRecorder
 * named "o" both counts fixed steps through its journal and owns the routines, whose progress is
 * written to the events list. xUnit builds a new instance for each test, so the host, owner and
 * events start fresh, while the static journal has to be cleared by the constructor. Tests start
 * routines, step the host by frames or seconds, then compare the order of events.
 */
using System.Collections;
using Groundweave.Engine.Tests.Helpers;

namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class TimeAndRoutineTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start(frameTime: 1f / 60f);
    private readonly CallRecorder owner;
    private readonly List<string> events = new();

    public TimeAndRoutineTests()
    {
        // The journal is static and keeps entries from earlier tests, which would inflate
        // FixedSteps.
        CallRecorder.Journal.Clear();
        owner = new GameObject("owner").AddComponent<CallRecorder>();
        owner.label = "o";
    }

    public void Dispose() => host.Dispose();

    private int FixedSteps => CallRecorder.Journal.Count(c => c == "o.FixedUpdate");

    /// <summary>
    /// The expected count is frames * frameTime * timeScale / 0.02. For instance, 20 frames of 0.05
    /// s at scale 2 make 2 s of game time, or 100 steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(0.1f, 10, 1f, 50)]
    [InlineData(1f / 60f, 60, 0.5f, 25)]
    [InlineData(0.05f, 20, 2f, 100)]
    public void FixedSteps_MatchScaledTime(float frameTime, int frames, float timeScale, int expectedSteps)
    {
        host.FrameTime = frameTime;
        Time.timeScale = timeScale;
        host.Step(frames);

        Assert.Equal(expectedSteps, FixedSteps);
        Assert.Equal(frames * frameTime * timeScale, Time.time, 3);
    }

    [Fact]
    public void SlowFrame_IsCappedAtMaximumDeltaTime()
    {
        host.FrameTime = 5f;
        host.Step();

        // The 5 s frame is cut to 1/3 s of game time, which holds 16 whole steps of 0.02 s with a
        // part left over. Real time is not capped.
        Assert.Equal(1f / 3f, Time.deltaTime, 5);
        Assert.Equal(16, FixedSteps);
        Assert.Equal(5f, Time.realtimeSinceStartup, 5);
    }

    [Fact]
    public void DeltaTime_InsideFixedUpdate_IsTheStepLength()
    {
        // The start value can't be a real delta, so the test also fails if the probe is never
        // called.
        float seen = -1f;
        owner.gameObject.AddComponent<StepProbe>().seen = v => seen = v;
        host.FrameTime = 0.1f;
        host.Step(2);

        Assert.Equal(0.02f, seen);
    }

    [Fact]
    public void TimeScaleZero_StopsStepsAndScaledWaits_NotRealtimeWaits()
    {
        owner.Run(Wait(new WaitForSeconds(0.5f), "scaled"));
        owner.Run(Wait(new WaitForSecondsRealtime(0.5f), "real"));
        // One frame at normal scale gives both waits a start before time is frozen.
        host.Step();
        int stepsBefore = FixedSteps;
        Time.timeScale = 0f;
        host.RunSeconds(2f);

        Assert.Equal(stepsBefore, FixedSteps);
        Assert.Equal(new[] { "real" }, events);

        Time.timeScale = 1f;
        // The scaled wait kept its progress at zero scale, so 0.6 s more is enough to pass its 0.5
        // s.
        host.RunSeconds(0.6f);
        Assert.Equal(new[] { "real", "scaled" }, events);
    }

    [Fact]
    public void EveryWaitKind_ResumesAtItsPointOfTheFrame()
    {
        // A frame as long as one fixed step makes sure a step happens in the single frame run
        // below.
        host.FrameTime = 0.02f;
        owner.Run(Tagged(null, "next-frame"));
        owner.Run(Tagged(new WaitForEndOfFrame(), "end-of-frame"));
        owner.Run(Tagged(new WaitForFixedUpdate(), "after-step"));
        // Each routine has already run to its yield by now, so "started" coming first shows that
        // none resumes inside Run.
        events.Add("started");
        host.Engine.Render = () => events.Add("render");
        host.Step();

        // The step comes first in the frame, then next-frame routines, then drawing, then end of frame.
        Assert.Equal(new[] { "started", "after-step", "next-frame", "render", "end-of-frame" }, events);
    }

    [Fact]
    public void NextFrameWait_StartedDuringUpdate_WaitsForTheFollowingFrame()
    {
        int resumedAt = -1;
        owner.onUpdate = r =>
        {
            // The guard starts one routine only. Resuming in the same frame's routine pass would
            // report 2 instead of 3.
            if (Time.frameCount == 2)
            {
                r.Run(ResumeFrame(f => resumedAt = f));
            }
        };
        host.Step(4);

        Assert.Equal(3, resumedAt);
    }

    [Fact]
    public void ScaledSeconds_ResumeAfterThatMuchGameTime()
    {
        owner.Run(Wait(new WaitForSeconds(1f), "done"));
        host.RunSeconds(0.95f);
        Assert.Empty(events);
        // The total is now 1.05 s, just past the wait.
        host.RunSeconds(0.1f);
        Assert.Equal(new[] { "done" }, events);
    }

    [Fact]
    public void RoutineYieldingAnother_WaitsForIt()
    {
        owner.Run(Outer());
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "outer-start", "inner-start" }, events);
        host.RunSeconds(0.6f);
        Assert.Equal(new[] { "outer-start", "inner-start", "inner-end", "outer-end" }, events);

        IEnumerator Outer()
        {
            events.Add("outer-start");
            // Run executes Inner up to its first yield at once, so "inner-start" is logged before
            // Outer begins to wait.
            yield return owner.Run(Inner());
            events.Add("outer-end");
        }

        IEnumerator Inner()
        {
            events.Add("inner-start");
            yield return new WaitForSeconds(1f);
            events.Add("inner-end");
        }
    }

    [Fact]
    public void Routine_StopsWithItsObject()
    {
        Routine r = owner.Run(Forever());
        host.Step(3);
        EngineObject.Destroy(owner.gameObject);
        // This step lets the destruction take effect before the ticks are counted, so later ticks
        // could only come from a routine that survived.
        host.Step();
        int ticks = events.Count;
        host.Step(3);

        Assert.True(r.isDone);
        Assert.Equal(ticks, events.Count);

        IEnumerator Forever()
        {
            while (true)
            {
                events.Add("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void ThrowingRoutine_IsLoggedAndEnds()
    {
        Routine r = owner.Run(Throws());
        host.Step(2);

        Assert.True(r.isDone);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("bad routine"));

        static IEnumerator Throws()
        {
            // Yielding first makes the exception surface while the host steps, not inside the call
            // to Run.
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
    }

    private IEnumerator Wait(object wait, string label)
    {
        yield return wait;
        events.Add(label);
    }

    /// <summary>
    /// Unlike Wait, this accepts null, which means waiting for the next frame.
    /// </summary>
    private IEnumerator Tagged(object? wait, string label)
    {
        yield return wait;
        events.Add(label);
    }

    private static IEnumerator ResumeFrame(Action<int> at)
    {
        yield return null;
        at(Time.frameCount);
    }

    private sealed class StepProbe : Groundweave.Engine.Behaviour
    {
        public Action<float>? seen;

        protected override void FixedUpdate() => seen?.Invoke(Time.deltaTime);
    }
}
