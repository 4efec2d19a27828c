/*
 * Builds a terrain component and fills its tile list directly, so that tests know exactly where
 * each tile and tree stands. Landscape comes first, because AddTile copies the tree kinds it finds
 * there and AddAgent registers with the same component. Each tree is recorded twice, in the tile's
 * own list and in the terrain data, under the same index.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>Tiles built by hand (no terrain generation), with trees where a test wants them, on 100-unit tiles.</summary>
internal static class HandMadeTiles
{
    public const float Side = 100f;
    public const float MaxHeight = 50f;

    /// <summary>A landscape with one tree kind whose collider template is a sphere, on freshly reset process-wide terrain values.</summary>
    public static Groundweave Landscape(GameObject? tree = null, Action<Groundweave>? configure = null)
    {
        // Must come before Create, which initialises the component; resetting afterwards would
        // wipe the static values set by then.
        TerrainProcessState.Reset();
        return TerrainScene.Create(t =>
        {
            t.heightmapSize = Side;
            t.heightmapMaxHeight = MaxHeight;
            t.treeColliderLayer = 6;
            var kind = new PropertiesTree { prototype = tree ?? Vegetation.Tree() };
            t.treesProperties.Add(kind);
            // Runs after the defaults and before initialisation, so a test can override the sizes
            // or change the tree kinds, and kinds added here get templates too.
            configure?.Invoke(t);
        }).WithColliderTemplates();
    }

    private static Groundweave WithColliderTemplates(this Groundweave terrain)
    {
        foreach (PropertiesTree kind in terrain.treesProperties)
        {
            var template = new GameObject("Template");
            template.transform.SetParent(terrain.treeCollidersRoot);
            template.AddComponent<SphereCollider>();
            template.layer = terrain.treeColliderLayer;
            // The template stays inactive, so it serves as a pattern to copy and not as a collider
            // in the scene.
            template.SetActive(false);
            kind.colliderPrefab = template;
        }

        return terrain;
    }

    /// <summary>Adds an idle tile at <paramref name="corner"/> whose trees stand at <paramref name="feet"/>, its terrain holding the same trees.</summary>
    public static Tile AddTile(Groundweave terrain, Vec3 corner, params Vec3[] feet)
    {
        var go = new GameObject("Tile");
        go.transform.position = corner;
        var data = new TerrainData { size = new Vec3(Side, MaxHeight, Side) };
        // A snapshot of the kinds at this moment: one added to the component later is missing from
        // this tile.
        data.treePrototypes = terrain.treesProperties.Select(k => new TreePrototype { prefab = k.prototype }).ToArray();
        Terrain drawn = go.AddComponent<Terrain>();
        drawn.terrainData = data;
        var tile = new Tile { gameObject = go, terrain = drawn, terrainData = data, updateStatus = TileUpdateStatus.Idle };
        var instances = new TreeInstance[feet.Length];
        for (int i = 0; i < feet.Length; i++)
        {
            // Positions are fractions of the tile: a foot 50 across, 25 up and 50 along from the
            // corner becomes (0.5, 0.5, 0.5).
            Vec3 local = new((feet[i].x - corner.x) / Side, (feet[i].y - corner.y) / MaxHeight, (feet[i].z - corner.z) / Side);
            // Scales differ by index (1, 1.01, 1.02 and so on), so a test can tell which tree a
            // result came from.
            float s = 1f + 0.01f * i;
            instances[i] = new TreeInstance { position = local, widthScale = s, heightScale = s };
            tile.treeInfoList.Add(new TreeInfo { worldPosition = feet[i], localPosition = local, scale = new Vec3(s, s, s) });
        }

        data.treeInstances = instances;
        terrain.tileList.Add(tile);
        return tile;
    }

    public static ColliderAgent AddAgent(Groundweave terrain, Vec3 position, float treeReach = 50f, float objectReach = 200f)
    {
        var agent = new ColliderAgent
        {
            agentTransform = new GameObject("Agent").transform,
            treeColliderDistance = treeReach,
            gameObjectColliderDistance = objectReach,
        };
        agent.agentTransform.position = position;
        terrain.colliderAgents.Add(agent);
        return agent;
    }
}
