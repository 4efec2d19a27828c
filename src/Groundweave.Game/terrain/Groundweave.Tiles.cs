using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    private const string TilesContainerName = "_TerrainTiles_";
    private const string TreeCollidersRootName = "_TreeColliders_";
    private const string TileNameFormat = "Terrain [X={0:+#;-#;+0} & Y={1:+#;-#;+0}]";
    private const float TileThickness = 10f;

    /// <summary>Deletes all tiles and builds a new grid centred on the world origin.</summary>
    public void GenerateTerrainTiles()
    {
        transform.position = Vec3.zero;
        Initialize();
        ColliderAgentsCheckPopulation();
        DeleteTerrainTiles();

        if (player)
        {
            PutPlayerAboveOrigin();
            if (autoAdjustPlayerCameraMaxDistance)
            {
                AdjustPlayerCameraMaxDistance();
            }
        }

        CapResolutions();
        CreateSplatTexturesBlendCurves();
        BuildSplatPrototypes();
        BuildDetailPrototypes();
        BuildTreePrototypes();
        foreach (PropertiesGameObject kind in gameObjectsProperties)
        {
            if (kind.prototype)
            {
                PrepareGameObjectKind(kind);
            }
        }

        // Rows from the far side (+z) down, columns from −x up: the IDs count in reading order.
        int hz = (tileLayout.horizontal - 1) / 2;
        int vz = (tileLayout.vertical - 1) / 2;
        int id = 0;
        for (int gridZ = vz; gridZ >= -vz; gridZ--)
        {
            for (int gridX = -hz; gridX <= hz; gridX++)
            {
                tileList.Add(GenerateTerrainTile(id++, gridX, gridZ));
            }
        }

        tileList.Sort(static (a, b) => a.distanceToPlayer.CompareTo(b.distanceToPlayer));

        if (!Application.isPlaying)
        {
            // While editing, one pass of the loop fills the new tiles.
            StartTileUpdateRoutine();
        }
    }

    /// <summary>Creates one tile with its terrain data and terrain object, empty until the update loop fills it.</summary>
    public Tile GenerateTerrainTile(int uniqueID, int gridX, int gridZ)
    {
        var tile = new Tile { uniqueID = uniqueID, gridX = gridX, gridZ = gridZ };
        float s = heightmapSize;

        var data = new TerrainData
        {
            heightmapResolution = heightmapResolution.resolutionInt,
            baseMapResolution = heightmapBaseMapResolution.resolutionInt,
            alphamapResolution = alphamapResolution.resolutionInt,
            size = new Vec3(s, heightmapMaxHeight, s),
            thickness = TileThickness,
        };
        data.SetDetailResolution(detailResolution.resolutionInt, detailResolutionIntPerPatch);

        CreateSplatTexturesBlendCurves();
        var layers = new TerrainLayer[splatPrototypes.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i] = ToTileLayer(splatPrototypes[i]);
        }

        data.terrainLayers = layers;
        data.detailPrototypes = detailPrototypes;
        data.treePrototypes = treePrototypes;
        data.RefreshPrototypes();

        tile.terrainData = data;
        GameObject go = Terrain.CreateTerrainGameObject(data);
        tile.gameObject = go;
        go.name = TileName(gridX, gridZ);
        go.transform.position = new Vec3((gridX - 0.5f) * s, 0f, (gridZ - 0.5f) * s);
        go.transform.SetParent(TilesContainer());

        Terrain terrain = go.GetComponent<Terrain>()!;
        tile.terrain = terrain;
        ConfigureTerrain(terrain);

        // A tile off for its rebuild stays on screen as it was until the new one is up: no hole opens in the ground meanwhile.
        terrain.showLastCopyWhileDisabled = true;

        DestroyImmediate(go.GetComponent<TerrainCollider>());
        TerrainCollider collider = go.AddComponent<TerrainCollider>();
        collider.terrainData = data;
        collider.enabled = true;

        terrain.Flush();

        tile.updateStatus = TileUpdateStatus.UpdateNeeded;
        tile.treeInfoList = [];
        tile.distanceToPlayer = DistanceFromTileCenter(tile, Vec3.zero);
        return tile;
    }

    /// <summary>Destroys every tile, the tile container, the tree collider templates and pools, and the tree collider root.</summary>
    public void DeleteTerrainTiles()
    {
        foreach (Tile tile in tileList)
        {
            DestroyImmediate(tile.gameObject);
        }

        tileList.Clear();

        if (parentTransform)
        {
            Transform? container = parentTransform!.Find(TilesContainerName);
            if (container)
            {
                DestroyImmediate(container!.gameObject);
            }
        }

        foreach (PropertiesTree kind in treesProperties)
        {
            DestroyImmediate(kind.colliderPrefab);
            if (kind.colliders is not null)
            {
                foreach (GameObject copy in kind.colliders)
                {
                    DestroyImmediate(copy);
                }

                kind.colliders.Clear();
            }
        }

        Transform? root = transform.Find(TreeCollidersRootName);
        if (root)
        {
            DestroyImmediate(root!.gameObject);
        }
    }

    /// <summary>The name of the tile at a grid cell: signs always shown, zero as "+0".</summary>
    public static string TileName(int gridX, int gridZ) =>
        string.Format(CultureInfo.InvariantCulture, TileNameFormat, gridX, gridZ);

    /// <summary>Horizontal distance from the tile's centre to <paramref name="point"/> (tiles stand at y = 0).</summary>
    private float DistanceFromTileCenter(Tile tile, Vec3 point)
    {
        Vec3 corner = tile.terrain!.transform.position;
        var centre = new Vec3(corner.x + heightmapSize / 2f, corner.y, corner.z + heightmapSize / 2f);
        return Vec3.Distance(centre, new Vec3(point.x, 0f, point.z));
    }

    /// <summary>Finds the child "_TreeColliders_" of the component, creating it static when missing.</summary>
    private void CreateTreeCollidersRootTransform()
    {
        Transform? root = transform.Find(TreeCollidersRootName);
        if (!root)
        {
            var go = new GameObject(TreeCollidersRootName) { isStatic = true };
            go.transform.SetParent(transform);
            root = go.transform;
        }

        treeCollidersRoot = root;
    }

    private Transform TilesContainer()
    {
        Transform? container = parentTransform!.Find(TilesContainerName);
        if (container)
        {
            return container!;
        }

        var go = new GameObject(TilesContainerName);
        go.transform.SetParent(parentTransform);
        go.isStatic = true;
        return go.transform;
    }

    private void ConfigureTerrain(Terrain terrain)
    {
        terrain.drawInstanced = false;
        terrain.allowAutoConnect = true;
        terrain.heightmapPixelError = heightmapPixelError;
        terrain.materialType = materialTemplate is not null ? TerrainMaterialType.Custom : TerrainMaterialType.BuiltInStandard;
        if (materialTemplate is not null)
        {
            // The template is shared by all tiles, so this writes the same values once per tile.
            materialTemplate.SetVector("_TerrainTileSize", new Vec4(heightmapSize, heightmapMaxHeight, heightmapSize, 0f));
            materialTemplate.SetFloat("_MainTexDistance", heightmapBasemapDistance);
        }

        terrain.materialTemplate = materialTemplate;
        terrain.reflectionProbeUsage = ReflectionProbeUsage.Off;
        terrain.basemapDistance = heightmapBasemapDistance;
        terrain.castShadows = castShadows;
        terrain.drawTreesAndFoliage = drawTreesAndFoliage;
        terrain.editorRenderFlags = TerrainRenderFlags.All;
        terrain.detailObjectDensity = detailObjectDensity;
        terrain.detailObjectDistance = detailObjectDistance;
        terrain.treeDistance = treeDistance;
        terrain.treeBillboardDistance = treeBillboardDistance;
        terrain.treeCrossFadeLength = treeCrossFadeLength;
        terrain.enabled = true;
    }

    private static TerrainLayer ToTileLayer(TerrainLayer entry) => new()
    {
        diffuseTexture = entry.diffuseTexture,
        normalMapTexture = entry.normalMapTexture,
        tileSize = entry.tileSize,
        tileOffset = entry.tileOffset,
        maskMapTexture = entry.diffuseTexture,
        normalScale = 1f,
        diffuseRemapMin = new Vec4(0f, 0f, 0f, 0f),
        diffuseRemapMax = new Vec4(1f, 0f, 0f, 0f),
        maskMapRemapMin = new Vec4(0f, 0f, 0f, 0f),
        maskMapRemapMax = new Vec4(1f, 1f, 1f, 1f),
        metallic = entry.metallic,
        smoothness = entry.smoothness,
        specular = entry.specular,
    };

    // Filled in by the surface-layer code: splatPrototypes from the two layer lists.
    private partial void BuildSplatPrototypes();

    // Filled in by the grass code: detailPrototypes from the grass kinds.
    private partial void BuildDetailPrototypes();

    // Filled in by the tree code: treePrototypes, collider templates and spacing radii from the tree kinds. Internal so
    // that hand-made tiles can have the templates without a grid of generated ones.
    internal partial void BuildTreePrototypes();

    // Filled in by the scattered-object code: the kind's template colliders off and its spacing radius.
    private partial void PrepareGameObjectKind(PropertiesGameObject kind);
}
