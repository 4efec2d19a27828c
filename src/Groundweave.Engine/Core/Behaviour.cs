using System.Collections;

namespace Groundweave.Engine;

/// <summary>A component with an enabled flag that the engine calls at fixed moments of the frame.</summary>
/// <remarks>
/// Order for a new behaviour on an active object: <see cref="Awake"/>, <see cref="OnEnable"/>, then <see cref="Start"/> before its
/// first <see cref="FixedUpdate"/> or <see cref="Update"/>. An exception thrown by any of these is logged with its stack; the frame goes on.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal BehaviourTraits? traits;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
            {
                return;
            }

            enabledFlag = value;
            if (IsAttached && !destroyed)
            {
                GameEngine.Require().OnBehaviourEnabledChanged(this);
            }
        }
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeOnApplicationQuit() => OnApplicationQuit();

    internal void SetEnabledSilently(bool value) => enabledFlag = value;

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && IsAttached && !destroyed && gameObject.activeInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Hands a routine to the engine; it runs at once up to its first wait.</summary>
    /// <remarks>The routine stops when this behaviour's object is destroyed or deactivated.</remarks>
    public Routine StartRoutine(IEnumerator routine) => GameEngine.Require().Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            GameEngine.Require().Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => GameEngine.Require().Routines.StopAll(this);
}
