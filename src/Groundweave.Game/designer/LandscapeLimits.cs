namespace Groundweave.Game;

/// <summary>What the designer adds to the terrain's own value guard: every range keeps its ends in order, and no spacing is negative.</summary>
/// <remarks>
/// Bounds are the terrain's (<see cref="Groundweave.ValidateDesignerValues"/>, the same guard as at start-up, run when a change
/// is applied); this only looks at what the guard cannot, the pairs a designer edits as one range and the layout choices.
/// </remarks>
public static class LandscapeLimits
{
    /// <summary>Puts the ranges of <paramref name="p"/> in order; each change adds one line for the player.</summary>
    /// <returns>True when nothing had to change.</returns>
    public static bool Validate(LandscapePreset p, List<string> messages)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(messages);
        int before = messages.Count;
        Order(messages, "island radii", ref p.islandRadiusMin, ref p.islandRadiusMax);
        for (int i = 0; i < p.heightLayers.Count; i++)
        {
            Order(messages, $"height layer {i + 1} range", ref p.heightLayers[i].blendStart, ref p.heightLayers[i].blendEnd);
        }

        for (int i = 0; i < p.steepnessLayers.Count; i++)
        {
            Order(messages, $"slope layer {i + 1} range", ref p.steepnessLayers[i].blendStart, ref p.steepnessLayers[i].blendEnd);
        }

        Kinds(messages, "tree", p.trees);
        Kinds(messages, "object", p.objects);
        p.layout = Enum.IsDefined(p.layout) ? p.layout : Note(messages, "tile layout", LayoutEnum._5x5);
        p.heightmapResolution = Enum.IsDefined(p.heightmapResolution) ? p.heightmapResolution : Note(messages, "heightmap resolution", ResolutionEnum._33);
        p.alphamapResolution = Enum.IsDefined(p.alphamapResolution) ? p.alphamapResolution : Note(messages, "alphamap resolution", ResolutionEnum._33);
        p.detailResolution = Enum.IsDefined(p.detailResolution) ? p.detailResolution : Note(messages, "grass resolution", ResolutionEnum._33);
        return messages.Count == before;
    }

    private static void Kinds(List<string> messages, string what, List<LandscapePreset.Kind> kinds)
    {
        for (int i = 0; i < kinds.Count; i++)
        {
            LandscapePreset.Kind k = kinds[i];
            if (!(k.spacing >= 0f))
            {
                messages.Add($"The {what} {i + 1} spacing {k.spacing} cannot be negative; it is now 0.");
                k.spacing = 0f;
            }

            Order(messages, $"{what} {i + 1} scale range", ref k.minScale, ref k.maxScale);
            Order(messages, $"{what} {i + 1} slope range", ref k.minSteepness, ref k.maxSteepness);
        }
    }

    private static void Order(List<string> messages, string what, ref float low, ref float high)
    {
        if (low > high)
        {
            messages.Add($"The {what} ran from {Show(low)} down to {Show(high)}; its ends are swapped.");
            (low, high) = (high, low);
        }
    }

    private static T Note<T>(List<string> messages, string what, T value)
    {
        messages.Add($"The {what} was not valid; it is now {value}.");
        return value;
    }

    private static string Show(float v) => v.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture);
}
