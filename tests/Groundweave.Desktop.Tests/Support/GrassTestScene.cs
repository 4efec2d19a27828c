/*
 * Builds a repeatable meadow for grass tests. Build fills a TerrainData with heights, a ground
 * layer, a grass prototype and uniform grass counts, creates and flushes the terrain, then adds a
 * sun and a main camera. The camera gets no position there, so a test calls Stand before drawing.
 * Stand reads the ground height from the finished terrain, which keeps the eye at a known distance
 * above the relief.
 */
using Groundweave.Engine;
using Groundweave.Game;
using EngineCamera = Groundweave.Engine.Camera;

namespace Groundweave.Desktop.Tests;

/// <summary>One gently rolling meadow tile full of grass (the content's blade texture), a sun and a low camera.</summary>
internal sealed class GrassTestScene
{
    public const float TileSize = 256f;
    public const float Relief = 6f;
    /// <summary>
    /// One sample more than the tile has metres, so the 256 steps between the 257 samples are
    /// exactly 1 m each.
    /// </summary>
    private const int Resolution = 257;

    private GrassTestScene(Terrain terrain, EngineCamera camera)
    {
        Terrain = terrain;
        Camera = camera;
    }

    public Terrain Terrain { get; }

    public EngineCamera Camera { get; }

    /// <summary>Normalised height at tile-local (x, z).</summary>
    public static float Surface(float x, float z) =>
        0.5f + 0.3f * MathF.Sin(x * 0.031f) * MathF.Cos(z * 0.023f) + 0.1f * MathF.Sin((x - z) * 0.07f);

    /// <param name="count">Grass instances asked for in every 1 m cell.</param>
    public static GrassTestScene Build(int count)
    {
        var data = new TerrainData { heightmapResolution = Resolution, size = new Vec3(TileSize, Relief, TileSize) };
        var heights = new float[Resolution, Resolution];
        float cell = TileSize / (Resolution - 1);
        for (int z = 0; z < Resolution; z++)
        {
            for (int x = 0; x < Resolution; x++)
            {
                // Rows are z and columns are x. The waves in Surface add at most 0.4 either way to
                // 0.5, so values stay within 0.1 to 0.9, or 0.6 m to 5.4 m once scaled by Relief.
                heights[z, x] = Surface(x * cell, z * cell);
            }
        }

        data.SetHeights(0, 0, heights);
        (Texture2D meadow, Texture2D normal) = GroundTextures.Create(GroundTextures.Kind.Meadow);
        data.terrainLayers = [new TerrainLayer { name = "meadow", diffuseTexture = meadow, normalMapTexture = normal, tileSize = new Vec2(6f, 6f) }];
        data.baseMapResolution = 256;

        // 256 detail cells across 256 m make each cell 1 m wide, which is why count can be read as
        // instances per 1 m cell. The counts array below must keep the same size.
        data.SetDetailResolution(256, 16);
        data.detailPrototypes =
        [
            new DetailPrototype
            {
                prototypeTexture = GroundTextures.GrassBlades(),
                minWidth = 0.8f, maxWidth = 1.2f, minHeight = 0.8f, maxHeight = 1.2f,
                noiseSpread = 0.1f,
                bendFactor = 1f,
                dryColor = new Rgba(0.8039216f, 0.7372549f, 0.101960786f, 1f),
                healthyColor = new Rgba(0.2627451f, 0.9764706f, 0.16470589f, 1f),
                renderMode = DetailRenderMode.GrassBillboard,
            },
        ];
        var counts = new int[256, 256];
        for (int z = 0; z < 256; z++)
        {
            for (int x = 0; x < 256; x++)
            {
                counts[z, x] = count;
            }
        }

        data.SetDetailLayer(0, 0, 0, counts);
        GameObject go = Terrain.CreateTerrainGameObject(data);
        Terrain terrain = go.GetComponent<Terrain>()!;
        terrain.Flush();

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.rotation = Quat.LookRotation(new Vec3(0.5f, -0.7f, 0.3f));

        var eye = new GameObject("Camera") { tag = EngineCamera.MainCameraTag };
        EngineCamera camera = eye.AddComponent<EngineCamera>();
        camera.aspect = 16f / 9f;
        camera.farClipPlane = 1000f;
        camera.nearClipPlane = 0.1f;
        return new GrassTestScene(terrain, camera);
    }

    /// <summary>Stands the camera <paramref name="above"/> metres over the ground at (x, z), looking along <paramref name="yaw"/> degrees and a little down.</summary>
    public void Stand(float x, float z, float above, float yaw)
    {
        // With the ground at 3 m and above at 1.5, the camera ends up at y = 4.5. Keep x and z
        // within 0 to TileSize so that there is ground to sample.
        float ground = Terrain.SampleHeight(new Vec3(x, 0f, z));
        Camera.transform.position = new Vec3(x, ground + above, z);
        Camera.transform.rotation = Quat.Euler(8f, yaw, 0f);
    }
}
