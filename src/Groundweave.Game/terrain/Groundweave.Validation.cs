using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>Highest octave count: past it the octaves' frequencies overflow long before they add anything visible.</summary>
    public const int MaxOctaves = 16;

    /// <summary>Largest tile side: the per-tile placement work grows with its square.</summary>
    public const float MaxTileSize = 5000f;

    /// <summary>Candidates per 10⁶ square units beyond which placement would only spend time (trees stand metres apart).</summary>
    public const float MaxDensity = 100_000f;

    /// <summary>Most collider copies made for one tree kind before the first tile is built; the pool grows later as needed.</summary>
    public const int MaxPrefilledCollidersPerKind = 4096;

    private const float MaxDistance = 100_000f;
    private const float MaxOffset = 1_000_000f;
    private const float MaxFrequency = 1000f;
    private const float MaxScale = 1000f;

    /// <summary>Puts every designer value into the range the landscape works with, one warning per value changed.</summary>
    /// <returns>The warnings, each naming the value and the value now used; empty when everything was in range.</returns>
    /// <remarks>
    /// Main thread only. Runs first thing in <see cref="Initialize"/>, so at start-up; call it again after changing values
    /// while the game runs, before they are used. The normalisations of <see cref="Initialize"/> still follow it.
    /// </remarks>
    public IReadOnlyList<string> ValidateDesignerValues()
    {
        var check = new DesignerValueCheck();
        CheckTiles(check);
        if (heightmapNoiseSettings is null)
        {
            check.Replaced(nameof(heightmapNoiseSettings), null, "is missing", "the default noise layer");
            heightmapNoiseSettings = new NoiseSampleSettings();
        }

        CheckNoise(check, nameof(heightmapNoiseSettings), heightmapNoiseSettings, placement: false);
        CheckVegetation(check);
        CheckPlayerAndAgents(check);
        return check.Changes;
    }

    private void CheckTiles(DesignerValueCheck check)
    {
        if ((int)tileLayout.layout is < 0 or > (int)LayoutEnum._11x11)
        {
            // What the layout's own rule would give an unknown value, now said aloud.
            check.Replaced("tileLayout.layout", (int)tileLayout.layout, "is not a known grid (0..5 for 1x1..11x11)", "1x1");
            tileLayout.layout = LayoutEnum._1x1;
        }

        check.Positive(nameof(heightmapSize), ref heightmapSize, MaxTileSize, 1000f);
        check.Float(nameof(heightmapMaxHeight), ref heightmapMaxHeight, 0f, MaxDistance, 500f);
        check.Float(nameof(heightmapBasemapDistance), ref heightmapBasemapDistance, 0f, MaxDistance, 750f);
        check.Int(nameof(heightmapPixelError), ref heightmapPixelError, 0, 100);
        check.Float(nameof(islandRadiusMin), ref islandRadiusMin, 0f, 10f, 0.6f);
        check.Float(nameof(islandRadiusMax), ref islandRadiusMax, 0f, 10f, 0.8f);
        check.Float(nameof(waterHeight), ref waterHeight, -MaxDistance, MaxDistance, 1f);
        check.Int(nameof(detailResolutionIntPerPatch), ref detailResolutionIntPerPatch, 1, 1024);
        check.Float(nameof(detailObjectDensity), ref detailObjectDensity, 0f, 1f, 1f);
        check.Float(nameof(detailObjectDistance), ref detailObjectDistance, 0f, MaxDistance, 500f);
        check.Float(nameof(treeDistance), ref treeDistance, 0f, MaxDistance, 2000f);
        check.Float(nameof(treeBillboardDistance), ref treeBillboardDistance, 0f, MaxDistance, 100f);
        check.Float(nameof(treeCrossFadeLength), ref treeCrossFadeLength, 0f, MaxDistance, 20f);
        check.Int(nameof(treeColliderLayer), ref treeColliderLayer, 0, 31);
        CheckSplat(check, nameof(splatTexturesHeightness), splatTexturesHeightness);
        CheckSplat(check, nameof(splatTexturesSteepness), splatTexturesSteepness);
    }

    private static void CheckNoise(DesignerValueCheck check, string name, NoiseSampleSettings s, bool placement)
    {
        if ((int)s.type < 0 || (int)s.type >= NoiseGenerator.methods.Length)
        {
            check.Replaced(name + ".type", (int)s.type, $"is not a known noise (0..{NoiseGenerator.methods.Length - 1})", NoiseMethodType.Perlin3D);
            s.type = NoiseMethodType.Perlin3D;
        }

        check.Int(name + ".octaves", ref s.octaves, 1, MaxOctaves);
        check.Float(name + ".frequency", ref s.frequency, 0f, MaxFrequency, 0.001f);
        check.Float(name + ".lacunarity", ref s.lacunarity, 0f, 16f, 2f);
        check.Float(name + ".persistence", ref s.persistence, 0f, 2f, 0.5f);
        check.Float(name + ".offsetX", ref s.offsetX, -MaxOffset, MaxOffset, 0f);
        check.Float(name + ".offsetY", ref s.offsetY, -MaxOffset, MaxOffset, 0f);
        check.Float(name + ".offsetZ", ref s.offsetZ, -MaxOffset, MaxOffset, 0f);
        if (placement)
        {
            check.Float(name + ".threshold", ref s.threshold, 0f, 1f, 0.5f);
            check.Float(name + ".falloff", ref s.falloff, 0f, 1f, 0.5f);
        }
    }

    private static void CheckSplat(DesignerValueCheck check, string list, List<PropertiesSplatTexture> layers)
    {
        for (int i = 0; i < layers.Count; i++)
        {
            PropertiesSplatTexture layer = layers[i];
            string name = $"{list}[{i}]";
            check.Positive(name + ".tileSize", ref layer.tileSize, MaxDistance, 1f);
            check.Float(name + ".blendStart", ref layer.blendStart, -MaxDistance, MaxDistance, 0f);
            check.Float(name + ".blendEnd", ref layer.blendEnd, -MaxDistance, MaxDistance, 1f);
        }
    }

    private void CheckVegetation(DesignerValueCheck check)
    {
        for (int i = 0; i < detailsProperties.Count; i++)
        {
            PropertiesGrass kind = detailsProperties[i];
            string name = $"{nameof(detailsProperties)}[{i}]";
            check.Float(name + ".strength", ref kind.strength, 0f, 16f, 1f);
            CheckScales(check, name, ref kind.minScale, ref kind.maxScale);
        }

        for (int i = 0; i < treesProperties.Count; i++)
        {
            PropertiesTree kind = treesProperties[i];
            string name = $"{nameof(treesProperties)}[{i}]";
            check.Float(name + ".density", ref kind.density, 0f, MaxDensity, 500f);
            CheckScales(check, name, ref kind.minScale, ref kind.maxScale);
            kind.noiseSettings = Layer(check, name, kind.noiseSettings);
        }

        for (int i = 0; i < gameObjectsProperties.Count; i++)
        {
            PropertiesGameObject kind = gameObjectsProperties[i];
            string name = $"{nameof(gameObjectsProperties)}[{i}]";
            check.Float(name + ".density", ref kind.density, 0f, MaxDensity, 500f);
            CheckScales(check, name, ref kind.minScale, ref kind.maxScale);
            check.Float(name + ".minSteepness", ref kind.minSteepness, 0f, 180f, 0f);
            check.Float(name + ".maxSteepness", ref kind.maxSteepness, 0f, 180f, 10f);
            kind.noiseSettings = Layer(check, name, kind.noiseSettings);
        }
    }

    private static void CheckScales(DesignerValueCheck check, string name, ref float min, ref float max)
    {
        check.Positive(name + ".minScale", ref min, MaxScale, 0.8f);
        check.Positive(name + ".maxScale", ref max, MaxScale, 1.2f);
    }

    private static NoiseSampleSettings Layer(DesignerValueCheck check, string name, NoiseSampleSettings? layer)
    {
        if (layer is null)
        {
            check.Replaced(name + ".noiseSettings", null, "is missing", "the default noise layer");
            layer = new NoiseSampleSettings();
        }

        CheckNoise(check, name + ".noiseSettings", layer, placement: true);
        return layer;
    }

    private void CheckPlayerAndAgents(DesignerValueCheck check)
    {
        check.Float(nameof(playerStartupFreeRadius), ref playerStartupFreeRadius, 0f, MaxDistance, 10f);
        check.Float(nameof(playerStartupGroundDistance), ref playerStartupGroundDistance, 0f, MaxDistance, 1f);
        check.Float(nameof(allowedPlayerStartMaxSteepness), ref allowedPlayerStartMaxSteepness, 0f, 90f, 10f);
        if (allowedPlayerStartSplatTextures is null)
        {
            check.Replaced(nameof(allowedPlayerStartSplatTextures), null, "is missing", "no layer");
            allowedPlayerStartSplatTextures = new bool[8];
        }

        for (int i = 0; i < colliderAgents.Count; i++)
        {
            ColliderAgent agent = colliderAgents[i];
            string name = $"{nameof(colliderAgents)}[{i}]";
            check.Float(name + ".treeColliderDistance", ref agent.treeColliderDistance, 0f, MaxDistance, 50f);
            check.Float(name + ".gameObjectColliderDistance", ref agent.gameObjectColliderDistance, 0f, MaxDistance, 200f);
        }
    }

    /// <summary>Collider copies made for a tree kind at start: its density over the agents' reach, at most the per-kind cap.</summary>
    private int TreeColliderPrefill(PropertiesTree kind, bool capped)
    {
        long n = 0;
        foreach (ColliderAgent agent in colliderAgents)
        {
            float copies = agent.treeColliderDistance * agent.treeColliderDistance * kind.density * 0.000004f;
            n += copies >= int.MaxValue ? int.MaxValue : (int)copies;
        }

        n = Math.Min(n, int.MaxValue);
        return capped ? (int)Math.Min(n, MaxPrefilledCollidersPerKind) : (int)n;
    }

    /// <summary>A ground height fit to put a body or camera at; a non-finite one gives way to <paramref name="fallback"/>.</summary>
    internal static float FiniteHeight(float height, float fallback) => float.IsFinite(height) ? height : fallback;
}
