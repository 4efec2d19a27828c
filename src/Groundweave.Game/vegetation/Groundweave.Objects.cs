using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    private readonly List<MeshRenderer> meshBuffer = [];
    private readonly Dictionary<string, HiddenObjects> hiddenObjects = new(StringComparer.Ordinal);

    /// <summary>Horizontal radius of the meshes of <paramref name="source"/> and its descendants, from their own bounding boxes.</summary>
    /// <remarks>Only meshes on active objects count; the objects' scales are not applied. No mesh gives 0.</remarks>
    private float GetRadiusFromMeshBoundingBoxes(GameObject source)
    {
        meshBuffer.Clear();
        source.GetComponentsInChildren(false, meshBuffer);
        float r = 0f;
        foreach (MeshRenderer renderer in meshBuffer)
        {
            if (renderer.mesh is not null)
            {
                Vec3 e = renderer.mesh.bounds.extents;
                r = Math.Max(r, Math.Max(e.x, e.z));
            }
        }

        meshBuffer.Clear();
        return r;
    }

    /// <summary>At generation: copies of the template start without colliders, and the kind gets its spacing radius.</summary>
    private partial void PrepareGameObjectKind(PropertiesGameObject kind)
    {
        GameObject template = kind.prototype!;
        DisableAllColliders(template);
        kind.minDistance = kind.preventMeshOverlap ? GetRadiusFromMeshBoundingBoxes(template) : 1f;
    }

    private partial void DisableCollidersOfScatteredObject(GameObject scatteredObject) => DisableAllColliders(scatteredObject);

    /// <summary>Each placement becomes an active object on the tile: a hidden one of the same name where there is one, else a new copy.</summary>
    /// <remarks>
    /// Objects that are not reused stay hidden below the tile for its later updates, so a tile's objects only ever grow in
    /// number. The hidden ones are sorted by name once, in the tile's order, so each placement takes the next of its name
    /// instead of searching the whole tile again.
    /// </remarks>
    private partial void PlaceGameObjectsOnTile(Tile tile, List<GameObjectToBePlaced> gameObjectsToBePlacedOnTile, List<GameObject> listOfChildGameObjects)
    {
        Transform tileTransform = tile.gameObject!.transform;
        SortHiddenObjects(listOfChildGameObjects);
        try
        {
            PlaceAll(tileTransform, gameObjectsToBePlacedOnTile);
        }
        finally
        {
            ClearHiddenObjects();
        }
    }

    private void PlaceAll(Transform tileTransform, List<GameObjectToBePlaced> gameObjectsToBePlacedOnTile)
    {
        var scale = new Vec3(1f, 1f, 1f);
        foreach (GameObjectToBePlaced placement in gameObjectsToBePlacedOnTile)
        {
            GameObject template = gameObjectsProperties[placement.gameObjectsPropertiesID].prototype!;
            string name = template.name;
            scale.x = scale.y = scale.z = placement.scale;

            if (hiddenObjects.TryGetValue(name, out HiddenObjects? hidden) && hidden.taken < hidden.objects.Count)
            {
                GameObject reused = hidden.objects[hidden.taken++];
                reused.SetActive(true);
                DisableAllColliders(reused);
                reused.transform.position = placement.position;
                reused.transform.rotation = placement.rotation;
                reused.transform.localScale = scale;
                continue;
            }

            GameObject copy = Instantiate(template);
            copy.transform.position = placement.position;
            copy.transform.rotation = placement.rotation;
            copy.transform.SetParent(tileTransform, true);
            copy.transform.localScale = scale;
            copy.name = name;
            DisableAllColliders(copy);
        }
    }

    private void SortHiddenObjects(List<GameObject> listOfChildGameObjects)
    {
        ClearHiddenObjects();
        foreach (GameObject candidate in listOfChildGameObjects)
        {
            if (candidate && !candidate.activeInHierarchy)
            {
                if (!hiddenObjects.TryGetValue(candidate.name, out HiddenObjects? hidden))
                {
                    hidden = new HiddenObjects();
                    hiddenObjects.Add(candidate.name, hidden);
                }

                hidden.objects.Add(candidate);
            }
        }
    }

    private void ClearHiddenObjects()
    {
        foreach (HiddenObjects hidden in hiddenObjects.Values)
        {
            hidden.objects.Clear();
            hidden.taken = 0;
        }
    }

    /// <summary>A tile's hidden objects of one name, and how many of them the current placement has taken.</summary>
    private sealed class HiddenObjects
    {
        public readonly List<GameObject> objects = [];
        public int taken;
    }
}
