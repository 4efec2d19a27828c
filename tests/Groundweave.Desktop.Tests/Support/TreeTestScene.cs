/*
 * Builds a repeatable flat tile of trees for tests of tree drawing. Build prepares the ground
 * texture and two tree prototypes, takes the instances from Plant, creates the terrain at the
 * given corner, sets its tree distances and flushes it, then adds a sun and a main camera. Plant
 * depends only on its count and seed, so a test can also call it alone for a fresh set of
 * instances. Look must aim the camera before a view is meaningful.
 */
using Groundweave.Engine;
using Groundweave.Game;
using EngineCamera = Groundweave.Engine.Camera;

namespace Groundweave.Desktop.Tests;

/// <summary>One flat terrain tile planted with the game's broadleaf and conifer trees at seeded random spots, a sun and a camera.</summary>
internal sealed class TreeTestScene
{
    public const float TileSize = 512f;

    private TreeTestScene(Terrain terrain, EngineCamera camera)
    {
        Terrain = terrain;
        Camera = camera;
    }

    public Terrain Terrain { get; }

    public EngineCamera Camera { get; }

    public TerrainData Data => Terrain.terrainData!;

    public static TreeTestScene Build(int trees, Vec3 corner = default)
    {
        var data = new TerrainData { heightmapResolution = 65, size = new Vec3(TileSize, 40f, TileSize) };
        // A new float array is all zeros, so the ground is level and tree heights do not depend on
        // where the trees stand.
        data.SetHeights(0, 0, new float[65, 65]);
        var ground = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                // The parity of x + y alternates two browns texel by texel, a fine checkerboard.
                ground.SetPixel(x, y, ((x + y) & 1) == 0 ? new Rgba(0.45f, 0.4f, 0.3f) : new Rgba(0.5f, 0.45f, 0.33f));
            }
        }

        ground.Apply();
        data.terrainLayers = [new TerrainLayer { name = "soil", diffuseTexture = ground, tileSize = new Vec2(4f, 4f) }];
        data.alphamapResolution = 64;
        data.baseMapResolution = 64;
        var bark = new Material("Bark") { color = new Rgba(0.36f, 0.25f, 0.16f) };
        var leaves = new Material("Leaves") { color = new Rgba(0.24f, 0.45f, 0.14f) };
        var needles = new Material("Needles") { color = new Rgba(0.12f, 0.30f, 0.14f) };
        data.treePrototypes =
        [
            new TreePrototype { prefab = VegetationModels.BroadleafTree("Oak", 3u, bark, leaves) },
            new TreePrototype { prefab = VegetationModels.ConiferTree("Pine", bark, needles) },
        ];
        // The fixed seed gives the same forest on every run for a given count.
        data.treeInstances = Plant(trees, 7);

        GameObject go = Terrain.CreateTerrainGameObject(data);
        go.transform.position = corner;
        Terrain terrain = go.GetComponent<Terrain>()!;
        // Billboards are set to begin at 60 m with a 10 m cross-fade, and trees to end at 700 m.
        // The tile's diagonal is about 724 m, so a view from one corner can reach past the last
        // limit.
        terrain.treeBillboardDistance = 60f;
        terrain.treeCrossFadeLength = 10f;
        terrain.treeDistance = 700f;
        terrain.Flush();

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.rotation = Quat.LookRotation(new Vec3(0.4f, -0.6f, 0.6f));
        var eye = new GameObject("Camera") { tag = EngineCamera.MainCameraTag };
        EngineCamera camera = eye.AddComponent<EngineCamera>();
        camera.aspect = 16f / 9f;
        camera.farClipPlane = 1500f;
        camera.nearClipPlane = 0.3f;
        camera.backgroundColor = new Rgba(0.62f, 0.72f, 0.84f);
        return new TreeTestScene(terrain, camera);
    }

    /// <summary>Trees of both kinds at random spots with random turns, sizes and a little tint.</summary>
    public static TreeInstance[] Plant(int count, int seed)
    {
        var random = new RandomState(seed);
        var trees = new TreeInstance[count];
        for (int i = 0; i < count; i++)
        {
            // The sequence of random draws is part of the result: adding, removing or reordering
            // one changes the trees that follow, even with the same seed.
            float scale = random.Range(0.8f, 1.3f);
            byte shade = (byte)random.Range(200, 256);
            // Positions are fractions of the tile, so x = 0.5 means 256 m from its corner. Even
            // indices use prototype 0, the broadleaf, and odd ones prototype 1, the conifer; a
            // count of 5 gives three and two.
            trees[i] = new TreeInstance
            {
                position = new Vec3(random.NextFloat(), 0f, random.NextFloat()),
                widthScale = scale,
                heightScale = scale * random.Range(0.9f, 1.1f),
                rotation = random.Range(0f, 2f * MathF.PI),
                color = new Rgba32(shade, shade, shade, 255),
                prototypeIndex = i % 2,
            };
        }

        return trees;
    }

    public void Look(Vec3 from, Vec3 at)
    {
        Camera.transform.position = from;
        Camera.transform.rotation = Quat.LookRotation(at - from);
    }
}
