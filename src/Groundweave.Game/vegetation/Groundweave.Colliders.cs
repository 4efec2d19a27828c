using System.Collections;
using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>An agent counts as moved once it is this fraction of its smaller reach away from where it was at the last refresh.</summary>
    private const float AgentMoveFraction = 0.1f;

    /// <summary>A new agent's cache lies this far above it, so it counts as moved at the first pass.</summary>
    private static readonly Vec3 newAgentCacheOffset = new(0f, 10000f, 0f);

    private static readonly WaitForSecondsRealtime colliderPassPause = new(1f);

    private readonly List<Transform> tileObjectsBuffer = [];
    private int[] poolCursors = [];

    /// <summary>Keeps tree and object colliders active around <paramref name="agentTransform"/> from the next collider pass on.</summary>
    /// <remarks>Main thread only.</remarks>
    public static void AddColliderAgent(Transform agentTransform, float treeColliderDistance, float gameobjectColliderDistance)
    {
        ArgumentNullException.ThrowIfNull(agentTransform);
        if (!agentTransform)
        {
            throw new ArgumentException("The collider agent's object has been destroyed.", nameof(agentTransform));
        }

        newColliderAgentsQueue.Add(new ColliderAgent
        {
            agentTransform = agentTransform,
            positionCache = agentTransform.position + newAgentCacheOffset,
            treeColliderDistance = treeColliderDistance,
            gameObjectColliderDistance = gameobjectColliderDistance,
        });
    }

    /// <summary>Drops every agent of <paramref name="agentTransform"/> at the next collider pass.</summary>
    /// <remarks>Main thread only.</remarks>
    public static void RemoveColliderAgent(Transform agentTransform) => removeColliderAgentsQueue.Add(agentTransform);

    /// <summary>The player's agent first, one agent per object, none for objects that are gone.</summary>
    private partial void ColliderAgentsCheckPopulation()
    {
        List<ColliderAgent> agents = colliderAgents;
        if (player)
        {
            int found = -1;
            for (int i = 0; i < agents.Count; i++)
            {
                if (agents[i].agentTransform == player)
                {
                    found = i;
                    break;
                }
            }

            if (found > 0)
            {
                (agents[0], agents[found]) = (agents[found], agents[0]);
            }
            else if (found < 0)
            {
                agents.Insert(0, new ColliderAgent { agentTransform = player });
            }
        }

        for (int j = 0; j < agents.Count; j++)
        {
            for (int k = agents.Count - 1; k > j; k--)
            {
                if (ReferenceEquals(agents[k].agentTransform, agents[j].agentTransform))
                {
                    agents.RemoveAt(k);
                }
            }
        }

        for (int i = agents.Count - 1; i >= 0; i--)
        {
            if (!agents[i].agentTransform)
            {
                agents.RemoveAt(i);
            }
        }
    }

    private partial void StartColliderRoutine() => StartRoutine(UpdateColliders());

    /// <summary>Once a second of real time, after the nearest tile is ready: colliders follow the agents that moved.</summary>
    private IEnumerator UpdateColliders()
    {
        yield return EndOfFrame;
        while (tileList.Count > 0 && IsBeingUpdated(tileList[0]))
        {
            yield return EndOfFrame;
        }

        while (Application.isPlaying)
        {
            ColliderPass();
            yield return colliderPassPause;
        }
    }

    /// <summary>Applies the queued agent changes, and refreshes every tile when the agents changed or one of them moved.</summary>
    internal void ColliderPass()
    {
        bool changed = newColliderAgentsQueue.Count > 0;
        colliderAgents.AddRange(newColliderAgentsQueue);
        newColliderAgentsQueue.Clear();

        foreach (Transform removed in removeColliderAgentsQueue)
        {
            for (int i = colliderAgents.Count - 1; i >= 0; i--)
            {
                if (colliderAgents[i].agentTransform == removed)
                {
                    colliderAgents.RemoveAt(i);
                    changed = true;
                }
            }
        }

        removeColliderAgentsQueue.Clear();
        ColliderAgentsCheckPopulation();

        if (!changed && !AnyAgentMoved())
        {
            return;
        }

        foreach (ColliderAgent agent in colliderAgents)
        {
            agent.positionCache = agent.agentTransform!.position;
        }

        for (int i = 0; i < tileList.Count; i++)
        {
            if (!IsBeingUpdated(tileList[i]))
            {
                UpdateTreeColliders(i);
                UpdateGameObjectColliders(i);
            }
        }
    }

    private bool AnyAgentMoved()
    {
        foreach (ColliderAgent agent in colliderAgents)
        {
            float reach = AgentMoveFraction * Math.Min(agent.treeColliderDistance, agent.gameObjectColliderDistance);
            if (!PointsWithinSqrRange(agent.agentTransform!.position, agent.positionCache, reach))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsBeingUpdated(Tile t) =>
        t.updateStatus is TileUpdateStatus.UpdateNeeded or TileUpdateStatus.UpdateInProgress;

    /// <summary>Whether the square of half-side <paramref name="reach"/> around the agent touches the tile's square.</summary>
    private bool AgentReachesTile(Vec3 corner, Vec3 agent, float reach)
    {
        float s = heightmapSize;
        return !(corner.x > agent.x + reach || corner.x < agent.x - reach - s || corner.z > agent.z + reach || corner.z < agent.z - reach - s);
    }

    /// <summary>Gives every tree of the tile within an agent's tree reach a pooled collider, and frees the colliders of the others.</summary>
    internal void UpdateTreeColliders(int tileIndex)
    {
        Tile t = tileList[tileIndex];
        if (!t.gameObject)
        {
            return;
        }

        List<TreeInfo> trees = t.treeInfoList;
        foreach (TreeInfo info in trees)
        {
            info.hasActiveCollider = false;
        }

        Vec3 corner = t.gameObject!.transform.position;
        foreach (ColliderAgent agent in colliderAgents)
        {
            Vec3 a = agent.agentTransform!.position;
            float d = agent.treeColliderDistance;
            if (!AgentReachesTile(corner, a, d))
            {
                continue;
            }

            foreach (TreeInfo info in trees)
            {
                PropertiesTree kind = treesProperties[info.prototypeIndex];
                if (kind.prototype && kind.colliderPrefab && PointsWithinSqrRange(a, info.worldPosition, d))
                {
                    info.hasActiveCollider = true;
                }
            }
        }

        if (poolCursors.Length < treesProperties.Count)
        {
            poolCursors = new int[treesProperties.Count];
        }

        Array.Clear(poolCursors);
        foreach (TreeInfo info in trees)
        {
            if (!info.hasActiveCollider)
            {
                if (info.colliderInstance)
                {
                    info.colliderInstance!.SetActive(false);
                }

                info.colliderInstance = null;
            }
            else if (!info.colliderInstance)
            {
                info.colliderInstance = TakePooledCollider(info);
            }
        }
    }

    /// <summary>A free copy of the tree kind's collider template, set at the tree's foot; the pool grows when it has none.</summary>
    /// <remarks>The kind's cursor only moves forward within one tile's refresh, so each search starts where the last one ended.</remarks>
    private GameObject TakePooledCollider(TreeInfo info)
    {
        PropertiesTree kind = treesProperties[info.prototypeIndex];
        List<GameObject> pool = kind.colliders;
        int c = poolCursors[info.prototypeIndex];
        GameObject copy;
        if (pool.Count > c)
        {
            while (pool[c].activeInHierarchy)
            {
                c++;
                if (c == pool.Count)
                {
                    pool.Add(Instantiate(kind.colliderPrefab!, treeCollidersRoot));
                    break;
                }
            }

            copy = pool[c];
            copy.transform.position = info.worldPosition;
            copy.transform.localScale = info.scale;
            copy.SetActive(true);
        }
        else
        {
            copy = Instantiate(kind.colliderPrefab!, treeCollidersRoot);
            copy.transform.position = info.worldPosition;
            copy.transform.localScale = info.scale;
            copy.layer = treeColliderLayer;
            copy.SetActive(true);
            pool.Add(copy);
            c++;
        }

        poolCursors[info.prototypeIndex] = c;
        return copy;
    }

    /// <summary>Enables the colliders of the tile's objects within an agent's object reach and disables all others below the tile.</summary>
    internal void UpdateGameObjectColliders(int tileIndex)
    {
        Tile t = tileList[tileIndex];
        if (!t.gameObject)
        {
            return;
        }

        GameObject tileObject = t.gameObject!;
        List<Transform> below = tileObjectsBuffer;
        below.Clear();
        tileObject.GetComponentsInChildren(true, below);
        below.Remove(tileObject.transform);
        foreach (Transform child in below)
        {
            DisableAllColliders(child.gameObject);
        }

        Vec3 corner = tileObject.transform.position;
        foreach (ColliderAgent agent in colliderAgents)
        {
            Vec3 a = agent.agentTransform!.position;
            float d = agent.gameObjectColliderDistance;
            if (!AgentReachesTile(corner, a, d))
            {
                continue;
            }

            foreach (Transform child in below)
            {
                if (PointsWithinSqrRange(a, child.position, d))
                {
                    EnableAllColliders(child.gameObject);
                }
            }
        }

        below.Clear();
    }
}
