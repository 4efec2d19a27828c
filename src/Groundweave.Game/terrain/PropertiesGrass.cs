using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Settings of one grass (detail) kind.</summary>
[Serializable]
public class PropertiesGrass
{
    /// <summary>Density factor of the kind.</summary>
    public float strength = 1f;

    /// <summary>A mesh object drawn as the detail; when set, the detail is drawn as that mesh.</summary>
    public GameObject? prototype;

    /// <summary>A texture drawn as grass when no mesh is used.</summary>
    public Texture2D? prototypeTexture;

    /// <summary>Grass quads always face the camera.</summary>
    public bool billboard = true;

    /// <summary>Colour of dry grass.</summary>
    public Rgba color1 = new(0.8039216f, 0.7372549f, 0.101960786f, 1f);

    /// <summary>Colour of healthy grass.</summary>
    public Rgba color2 = new(0.2627451f, 0.9764706f, 0.16470589f, 1f);

    public float minScale = 0.8f;
    public float maxScale = 1.2f;
    public float bendFactor = 1f;

    /// <summary>Entry c set: the kind grows where texture channel c has weight.</summary>
    public bool[] applyToSplatTexture = new bool[8];

    /// <summary>Working storage: the counts computed for the tile being updated.</summary>
    public int[,] detailLayer = new int[0, 0];
}
