namespace Groundweave.Engine;

/// <summary>One surface texture layer of a terrain: how its textures tile and how its colour is remapped.</summary>
public sealed class TerrainLayer
{
    public string name = "";

    public Texture2D? diffuseTexture;

    public Texture2D? normalMapTexture;

    /// <summary>Metallic, occlusion and smoothness packed in one texture, for custom materials that read it.</summary>
    public Texture2D? maskMapTexture;

    /// <summary>World size of one repetition of the textures along x and z.</summary>
    public Vec2 tileSize = new(15f, 15f);

    public Vec2 tileOffset;

    public float normalScale = 1f;

    /// <summary>Colour remap of the diffuse texture (each channel maps 0..1 to min..max), for custom materials that read it.</summary>
    public Vec4 diffuseRemapMin = new(0f, 0f, 0f, 0f);

    public Vec4 diffuseRemapMax = new(1f, 1f, 1f, 1f);

    public Vec4 maskMapRemapMin = new(0f, 0f, 0f, 0f);

    public Vec4 maskMapRemapMax = new(1f, 1f, 1f, 1f);

    public float metallic;

    public float smoothness;

    public Rgba specular = Rgba.black;
}
