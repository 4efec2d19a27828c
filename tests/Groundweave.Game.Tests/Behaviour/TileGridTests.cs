/*
 * Follows the tile grid through its life: settings normalised by Initialize, tiles generated with
 * their data, renderer and collider, then stopped or deleted. Settings go into the
 * TerrainScene.Create callback because setup reads them there, and the tests then inspect the
 * terrain, its tiles and the scene objects. Tile ids run row by row while tileList is ordered by
 * distance, so tests find a tile by id or grid cell and not by its list position. Static mirrors,
 * progress and stopwatch are shared between tests, hence the "Engine" collection.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class TileGridTests
{
    [Theory]
    [InlineData(LayoutEnum._1x1, 1)]
    [InlineData(LayoutEnum._3x3, 3)]
    [InlineData(LayoutEnum._11x11, 11)]
    public void GenerateTerrainTiles_Layout_CountsIdsRowByRowFromTheFarRow(LayoutEnum layout, int side)
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = TerrainScene.Create(t => t.tileLayout.layout = layout);

        terrain.GenerateTerrainTiles();

        int half = side / 2;
        Assert.Equal(side * side, terrain.tileList.Count);
        foreach (Tile tile in terrain.tileList)
        {
            // Ids start at the far left, so z falls by one after each full row and x runs from
            // −half to +half. In a 3x3 grid id 5 gives z = 1 − 5 / 3 = 0 and x = 5 % 3 − 1 = 1.
            Assert.Equal(half - tile.uniqueID / side, tile.gridZ);
            Assert.Equal(tile.uniqueID % side - half, tile.gridX);
            // A tile's position is its lowest corner, so the centre cell sits at −500 and has its
            // middle on the origin.
            Assert.Equal(new Vec3((tile.gridX - 0.5f) * 1000f, 0f, (tile.gridZ - 0.5f) * 1000f), tile.gameObject!.transform.position);
            Assert.Equal(Groundweave.TileName(tile.gridX, tile.gridZ), tile.gameObject.name);
            Assert.Equal("_TerrainTiles_", tile.gameObject.transform.parent!.name);
            Assert.Same(terrain.transform, tile.gameObject.transform.parent.parent);
            Assert.Equal(TileUpdateStatus.UpdateNeeded, tile.updateStatus);
        }

        float[] distances = terrain.tileList.Select(t => t.distanceToPlayer).ToArray();
        // The list must already be sorted by distance, nearest first, with the centre tile at 0.
        Assert.Equal(distances.Order(), distances);
        Assert.Equal(0f, distances[0]);
    }

    [Fact]
    public void GenerateTerrainTiles_3x3_PlacesIdsAsListed()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = TerrainScene.Create(t => t.tileLayout.layout = LayoutEnum._3x3);

        terrain.GenerateTerrainTiles();

        (int, int)[] byId = terrain.tileList.OrderBy(t => t.uniqueID).Select(t => (t.gridX, t.gridZ)).ToArray();
        Assert.Equal([(-1, 1), (0, 1), (1, 1), (-1, 0), (0, 0), (1, 0), (-1, -1), (0, -1), (1, -1)], byId);
        Tile corner = terrain.tileList.Single(t => t.gridX == 1 && t.gridZ == -1);
        Assert.Equal(new Vec3(500f, 0f, -1500f), corner.gameObject!.transform.position);
        Assert.Equal("Terrain [X=+1 & Y=-1]", corner.gameObject.name);
        // Distance is measured to the tile's middle at (1000, −1000), about 1414; its corner
        // position would give about 1581.
        Assert.Equal(MathF.Sqrt(2f) * 1000f, corner.distanceToPlayer, 2);
    }

    /// <summary>
    /// The name labels the grid's z as Y. Zero takes a plus sign, and longer numbers are not padded
    /// or cut.
    /// </summary>
    [Theory]
    [InlineData(2, -1, "Terrain [X=+2 & Y=-1]")]
    [InlineData(0, 0, "Terrain [X=+0 & Y=+0]")]
    [InlineData(-5, 5, "Terrain [X=-5 & Y=+5]")]
    [InlineData(-12, 130, "Terrain [X=-12 & Y=+130]")]
    public void TileName_GridCell_ShowsSignsAndZeroAsPlusZero(int x, int z, string expected)
    {
        Assert.Equal(expected, Groundweave.TileName(x, z));
    }

    [Fact]
    public void GenerateTerrainTile_Settings_ReachTerrainDataAndRenderer()
    {
        using var h = HeadlessEngine.Start();
        var material = new Material("Ground");
        // Most settings get values of their own, so one that lands in the wrong property shows up
        // in the checks below.
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.heightmapSize = 800f;
            t.heightmapMaxHeight = 300f;
            t.heightmapResolution = new Resolution(ResolutionEnum._65);
            t.alphamapResolution = new Resolution(ResolutionEnum._129);
            t.detailResolution = new Resolution(ResolutionEnum._65);
            t.detailResolutionIntPerPatch = 16;
            t.heightmapPixelError = 7;
            t.heightmapBasemapDistance = 640f;
            t.materialTemplate = material;
            t.castShadows = true;
            t.splatPrototypes = [new TerrainLayer { tileSize = new Vec2(4f, 4f), metallic = 0.5f }];
        });

        // Builds one tile directly, without the container, sorting or player placement of a full
        // generation.
        Tile tile = terrain.GenerateTerrainTile(3, 0, 0);

        TerrainData data = tile.terrainData!;
        Assert.Equal((65, 33, 129, 65, 16), (data.heightmapResolution, data.baseMapResolution, data.alphamapResolution,
            data.detailResolution, data.detailResolutionPerPatch));
        Assert.Equal(new Vec3(800f, 300f, 800f), data.size);
        Assert.Equal(10f, data.thickness);
        TerrainLayer layer = Assert.Single(data.terrainLayers);
        Assert.Equal((new Vec2(4f, 4f), 0.5f, new Vec4(1f, 0f, 0f, 0f)), (layer.tileSize, layer.metallic, layer.diffuseRemapMax));
        Terrain renderer = tile.terrain!;
        Assert.Same(data, renderer.terrainData);
        // Renderer and collider must share one TerrainData instance, or the visible ground and the
        // collision surface could drift apart.
        Assert.Same(data, tile.gameObject!.GetComponent<TerrainCollider>()!.terrainData);
        Assert.Equal(TerrainMaterialType.Custom, renderer.materialType);
        Assert.Same(material, renderer.materialTemplate);
        // A custom material gets the tile size and base map distance as its own properties, so
        // they have to be written to it as well as to the renderer.
        Assert.Equal(new Vec4(800f, 300f, 800f, 0f), material.GetVector("_TerrainTileSize"));
        Assert.Equal(640f, material.GetFloat("_MainTexDistance"));
        Assert.Equal((7f, 640f, true, false, true), (renderer.heightmapPixelError, renderer.basemapDistance, renderer.castShadows,
            renderer.drawInstanced, renderer.allowAutoConnect));
        Assert.Equal((500f, 1f, 2000f, 100f, 20f), (renderer.detailObjectDistance, renderer.detailObjectDensity,
            renderer.treeDistance, renderer.treeBillboardDistance, renderer.treeCrossFadeLength));
        Assert.Equal(ReflectionProbeUsage.Off, renderer.reflectionProbeUsage);
        // The tile is flushed exactly once, after its settings are applied.
        Assert.Equal(1, renderer.flushVersion);
    }

    /// <summary>
    /// The base map is capped by the heightmap and the grass by the alphamap: 1025 against 513
    /// becomes 513, and 1025 against 129 becomes 129. Smaller or equal values pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(ResolutionEnum._513, ResolutionEnum._1025, ResolutionEnum._1025, ResolutionEnum._33, 513, 33)]
    [InlineData(ResolutionEnum._129, ResolutionEnum._65, ResolutionEnum._129, ResolutionEnum._1025, 65, 129)]
    [InlineData(ResolutionEnum._33, ResolutionEnum._33, ResolutionEnum._257, ResolutionEnum._257, 33, 257)]
    public void Initialize_Resolutions_BaseMapAndGrassAreCapped(ResolutionEnum heightmap, ResolutionEnum baseMap, ResolutionEnum alphamap,
        ResolutionEnum detail, int expectedBaseMap, int expectedDetail)
    {
        using var h = HeadlessEngine.Start();

        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.heightmapResolution = new Resolution(heightmap);
            t.heightmapBaseMapResolution = new Resolution(baseMap);
            t.alphamapResolution = new Resolution(alphamap);
            t.detailResolution = new Resolution(detail);
        });

        Assert.Equal(expectedBaseMap, terrain.heightmapBaseMapResolution.resolutionInt);
        Assert.Equal(expectedDetail, terrain.detailResolution.resolutionInt);
    }

    /// <summary>
    /// The value 2 stands for 5x5, while −1 and 9 lie outside the known layouts and fall back to a
    /// single tile.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(2, 5)]
    [InlineData(9, 1)]
    public void Initialize_Layout_IsNormalisedAndMirrored(int layout, int side)
    {
        using var h = HeadlessEngine.Start();

        Groundweave terrain = TerrainScene.Create(t =>
        {
            // Clearing the struct first means the total checked below has to be worked out by
            // Initialize and cannot be left over.
            t.tileLayout = default;
            t.tileLayout.layout = (LayoutEnum)layout;
            t.heightmapSize = 250f;
        });

        Assert.Equal(side * side, terrain.tileLayout.total);
        // The static sampling code reads these mirrors, so they must agree with the instance after
        // setup.
        Assert.Equal(side, Groundweave._nTilesHorizontal);
        Assert.Equal(250f, Groundweave._heightmapSize);
        Assert.Same(terrain.heightmapNoiseSettings, Groundweave._heightmapNoiseSettings);
        Assert.Same(terrain.transform, terrain.parentTransform);
        Assert.True(terrain.gameObject.isStatic);
        Assert.Equal("_TreeColliders_", terrain.treeCollidersRoot!.name);
    }

    /// <summary>
    /// The base distance is half the grid width, side × size / 2: 5 × 1000 / 2 = 2500 and 11 × 200
    /// / 2 = 1100. With the camera it is multiplied by the cosine, 2500 × 0.7071.
    /// </summary>
    [Theory]
    [InlineData(LayoutEnum._5x5, 1000f, false, 2500f)]
    [InlineData(LayoutEnum._1x1, 1000f, false, 500f)]
    [InlineData(LayoutEnum._11x11, 200f, false, 1100f)]
    [InlineData(LayoutEnum._5x5, 1000f, true, 1767.767f)] // cos(60° · 1.5 / 2) = cos 45°
    public void Initialize_AutoTreeDistance_FollowsGridAndCamera(LayoutEnum layout, float size, bool withCamera, float expected)
    {
        using var h = HeadlessEngine.Start();
        // The camera exists in every row, so autoAdjustPlayerCameraMaxDistance alone decides
        // whether its view angle counts.
        var eye = new GameObject("Eye") { tag = Camera.MainCameraTag };
        Camera camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.aspect = 1.5f;

        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.autoTreeDistance = true;
            t.autoAdjustPlayerCameraMaxDistance = withCamera;
            t.tileLayout.layout = layout;
            t.heightmapSize = size;
        });

        Assert.Equal(expected, terrain.treeDistance, 2);
    }

    [Fact]
    public void GenerateTerrainTiles_WithPlayer_PutsPlayerAboveOriginGround()
    {
        using var h = HeadlessEngine.Start();
        var player = new GameObject("Player");
        // Starts away from the origin and below zero, so the final position can only come from
        // being placed.
        player.transform.position = new Vec3(40f, -3f, 90f);
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.player = player.transform;
            t.playerStartupGroundDistance = 2.5f;
            t.heightmapNoiseSettings.offsetX = 321f;
        });

        terrain.GenerateTerrainTiles();

        float ground = Groundweave.GetTerrainSample(Vec3.zero).height;
        // With ground at 0 the next check would also pass for code that ignores the terrain
        // height, so this rules that case out.
        Assert.True(ground > 0f);
        Assert.Equal(new Vec3(0f, ground + 2.5f, 0f), player.transform.position);
    }

    [Fact]
    public void DeleteTerrainTiles_AfterGeneration_DestroysTilesContainerAndTreeColliders()
    {
        using var h = HeadlessEngine.Start();
        var kind = new PropertiesTree();
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.tileLayout.layout = LayoutEnum._3x3;
            t.treesProperties.Add(kind);
        });
        terrain.GenerateTerrainTiles();
        // Keeps a reference, because the list is empty after the deletion.
        GameObject firstTile = terrain.tileList[0].gameObject!;
        terrain.Initialize();
        // Has no parent, so destroying the collider root would not take it along; it must be
        // destroyed through colliderPrefab.
        var template = new GameObject("TreeColliderPrefab_0_(Oak)");
        var pooled = new GameObject("Pooled");
        // Parented after the second Initialize, so that it hangs under the root that is current
        // when deletion starts.
        pooled.transform.SetParent(terrain.treeCollidersRoot);
        kind.colliderPrefab = template;
        kind.colliders = [pooled];

        terrain.DeleteTerrainTiles();

        Assert.Empty(terrain.tileList);
        // An engine object converts to false once destroyed, although the C# reference itself is
        // not null.
        Assert.False(firstTile);
        Assert.Null(terrain.transform.Find("_TerrainTiles_"));
        Assert.Null(terrain.transform.Find("_TreeColliders_"));
        Assert.False(template);
        Assert.False(pooled);
        // The pool must be emptied too, or it would keep handing out destroyed objects.
        Assert.Empty(kind.colliders);
    }

    [Fact]
    public void StopUpdate_TilesMidPass_AllIdleAndProgressComplete()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = TerrainScene.Create(t => t.tileLayout.layout = LayoutEnum._3x3);
        terrain.GenerateTerrainTiles();
        // Two tiles get mid-pass states and the others stay at UpdateNeeded as generated, so three
        // different states have to end up Idle.
        terrain.tileList[0].updateStatus = TileUpdateStatus.UpdateInProgress;
        terrain.tileList[1].updateStatus = TileUpdateStatus.FlushNeeded;
        // Progress and stopwatch are set by hand to look like a running pass, since no update is
        // started here.
        Groundweave._updateStatus = 0.3f;
        Groundweave._stopwatch.Restart();
        int epoch = Groundweave.WorkerEpoch;

        terrain.StopUpdate();

        Assert.All(terrain.tileList, t => Assert.Equal(TileUpdateStatus.Idle, t.updateStatus));
        Assert.Equal(1f, Groundweave._updateStatus);
        Assert.False(Groundweave._stopwatch.IsRunning);
        // Any new epoch will do; the check asks for a change and not for a certain number.
        Assert.NotEqual(epoch, Groundweave.WorkerEpoch);
    }
}
