using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Settings of one surface texture layer, chosen by height or by steepness.</summary>
[Serializable]
public class PropertiesSplatTexture
{
    /// <summary>The layer's colour texture.</summary>
    public Texture2D? diffuseTexture;

    /// <summary>The layer's normal map.</summary>
    public Texture2D? normalTexture;

    /// <summary>World size of one repetition of the textures along x and z.</summary>
    public float tileSize = 1f;

    /// <summary>Start of the blend range: normalised height for height layers, degrees for the steepness layer.</summary>
    public float blendStart;

    /// <summary>End of the blend range, same unit.</summary>
    public float blendEnd = 1f;

    /// <summary>The layer's weight over normalised height or steepness; rebuilt from the blend range.</summary>
    public KeyframeCurve blendCurve = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
}
