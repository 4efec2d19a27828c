namespace Groundweave.Engine;

/// <summary>The base of everything that lives in a scene: objects and their components.</summary>
/// <remarks>A destroyed object compares equal to null and converts to false, so stale references read as "missing".</remarks>
public abstract class EngineObject
{
    private string objectName = "";

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>True once the object has been removed from its scene (after its destruction took effect).</summary>
    internal bool destroyed;

    /// <summary>True from the moment a destruction is requested until it takes effect at the end of the frame.</summary>
    internal bool destroyRequested;

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aMissing = a is null || a.destroyed;
        bool bMissing = b is null || b.destroyed;
        if (aMissing || bMissing)
        {
            return aMissing && bMissing;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj)
        {
            GameEngine.Require().RequestDestroy(obj!);
        }
    }

    /// <summary>Destroys an object or component after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (delay <= 0f)
        {
            Destroy(obj);
        }
        else if (obj)
        {
            GameEngine.Require().RequestDestroyLater(obj!, delay);
        }
    }

    /// <summary>Destroys an object or component at once, with its disable and destroy calls.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj)
        {
            GameEngine.Require().DestroyNow(obj!);
        }
    }

    /// <summary>Keeps an object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject? go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is not null)
        {
            go.transform.root.gameObject.keepOnLoad = true;
        }
    }

    /// <summary>A deep copy of an object's tree (or of a component's object), as a designer's template copy.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => ObjectCloner.Clone(original, null, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        ObjectCloner.Clone(original, parent, null, null);

    public static T Instantiate<T>(T original, Vec3 position, Quat rotation) where T : EngineObject =>
        ObjectCloner.Clone(original, null, position, rotation);

    public static T Instantiate<T>(T original, Vec3 position, Quat rotation, Transform? parent) where T : EngineObject =>
        ObjectCloner.Clone(original, parent, position, rotation);

    /// <summary>Every live component of a kind in the running engine, active or not.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var results = new List<T>();
        foreach (GameObject go in GameEngine.Require().SnapshotObjects())
        {
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy))
            {
                continue;
            }

            go.AppendComponents(results);
        }

        return results.ToArray();
    }

    public static T? FindObjectOfType<T>() where T : Component
    {
        T[] all = FindObjectsOfType<T>();
        return all.Length > 0 ? all[0] : null;
    }
}
