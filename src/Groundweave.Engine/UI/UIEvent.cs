namespace Groundweave.Engine;

/// <summary>A list of calls a widget makes when something happens to it (a click, a press, a release).</summary>
/// <remarks>
/// A listener that throws is logged with its stack and the others still run. Listeners may be added or removed while the
/// event runs; the change counts from the next call. A template copy of a widget keeps the template's listeners.
/// </remarks>
[Serializable]
public sealed class UIEvent
{
    [SerializeField]
    private List<Action> listeners = new();

    private Action[] scratch = Array.Empty<Action>();
    private bool invoking;

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        int count = listeners.Count;
        if (count == 0)
        {
            return;
        }

        // A listener may fire this same event again; only that nested call pays for its own copy.
        bool nested = invoking;
        Action[] calls = nested ? new Action[count] : Reserve(count);
        listeners.CopyTo(calls);
        invoking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    calls[i]();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "UIEvent listener " + calls[i].Method.Name);
                }
            }
        }
        finally
        {
            invoking = nested;
            Array.Clear(calls, 0, count);
        }
    }

    private Action[] Reserve(int count)
    {
        if (scratch.Length < count)
        {
            scratch = new Action[Math.Max(count, scratch.Length * 2)];
        }

        return scratch;
    }
}
