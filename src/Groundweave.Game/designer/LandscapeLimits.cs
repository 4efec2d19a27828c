namespace Groundweave.Game;

/// <summary>The bounds a designed landscape must keep so that it cannot break the world: each value outside is clamped with a message.</summary>
/// <remarks>
/// One entry point, <see cref="Validate"/>, so that every designer value takes the same road; the terrain's own start-up checks
/// may take it over.
/// </remarks>
public static class LandscapeLimits
{
    public const int MaxOctaves = 10;

    /// <summary>Clamps every value of <paramref name="p"/> into its bounds; each change adds one line for the player.</summary>
    /// <returns>True when nothing had to change.</returns>
    public static bool Validate(LandscapePreset p, List<string> messages)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(messages);
        int before = messages.Count;
        p.noiseType = Enum.IsDefined(p.noiseType) ? p.noiseType : Note(messages, "noise type", NoiseMethodType.Perlin2D);
        p.frequency = Clamp(messages, "frequency", p.frequency, 1e-6f, 0.1f);
        p.octaves = (int)Clamp(messages, "octaves", p.octaves, 1, MaxOctaves);
        p.lacunarity = Clamp(messages, "lacunarity", p.lacunarity, 1f, 4f);
        p.persistence = Clamp(messages, "persistence", p.persistence, 0f, 1f);
        p.maxHeight = Clamp(messages, "max height", p.maxHeight, 0f, 1000f);
        p.offsetX = Clamp(messages, "offset x", p.offsetX, -100000f, 100000f);
        p.offsetY = Clamp(messages, "offset y", p.offsetY, -100000f, 100000f);
        p.offsetZ = Clamp(messages, "offset z", p.offsetZ, -100000f, 100000f);
        p.islandRadiusMin = Clamp(messages, "island inner radius", p.islandRadiusMin, 0f, 1f);
        p.islandRadiusMax = Clamp(messages, "island outer radius", p.islandRadiusMax, p.islandRadiusMin, 1f);
        for (int i = 0; i < p.heightLayers.Count; i++)
        {
            Range(messages, $"height layer {i + 1}", p.heightLayers[i], 0f, 1f);
        }

        for (int i = 0; i < p.steepnessLayers.Count; i++)
        {
            Range(messages, $"steepness layer {i + 1}", p.steepnessLayers[i], 0f, 90f);
        }

        for (int i = 0; i < p.grassStrength.Count; i++)
        {
            p.grassStrength[i] = Clamp(messages, $"grass {i + 1} strength", p.grassStrength[i], 0f, 4f);
        }

        p.grassDistance = Clamp(messages, "grass distance", p.grassDistance, 0f, 1000f);
        p.grassDensity = Clamp(messages, "grass density", p.grassDensity, 0f, 1f);
        for (int i = 0; i < p.trees.Count; i++)
        {
            Kind(messages, $"tree {i + 1}", p.trees[i]);
        }

        for (int i = 0; i < p.objects.Count; i++)
        {
            Kind(messages, $"object {i + 1}", p.objects[i]);
        }

        p.layout = Enum.IsDefined(p.layout) ? p.layout : Note(messages, "tile layout", LayoutEnum._5x5);
        p.tileSize = Clamp(messages, "tile size", p.tileSize, 50f, 5000f);
        p.heightmapResolution = Enum.IsDefined(p.heightmapResolution) ? p.heightmapResolution : Note(messages, "heightmap resolution", ResolutionEnum._33);
        p.alphamapResolution = Enum.IsDefined(p.alphamapResolution) ? p.alphamapResolution : Note(messages, "alphamap resolution", ResolutionEnum._33);
        p.detailResolution = Enum.IsDefined(p.detailResolution) ? p.detailResolution : Note(messages, "grass resolution", ResolutionEnum._33);
        if (p.detailResolution > p.alphamapResolution)
        {
            p.detailResolution = Note(messages, "grass resolution (not above the alphamap's)", p.alphamapResolution);
        }

        return messages.Count == before;
    }

    private static void Kind(List<string> messages, string what, LandscapePreset.Kind k)
    {
        k.density = Clamp(messages, what + " density", k.density, 0f, 5000f);
        k.spacing = Clamp(messages, what + " spacing", k.spacing, 0f, 100f);
        k.minScale = Clamp(messages, what + " smallest scale", k.minScale, 0.05f, 10f);
        k.maxScale = Clamp(messages, what + " largest scale", k.maxScale, k.minScale, 10f);
        k.minSteepness = Clamp(messages, what + " lowest slope", k.minSteepness, 0f, 90f);
        k.maxSteepness = Clamp(messages, what + " steepest slope", k.maxSteepness, k.minSteepness, 90f);
        k.noiseOffsetY = Clamp(messages, what + " noise offset", k.noiseOffsetY, -100000f, 100000f);
    }

    private static void Range(List<string> messages, string what, LandscapePreset.Layer layer, float low, float high)
    {
        layer.blendStart = Clamp(messages, what + " start", layer.blendStart, low, high);
        layer.blendEnd = Clamp(messages, what + " end", layer.blendEnd, layer.blendStart, high);
    }

    private static T Note<T>(List<string> messages, string what, T value)
    {
        messages.Add($"The {what} was not valid; it is now {value}.");
        return value;
    }

    private static float Clamp(List<string> messages, string what, float value, float low, float high)
    {
        // Not a number is taken as the low bound: nothing downstream may ever see it.
        float clamped = float.IsNaN(value) ? low : Math.Clamp(value, low, high);
        if (clamped != value)
        {
            messages.Add($"The {what} {Show(value)} is outside {Show(low)} to {Show(high)}; it is now {Show(clamped)}.");
        }

        return clamped;
    }

    private static string Show(float v) => v.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture);
}
