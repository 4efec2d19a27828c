/*
 * Holds an object's components and active flag, and offers the lookups by type, name and tag.
 * Construction needs a running engine: the transform is attached first, then the object is
 * registered. Adding a behaviour passes it to the engine, which wakes it if the object is active,
 * and SetActive reports to the engine only when the state in the hierarchy really flips. Component
 * lookups walk the component list and the transform links, skipping what is already destroyed,
 * while the static searches walk a snapshot of the engine's objects.
 */
using System.Reflection;

namespace Groundweave.Engine;

/// <summary>A scene object: a name, a tag, a layer, an active flag and a list of components, always with a transform.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// In order of attachment, with the transform first; lookups that return one component return
    /// the earliest match.
    /// </summary>
    internal readonly List<Component> components = new(4);
    private bool activeSelfFlag = true;
    private int layerValue;
    /// <summary>
    /// Read on root objects when a scene loads: a root that has it set survives along with its
    /// children.
    /// </summary>
    internal bool keepOnLoad;
    internal int sceneHandle;

    public GameObject()
        : this("GameObject")
    {
    }

    public GameObject(string name)
    {
        // Throws when no engine is running, before anything has been set up.
        GameEngine engine = GameEngine.Require();
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        // Registered last, so the engine's list never holds an object without its transform.
        engine.Register(this);
    }

    public GameObject(string name, params Type[] componentTypes)
        : this(name)
    {
        // Each component is woken before the next is added, so the Awake of the first type cannot
        // find the second.
        foreach (Type type in componentTypes)
        {
            AddComponent(type);
        }
    }

    public Transform transform { get; }

    public GameObject gameObject => this;

    public string tag { get; set; } = Untagged;

    /// <summary>The physics and render layer, 0 to 31.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (value < 0 || value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }

            layerValue = value;
        }
    }

    public bool isStatic { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => activeSelfFlag;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            // Walks up to the root on every read, so the cost grows with depth. An active object
            // under an inactive parent gives false.
            for (Transform? t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject.activeSelfFlag)
                {
                    return false;
                }
            }

            // A destroyed object counts as inactive even when its flags are still set.
            return !destroyed;
        }
    }

    public Scene scene => GameEngine.Require().SceneOf(this);

    public bool CompareTag(string otherTag) => tag == otherTag;

    /// <summary>Sets the own active flag; behaviours below get their enable or disable calls when their hierarchy state changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || destroyed)
        {
            return;
        }

        GameEngine engine = GameEngine.Require();
        // Compared before and after, because the own flag may not matter: under an inactive
        // parent, going from false to true leaves both readings false and no behaviour is called.
        // The new flag takes effect when the parent is activated.
        bool wasActive = activeInHierarchy;
        activeSelfFlag = value;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive)
        {
            engine.OnHierarchyActiveChanged(this, isActive);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// On an active object, Awake and, if the behaviour is enabled, OnEnable have run by the time
    /// this returns, while Start waits for the engine's next start pass.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        }

        // The constructor has already made the transform, and the parent and child links depend on
        // there being one.
        if (type == typeof(Transform))
        {
            throw new ArgumentException("An object has exactly one transform.", nameof(type));
        }

        // Accepts a non-public parameterless constructor. It runs before the component is
        // attached, so it cannot reach its object yet.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component, wake: true);
        return component;
    }

    /// <summary>Attaches without any calls; a template copy fills the fields first.</summary>
    internal void AttachSilently(Component component)
    {
        // Skips NotifyAdded and the engine's behaviour list, so a behaviour attached this way gets
        // no lifecycle or frame calls until it is handed to OnBehaviourAdded.
        component.Attach(this);
        components.Add(component);
    }

    /// <summary>Sets the own active flag without enable or disable calls; only for objects not yet woken.</summary>
    internal void SetActiveSilently(bool value) => activeSelfFlag = value;

    internal void AttachComponent(Component component, bool wake)
    {
        // Attached and listed before any notification, so the added hook and Awake can already
        // find the object and its other components.
        component.Attach(this);
        components.Add(component);
        component.NotifyAdded();
        // With wake false the added hook still runs, but the engine does not learn of the
        // behaviour here.
        if (wake && component is Behaviour behaviour)
        {
            GameEngine.Require().OnBehaviourAdded(behaviour);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        // Matches by type test, so a base class or an interface works as well. Components of a
        // destroyed object remain in its list, hence the check of the flag.
        foreach (Component c in components)
        {
            if (c is T match && !c.destroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
        {
            // Derived types match as well, as in the generic form.
            if (type.IsInstanceOfType(c) && !c.destroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        AppendComponents(results);
        return results.ToArray();
    }

    /// <summary>Appends this object's own components of a kind to <paramref name="results"/> without allocating.</summary>
    public void AppendComponents<T>(List<T> results) where T : class
    {
        // Adds to what the list already holds and does not clear it, so the tree search can
        // collect into one list.
        foreach (Component c in components)
        {
            if (c is T match && !c.destroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of a kind on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // If this object is inactive, so is everything below it, and the whole branch can be
        // skipped.
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // A child's whole branch is searched before its next sibling: with children A and B, a
        // match on a grandchild under A wins over one on B itself.
        foreach (Transform child in transform.children)
        {
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Components of a kind on this object and its descendants, depth first; inactive objects only when asked.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        // Tested again at each level of the recursion, which is how inactive branches inside an
        // active tree are left out.
        if (destroyed || (!includeInactive && !activeInHierarchy))
        {
            return;
        }

        AppendComponents(results);
        foreach (Transform child in transform.children)
        {
            child.gameObject.GetComponentsInChildren(includeInactive, results);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and goes up to the root; active flags are not considered.
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Calls the method of that name on every behaviour of this object that has one; no receiver is no error.</summary>
    public void SendMessage(string methodName, object? value = null)
    {
        if (destroyed)
        {
            return;
        }

        GameEngine engine = GameEngine.Require();
        // Copied because a receiver may add or remove components while the message is being
        // delivered.
        foreach (Component c in components.ToArray())
        {
            // Only destroyed behaviours are left out; disabled ones, and those on inactive
            // objects, receive the message too.
            if (c is not Behaviour behaviour || c.destroyed)
            {
                continue;
            }

            MethodInfo? method = MessageTable.Find(c.GetType(), methodName, value);
            if (method is null)
            {
                continue;
            }

            // Reflection demands a matching argument count, so a method without parameters gets an
            // empty array and the value is dropped; otherwise the value is passed, even when null.
            object?[] arguments = method.GetParameters().Length == 0 ? Array.Empty<object?>() : new[] { value };
            // Goes through the engine's guard, so a receiver that throws is logged and the
            // remaining ones are still called.
            engine.Invoke(behaviour, methodName, () => method.Invoke(c, arguments));
        }
    }

    /// <summary>The first active object with this name, or null. A path "a/b" walks down from a root object named "a".</summary>
    public static GameObject? Find(string name)
    {
        GameEngine engine = GameEngine.Require();
        // For "/a/b/c" this leaves "a/b/c": the first part is "a" and the remaining path is "b/c".
        // A leading slash alone does not limit the search to roots, so "/a" finds an "a" at any
        // depth.
        string trimmed = name.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string first = slash < 0 ? trimmed : trimmed[..slash];
        // The snapshot follows creation order, so among equal names the object created first wins.
        foreach (GameObject go in engine.SnapshotObjects())
        {
            if (go.destroyed || !go.activeInHierarchy || go.name != first)
            {
                continue;
            }

            if (slash < 0)
            {
                return go;
            }

            // A path has to begin at a root. If the rest is missing or inactive below this one,
            // the search goes on to the next root of the same name.
            if (go.transform.parent is null)
            {
                Transform? rest = go.transform.Find(trimmed[(slash + 1)..]);
                if (rest is not null && rest.gameObject.activeInHierarchy)
                {
                    return rest.gameObject;
                }
            }
        }

        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (GameObject go in GameEngine.Require().SnapshotObjects())
        {
            // The active test comes last because it walks up the ancestors, while the other two
            // are plain comparisons.
            if (!go.destroyed && go.tag == tag && go.activeInHierarchy)
            {
                return go;
            }
        }

        return null;
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        // A new list for each call, so the caller owns the returned array; with no match it is
        // empty, not null.
        var results = new List<GameObject>();
        foreach (GameObject go in GameEngine.Require().SnapshotObjects())
        {
            if (!go.destroyed && go.tag == tag && go.activeInHierarchy)
            {
                results.Add(go);
            }
        }

        return results.ToArray();
    }
}
