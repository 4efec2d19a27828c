using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>One layer description per texture channel: height layers first, then steepness layers.</summary>
    public TerrainLayer[] CreateSplatPrototypes()
    {
        int h = splatTexturesHeightness.Count;
        var result = new TerrainLayer[h + splatTexturesSteepness.Count];
        for (int c = 0; c < result.Length; c++)
        {
            PropertiesSplatTexture layer = c < h ? splatTexturesHeightness[c] : splatTexturesSteepness[c - h];
            result[c] = new TerrainLayer
            {
                diffuseTexture = layer.diffuseTexture,
                normalMapTexture = layer.normalTexture,
                tileSize = new Vec2(layer.tileSize, layer.tileSize),
                tileOffset = Vec2.zero,
                metallic = 0f,
                smoothness = 0f,
                specular = Rgba.white,
            };
        }

        return result;
    }

    /// <summary>Fills the alphamap from the tile's samples; runs on a worker thread.</summary>
    /// <remarks>
    /// The first steepness layer's weight d takes its share from the height layers, and every steepness channel gets d.
    /// The weights are not normalised further.
    /// </remarks>
    public void UpdateTiles_AlphamapThread(float[,,] splatmap, TerrainSample[,] terrainSamples, CancellationToken cancel = default)
    {
        int r = alphamapResolution.resolutionInt;
        int n = Math.Max(heightmapResolution.resolutionInt, alphamapResolution.resolutionInt);
        if (r < 1)
        {
            return;
        }

        int k = r == 1 ? 0 : (n - 1) / (r - 1);
        int h = splatTexturesHeightness.Count;
        int steep = splatTexturesSteepness.Count;
        var heightCurves = new KeyframeCurve[h];
        for (int c = 0; c < h; c++)
        {
            heightCurves[c] = splatTexturesHeightness[c].blendCurve;
        }

        KeyframeCurve? steepnessCurve = steep > 0 ? splatTexturesSteepness[0].blendCurve : null;
        float toFraction = InverseMaxHeight();

        // Each texel depends on its own sample only, so rows are walked in memory order.
        ForEachLine(r, cancel, row =>
        {
            for (int q = 0; q < r; q++)
            {
                TerrainSample t = terrainSamples[row * k, q * k];
                float d = steepnessCurve is null ? 0f : steepnessCurve.Evaluate(t.steepness);
                for (int c = 0; c < h; c++)
                {
                    splatmap[row, q, c] = (1f - d) * heightCurves[c].Evaluate(t.height * toFraction);
                }

                for (int j = 0; j < steep; j++)
                {
                    splatmap[row, q, h + j] = d;
                }
            }
        });
    }

    /// <summary>Rebuilds the height layers' blend curves from their ranges, repairing ranges out of order, and the first steepness layer's.</summary>
    /// <remarks>The repaired ranges are written back into the layers.</remarks>
    private partial void CreateSplatTexturesBlendCurves()
    {
        List<PropertiesSplatTexture> layers = splatTexturesHeightness;
        int h = layers.Count;
        if (h == 1)
        {
            layers[0].blendStart = 0f;
            layers[0].blendEnd = 1f;
            layers[0].blendCurve = Curve(new Keyframe(layers[0].blendStart, 1f), new Keyframe(layers[0].blendEnd, 1f));
        }
        else if (h >= 2)
        {
            layers[0].blendStart = 0f;
            layers[h - 1].blendEnd = 1f;
            RepairBlendRanges(layers);

            layers[0].blendCurve = Curve(
                new Keyframe(layers[0].blendStart, 1f),
                new Keyframe(layers[1].blendStart, 1f),
                new Keyframe(layers[0].blendEnd, 0f),
                new Keyframe(1f, 0f));
            for (int k = 1; k <= h - 2; k++)
            {
                layers[k].blendCurve = Curve(
                    new Keyframe(0f, 0f),
                    new Keyframe(layers[k].blendStart, 0f),
                    new Keyframe(layers[k - 1].blendEnd, 1f),
                    new Keyframe(layers[k + 1].blendStart, 1f),
                    new Keyframe(layers[k].blendEnd, 0f),
                    new Keyframe(1f, 0f));
            }

            layers[h - 1].blendCurve = Curve(
                new Keyframe(0f, 0f),
                new Keyframe(layers[h - 1].blendStart, 0f),
                new Keyframe(layers[h - 2].blendEnd, 1f),
                new Keyframe(1f, 1f));
        }

        if (splatTexturesSteepness.Count > 0)
        {
            PropertiesSplatTexture first = splatTexturesSteepness[0];
            first.blendCurve = Curve(
                new Keyframe(0f, 0f),
                new Keyframe(first.blendStart, 0f),
                new Keyframe(first.blendEnd, 1f),
                new Keyframe(90f, 1f));
        }
    }

    private partial void BuildSplatPrototypes() => splatPrototypes = CreateSplatPrototypes();

    /// <summary>Swaps range ends that overlap the wrong way, so the blend zone of layers k and k + 1 runs from s(k+1) to e(k).</summary>
    private static void RepairBlendRanges(List<PropertiesSplatTexture> layers)
    {
        for (int k = 0; k <= layers.Count - 2; k++)
        {
            PropertiesSplatTexture below = layers[k];
            PropertiesSplatTexture above = layers[k + 1];
            if (above.blendStart > below.blendEnd)
            {
                (above.blendStart, below.blendEnd) = (below.blendEnd, above.blendStart);
            }

            if (k >= 1 && above.blendStart < layers[k - 1].blendEnd)
            {
                PropertiesSplatTexture twoBelow = layers[k - 1];
                (above.blendStart, twoBelow.blendEnd) = (twoBelow.blendEnd, above.blendStart);
            }
        }
    }

    // Every key of a blend curve is flat, so neighbouring ramps over one interval mirror each other.
    private static KeyframeCurve Curve(params ReadOnlySpan<Keyframe> keys) => new(keys);
}
