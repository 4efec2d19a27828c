namespace Groundweave.Desktop;

/// <summary>How a tree at a given distance is drawn: as its mesh, as its billboard, both dissolving into each other, or not at all.</summary>
internal enum TreeLodBand
{
    Mesh,
    CrossFade,
    Billboard,
    Hidden,
}

/// <summary>The distance rules of tree drawing, shared by the instance sorting on the CPU and the shaders.</summary>
/// <remarks>
/// The cross-fade ends at the billboard distance, so that beyond it only billboards show; it starts the fade length
/// before (never before the camera). Nothing is drawn beyond the tree distance. The shaders repeat <see cref="Fade"/>
/// per tree; keep them in step.
/// </remarks>
internal static class TreeLod
{
    /// <summary>0 where the mesh alone shows, 1 where the billboard alone shows, rising linearly across the fade.</summary>
    public static float Fade(float distance, float billboardDistance, float fadeLength)
    {
        float length = MathF.Max(fadeLength, 0f);
        float start = billboardDistance - length;
        if (length <= 0f)
        {
            return distance < billboardDistance ? 0f : 1f;
        }

        return Math.Clamp((distance - start) / length, 0f, 1f);
    }

    public static TreeLodBand Classify(float distance, float billboardDistance, float fadeLength, float treeDistance)
    {
        if (!(distance <= treeDistance))
        {
            return TreeLodBand.Hidden;
        }

        float fade = Fade(distance, billboardDistance, fadeLength);
        return fade <= 0f ? TreeLodBand.Mesh : fade >= 1f ? TreeLodBand.Billboard : TreeLodBand.CrossFade;
    }

    /// <summary>Whether the mesh may show somewhere within <paramref name="slack"/> of <paramref name="distance"/>.</summary>
    public static bool MayShowMesh(float distance, float billboardDistance, float treeDistance, float slack) =>
        distance < MathF.Min(billboardDistance, treeDistance) + slack;

    /// <summary>Whether the billboard may show somewhere within <paramref name="slack"/> of <paramref name="distance"/>.</summary>
    public static bool MayShowBillboard(float distance, float billboardDistance, float fadeLength, float treeDistance, float slack) =>
        distance > billboardDistance - MathF.Max(fadeLength, 0f) - slack && distance <= treeDistance + slack
        && billboardDistance - MathF.Max(fadeLength, 0f) < treeDistance;

    /// <summary>The value that would stand at <paramref name="k"/> (from 0) if <paramref name="values"/> were sorted; reorders them.</summary>
    public static float NthSmallest(Span<float> values, int k)
    {
        int lo = 0, hi = values.Length - 1;
        while (lo < hi)
        {
            float pivot = values[(lo + hi) >>> 1];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (values[i] < pivot)
                {
                    i++;
                }

                while (values[j] > pivot)
                {
                    j--;
                }

                if (i <= j)
                {
                    (values[i], values[j]) = (values[j], values[i]);
                    i++;
                    j--;
                }
            }

            if (k <= j)
            {
                hi = j;
            }
            else if (k >= i)
            {
                lo = i;
            }
            else
            {
                break;
            }
        }

        return values[k];
    }
}
