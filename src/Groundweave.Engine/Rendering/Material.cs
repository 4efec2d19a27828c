namespace Groundweave.Engine;

/// <summary>How a surface is drawn: a colour, a main texture and named float and vector properties.</summary>
/// <remarks>Main thread only. Every change moves <see cref="version"/>.</remarks>
public sealed class Material
{
    /// <summary>Float property: how much of the surface's own colour it gives off unlit, 0 none, 1 its full colour.</summary>
    public const string EmissionProperty = "emission";

    /// <summary>Float property: strength of the sun's highlight on the surface, 0 matte.</summary>
    public const string GlossProperty = "gloss";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vec4> vectors = new(StringComparer.Ordinal);
    private Rgba baseColor = Rgba.white;
    private Texture2D? texture;

    public Material()
    {
    }

    public Material(string name)
    {
        this.name = name;
    }

    /// <summary>A copy with the same colour, texture reference and properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        baseColor = source.baseColor;
        texture = source.texture;
        foreach (KeyValuePair<string, float> pair in source.floats)
        {
            floats[pair.Key] = pair.Value;
        }

        foreach (KeyValuePair<string, Vec4> pair in source.vectors)
        {
            vectors[pair.Key] = pair.Value;
        }
    }

    public string name { get; set; } = "";

    public int version { get; private set; }

    /// <summary>The surface colour, multiplied with the texture and the vertex colours.</summary>
    public Rgba color
    {
        get => baseColor;
        set
        {
            baseColor = value;
            version++;
        }
    }

    public Texture2D? mainTexture
    {
        get => texture;
        set
        {
            texture = value;
            version++;
        }
    }

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        version++;
    }

    /// <summary>The named float, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out float value) ? value : 0f;

    public void SetVector(string name, Vec4 value)
    {
        vectors[name] = value;
        version++;
    }

    /// <summary>The named vector, or zero when the material has none of that name.</summary>
    public Vec4 GetVector(string name) => vectors.TryGetValue(name, out Vec4 value) ? value : Vec4.zero;

    /// <summary>Whether a float or a vector of that name has been set.</summary>
    public bool HasProperty(string name) => floats.ContainsKey(name) || vectors.ContainsKey(name);
}
