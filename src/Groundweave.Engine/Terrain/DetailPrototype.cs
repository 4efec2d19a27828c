namespace Groundweave.Engine;

/// <summary>One grass (detail) kind that a terrain draws from its detail layer.</summary>
public sealed class DetailPrototype
{
    /// <summary>A mesh object drawn as the detail when <see cref="usePrototypeMesh"/> is set.</summary>
    public GameObject? prototype;

    public bool usePrototypeMesh;

    /// <summary>The texture drawn on grass quads when no mesh is used.</summary>
    public Texture2D? prototypeTexture;

    public float minWidth = 1f;

    public float maxWidth = 2f;

    public float minHeight = 1f;

    public float maxHeight = 2f;

    /// <summary>Spatial frequency of the size and colour variation.</summary>
    public float noiseSpread = 0.1f;

    public float bendFactor = 0.1f;

    public Rgba healthyColor = new(0.263f, 0.976f, 0.165f, 1f);

    public Rgba dryColor = new(0.804f, 0.737f, 0.102f, 1f);

    public DetailRenderMode renderMode = DetailRenderMode.Grass;
}
