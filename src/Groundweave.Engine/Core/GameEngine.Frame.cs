/*
 * Drives the engine one frame at a time: RunFrame advances the phase field and hands control in
 * turn to input, behaviours, subsystems, routines and the render callback. Fixed steps are paid
 * for out of a time accumulator, so a frame may run none or several of them, while Update is
 * dispatched once. Lifecycle calls go through Call, which logs an exception and returns, so one
 * failing behaviour does not end the frame. The behaviour and pending-start lists are filled as
 * behaviours wake, possibly from inside a callback, so the loops here walk copies.
 */
namespace Groundweave.Engine;

public sealed partial class GameEngine
{
    /// <summary>
    /// Bounds the backlog in steps, not seconds: at a step of 0.02 the accumulator holds at most
    /// 0.64 seconds.
    /// </summary>
    private const int MaxFixedStepsPerFrame = 32;

    /// <summary>
    /// Kept in the order behaviours were added, which is also the order FixedUpdate and Update
    /// reach them.
    /// </summary>
    private readonly List<Behaviour> behaviours = new();
    /// <summary>
    /// Reused by both dispatch methods to avoid a new list per pass; a callback that adds a
    /// behaviour changes the main list, which a foreach over it would not survive.
    /// </summary>
    private readonly List<Behaviour> behaviourSnapshot = new();
    /// <summary>
    /// Behaviours that were enabled but have not had Start. One that is switched off before its
    /// turn stays here and starts once it is active again.
    /// </summary>
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> startSnapshot = new();

    /// <summary>Runs one whole frame of <paramref name="realDeltaSeconds"/> real seconds.</summary>
    /// <remarks>
    /// NOTE: the order below is the contract every behaviour relies on: input; fixed steps (FixedUpdate, physics, routines
    /// waiting for the step); Start then Update; routines waiting for the next frame or for seconds; drawing; end-of-frame
    /// routines; destruction and scene loading. Do not reorder.
    /// </remarks>
    public void RunFrame(float realDeltaSeconds)
    {
        if (ExitRequested || disposed)
        {
            return;
        }

        // The static facades act on the current engine, so running a different one would mix the
        // state of two engines.
        if (!ReferenceEquals(current, this))
        {
            throw new InvalidOperationException("This engine is not the current one.");
        }

        long frameStart = FrameTimings.Begin();
        time.BeginFrame(realDeltaSeconds);

        phase = FramePhase.Input;
        input.Poll(time.unscaledDeltaTime);
        WidgetInput.Process(this);
        // The value End returns is the starting mark of the next section, so the sections are
        // measured back to back.
        long mark = FrameTimings.End(FrameCost.Input, frameStart);

        phase = FramePhase.FixedSteps;
        // Start must come before a behaviour's first FixedUpdate. The second call, before Update,
        // picks up behaviours that appeared during the fixed steps.
        RunPendingStarts();
        RunFixedSteps();
        mark = FrameTimings.End(FrameCost.FixedUpdate, mark);

        phase = FramePhase.Update;
        RunPendingStarts();
        DispatchUpdate();
        mark = FrameTimings.End(FrameCost.Update, mark);

        phase = FramePhase.TimedRoutines;
        Routines.Resume(FramePhase.TimedRoutines);
        // Runs before cleanup, so an object whose delay has run out is destroyed in this same
        // frame.
        ReleaseDelayedDestroys();
        foreach (IEngineSubsystem subsystem in subsystemOrder)
        {
            try
            {
                subsystem.LateFrame();
            }
            catch (Exception e)
            {
                Log.Exception(e, subsystem.GetType().Name);
            }
        }

        mark = FrameTimings.End(FrameCost.TimedRoutines, mark);

        phase = FramePhase.Render;
        if (Render is not null)
        {
            Guard("Render", Render);
        }

        mark = FrameTimings.End(FrameCost.Render, mark);

        phase = FramePhase.EndOfFrame;
        Routines.Resume(FramePhase.EndOfFrame);
        FrameTimings.End(FrameCost.EndOfFrameRoutines, mark);

        phase = FramePhase.Cleanup;
        // Destruction comes before scene loading, and a requested quit comes last because it tears
        // down whatever is left.
        ProcessDestroys();
        ProcessSceneLoad();
        if (quitRequested)
        {
            RunQuit();
        }

        FrameTimings.End(FrameCost.Step, frameStart);
    }

    private void RunFixedSteps()
    {
        float step = time.fixedDeltaTime;
        // Time left over from earlier frames is kept: with a step of 0.02, a frame of 0.05 runs
        // two steps and carries about 0.01 forward.
        time.accumulator += time.deltaTime;

        // A slow frame is already capped by maximumDeltaTime; this keeps the backlog bounded even if the step is tiny.
        double cap = MaxFixedStepsPerFrame * (double)step;
        if (time.accumulator > cap)
        {
            time.accumulator = cap;
        }

        if (time.timeScale == 0f)
        {
            input.DiscardStepMouse();
        }

        // The small tolerance lets a step run when rounding has left the accumulator a hair under
        // the step length; it may then end very slightly below zero.
        while (time.accumulator + 1e-9 >= step)
        {
            time.accumulator -= step;
            time.fixedTime += step;
            time.inFixedTimeStep = true;
            input.BeginFixedStep();
            try
            {
                // Behaviours run before the subsystems' physics step, so physics sees what they
                // have just set, and routines resumed after it see the result.
                DispatchFixedUpdate();
                long physicsStart = FrameTimings.Begin();
                foreach (IEngineSubsystem subsystem in subsystemOrder)
                {
                    try
                    {
                        subsystem.PhysicsStep(step);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, subsystem.GetType().Name);
                    }
                }

                FrameTimings.End(FrameCost.Physics, physicsStart);

                fixedStepCount++;
                Routines.Resume(FramePhase.FixedSteps);
            }
            finally
            {
                // Reset in finally, so that an exception leaving the step cannot leave the clock
                // and input in fixed-step mode.
                time.inFixedTimeStep = false;
                input.EndFixedStep();
            }

            // A callback may have changed the step length, so it is read again before the next
            // test.
            step = time.fixedDeltaTime;
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        startSnapshot.Clear();
        // A behaviour queued by another one's Start is not in this copy and waits for the next
        // call of this method.
        startSnapshot.AddRange(pendingStart);
        foreach (Behaviour b in startSnapshot)
        {
            if (b.started || b.destroyed)
            {
                pendingStart.Remove(b);
                continue;
            }

            // Left in the queue on purpose, since its Start is still owed.
            if (!b.isActiveAndEnabled)
            {
                continue;
            }

            // Set before the call, so a Start that throws is not tried again.
            b.started = true;
            pendingStart.Remove(b);
            Call(b, LifecycleCall.Start);
        }

        startSnapshot.Clear();
    }

    private void DispatchFixedUpdate()
    {
        behaviourSnapshot.Clear();
        behaviourSnapshot.AddRange(behaviours);
        foreach (Behaviour b in behaviourSnapshot)
        {
            // Checked at each behaviour's turn, so one that an earlier behaviour in this pass has
            // disabled is skipped at once.
            if (b.started && !b.destroyed && b.traits!.HasFixedUpdate && b.isActiveAndEnabled)
            {
                Call(b, LifecycleCall.FixedUpdate);
            }
        }

        behaviourSnapshot.Clear();
    }

    private void DispatchUpdate()
    {
        behaviourSnapshot.Clear();
        behaviourSnapshot.AddRange(behaviours);
        foreach (Behaviour b in behaviourSnapshot)
        {
            if (b.started && !b.destroyed && b.traits!.HasUpdate && b.isActiveAndEnabled)
            {
                Call(b, LifecycleCall.Update);
            }
        }

        behaviourSnapshot.Clear();
    }

    private void Guard(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
    }

    /// <summary>Runs a call of a behaviour; an exception is logged with its stack and the frame goes on.</summary>
    internal void Invoke(Behaviour b, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // A method called by reflection has its exception wrapped; the inner one carries the
            // useful message and stack.
            Exception shown = e is System.Reflection.TargetInvocationException { InnerException: not null } tie ? tie.InnerException! : e;
            Log.Exception(shown, $"{b.GetType().Name}.{what} on '{NameOf(b)}'");
        }
    }

    /// <summary>
    /// Selects the call by enum instead of taking a delegate, so the per-frame dispatch creates no
    /// closure for each behaviour.
    /// </summary>
    private void Call(Behaviour b, LifecycleCall call)
    {
        try
        {
            switch (call)
            {
                case LifecycleCall.Awake: b.InvokeAwake(); break;
                case LifecycleCall.OnEnable: b.InvokeOnEnable(); break;
                case LifecycleCall.Start: b.InvokeStart(); break;
                case LifecycleCall.Update: b.InvokeUpdate(); break;
                case LifecycleCall.FixedUpdate: b.InvokeFixedUpdate(); break;
                case LifecycleCall.OnDisable: b.InvokeOnDisable(); break;
                case LifecycleCall.OnDestroy: b.InvokeOnDestroy(); break;
                case LifecycleCall.OnApplicationQuit: b.InvokeOnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name}.{call} on '{NameOf(b)}'");
        }
    }

    private static string NameOf(Behaviour b) => b.IsAttached ? b.gameObject.name : "?";

    private enum LifecycleCall
    {
        Awake,
        OnEnable,
        Start,
        Update,
        FixedUpdate,
        OnDisable,
        OnDestroy,
        OnApplicationQuit,
    }
}
