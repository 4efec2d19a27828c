using System.Text.Json;
using System.Text.Json.Serialization;

namespace Groundweave.Game;

/// <summary>Every value of the landscape a designer may tune, as plain data: captured from a terrain, applied to one, saved as JSON.</summary>
/// <remarks>
/// Kinds (layers, grass, trees, objects) are matched by their place in the lists; textures and models stay the scene's. The
/// fingerprint is taken over the values only (not the name), so two equal presets name the same world code.
/// </remarks>
public sealed class LandscapePreset
{
    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public string name = "";

    public NoiseMethodType noiseType = NoiseMethodType.Perlin2D;
    public float frequency = 0.001f;
    public int octaves = 1;
    public float lacunarity = 2f;
    public float persistence = 0.5f;
    public float maxHeight = 500f;
    public float offsetX;
    public float offsetY;
    public float offsetZ;

    public bool island;
    public float islandRadiusMin = 0.6f;
    public float islandRadiusMax = 0.8f;

    public List<Layer> heightLayers = [];
    public List<Layer> steepnessLayers = [];

    public List<float> grassStrength = [];
    public float grassDistance = 500f;
    public float grassDensity = 1f;

    public List<Kind> trees = [];
    public List<Kind> objects = [];

    public LayoutEnum layout = LayoutEnum._1x1;
    public float tileSize = 1000f;
    public ResolutionEnum heightmapResolution = ResolutionEnum._33;
    public ResolutionEnum alphamapResolution = ResolutionEnum._33;
    public ResolutionEnum detailResolution = ResolutionEnum._33;

    /// <summary>One surface layer's blend range: the two keys of its blend curve.</summary>
    public sealed class Layer
    {
        public float blendStart;
        public float blendEnd = 1f;
    }

    /// <summary>One tree or object kind's placement values; trees have no steepness limits and ignore them.</summary>
    public sealed class Kind
    {
        public float density = 500f;
        public float spacing = 1f;
        public float minScale = 0.8f;
        public float maxScale = 1.2f;
        public float minSteepness;
        public float maxSteepness = 90f;
        public float noiseOffsetY;
    }

    /// <summary>The designer values <paramref name="terrain"/> holds now.</summary>
    public static LandscapePreset Capture(Groundweave terrain)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        NoiseSampleSettings n = terrain.heightmapNoiseSettings;
        var p = new LandscapePreset
        {
            noiseType = n.type,
            frequency = n.frequency,
            octaves = n.octaves,
            lacunarity = n.lacunarity,
            persistence = n.persistence,
            maxHeight = terrain.heightmapMaxHeight,
            offsetX = n.offsetX,
            offsetY = n.offsetY,
            offsetZ = n.offsetZ,
            island = terrain.isIsland,
            islandRadiusMin = terrain.islandRadiusMin,
            islandRadiusMax = terrain.islandRadiusMax,
            grassDistance = terrain.detailObjectDistance,
            grassDensity = terrain.detailObjectDensity,
            layout = terrain.tileLayout.layout,
            tileSize = terrain.heightmapSize,
            heightmapResolution = terrain.heightmapResolution.resolution,
            alphamapResolution = terrain.alphamapResolution.resolution,
            detailResolution = terrain.detailResolution.resolution,
        };
        foreach (PropertiesSplatTexture l in terrain.splatTexturesHeightness)
        {
            p.heightLayers.Add(new Layer { blendStart = l.blendStart, blendEnd = l.blendEnd });
        }

        foreach (PropertiesSplatTexture l in terrain.splatTexturesSteepness)
        {
            p.steepnessLayers.Add(new Layer { blendStart = l.blendStart, blendEnd = l.blendEnd });
        }

        foreach (PropertiesGrass g in terrain.detailsProperties)
        {
            p.grassStrength.Add(g.strength);
        }

        foreach (PropertiesTree t in terrain.treesProperties)
        {
            p.trees.Add(new Kind
            {
                density = t.density, spacing = t.minDistance, minScale = t.minScale, maxScale = t.maxScale,
                noiseOffsetY = t.noiseSettings.offsetY,
            });
        }

        foreach (PropertiesGameObject o in terrain.gameObjectsProperties)
        {
            p.objects.Add(new Kind
            {
                density = o.density, spacing = o.minDistance, minScale = o.minScale, maxScale = o.maxScale,
                minSteepness = o.minSteepness, maxSteepness = o.maxSteepness, noiseOffsetY = o.noiseSettings.offsetY,
            });
        }

        return p;
    }

    /// <summary>Writes these values into <paramref name="terrain"/>; kinds the terrain lacks are skipped, kinds the preset lacks keep theirs.</summary>
    /// <remarks>Main thread, with no worker running; the values are taken as they are, so validate them first.</remarks>
    public void ApplyTo(Groundweave terrain)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        NoiseSampleSettings n = terrain.heightmapNoiseSettings;
        n.type = noiseType;
        n.frequency = frequency;
        n.octaves = octaves;
        n.lacunarity = lacunarity;
        n.persistence = persistence;
        n.offsetX = offsetX;
        n.offsetY = offsetY;
        n.offsetZ = offsetZ;
        terrain.heightmapMaxHeight = maxHeight;
        terrain.isIsland = island;
        terrain.islandRadiusMin = islandRadiusMin;
        terrain.islandRadiusMax = islandRadiusMax;
        for (int i = 0; i < Math.Min(heightLayers.Count, terrain.splatTexturesHeightness.Count); i++)
        {
            terrain.splatTexturesHeightness[i].blendStart = heightLayers[i].blendStart;
            terrain.splatTexturesHeightness[i].blendEnd = heightLayers[i].blendEnd;
        }

        for (int i = 0; i < Math.Min(steepnessLayers.Count, terrain.splatTexturesSteepness.Count); i++)
        {
            terrain.splatTexturesSteepness[i].blendStart = steepnessLayers[i].blendStart;
            terrain.splatTexturesSteepness[i].blendEnd = steepnessLayers[i].blendEnd;
        }

        for (int i = 0; i < Math.Min(grassStrength.Count, terrain.detailsProperties.Count); i++)
        {
            terrain.detailsProperties[i].strength = grassStrength[i];
        }

        terrain.detailObjectDistance = grassDistance;
        terrain.detailObjectDensity = grassDensity;
        for (int i = 0; i < Math.Min(trees.Count, terrain.treesProperties.Count); i++)
        {
            PropertiesTree t = terrain.treesProperties[i];
            Kind k = trees[i];
            (t.density, t.minDistance, t.minScale, t.maxScale, t.noiseSettings.offsetY) = (k.density, k.spacing, k.minScale, k.maxScale, k.noiseOffsetY);
        }

        for (int i = 0; i < Math.Min(objects.Count, terrain.gameObjectsProperties.Count); i++)
        {
            PropertiesGameObject o = terrain.gameObjectsProperties[i];
            Kind k = objects[i];
            (o.density, o.minDistance, o.minScale, o.maxScale) = (k.density, k.spacing, k.minScale, k.maxScale);
            (o.minSteepness, o.maxSteepness, o.noiseSettings.offsetY) = (k.minSteepness, k.maxSteepness, k.noiseOffsetY);
        }

        terrain.tileLayout.layout = layout;
        terrain.heightmapSize = tileSize;
        terrain.heightmapResolution.resolution = heightmapResolution;
        terrain.alphamapResolution.resolution = alphamapResolution;
        terrain.detailResolution.resolution = detailResolution;
    }

    /// <summary>True when going from <paramref name="other"/> to this needs new tiles, not just new maps.</summary>
    public bool ChangesGrid(LandscapePreset other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return layout != other.layout || tileSize != other.tileSize || heightmapResolution != other.heightmapResolution
            || alphamapResolution != other.alphamapResolution || detailResolution != other.detailResolution;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Reads a preset written by <see cref="ToJson"/>.</summary>
    /// <exception cref="JsonException">The text is not a preset.</exception>
    public static LandscapePreset FromJson(string json)
    {
        LandscapePreset p = JsonSerializer.Deserialize<LandscapePreset>(json, Json) ?? throw new JsonException("The file holds no preset.");

        // A hand-edited file may leave out or null a list or an entry; what is missing stays as the terrain has it.
        p.name ??= "";
        p.heightLayers = p.heightLayers?.Select(l => l ?? new Layer()).ToList() ?? [];
        p.steepnessLayers = p.steepnessLayers?.Select(l => l ?? new Layer()).ToList() ?? [];
        p.grassStrength ??= [];
        p.trees = p.trees?.Select(k => k ?? new Kind()).ToList() ?? [];
        p.objects = p.objects?.Select(k => k ?? new Kind()).ToList() ?? [];
        return p;
    }

    public LandscapePreset Clone() => FromJson(ToJson());

    /// <summary>True when both hold the same values (names aside).</summary>
    public bool SameValues(LandscapePreset other) => ValuesJson() == other.ValuesJson();

    /// <summary>A 20-bit fingerprint of the values, never 0 (which stands for the game's own landscape in a world code).</summary>
    public uint Fingerprint()
    {
        uint hash = 2166136261u;
        foreach (char c in ValuesJson())
        {
            hash = (hash ^ c) * 16777619u;
        }

        uint folded = (hash ^ (hash >> 20)) & WorldCode.PresetMask;
        return folded == WorldCode.GamePreset ? 1u : folded;
    }

    private string ValuesJson()
    {
        LandscapePreset copy = Clone();
        copy.name = "";
        return JsonSerializer.Serialize(copy, Json);
    }
}
