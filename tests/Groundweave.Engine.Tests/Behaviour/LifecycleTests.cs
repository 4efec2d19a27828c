/*
 * Pins the order and timing of behaviour callbacks, and how objects are activated, found, messaged
 * and destroyed. Most tests attach CallRecorder components, which write "label.Method" lines to
 * one static journal, step the engine, and compare the journal with the expected calls. The frame
 * time of 0.02 gives one fixed step per frame, so FixedUpdate and Update alternate one to one. The
 * host must start before objects are made and is disposed after each test.
 */
using Groundweave.Engine.Tests.Helpers;

namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f);

    /// <summary>
    /// The journal is static and outlives the instance xUnit makes for each test, so lines left by
    /// an earlier test must go before this one records.
    /// </summary>
    public LifecycleTests() => CallRecorder.Journal.Clear();

    public void Dispose() => host.Dispose();

    private static CallRecorder Add(GameObject go, string label)
    {
        var r = go.AddComponent<CallRecorder>();
        r.label = label;
        return r;
    }

    /// <summary>
    /// The marker is written before the component is added, so the journal shows that waking and
    /// enabling happen inside AddComponent, while Start waits for the first step. The second frame
    /// adds no further Start.
    /// </summary>
    [Fact]
    public void NewBehaviour_WakesEnablesThenStartsBeforeFirstStepAndFrame()
    {
        var go = new GameObject("a");
        CallRecorder.Journal.Add("added");
        Add(go, "a");
        host.Step();
        host.Step();

        // The label is set after AddComponent returns, so the wake and enable calls carry the default label.
        Assert.Equal(
            new[] { "added", "r.Awake", "r.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.FixedUpdate", "a.Update" },
            CallRecorder.Journal);
    }

    /// <summary>
    /// Two off and on cycles, one through enabled and one through SetActive, give two calls of each
    /// kind. The first enable ran under the default label, so it is not counted and the total is 2,
    /// not 3.
    /// </summary>
    [Fact]
    public void Start_RunsOnlyOnce_EvenAfterDisableAndEnable()
    {
        var go = new GameObject("a");
        CallRecorder r = Add(go, "a");
        host.Step();
        r.enabled = false;
        r.enabled = true;
        go.SetActive(false);
        go.SetActive(true);
        host.Step();

        Assert.Single(CallRecorder.Journal, "a.Start");
        Assert.Equal(2, CallRecorder.Journal.Count(c => c == "a.OnDisable"));
        Assert.Equal(2, CallRecorder.Journal.Count(c => c == "a.OnEnable"));
    }

    [Fact]
    public void InactiveObject_DefersWakeUntilActivated_AndSkipsUpdates()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        parent.SetActive(false);
        // The label is in place before the deferred wake, so these calls read "c." and not "r.". A
        // wake inside AddComponent would have written "r.Awake".
        Add(child, "c");
        host.Step(3);
        Assert.DoesNotContain("r.Awake", CallRecorder.Journal);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        host.Step();
        // Compares the whole journal, which also proves that the three steps under the inactive
        // parent recorded nothing.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update" }, CallRecorder.Journal);
    }

    /// <summary>
    /// The object called off was switched off by itself, so toggling the parent changes nothing for
    /// it and it must stay silent. The journal is cleared first to drop the calls made during
    /// setup.
    /// </summary>
    [Fact]
    public void DeactivatingParent_DisablesOnlyChildrenThatWereActive()
    {
        var parent = new GameObject("p");
        var on = new GameObject("on");
        var off = new GameObject("off");
        on.transform.SetParent(parent.transform);
        off.transform.SetParent(parent.transform);
        Add(on, "on");
        Add(off, "off");
        off.SetActive(false);
        CallRecorder.Journal.Clear();

        parent.SetActive(false);
        parent.SetActive(true);

        Assert.Equal(new[] { "on.OnDisable", "on.OnEnable" }, CallRecorder.Journal);
    }

    /// <summary>
    /// After Destroy the object still counts as alive and can be found until the frame ends, while
    /// DestroyImmediate takes effect before it returns. The variables still hold references; it is
    /// the engine's bool conversion and equality that report a destroyed object as missing.
    /// </summary>
    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame_DestroyImmediateAtOnce()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        Add(a, "a");
        Add(b, "b");
        host.Step();

        EngineObject.Destroy(a);
        Assert.True(a);
        Assert.NotNull(GameObject.Find("a"));
        EngineObject.DestroyImmediate(b);
        Assert.False(b);
        Assert.True(b == null);
        Assert.Null(GameObject.Find("b"));

        host.Step();
        Assert.False(a);
        Assert.True(a == null);
        Assert.Contains("a.OnDestroy", CallRecorder.Journal);
        // The call just before OnDestroy must be OnDisable of the same behaviour, so cleanup
        // placed in OnDisable has run by then.
        int destroyAt = CallRecorder.Journal.IndexOf("a.OnDestroy");
        Assert.Equal("a.OnDisable", CallRecorder.Journal[destroyAt - 1]);
    }

    [Fact]
    public void DestroyedComponent_ComparesEqualToMissing_AndIsGoneFromItsObject()
    {
        var go = new GameObject("a");
        CallRecorder r = Add(go, "a");
        EngineObject.DestroyImmediate(r);

        Assert.True(r == null);
        Assert.Null(go.GetComponent<CallRecorder>());
        Assert.True(go);
    }

    /// <summary>
    /// The bad behaviour throws on each of the three frames, yet the good one still gets three
    /// updates. The log text must name CallRecorder.Update, so the stack has to be logged along
    /// with the message.
    /// </summary>
    [Fact]
    public void ThrowingBehaviour_IsLoggedWithStack_AndOthersKeepRunning()
    {
        var go = new GameObject("a");
        CallRecorder bad = Add(go, "bad");
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        Add(new GameObject("b"), "good");
        host.Step(3);

        Assert.Equal(3, CallRecorder.Journal.Count(c => c == "good.Update"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom") && e.Text.Contains("CallRecorder.Update"));
    }

    [Fact]
    public void BehaviourCreatingAndDestroyingOthersDuringUpdate_DoesNotBreakTheFrame()
    {
        var host2 = new GameObject("spawner");
        CallRecorder spawner = Add(host2, "s");
        GameObject? spawned = null;
        spawner.onUpdate = _ =>
        {
            // Tests the plain reference, not the engine's equality. Frame 1 spawns, frame 2
            // destroys, and frame 3 calls Destroy on an object that is already gone; with == null,
            // frame 3 would spawn a second one.
            if (spawned is null)
            {
                spawned = new GameObject("spawned");
                Add(spawned, "x");
            }
            else
            {
                EngineObject.Destroy(spawned);
            }
        };
        host.Step(3);

        Assert.Contains("x.Start", CallRecorder.Journal);
        Assert.Contains("x.OnDestroy", CallRecorder.Journal);
    }

    /// <summary>
    /// Quit is only a request: isPlaying stays true until the next step carries it out.
    /// </summary>
    [Fact]
    public void Quit_CallsEveryQuitHandler_ThenEndsTheLoop()
    {
        Add(new GameObject("a"), "a");
        Add(new GameObject("b"), "b");
        host.Step();
        Application.Quit();
        Assert.True(Application.isPlaying);
        host.Step();

        Assert.True(host.Engine.ExitRequested);
        Assert.False(Application.isPlaying);
        // The larger index is the later quit call, and it must precede the first OnDestroy, so
        // handlers still find live objects. With no OnDestroy recorded, FindIndex gives -1 and the
        // check fails.
        int lastQuit = Math.Max(CallRecorder.Journal.IndexOf("a.OnApplicationQuit"), CallRecorder.Journal.IndexOf("b.OnApplicationQuit"));
        int firstDestroy = CallRecorder.Journal.FindIndex(c => c.EndsWith(".OnDestroy", StringComparison.Ordinal));
        Assert.True(lastQuit >= 0 && lastQuit < firstDestroy);
        // Further steps after the quit must do nothing, so the frame count stays where it was.
        int frames = Time.frameCount;
        host.Step(5);
        Assert.Equal(frames, Time.frameCount);
    }

    /// <summary>
    /// Methods are matched by name, with or without a value. A name that no component has, such as
    /// NobodyListens, is passed over without an exception.
    /// </summary>
    [Fact]
    public void SendMessage_ReachesEveryReceiverWithItsValue_AndNeedsNone()
    {
        var go = new GameObject("scoring");
        var receiver = go.AddComponent<MessageReceiver>();
        go.SendMessage("Drifting", 2.5f);
        go.SendMessage("NobodyListens", 1f);
        go.SendMessage("Ping");

        Assert.Equal(new object[] { 2.5f, "ping" }, receiver.received);
    }

    [Fact]
    public void Find_SeesOnlyActiveObjects_ByNameAndTag()
    {
        var a = new GameObject("target") { tag = "Scoring" };
        Assert.Same(a, GameObject.Find("target"));
        Assert.Same(a, GameObject.FindWithTag("Scoring"));
        a.SetActive(false);
        Assert.Null(GameObject.Find("target"));
        Assert.Null(GameObject.FindWithTag("Scoring"));
    }

    /// <summary>
    /// The root itself counts as one of its children here, so the active search gives 1 and the
    /// full one gives 2.
    /// </summary>
    [Fact]
    public void GetComponentsInChildren_IncludesInactiveOnlyWhenAsked()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        root.AddComponent<MessageReceiver>();
        child.AddComponent<MessageReceiver>();
        child.SetActive(false);

        Assert.Single(root.GetComponentsInChildren<MessageReceiver>());
        Assert.Equal(2, root.GetComponentsInChildren<MessageReceiver>(includeInactive: true).Length);
    }

    /// <summary>
    /// SendMessage reaches these methods through their names as strings, so renaming one breaks the
    /// test without a compile error.
    /// </summary>
    private sealed class MessageReceiver : Groundweave.Engine.Behaviour
    {
        public readonly List<object> received = new();

        public void Drifting(float value) => received.Add(value);

        public void Ping() => received.Add("ping");
    }
}
