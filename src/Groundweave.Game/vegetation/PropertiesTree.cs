using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Settings of one tree kind; its index in the component's list is its prototype index.</summary>
[Serializable]
public class PropertiesTree
{
    /// <summary>Candidate trees per 10⁶ square world units of tile area.</summary>
    public float density = 500f;

    /// <summary>The tree model.</summary>
    public GameObject? prototype;

    // The two ends of the colour range of this kind's trees.
    public Rgba color1 = Rgba.white;
    public Rgba color2 = Rgba.white;

    public float minScale = 0.8f;
    public float maxScale = 1.2f;
    public float bendFactor = 1f;

    /// <summary>Entry k allows this kind on surface layer k of the tile's alphamap.</summary>
    public bool[] applyToSplatTexture = new bool[8];

    public bool useNoiseLayer;
    public NoiseSampleSettings noiseSettings = new();

    /// <summary>Spacing radius of one tree at scale 1; recomputed when the tiles are generated.</summary>
    public float minDistance = 1f;

    public bool preventMeshOverlap = true;

    /// <summary>The inactive collider-only template of this kind.</summary>
    public GameObject? colliderPrefab;

    /// <summary>The pool of collider copies of this kind.</summary>
    public List<GameObject> colliders = [];
}
