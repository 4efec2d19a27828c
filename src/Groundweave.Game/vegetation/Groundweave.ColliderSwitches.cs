using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>Switches off every capsule, sphere, box and mesh collider of <paramref name="source"/> and its descendants, inactive ones included.</summary>
    private static void DisableAllColliders(GameObject source) => SetAllColliders(source, false);

    /// <summary>Switches on the same colliders that <see cref="DisableAllColliders"/> switches off.</summary>
    private static void EnableAllColliders(GameObject source) => SetAllColliders(source, true);

    private static void SetAllColliders(GameObject source, bool value)
    {
        SetColliders<CapsuleCollider>(source, value);
        SetColliders<SphereCollider>(source, value);
        SetColliders<BoxCollider>(source, value);
        SetColliders<MeshCollider>(source, value);
    }

    private static void SetColliders<T>(GameObject source, bool value) where T : Collider
    {
        // Main thread only, and never re-entered, so one buffer per kind serves every call without allocating.
        List<T> found = ColliderBuffer<T>.items;
        found.Clear();
        source.GetComponentsInChildren(true, found);
        foreach (T collider in found)
        {
            collider.enabled = value;
        }

        found.Clear();
    }

    private static class ColliderBuffer<T>
    {
        public static readonly List<T> items = [];
    }
}
