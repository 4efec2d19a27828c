/*
 * Takes behaviours and objects from waking to destruction and quit. Adding, enabling or activating
 * leads to Wake, and the reverse leads to Disable; flags on each behaviour keep Awake single and
 * OnEnable and OnDisable paired. Destroy requests only queue their target, and ProcessDestroys
 * carries them out in the cleanup phase, while DestroyNow acts at once. Quitting is also a
 * request, served at the end of a frame or by disposal.
 */
namespace Groundweave.Engine;

public sealed partial class GameEngine
{
    private readonly List<EngineObject> pendingDestroy = new();
    /// <summary>
    /// Each entry holds the reading of time.time from which its target is due.
    /// </summary>
    private readonly List<(EngineObject target, double at)> delayedDestroy = new();
    private bool quitRequested;

    internal void OnBehaviourAdded(Behaviour b)
    {
        // Set before waking, because the frame dispatch reads the traits to decide whether
        // FixedUpdate and Update are called at all.
        b.traits = BehaviourTraits.Of(b.GetType());
        behaviours.Add(b);
        // A behaviour on an inactive object gets no calls yet; activating the object later brings
        // it to Wake.
        if (b.gameObject.activeInHierarchy)
        {
            Wake(b);
        }
    }

    /// <summary>Wake (once), then enable when the behaviour is enabled, then queue its start.</summary>
    private void Wake(Behaviour b)
    {
        if (!b.awoken)
        {
            // Set before the call, so an Awake that toggles its own object cannot cause a second
            // Awake.
            b.awoken = true;
            Call(b, LifecycleCall.Awake);
        }

        // Tested after Awake, which may itself have disabled or destroyed the behaviour.
        if (b.destroyed || b.destroyRequested || !b.isActiveAndEnabled)
        {
            return;
        }

        if (!b.enableCalled)
        {
            b.enableCalled = true;
            Call(b, LifecycleCall.OnEnable);
        }

        // Start runs once in a behaviour's life, and the Contains test stops disabling and
        // enabling before it from queuing it twice.
        if (!b.started && !pendingStart.Contains(b))
        {
            pendingStart.Add(b);
        }
    }

    private void Disable(Behaviour b, bool stopRoutines)
    {
        // OnDisable answers an earlier OnEnable, so a behaviour that was never enabled gets none.
        if (b.enableCalled)
        {
            b.enableCalled = false;
            Call(b, LifecycleCall.OnDisable);
        }

        // Switching off only the behaviour leaves its routines running; deactivating its object or
        // destroying it stops them.
        if (stopRoutines)
        {
            Routines.StopAll(b);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Under an inactive object the flag changes nothing yet; Wake reads it when the object
        // becomes active.
        if (!b.gameObject.activeInHierarchy)
        {
            return;
        }

        if (b.enabled)
        {
            Wake(b);
        }
        else
        {
            Disable(b, stopRoutines: false);
        }
    }

    /// <summary>An object's hierarchy state flipped: every behaviour in its subtree whose own state flipped gets its calls.</summary>
    internal void OnHierarchyActiveChanged(GameObject root, bool nowActive)
    {
        // Gathered before any call is made, since the callbacks may change the hierarchy being
        // walked.
        var collected = new List<Behaviour>();
        CollectFlipped(root.transform, collected);
        foreach (Behaviour b in collected)
        {
            // An earlier callback may have destroyed this object or flipped it back, in which case
            // the call would no longer match its state.
            if (b.destroyed || b.gameObject.activeInHierarchy != nowActive)
            {
                continue;
            }

            if (nowActive)
            {
                Wake(b);
            }
            else
            {
                Disable(b, stopRoutines: true);
            }
        }
    }

    private static void CollectFlipped(Transform t, List<Behaviour> into)
    {
        foreach (Component c in t.gameObject.components)
        {
            if (c is Behaviour b)
            {
                into.Add(b);
            }
        }

        foreach (Transform child in t.children)
        {
            // A child that is inactive itself stays inactive whatever its parent does.
            if (child.gameObject.activeSelf)
            {
                CollectFlipped(child, into);
            }
        }
    }

    internal void RequestDestroy(EngineObject target)
    {
        if (target.destroyRequested || target.destroyed)
        {
            return;
        }

        // Marks the target as queued, so asking again before cleanup adds no second entry.
        target.destroyRequested = true;
        pendingDestroy.Add(target);
    }

    /// <summary>
    /// With time.time at 10 and a delay of 2.5, the target is released in the first frame whose
    /// time reaches 12.5.
    /// </summary>
    internal void RequestDestroyLater(EngineObject target, float delay) => delayedDestroy.Add((target, time.time + delay));

    private void ReleaseDelayedDestroys()
    {
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (time.time >= delayedDestroy[i].at)
            {
                RequestDestroy(delayedDestroy[i].target);
                delayedDestroy.RemoveAt(i);
            }
        }
    }

    private void ProcessDestroys()
    {
        // Destroy calls may request more destruction; those are handled in this same pass.
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            DestroyNow(pendingDestroy[i]);
        }

        pendingDestroy.Clear();
        // The lists are purged once, after the whole queue is done.
        behaviours.RemoveAll(static b => b.destroyed);
        objects.RemoveAll(static go => go.destroyed);
    }

    internal void DestroyNow(EngineObject target)
    {
        if (target.destroyed)
        {
            return;
        }

        switch (target)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            // Must come before the Component case, which would also match. Destroying a transform
            // takes its whole object, as an object cannot exist without one.
            case Transform t:
                DestroyTree(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    /// <summary>
    /// Works in full passes over the tree: mark, disable, OnDestroy, unlink, then flag as
    /// destroyed. Thus each OnDestroy runs after the whole tree was disabled and while its parent
    /// and child links still stand.
    /// </summary>
    private void DestroyTree(GameObject root)
    {
        var tree = new List<GameObject>();
        CollectTree(root.transform, tree);
        foreach (GameObject go in tree)
        {
            // From here on, RequestDestroy ignores these objects when a callback below asks for
            // them again.
            go.destroyRequested = true;
        }

        foreach (GameObject go in tree)
        {
            // Copied because OnDisable may add or remove components.
            foreach (Component c in go.components.ToArray())
            {
                if (c is Behaviour b && !b.destroyed)
                {
                    Disable(b, stopRoutines: true);
                }
            }
        }

        foreach (GameObject go in tree)
        {
            foreach (Component c in go.components.ToArray())
            {
                // A behaviour that never had Awake, such as one on an object that was never
                // active, gets no OnDestroy.
                if (c is Behaviour b && b.awoken && !b.destroyed)
                {
                    Call(b, LifecycleCall.OnDestroy);
                }
            }
        }

        // Only the root is cut loose, so a surviving parent no longer lists it; links inside the
        // dead tree stay.
        root.transform.UnlinkFromParent();
        foreach (GameObject go in tree)
        {
            foreach (Component c in go.components)
            {
                RemoveComponentHooks(c);
                c.destroyed = true;
            }

            go.destroyed = true;
        }
    }

    private static void CollectTree(Transform t, List<GameObject> into)
    {
        into.Add(t.gameObject);
        foreach (Transform child in t.children)
        {
            CollectTree(child, into);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            // Set before OnDisable runs, so that re-enabling the behaviour from there does not
            // bring another OnEnable.
            b.destroyRequested = true;
            Disable(b, stopRoutines: true);
            if (b.awoken)
            {
                Call(b, LifecycleCall.OnDestroy);
            }
        }

        RemoveComponentHooks(c);
        c.destroyed = true;
        if (c.IsAttached)
        {
            c.gameObject.components.Remove(c);
        }
    }

    private static void RemoveComponentHooks(Component c)
    {
        // A failing removal hook is logged, so the rest of the tree is still marked destroyed.
        try
        {
            c.NotifyRemoved();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.OnRemoved");
        }
    }

    internal void RequestQuit() => quitRequested = true;

    /// <summary>Every behaviour's quit call, then the scene torn down, settings saved and subsystems shut.</summary>
    private void RunQuit()
    {
        quitRequested = false;
        var all = behaviours.ToArray();
        foreach (Behaviour b in all)
        {
            // Inactive behaviours get the quit call too, as long as they were once awake.
            if (b.awoken && !b.destroyed)
            {
                Call(b, LifecycleCall.OnApplicationQuit);
            }
        }

        // Set between the quit calls and the teardown: IsPlaying is still true in
        // OnApplicationQuit and already false in the OnDestroy calls that follow.
        ExitRequested = true;
        foreach (GameObject go in objects.ToArray())
        {
            // Roots are enough, because DestroyTree takes their descendants along.
            if (!go.destroyed && go.transform.parent is null)
            {
                DestroyTree(go);
            }
        }

        objects.Clear();
        behaviours.Clear();
        pendingStart.Clear();
        pendingDestroy.Clear();
        Routines.Clear();
        // Shut after the scene is gone, so that OnDestroy calls can still use the subsystems.
        foreach (IEngineSubsystem subsystem in subsystemOrder)
        {
            Guard(subsystem.GetType().Name, subsystem.Shutdown);
        }

        // Saved last, so settings changed by quit, destroy or shutdown code are included.
        StoredSettings.Save();
    }
}
