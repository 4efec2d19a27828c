using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>Density given to a detached tree that brings no rigid body of its own.</summary>
    private const float DetachedTreeDensity = 750f;

    /// <summary>The added body's mass is scaled down by this after the density has set it, so trees topple rather than stand like rock.</summary>
    private const float DetachedTreeMassFactor = 0.05f;

    private const int DetachedTreeLayer = 0;

    private readonly List<TreeInstance> detachBuffer = [];

    /// <summary>Turns every terrain tree within <paramref name="radius"/> of <paramref name="point"/> into a free physical object next frame.</summary>
    /// <remarks>Main thread only, like every overload.</remarks>
    public static void DetachTreesFromTerrain(Vec3 point, float radius) =>
        detachTreesRequestQueue.Add(new DetachTreesRequest { point = point, radius = radius });

    /// <summary>As <see cref="DetachTreesFromTerrain(Vec3, float)"/>, with the new objects placed under <paramref name="parentTransform"/>.</summary>
    public static void DetachTreesFromTerrain(Vec3 point, float radius, Transform? parentTransform) =>
        detachTreesRequestQueue.Add(new DetachTreesRequest { point = point, radius = radius, parentTransform = parentTransform });

    /// <summary>As <see cref="DetachTreesFromTerrain(Vec3, float)"/>, sending <paramref name="message"/> to every new object.</summary>
    public static void DetachTreesFromTerrain(Vec3 point, float radius, string? message) =>
        detachTreesRequestQueue.Add(new DetachTreesRequest { point = point, radius = radius, message = message });

    public static void DetachTreesFromTerrain(Vec3 point, float radius, string? message, Transform? parentTransform) =>
        detachTreesRequestQueue.Add(new DetachTreesRequest { point = point, radius = radius, message = message, parentTransform = parentTransform });

    /// <summary>As <see cref="DetachTreesFromTerrain(Vec3, float, string)"/>, with <paramref name="messageValue"/> passed along.</summary>
    public static void DetachTreesFromTerrain(Vec3 point, float radius, string? message, object? messageValue) =>
        detachTreesRequestQueue.Add(new DetachTreesRequest { point = point, radius = radius, message = message, objectMessageValue = messageValue });

    public static void DetachTreesFromTerrain(Vec3 point, float radius, string? message, object? messageValue, Transform? parentTransform) =>
        detachTreesRequestQueue.Add(new DetachTreesRequest
        {
            point = point,
            radius = radius,
            message = message,
            objectMessageValue = messageValue,
            parentTransform = parentTransform,
        });

    /// <summary>Carries out the queued requests in order; a tree taken by one request is gone for the next.</summary>
    /// <remarks>
    /// A tile whose update is running is left alone: its terrain is hidden, its tree list may be out of step with its
    /// instances, and its trees are about to be replaced. Requests queued while these run (by a message handler of a new
    /// object) wait for the next frame.
    /// </remarks>
    private partial void ProcessDetachedTreesQueue()
    {
        int count = detachTreesRequestQueue.Count;
        if (count == 0)
        {
            return;
        }

        for (int r = 0; r < count; r++)
        {
            DetachTreesRequest request = detachTreesRequestQueue[r];
            foreach (Tile t in tileList)
            {
                if (t.updateStatus != TileUpdateStatus.UpdateInProgress)
                {
                    DetachTreesOfTile(t, request);
                }
            }
        }

        detachTreesRequestQueue.RemoveRange(0, count);
    }

    private void DetachTreesOfTile(Tile t, in DetachTreesRequest request)
    {
        TerrainData? data = t.terrainData;
        if (data is null || !t.gameObject || data.treeInstanceCount == 0)
        {
            return;
        }

        List<TreeInstance> kept = detachBuffer;
        kept.Clear();
        kept.AddRange(data.TreeInstancesSpan);
        Vec3 size = data.size;
        Vec3 corner = t.gameObject!.transform.position;
        bool detached = false;
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            TreeInstance tree = kept[i];
            var foot = new Vec3(tree.position.x * size.x + corner.x, tree.position.y * size.y + corner.y, tree.position.z * size.z + corner.z);
            if (!PointsWithinSqrRange(foot, request.point, request.radius))
            {
                continue;
            }

            GameObject? model = tree.prototypeIndex < treesProperties.Count ? treesProperties[tree.prototypeIndex].prototype : null;
            if (!model)
            {
                // Nothing to make the free tree from: it stays on the terrain.
                continue;
            }

            MakeFreeTree(model!, foot, tree.widthScale, request);
            kept.RemoveAt(i);
            if (i < t.treeInfoList.Count)
            {
                t.treeInfoList.RemoveAt(i);
            }

            detached = true;
        }

        if (!detached)
        {
            return;
        }

        if (treeCollidersRoot)
        {
            // The pooled colliders that stood at the detached trees are freed.
            foreach (Transform pooled in treeCollidersRoot!)
            {
                if (PointsWithinSqrRange(pooled.position, request.point, request.radius))
                {
                    pooled.gameObject.SetActive(false);
                }
            }
        }

        data.treeInstances = [.. kept];
        kept.Clear();

        // The renderer shows changed tile data after a flush; without it the detached trees would still stand beside their copies.
        if (t.terrain)
        {
            t.terrain!.Flush();
        }
    }

    /// <summary>A copy of the tree's model at its foot, with its colliders on and a rigid body that gravity pulls.</summary>
    private static void MakeFreeTree(GameObject model, Vec3 foot, float scale, in DetachTreesRequest request)
    {
        GameObject copy = Instantiate(model);
        copy.transform.position = foot;
        copy.transform.SetParent(request.parentTransform, true);
        copy.layer = DetachedTreeLayer;
        copy.transform.localScale = new Vec3(scale, scale, scale);

        // Tree models are kept switched off as templates; the free tree is a live object.
        copy.SetActive(true);
        EnableAllColliders(copy);

        Rigidbody[] bodies = copy.GetComponents<Rigidbody>();
        if (bodies.Length > 0)
        {
            foreach (Rigidbody body in bodies)
            {
                body.isKinematic = false;
                body.useGravity = true;
            }
        }
        else
        {
            Rigidbody body = copy.AddComponent<Rigidbody>();
            body.SetDensity(DetachedTreeDensity);
            body.mass *= DetachedTreeMassFactor;
            body.isKinematic = false;
            body.useGravity = true;
        }

        if (request.message is not null)
        {
            copy.SendMessage(request.message, request.objectMessageValue);
        }
    }
}
