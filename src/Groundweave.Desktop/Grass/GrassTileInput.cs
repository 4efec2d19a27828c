using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>Everything a worker needs to build one tile's grass, copied on the main thread after a flush.</summary>
/// <remarks>Never changed after it is made, so any number of workers may read it.</remarks>
internal sealed class GrassTileInput
{
    public required GrassKind[] Kinds;

    /// <summary>Counts per kind, row-major like the detail layers.</summary>
    public required int[][] Counts;
    public required int detailResolution;
    public required int CellsPerPatch;
    public required float[] Heights;
    public required int heightmapResolution;
    public required Vec3 Size;

    /// <summary>The tile's corner, for the colour noise and the tile's own scatter; the grass stands on the ground drawn there.</summary>
    public required Vec3 Corner;

    /// <summary>The version of <see cref="Heights"/>: the grass is shown once ground at least this new is drawn.</summary>
    public int HeightsVersion = -1;
    public required float density;

    public int PatchesPerSide => detailResolution <= 0 ? 0 : (detailResolution + CellsPerPatch - 1) / CellsPerPatch;

    public float CellWidth => Size.x / detailResolution;

    public float CellLength => Size.z / detailResolution;

    /// <summary>A seed from the tile's corner, so neighbouring tiles do not repeat one pattern.</summary>
    public uint Seed => GrassScatter.Hash((int)MathF.Floor(Corner.x), (int)MathF.Floor(Corner.z), 0, 0, 0x5EEDu);

    /// <summary>The inputs of <paramref name="terrain"/>, or null when it grows no grass.</summary>
    public static GrassTileInput? Take(Terrain terrain, TerrainData data)
    {
        DetailPrototype[] prototypes = data.detailPrototypes;
        int d = data.detailResolution;
        if (prototypes.Length == 0 || d <= 0)
        {
            return null;
        }

        var kinds = new GrassKind[prototypes.Length];
        var counts = new int[prototypes.Length][];
        for (int i = 0; i < prototypes.Length; i++)
        {
            kinds[i] = GrassKind.From(prototypes[i] ?? new DetailPrototype());
            counts[i] = data.GetDetailLayerSpan(i).ToArray();
        }

        float density = QualitySettings.render.GrassDensityOf(terrain);
        return new GrassTileInput
        {
            Kinds = kinds,
            Counts = counts,
            detailResolution = d,
            CellsPerPatch = data.detailResolutionPerPatch,
            Heights = data.HeightsSpan.ToArray(),
            heightmapResolution = data.heightmapResolution,
            Size = data.size,
            Corner = terrain.GetPosition(),
            HeightsVersion = data.heightsVersion,
            density = float.IsNaN(density) ? 0f : Math.Clamp(density, 0f, 1f),
        };
    }
}
