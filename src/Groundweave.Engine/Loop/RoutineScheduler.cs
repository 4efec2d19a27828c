/*
 * Drives iterator bodies as routines tied to an owning behaviour. Start runs a body to its first
 * yield, where SetWait turns the yielded value into a wait stored on the Routine. Resume, called
 * with a frame phase, tests those waits through IsReady and lets Advance run the ready bodies to
 * their next yield. A routine waiting for another is instead continued by Finish when that one
 * ends, so finishing or stopping a routine can run other bodies before the call returns.
 */
using System.Collections;

namespace Groundweave.Engine;

/// <summary>Keeps the running routines and resumes each at the point of the frame its wait asks for.</summary>
internal sealed class RoutineScheduler
{
    private readonly GameEngine engine;
    private readonly List<Routine> running = new();
    private readonly List<Routine> snapshot = new();

    public RoutineScheduler(GameEngine engine) => this.engine = engine;

    public int Count => running.Count;

    /// <summary>
    /// The body runs to its first wait before this returns, so the result may already be done.
    /// </summary>
    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        // The refused routine is returned as done, so a routine that yields it continues instead
        // of waiting forever.
        if (!owner || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine {routine.label} not started: '{owner.name}' is inactive or destroyed.");
            routine.isDone = true;
            return routine;
        }

        // Listed before it runs, because the body may end at once and Finish then has to find it
        // here.
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (!routine.isDone)
        {
            Finish(routine);
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            // Finish can continue waiters that shorten the list, so the index is checked again
            // before use.
            if (i < running.Count && ReferenceEquals(running[i].owner, owner) && !running[i].isDone)
            {
                Finish(running[i]);
            }
        }
    }

    /// <summary>Resumes every routine whose wait ends at this point of the frame.</summary>
    public void Resume(FramePhase phase)
    {
        // Bodies may start or stop routines while they run, so the loop walks a copy; routines
        // started meanwhile are not visited in this pass.
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (Routine routine in snapshot)
        {
            if (routine.isDone)
            {
                continue;
            }

            if (!routine.owner || !routine.owner.gameObject.activeInHierarchy)
            {
                Finish(routine);
                continue;
            }

            if (IsReady(routine, phase))
            {
                Advance(routine);
            }
        }

        snapshot.Clear();
    }

    /// <summary>
    /// Unlike Finish, this marks routines done without continuing their waiters, so no body runs
    /// here.
    /// </summary>
    public void Clear()
    {
        foreach (Routine routine in running)
        {
            routine.isDone = true;
        }

        running.Clear();
    }

    /// <summary>
    /// A routine that yields in Update (3) of frame 10 for the end of the frame resumes in frame
    /// 10; one yielding during EndOfFrame (6) resumes in frame 11. OtherRoutine is never ready
    /// here, since Finish continues it.
    /// </summary>
    private bool IsReady(Routine routine, FramePhase phase)
    {
        int frame = engine.time.frameCount;
        return routine.wait switch
        {
            RoutineWait.NextFrame => phase == FramePhase.TimedRoutines && frame > routine.waitFrame,
            RoutineWait.EndOfFrame => phase == FramePhase.EndOfFrame
                && (frame > routine.waitFrame || routine.waitPhase < (int)FramePhase.EndOfFrame),
            RoutineWait.FixedStep => phase == FramePhase.FixedSteps && engine.fixedStepCount > routine.waitFixedStep,
            RoutineWait.ScaledSeconds => phase == FramePhase.TimedRoutines && frame > routine.waitFrame
                && engine.time.time >= routine.resumeAt,
            RoutineWait.RealSeconds => phase == FramePhase.TimedRoutines && frame > routine.waitFrame
                && engine.time.realtimeSinceStartup >= routine.resumeAt,
            _ => false,
        };
    }

    /// <summary>Runs a routine up to its next wait. A wait for a finished routine continues at once.</summary>
    private void Advance(Routine routine)
    {
        while (true)
        {
            bool moved;
            try
            {
                moved = routine.body.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends just this routine; its waiters continue as after a normal end.
                Log.Exception(e, $"Routine {routine.label} of {routine.owner.GetType().Name} on '{SafeName(routine.owner)}'");
                Finish(routine);
                return;
            }

            // A body can stop itself while it runs, so isDone counts even when MoveNext returned
            // true.
            if (!moved || routine.isDone)
            {
                Finish(routine);
                return;
            }

            if (!SetWait(routine, routine.body.Current))
            {
                return;
            }
        }
    }

    /// <returns>True when the wait is already over and the routine should continue at once.</returns>
    private bool SetWait(Routine routine, object? current)
    {
        routine.waitFrame = engine.time.frameCount;
        routine.waitPhase = (int)engine.phase;
        routine.awaited = null;
        switch (current)
        {
            case null:
                routine.wait = RoutineWait.NextFrame;
                return false;
            case WaitForEndOfFrame:
                routine.wait = RoutineWait.EndOfFrame;
                return false;
            case WaitForFixedUpdate:
                routine.wait = RoutineWait.FixedStep;
                routine.waitFixedStep = engine.fixedStepCount;
                return false;
            case WaitForSeconds scaled:
                routine.wait = RoutineWait.ScaledSeconds;
                // At time 5, a wait of 2 seconds ends in the first later frame whose time is at
                // least 7.
                routine.resumeAt = engine.time.time + scaled.seconds;
                return false;
            case WaitForSecondsRealtime real:
                routine.wait = RoutineWait.RealSeconds;
                routine.resumeAt = engine.time.realtimeSinceStartup + real.seconds;
                return false;
            case Routine other:
                return WaitFor(routine, other);
            case IEnumerator nested:
                // The nested body becomes a routine of the same owner and runs at once; if it ends
                // without waiting, the outer one goes straight on.
                return WaitFor(routine, Start(routine.owner, nested));
            default:
                routine.wait = RoutineWait.NextFrame;
                return false;
        }
    }

    private static bool WaitFor(Routine routine, Routine other)
    {
        // Waiting for itself counts as over, as it could otherwise never end.
        if (other.isDone || ReferenceEquals(other, routine))
        {
            return true;
        }

        routine.wait = RoutineWait.OtherRoutine;
        routine.awaited = other;
        return false;
    }

    private void Finish(Routine routine)
    {
        routine.isDone = true;
        running.Remove(routine);

        // Anything waiting on this routine goes on now, in the same step of the frame.
        for (int i = 0; i < running.Count; i++)
        {
            Routine waiter = running[i];
            if (waiter.wait == RoutineWait.OtherRoutine && ReferenceEquals(waiter.awaited, routine))
            {
                // Cleared before advancing, so that a rescan doesn't match this waiter again for
                // the same routine.
                waiter.awaited = null;
                Advance(waiter);
                // Advancing may have changed the list, so the scan restarts at index 0.
                i = -1;
            }
        }
    }

    private static string SafeName(Behaviour owner) => owner.IsAttached ? owner.gameObject.name : "?";
}
