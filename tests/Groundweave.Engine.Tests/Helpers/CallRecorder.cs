/*
 * Turns engine callbacks into text such as "o.Update", so tests can compare their order or count
 * them. Start and Update write their entry before invoking the test's callback, so anything the
 * callback logs comes after it.
 */
using System.Collections;

namespace Groundweave.Engine.Tests.Helpers;

/// <summary>A behaviour that writes every lifecycle call it receives into a shared journal.</summary>
public sealed class CallRecorder : Behaviour
{
    /// <summary>
    /// Shared by all instances and never cleared here, so a test must clear it before counting.
    /// </summary>
    public static readonly List<string> Journal = new();

    /// <summary>
    /// Read at each call, so entries written before a test changes it carry "r".
    /// </summary>
    public string label = "r";
    public Action<CallRecorder>? onStart;
    public Action<CallRecorder>? onUpdate;

    protected override void Awake() => Journal.Add(label + ".Awake");

    protected override void OnEnable() => Journal.Add(label + ".OnEnable");

    protected override void Start()
    {
        Journal.Add(label + ".Start");
        onStart?.Invoke(this);
    }

    protected override void Update()
    {
        Journal.Add(label + ".Update");
        onUpdate?.Invoke(this);
    }

    protected override void FixedUpdate() => Journal.Add(label + ".FixedUpdate");

    protected override void OnDisable() => Journal.Add(label + ".OnDisable");

    protected override void OnDestroy() => Journal.Add(label + ".OnDestroy");

    protected override void OnApplicationQuit() => Journal.Add(label + ".OnApplicationQuit");

    public Routine Run(IEnumerator body) => StartRoutine(body);
}
