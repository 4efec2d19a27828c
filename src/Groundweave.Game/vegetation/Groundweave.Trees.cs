using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    internal partial void BuildTreePrototypes() => treePrototypes = CreateTreePrototypes();

    /// <summary>Prepares every tree kind: its terrain description, its inactive collider-only template and its spacing radius.</summary>
    /// <remarks>
    /// A first kind without a tree means no trees at all. A later kind without one repeats the previous kind's tree. The
    /// tree templates lose their enabled colliders to the collider templates, so drawn and detached trees start without any.
    /// </remarks>
    private TreePrototype[] CreateTreePrototypes()
    {
        CreateTreeCollidersRootTransform();
        if (treesProperties.Count > 0 && !treesProperties[0].prototype)
        {
            return [];
        }

        var descriptions = new TreePrototype[treesProperties.Count];
        for (int i = 0; i < treesProperties.Count; i++)
        {
            PropertiesTree kind = treesProperties[i];
            var description = new TreePrototype();
            descriptions[i] = description;
            if (i > 0 && !kind.prototype)
            {
                kind.prototype = treesProperties[i - 1].prototype;
            }

            GameObject tree = kind.prototype!;
            description.prefab = tree;
            description.bendFactor = kind.bendFactor;

            string name = "TreeColliderPrefab_" + i.ToString(CultureInfo.InvariantCulture) + "_(" + tree.name + ")";
            var template = new GameObject(name);
            template.transform.SetParent(treeCollidersRoot);
            template.layer = treeColliderLayer;
            template.SetActive(false);
            kind.colliderPrefab = template;
            CopyColliders(tree, template, true);

            kind.minDistance = kind.preventMeshOverlap ? GetRadiusFromMeshBoundingBoxes(tree) : 1f / (MathF.Sqrt(kind.density) * 0.01f);
        }

        return descriptions;
    }

    /// <summary>Copies every collider of <paramref name="source"/> and its descendants onto new direct children of <paramref name="destiny"/>.</summary>
    /// <remarks>
    /// Each copy keeps the pose its source object has relative to its own parent, now under <paramref name="destiny"/>: the
    /// copies are flat whatever the depth of the sources. The copies are enabled.
    /// </remarks>
    private static void CopyColliders(GameObject source, GameObject destiny, bool disableCollidersOnSource)
    {
        foreach (CapsuleCollider from in source.GetComponentsInChildren<CapsuleCollider>(true))
        {
            CapsuleCollider to = AddColliderCopy<CapsuleCollider>("Capsule", from, destiny);
            to.center = from.center;
            to.direction = from.direction;
            to.height = from.height;
            to.radius = from.radius;
            FinishColliderCopy(from, to, disableCollidersOnSource);
        }

        foreach (SphereCollider from in source.GetComponentsInChildren<SphereCollider>(true))
        {
            SphereCollider to = AddColliderCopy<SphereCollider>("Sphere", from, destiny);
            to.center = from.center;
            to.radius = from.radius;
            FinishColliderCopy(from, to, disableCollidersOnSource);
        }

        foreach (BoxCollider from in source.GetComponentsInChildren<BoxCollider>(true))
        {
            BoxCollider to = AddColliderCopy<BoxCollider>("Box", from, destiny);
            to.center = from.center;
            to.size = from.size;
            FinishColliderCopy(from, to, disableCollidersOnSource);
        }

        foreach (MeshCollider from in source.GetComponentsInChildren<MeshCollider>(true))
        {
            MeshCollider to = AddColliderCopy<MeshCollider>("Mesh", from, destiny);
            to.convex = from.convex;
            to.sharedMesh = from.sharedMesh;
            FinishColliderCopy(from, to, disableCollidersOnSource);
        }
    }

    private static T AddColliderCopy<T>(string name, Collider from, GameObject destiny) where T : Collider, new()
    {
        var holder = new GameObject(name);
        holder.transform.SetParent(destiny.transform);
        T to = holder.AddComponent<T>();
        Transform s = from.transform;
        Transform t = holder.transform;
        t.position = s.position;
        t.localPosition = s.localPosition;
        t.rotation = s.rotation;
        t.localRotation = s.localRotation;
        t.localScale = s.localScale;
        to.contactOffset = from.contactOffset;
        return to;
    }

    private static void FinishColliderCopy(Collider from, Collider to, bool disableSource)
    {
        to.material = from.material;
        to.sharedMaterial = from.sharedMaterial;
        to.enabled = true;
        if (disableSource)
        {
            from.enabled = false;
        }
    }
}
