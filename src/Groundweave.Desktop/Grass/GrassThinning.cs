namespace Groundweave.Desktop;

/// <summary>How much grass is kept with distance: all of it inside a full-density radius, then falling with the square of the distance, fading out before the draw distance.</summary>
/// <remarks>
/// The fall keeps the number of quads per screen area about constant beyond the radius. The grass shader carries the same
/// formula, so a patch drawn with the share of its nearest point never leaves out an instance the shader would show.
/// </remarks>
internal static class GrassThinning
{
    /// <summary>Share of the draw distance over which the last grass fades out.</summary>
    public const float FadeShare = 0.2f;

    /// <summary>Share (0..1) of instances kept at <paramref name="distance"/>.</summary>
    public static float Keep(float distance, float fullRadius, float drawDistance)
    {
        if (!(distance < drawDistance))
        {
            return 0f;
        }

        float keep = distance <= fullRadius ? 1f : fullRadius * fullRadius / (distance * distance);
        float fadeStart = drawDistance * (1f - FadeShare);
        if (distance > fadeStart)
        {
            keep *= (drawDistance - distance) / (drawDistance - fadeStart);
        }

        return keep;
    }

    /// <summary>
    /// The largest full-density radius, at most <paramref name="maxRadius"/>, at which the patches' quads after thinning stay within
    /// <paramref name="budget"/>.
    /// </summary>
    /// <param name="distances">Each patch's nearest distance to the camera.</param>
    /// <param name="quads">Each patch's quads at full density.</param>
    /// <param name="drawDistances">Each patch's draw distance.</param>
    public static float FitRadius(ReadOnlySpan<float> distances, ReadOnlySpan<int> quads, ReadOnlySpan<float> drawDistances, float budget, float maxRadius)
    {
        if (Expected(distances, quads, drawDistances, maxRadius) <= budget)
        {
            return maxRadius;
        }

        float low = 0f;
        float high = maxRadius;
        for (int i = 0; i < 20; i++)
        {
            float mid = 0.5f * (low + high);
            if (Expected(distances, quads, drawDistances, mid) <= budget)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }

    /// <summary>The smallest power-of-two share (1, ½, ¼ … down to 1/1024) that holds <paramref name="keep"/>: the share a patch is built with.</summary>
    public static float BuildShare(float keep)
    {
        float share = 1f;
        while (share > 1f / 1024f && share * 0.5f >= keep)
        {
            share *= 0.5f;
        }

        return share;
    }

    private static float Expected(ReadOnlySpan<float> distances, ReadOnlySpan<int> quads, ReadOnlySpan<float> drawDistances, float radius)
    {
        float sum = 0f;
        for (int i = 0; i < distances.Length; i++)
        {
            sum += quads[i] * Keep(distances[i], radius, drawDistances[i]);
        }

        return sum;
    }
}
