using System.Collections;

namespace Groundweave.Engine;

/// <summary>A running routine handed to the engine; yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal readonly Behaviour owner;
    internal readonly IEnumerator body;
    internal RoutineWait wait;
    internal int waitFrame;
    internal int waitPhase;
    internal long waitFixedStep;
    internal double resumeAt;
    internal Routine? awaited;
    internal Routine? parent;
    internal string label;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        this.body = body;
        label = body.GetType().Name;
    }

    /// <summary>True once the routine has run to its end, thrown, or been stopped.</summary>
    public bool isDone { get; internal set; }
}

internal enum RoutineWait
{
    NextFrame,
    EndOfFrame,
    FixedStep,
    ScaledSeconds,
    RealSeconds,
    OtherRoutine,
}
