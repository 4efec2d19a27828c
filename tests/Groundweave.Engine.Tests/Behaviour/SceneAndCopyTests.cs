/*
 * Covers copying objects, switching scenes and the seeded random generator. The copy tests build a
 * template, instantiate it, and compare references, values and recorded wake calls with the
 * source. The scene tests register builders under an index and a name, load one directly, then
 * request another and step a frame for the request to take effect. The random tests use no
 * objects, only fixed seeds.
 */
using Groundweave.Engine.Tests.Helpers;

namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class SceneAndCopyTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start();

    /// <summary>
    /// The journal is static, so lines recorded by another test are removed before this one starts.
    /// </summary>
    public SceneAndCopyTests() => CallRecorder.Journal.Clear();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// References to objects inside the copied tree must point to their copies, while those to
    /// outside objects stay as they are. The array and the Tuning object are duplicated, so editing
    /// the copy leaves the source alone.
    /// </summary>
    [Fact]
    public void Instantiate_CopiesTreeAndFields_RemappingReferencesInsideTheCopy()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("car");
        var wheel = new GameObject("wheel");
        wheel.transform.SetParent(root.transform);
        wheel.transform.localPosition = new Vec3(1f, 0f, 2f);
        var holder = root.AddComponent<RefHolder>();
        holder.wheel = wheel.transform;
        holder.wheels = new[] { wheel.transform, outside.transform };
        holder.parts = new List<GameObject> { wheel, outside };
        holder.numbers = new[] { 1f, 2f };
        holder.tuning = new Tuning { torque = 300f };
        holder.outsideRef = outside;
        holder.SetState(99);

        RefHolder copy = EngineObject.Instantiate(holder);

        Transform copiedWheel = copy.transform.Find("wheel")!;
        Assert.NotSame(wheel.transform, copiedWheel);
        Assert.Same(copiedWheel, copy.wheel);
        Assert.Same(copiedWheel, copy.wheels[0]);
        Assert.Same(outside.transform, copy.wheels[1]);
        Assert.Same(copiedWheel.gameObject, copy.parts[0]);
        Assert.Same(outside, copy.outsideRef);
        Assert.NotSame(holder.numbers, copy.numbers);
        Assert.Equal(holder.numbers, copy.numbers);
        Assert.NotSame(holder.tuning, copy.tuning);
        Assert.Equal(300f, copy.tuning!.torque);
        // The source holds 99, but the private field is not carried over: the copy starts at 0 and
        // its own Awake raises it to 1.
        Assert.Equal(1, copy.privateState);
        Assert.Equal(new Vec3(1f, 0f, 2f), copiedWheel.localPosition);
        Assert.Equal("car(Clone)", copy.gameObject.name);
    }

    /// <summary>
    /// The copy's calls carry the labels "on" and "off", so fields are copied before Awake runs. A
    /// disabled behaviour still wakes but gets no OnEnable.
    /// </summary>
    [Fact]
    public void Instantiate_WakesTheCopy_AndKeepsDisabledBehavioursDisabled()
    {
        var template = new GameObject("t");
        var on = template.AddComponent<CallRecorder>();
        on.label = "on";
        var off = template.AddComponent<CallRecorder>();
        off.label = "off";
        off.enabled = false;
        CallRecorder.Journal.Clear();

        GameObject copy = EngineObject.Instantiate(template, new Vec3(5f, 0f, 0f), Quat.identity);

        Assert.Equal(new[] { "on.Awake", "on.OnEnable", "off.Awake" }, CallRecorder.Journal);
        CallRecorder[] copied = copy.GetComponents<CallRecorder>();
        Assert.True(copied[0].enabled);
        Assert.False(copied[1].enabled);
        Assert.Equal(new Vec3(5f, 0f, 0f), copy.transform.position);
    }

    /// <summary>
    /// LoadSceneNow switches at once, while LoadScene only queues the change: the old scene and its
    /// object remain until the step ends. The builder stores its object in first so that its
    /// destruction can be checked.
    /// </summary>
    [Fact]
    public void LoadScene_TakesEffectAtEndOfFrame_AndDestroysTheOldScene()
    {
        GameObject? first = null;
        host.Engine.RegisterScene(0, "Garage", () => first = new GameObject("garage-thing"));
        host.Engine.RegisterScene(1, "Game", () => new GameObject("game-thing"));
        host.Engine.LoadSceneNow(0);
        Assert.Equal("Garage", SceneManager.GetActiveScene().name);

        SceneManager.LoadScene("Game");
        Assert.Equal("Garage", SceneManager.GetActiveScene().name);
        Assert.True(first);
        host.Step();

        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.False(first);
        Assert.NotNull(GameObject.Find("game-thing"));
    }

    /// <summary>
    /// A bad index does not throw at the call. It is reported in the log during the step, and the
    /// current scene stays loaded.
    /// </summary>
    [Fact]
    public void LoadScene_UnknownIndex_IsLoggedAndKeepsTheScene()
    {
        host.Engine.RegisterScene(0, "Only", () => new GameObject("x"));
        host.Engine.LoadSceneNow(0);
        SceneManager.LoadScene(7);
        host.Step();

        Assert.Equal("Only", SceneManager.GetActiveScene().name);
        Assert.True(Log.Contains("Scene 7 is not registered"));
    }

    /// <summary>
    /// The upper bound is exclusive, so Range(-3, 4) yields -3 to 3, and both ends must turn up in
    /// the 50 draws. The fixed seed makes that repeatable. An empty range such as (5, 5) returns
    /// its lower bound.
    /// </summary>
    [Fact]
    public void RandomSource_IsSeedable_AndStaysInItsHalfOpenRange()
    {
        RandomSource.InitState(42);
        int[] first = Enumerable.Range(0, 50).Select(_ => RandomSource.Range(-3, 4)).ToArray();
        RandomSource.InitState(42);
        int[] second = Enumerable.Range(0, 50).Select(_ => RandomSource.Range(-3, 4)).ToArray();

        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, -3, 3));
        Assert.Contains(-3, first);
        Assert.Contains(3, first);
        Assert.Equal(5, RandomSource.Range(5, 5));
    }

    [Theory]
    [InlineData(0, new[] { 886, 263, 12, 673, 32, 512 })]
    [InlineData(100000, new[] { 397, 967, 120, 769, 833, 918 })]
    public void RandomState_GivesTheRecordedSequence(int seed, int[] expected)
    {
        // Pinned: tree and object placements come from this generator and must match on every machine and runtime.
        var r = new RandomState(seed);
        Assert.Equal(expected, Enumerable.Range(0, 6).Select(_ => r.Range(0, 1000)).ToArray());
    }

    /// <summary>
    /// A plain class, not an engine object, so a copy gets its own instance instead of a shared or
    /// remapped reference.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public float torque;
    }

    /// <summary>
    /// Holds one field for each kind of reference the copier must handle: single, array, list,
    /// plain data and outside object. The private counter shows what is left out of a copy.
    /// </summary>
    private sealed class RefHolder : Groundweave.Engine.Behaviour
    {
        public Transform? wheel;
        public Transform[] wheels = Array.Empty<Transform>();
        public List<GameObject> parts = new();
        public float[] numbers = Array.Empty<float>();
        public Tuning? tuning;
        public GameObject? outsideRef;
        private int state;

        public int privateState => state;

        public void SetState(int value) => state = value;

        protected override void Awake() => state++;
    }
}
