using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    private static readonly Rgba PlainGrassGrey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>One grass description per kind; a kind with neither texture nor mesh is drawn with a 1 × 1 grey texture.</summary>
    public DetailPrototype[] CreateDetailPrototypes()
    {
        var result = new DetailPrototype[detailsProperties.Count];
        for (int i = 0; i < result.Length; i++)
        {
            PropertiesGrass kind = detailsProperties[i];
            var description = new DetailPrototype
            {
                bendFactor = kind.bendFactor,
                dryColor = kind.color1,
                healthyColor = kind.color2,
                minHeight = kind.minScale,
                minWidth = kind.minScale,
                maxHeight = kind.maxScale,
                maxWidth = kind.maxScale,
                noiseSpread = 1f,
                renderMode = kind.billboard ? DetailRenderMode.GrassBillboard : DetailRenderMode.Grass,
            };

            if (kind.prototypeTexture is null && !kind.prototype)
            {
                var grey = new Texture2D(1, 1) { name = "Grass " + i };
                grey.SetPixel(0, 0, PlainGrassGrey);
                grey.Apply();
                description.prototype = null;
                description.prototypeTexture = grey;
                description.usePrototypeMesh = false;
            }
            else
            {
                description.prototype = kind.prototype;
                description.prototypeTexture = kind.prototypeTexture;
                description.usePrototypeMesh = kind.prototype;
            }

            result[i] = description;
        }

        return result;
    }

    /// <summary>Derives every grass kind's counts from the finished alphamap; runs on a worker thread.</summary>
    /// <remarks>
    /// Each kind gets a new layer, so the one the main thread may still hold for the previous tile is never written.
    /// Flags for channels the alphamap does not have grow nothing.
    /// </remarks>
    public void UpdateTiles_detailmapThread(float[,,] splatmap, CancellationToken cancel = default)
    {
        int d = detailResolution.resolutionInt;
        int r = alphamapResolution.resolutionInt;
        int k = d == 1 ? 0 : (r - 1) / (d - 1);
        int channels = splatmap.GetLength(2);
        float perPatch = detailResolutionIntPerPatch;

        foreach (PropertiesGrass kind in detailsProperties)
        {
            var layer = new int[d, d];
            kind.detailLayer = layer;
            float strength = kind.strength;
            bool[] flags = kind.applyToSplatTexture;
            for (int c = 0; c < flags.Length && c < channels; c++)
            {
                if (!flags[c])
                {
                    continue;
                }

                ForEachLine(d, cancel, row =>
                {
                    for (int q = 0; q < d; q++)
                    {
                        float x = splatmap[row * k, q * k, c] * strength * perPatch;
                        layer[row, q] += Mathf.RoundToInt(x);
                    }
                });
            }
        }
    }

    private partial void BuildDetailPrototypes() => detailPrototypes = CreateDetailPrototypes();
}
