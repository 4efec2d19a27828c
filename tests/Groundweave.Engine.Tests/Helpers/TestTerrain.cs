using Groundweave.Engine;

namespace Groundweave.Engine.Tests;

/// <summary>Terrain tiles for physics tests.</summary>
internal static class TestTerrain
{
    /// <summary>A tile whose surface height is <paramref name="height"/>(x, z) in tile-local metres.</summary>
    public static TerrainCollider Tile(Vec3 corner, int resolution, float width, float maxHeight, Func<float, float, float> height)
    {
        var data = new TerrainData { heightmapResolution = resolution };
        data.size = new Vec3(width, maxHeight, width);
        int res = data.heightmapResolution;
        float cell = width / (res - 1);
        var values = new float[res, res];
        for (int z = 0; z < res; z++)
        {
            for (int x = 0; x < res; x++)
            {
                values[z, x] = maxHeight > 0f ? height(x * cell, z * cell) / maxHeight : 0f;
            }
        }

        data.SetHeights(0, 0, values);
        var go = new GameObject("Tile");
        go.transform.position = corner;
        TerrainCollider collider = go.AddComponent<TerrainCollider>();
        collider.terrainData = data;
        return collider;
    }

    /// <summary>A flat tile of <paramref name="width"/> metres centred on the origin, its surface at <paramref name="surfaceY"/>.</summary>
    public static TerrainCollider Flat(float surfaceY = 0f, float width = 256f, int resolution = 129) =>
        Tile(new Vec3(-width / 2f, surfaceY - 1f, -width / 2f), resolution, width, 2f, (_, _) => 1f);

    /// <summary>A tile rising along +z at <paramref name="degrees"/>, centred on the origin, height 0 at z = 0.</summary>
    public static TerrainCollider Slope(float degrees, float width = 128f, int resolution = 129)
    {
        float rise = MathF.Tan(degrees * Mathf.Deg2Rad);
        float total = width * rise;
        return Tile(new Vec3(-width / 2f, -total / 2f, -width / 2f), resolution, width, total, (_, z) => z * rise);
    }
}
