namespace Groundweave.Engine;

/// <summary>One surface texture layer of a terrain: how its textures tile and how its colour is remapped.</summary>
public sealed class TerrainLayer
{
    public string name = "";

    /// <summary>The layer's colour texture; none draws the layer white.</summary>
    public Texture2D? diffuseTexture;

    /// <summary>The layer's tangent-space normal map (red along x, green along z); none keeps the ground's own normal.</summary>
    public Texture2D? normalMapTexture;

    /// <summary>World size of one repetition of the textures along x and z.</summary>
    public Vec2 tileSize = new(15f, 15f);

    public Vec2 tileOffset;

    public float normalScale = 1f;

    /// <summary>Colour remap of the diffuse texture (each channel maps 0..1 to min..max), for custom materials that read it.</summary>
    public Rgba diffuseRemapMin = new(0f, 0f, 0f, 0f);

    public Rgba diffuseRemapMax = new(1f, 1f, 1f, 1f);

    public Rgba maskMapRemapMin = new(0f, 0f, 0f, 0f);

    public Rgba maskMapRemapMax = new(1f, 1f, 1f, 1f);

    public float metallic;

    public float smoothness;

    public Rgba specular = Rgba.black;
}
