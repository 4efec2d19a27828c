using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Settings of one kind of scattered object; its index in the component's list is its ID.</summary>
[Serializable]
public class PropertiesGameObject
{
    /// <summary>Candidate objects per 10⁶ square world units of tile area.</summary>
    public float density = 500f;

    /// <summary>The object copied onto the tiles; a kind without one is skipped.</summary>
    public GameObject? prototype;

    public float minScale = 0.8f;
    public float maxScale = 1.2f;
    public float minSteepness;

    /// <summary>Ground steepness in degrees from which on the kind is not placed.</summary>
    public float maxSteepness = 10f;

    /// <summary>Keep the object upright and sink it into the slope instead of tilting it to the ground.</summary>
    public bool forceHorizontalPlacement = true;

    public bool useNoiseLayer;
    public NoiseSampleSettings noiseSettings = new();

    /// <summary>Spacing radius at scale 1; recomputed when the tiles are generated.</summary>
    public float minDistance = 1f;

    public bool preventMeshOverlap = true;

    /// <summary>Entry k allows this kind on surface layer k of the tile's alphamap.</summary>
    public bool[] applyToSplatTexture = new bool[8];
}
