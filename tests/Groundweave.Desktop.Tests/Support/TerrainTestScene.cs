/*
 * Builds a grid of terrain tiles whose heights all come from one function of world position, so
 * neighbouring tiles agree along their shared borders. Build makes the shared layers, creates each
 * tile from Data, links the neighbours, flushes, and adds a sun and a main camera. Data samples
 * Surface and derives the layer weights from height and steepness, while Noisy, Bumps and Hash
 * generate the textures without any files. Tests then aim the camera with Look and can change the
 * level of detail with SetPixelError.
 */
using Groundweave.Engine;
using EngineCamera = Groundweave.Engine.Camera;

namespace Groundweave.Desktop.Tests;

/// <summary>A square of linked terrain tiles from a fixed height function, with three procedural layers, a sun and a camera.</summary>
internal sealed class TerrainTestScene
{
    private TerrainTestScene(Terrain[] tiles, EngineCamera camera, float tileSize, float height)
    {
        Tiles = tiles;
        Camera = camera;
        TileSize = tileSize;
        Height = height;
    }

    public Terrain[] Tiles { get; }

    public EngineCamera Camera { get; }

    public float TileSize { get; }

    public float Height { get; }

    /// <summary>Normalised height at world (x, z): rolling hills with sharper ridges, the same on both sides of every border.</summary>
    public static float Surface(float x, float z) =>
        0.45f + 0.25f * MathF.Sin(x * 0.011f + 0.3f) * MathF.Cos(z * 0.009f)
        + 0.07f * MathF.Sin((x + 2f * z) * 0.023f) + 0.015f * MathF.Sin(x * 0.13f) * MathF.Sin(z * 0.11f);

    /// <summary>Builds <paramref name="perSide"/>² tiles of <paramref name="resolution"/>² samples starting at <paramref name="origin"/>.</summary>
    public static TerrainTestScene Build(int perSide, int resolution, float tileSize, float height, Vec3 origin = default)
    {
        // The order here fixes the meaning of the weight channels in Data: 0 is grass, 1 is rock
        // and 2 is sand. Reordering the layers means reordering the weights too.
        TerrainLayer[] layers =
        [
            Layer("grass", Noisy(new Rgba(0.22f, 0.42f, 0.12f, 1f), new Rgba(0.36f, 0.55f, 0.18f, 1f), 1), null, 8f),
            Layer("rock", Noisy(new Rgba(0.38f, 0.36f, 0.34f, 1f), new Rgba(0.62f, 0.6f, 0.56f, 1f), 2), Bumps(), 12f),
            Layer("sand", Noisy(new Rgba(0.72f, 0.62f, 0.42f, 1f), new Rgba(0.85f, 0.77f, 0.55f, 1f), 3), null, 6f),
        ];
        var tiles = new Terrain[perSide * perSide];
        for (int tz = 0; tz < perSide; tz++)
        {
            for (int tx = 0; tx < perSide; tx++)
            {
                // The corner serves both as the tile's position and as the offset for sampling
                // Surface, so moving origin shows another part of the same landscape rather than
                // the same hills elsewhere.
                var corner = new Vec3(origin.x + tx * tileSize, origin.y, origin.z + tz * tileSize);
                TerrainData data = Data(resolution, tileSize, height, corner, layers);
                GameObject go = Terrain.CreateTerrainGameObject(data);
                go.name = $"Tile {tx} {tz}";
                go.transform.position = corner;
                tiles[tz * perSide + tx] = go.GetComponent<Terrain>()!;
            }
        }

        // Linking needs a second pass, because a tile's neighbours to the right and above do not
        // exist yet while the first pass is creating it.
        for (int tz = 0; tz < perSide; tz++)
        {
            for (int tx = 0; tx < perSide; tx++)
            {
                // Gives null outside the grid, so border tiles have no neighbour there. The
                // arguments below run left (-x), top (+z), right (+x), bottom (-z). With perSide =
                // 2, tile (0, 0) gets null, tiles[2], tiles[1], null.
                Terrain? At(int x, int z) => x >= 0 && z >= 0 && x < perSide && z < perSide ? tiles[z * perSide + x] : null;
                tiles[tz * perSide + tx].SetNeighbors(At(tx - 1, tz), At(tx, tz + 1), At(tx + 1, tz), At(tx, tz - 1));
            }
        }

        foreach (Terrain t in tiles)
        {
            t.Flush();
        }

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.rotation = Quat.LookRotation(new Vec3(0.5f, -0.7f, 0.3f));

        // The tag matters: TerrainWindow.TerrainOnly finds its camera through Camera.main.
        var eye = new GameObject("Camera") { tag = EngineCamera.MainCameraTag };
        EngineCamera camera = eye.AddComponent<EngineCamera>();
        camera.aspect = 16f / 9f;
        camera.farClipPlane = 3000f;
        camera.nearClipPlane = 0.5f;
        return new TerrainTestScene(tiles, camera, tileSize, height);
    }

    /// <summary>
    /// The two points must differ, since their difference is the view direction.
    /// </summary>
    public void Look(Vec3 from, Vec3 at)
    {
        Camera.transform.position = from;
        Camera.transform.rotation = Quat.LookRotation(at - from);
    }

    public void SetPixelError(float pixels)
    {
        foreach (Terrain t in Tiles)
        {
            t.heightmapPixelError = pixels;
        }
    }

    private static TerrainData Data(int resolution, float tileSize, float height, Vec3 corner, TerrainLayer[] layers)
    {
        var data = new TerrainData { heightmapResolution = resolution, size = new Vec3(tileSize, height, tileSize) };
        // Dividing by resolution - 1 puts the last sample exactly on the far edge, where the next
        // tile has its first. A 256 m tile with 257 samples has 1 m cells. The resolution must be
        // at least 2.
        float cell = tileSize / (resolution - 1);
        var heights = new float[resolution, resolution];
        for (int z = 0; z < resolution; z++)
        {
            for (int x = 0; x < resolution; x++)
            {
                heights[z, x] = Surface(corner.x + x * cell, corner.z + z * cell);
            }
        }

        data.SetHeights(0, 0, heights);
        data.terrainLayers = layers;
        data.alphamapResolution = resolution;
        data.baseMapResolution = 256;
        var weights = new float[resolution, resolution, layers.Length];
        for (int z = 0; z < resolution; z++)
        {
            for (int x = 0; x < resolution; x++)
            {
                float h = heights[z, x];
                // Steepness is read from the data itself, so SetHeights has to come first. The
                // position is passed as a fraction of the tile, 0 to 1.
                float steep = data.GetSteepness(x / (resolution - 1f), z / (resolution - 1f));
                // Rock fades in from 22 to 32 degrees, and sand from height 0.32 down to 0.24.
                // Sand takes its share only of what rock leaves, so the three weights sum to 1 and
                // grass cannot go negative. At 27 degrees and height 0.28, rock is 0.5, sand 0.5 ×
                // 0.5 = 0.25 and grass 0.25.
                float rock = Mathf.Clamp01((steep - 22f) / 10f);
                float sand = Mathf.Clamp01((0.32f - h) / 0.08f) * (1f - rock);
                weights[z, x, 0] = 1f - rock - sand;
                weights[z, x, 1] = rock;
                weights[z, x, 2] = sand;
            }
        }

        data.SetAlphamaps(0, 0, weights);
        return data;
    }

    private static TerrainLayer Layer(string name, Texture2D diffuse, Texture2D? normal, float tile) =>
        new() { name = name, diffuseTexture = diffuse, normalMapTexture = normal, tileSize = new Vec2(tile, tile) };

    /// <summary>Two colours mixed by blocky and fine value noise over 64 × 64 texels.</summary>
    private static Texture2D Noisy(Rgba a, Rgba b, int seed)
    {
        var texture = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Integer division gives each 8 × 8 block one value for the coarse part, and the
                // shifted seed keeps the fine part from repeating it. The factors sum to 1, so n
                // stays within 0 to 1 and the unclamped lerp cannot overshoot.
                float n = 0.6f * Hash(x / 8, y / 8, seed) + 0.4f * Hash(x, y, seed + 7);
                texture.SetPixel(x, y, Rgba.LerpUnclamped(a, b, n));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>A tangent-space normal map of soft bumps.</summary>
    private static Texture2D Bumps()
    {
        var texture = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // The sine and cosine periods are 32 and 64 texels, so the 64-texel map repeats
                // without a seam. The components are later mapped from -1..1 to the 0..1 range of
                // a colour.
                float nx = 0.3f * MathF.Sin(x * MathF.PI / 16f) * MathF.Cos(y * MathF.PI / 32f);
                float ny = 0.3f * MathF.Sin(y * MathF.PI / 16f) * MathF.Cos(x * MathF.PI / 32f);
                float nz = MathF.Sqrt(MathF.Max(0f, 1f - nx * nx - ny * ny));
                texture.SetPixel(x, y, new Rgba(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, nz * 0.5f + 0.5f, 1f));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>
    /// A repeatable value from 0 to 1 for a lattice point. Coordinates wrap at 64, and the
    /// multiplications rely on unsigned overflow wrapping round.
    /// </summary>
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x & 63) * 374761393u + (uint)(y & 63) * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
