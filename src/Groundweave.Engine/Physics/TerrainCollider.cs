namespace Groundweave.Engine;

/// <summary>Makes a terrain's heightmap solid for the physics world.</summary>
/// <remarks>
/// The tile's corner is its transform's position (rotation and scale are not applied); heights come from
/// <see cref="terrainData"/>: world height = normalised height × size.y, cell size = size.x / (resolution − 1). The surface is
/// two triangles per cell, split along the diagonal from the lower-x lower-z corner to the higher-x higher-z corner, exactly as
/// the renderer draws it. Solver triangles exist only in patches around awake bodies; wheels and ray casts read the heightmap
/// itself. Changes of the heights are taken up before the next physics step.
/// </remarks>
public sealed class TerrainCollider : Collider
{
    public TerrainData? terrainData;

    internal override ShapeOutline Describe(Vec3 scale) => terrainData is null ? ShapeOutline.None : ShapeOutline.Heightfield;

    internal override Bounds ComputeWorldBounds()
    {
        if (terrainData is not { } data)
        {
            return new Bounds(transform.position, Vec3.zero);
        }

        int res = data.heightmapResolution;
        data.GetHeightRange(0, 0, res, res, out float min, out float max);
        Vec3 size = data.size;
        var b = default(Bounds);
        Vec3 corner = transform.position;
        b.SetMinMax(corner + new Vec3(0f, min * size.y, 0f), corner + new Vec3(size.x, max * size.y, size.z));
        return b;
    }
}
