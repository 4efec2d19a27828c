namespace Groundweave.Desktop;

/// <summary>Level-of-detail choice by screen-space error, and the rule that neighbouring patches differ by one level at most.</summary>
/// <remarks>
/// A patch drawn at level L leaves a largest height error δ_L (world units) against the full heightmap; seen from
/// distance d it spans about δ_L·K / d pixels, with K = screen height / (2·tan(fov / 2)). The coarsest level whose
/// error stays within the allowed pixels is drawn. Errors grow with the level, which the tile builder guarantees.
/// </remarks>
internal static class TerrainLod
{
    /// <summary>Pixels per world unit of height at distance 1 (the K above).</summary>
    public static float PixelScale(float screenHeight, float fieldOfViewDegrees) =>
        screenHeight / (2f * MathF.Tan(fieldOfViewDegrees * (MathF.PI / 180f) * 0.5f));

    /// <summary>The coarsest level whose error, seen from <paramref name="distance"/>, is at most <paramref name="pixelError"/> pixels.</summary>
    /// <param name="errors">δ per level, not decreasing; level 0 has none.</param>
    public static int ChooseLevel(ReadOnlySpan<float> errors, float distance, float pixelScale, float pixelError)
    {
        float allowed = pixelError * MathF.Max(distance, 0f);
        int level = 0;
        while (level + 1 < errors.Length && errors[level + 1] * pixelScale <= allowed)
        {
            level++;
        }

        return level;
    }

    /// <summary>Refines patches until no two neighbours differ by more than one level.</summary>
    /// <param name="levels">Level per patch, lowered in place where needed.</param>
    /// <param name="neighbors">Four entries per patch (left, bottom, right, top): the neighbour's index or −1.</param>
    /// <remarks>Only ever refines, so every patch keeps at least the detail its own error asked for.</remarks>
    public static void LimitNeighborLevels(Span<int> levels, ReadOnlySpan<int> neighbors)
    {
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int i = 0; i < levels.Length; i++)
            {
                for (int side = 0; side < 4; side++)
                {
                    int n = neighbors[4 * i + side];
                    if (n >= 0 && levels[i] > levels[n] + 1)
                    {
                        levels[i] = levels[n] + 1;
                        changed = true;
                    }
                }
            }
        }
    }

    /// <summary>Stitch mask of patch <paramref name="patch"/>: a bit for every side whose neighbour is coarser.</summary>
    public static int StitchMask(ReadOnlySpan<int> levels, ReadOnlySpan<int> neighbors, int patch)
    {
        int mask = 0;
        for (int side = 0; side < 4; side++)
        {
            int n = neighbors[4 * patch + side];
            if (n >= 0 && levels[n] > levels[patch])
            {
                mask |= 1 << side;
            }
        }

        return mask;
    }

    /// <summary>Distance from the origin to the nearest point of a box.</summary>
    public static float DistanceToBox(System.Numerics.Vector3 min, System.Numerics.Vector3 max)
    {
        float dx = MathF.Max(MathF.Max(min.X, -max.X), 0f);
        float dy = MathF.Max(MathF.Max(min.Y, -max.Y), 0f);
        float dz = MathF.Max(MathF.Max(min.Z, -max.Z), 0f);
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }
}
