/*
 * Builds grass for a small made-up tile and checks the vertices, ranks, tints and patch boxes that
 * come out. Input makes the tile: a tilted plane that Slope gives in closed form, so the expected
 * height at any point is known without sampling the grid. Build turns one patch and a share into
 * vertex data, and Summarise gives per-patch boxes and quad counts for the whole tile. The tests
 * read the raw floats, so they depend on the vertex layout: position at 0 to 2, packed colour at
 * 10, and four vertices to a quad.
 */
using System.Runtime.InteropServices;
using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

public sealed class GrassPatchBuilderTests
{
    private const int Stride = GrassPatchBuilder.Stride;
    private static readonly Rgba Dry = new(0.8f, 0.7f, 0.1f, 1f);
    private static readonly Rgba Healthy = new(0.2f, 0.9f, 0.2f, 1f);

    [Fact]
    public void Build_SamePatchTwice_GivesTheSameVertices()
    {
        // Placement must depend on the input and patch number alone, or grass would jump whenever
        // a patch is built again.
        GrassTileInput input = Input(count: 6, density: 1f);

        float[] first = GrassPatchBuilder.Build(input, 5, 1f).Kinds[0]!.Chunks[0].Vertices;
        float[] second = GrassPatchBuilder.Build(input, 5, 1f).Kinds[0]!.Chunks[0].Vertices;

        Assert.Equal(first, second);
    }

    [Fact]
    public void Build_HalfShare_IsExactlyTheLowerRankedHalfOfTheFullBuild()
    {
        GrassTileInput input = Input(count: 6, density: 1f);
        GrassBatchData full = GrassPatchBuilder.Build(input, 3, 1f).Kinds[0]!;
        GrassBatchData half = GrassPatchBuilder.Build(input, 3, 0.5f).Kinds[0]!;

        // Instances are ordered by rank, so those below 0.5 form a prefix of the full build. Six
        // in each of 16 cells make 96, of which 39 to 57 may fall below one half.
        int below = GrassRenderer.CountBelow(full.Ranks, 0.5f);
        Assert.Equal(below, half.Ranks.Length);
        Assert.InRange(below, full.Ranks.Length * 0.4, full.Ranks.Length * 0.6);
        // Comparing the floats exactly shows that changing the share adds or drops instances
        // without moving the ones that stay.
        Assert.Equal(full.Chunks[0].Vertices.AsSpan(0, below * 4 * Stride).ToArray(), half.Chunks[0].Vertices);
    }

    [Fact]
    public void Build_EveryInstance_StandsInsideItsPatchOnTheSlopedGround()
    {
        GrassTileInput input = Input(count: 4, density: 1f);
        GrassBatchData batch = GrassPatchBuilder.Build(input, 6, 1f).Kinds[0]!;
        float[] v = batch.Chunks[0].Vertices;

        // Patch 6 of 4 × 4 patches of 4 cells of 1 m: x 8..12, z 4..8.
        Assert.Equal(16 * 4, batch.Ranks.Length);
        for (int i = 0; i < v.Length; i += Stride)
        {
            // Positions are relative to the tile: its corner at x = -3000 would put them far
            // outside these ranges otherwise.
            float x = v[i], y = v[i + 1], z = v[i + 2];
            Assert.InRange(x, 8f, 12f);
            Assert.InRange(z, 4f, 8f);
            // Each of a quad's four vertices holds the same kind of ground point, 0.05 m below the
            // surface, so the blade's height is not part of the position.
            Assert.Equal(Slope(x, z) - 0.05f, y, 3);
        }

        Assert.Equal(v.Length / Stride / 4, batch.Ranks.Length);
    }

    [Fact]
    public void Build_Tints_LieOnTheLineFromDryToHealthyAndUseMuchOfIt()
    {
        GrassTileInput input = Input(count: 8, density: 1f);
        float lowest = 1f, highest = 0f;
        for (int p = 0; p < 16; p++)
        {
            float[] v = GrassPatchBuilder.Build(input, p, 1f).Kinds[0]!.Chunks[0].Vertices;
            // The colour's four bytes sit in a float slot; the cast reads the bits as they are,
            // where a numeric conversion would destroy them.
            Span<uint> packed = MemoryMarshal.Cast<float, uint>(v.AsSpan());
            for (int i = 10; i < v.Length; i += Stride)
            {
                float r = (packed[i] & 0xFF) / 255f, g = ((packed[i] >> 8) & 0xFF) / 255f, b = ((packed[i] >> 16) & 0xFF) / 255f;
                // Red gives the share, and green and blue must then agree with it. A red of 0.5
                // gives (0.5 - 0.8) / (0.2 - 0.8) = 0.5, so green should be 0.8 and blue 0.15; the
                // tolerances leave room for rounding to 8 bits.
                float share = (r - Dry.r) / (Healthy.r - Dry.r);
                Assert.InRange(share, -0.01f, 1.01f);
                Assert.InRange(g - (Dry.g + (Healthy.g - Dry.g) * share), -0.012f, 0.012f);
                Assert.InRange(b - (Dry.b + (Healthy.b - Dry.b) * share), -0.012f, 0.012f);
                lowest = MathF.Min(lowest, share);
                highest = MathF.Max(highest, share);
            }
        }

        Assert.True(highest - lowest > 0.4f, $"Tints only span {lowest:F2}..{highest:F2} of the way from dry to healthy.");
    }

    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(0.1f, 0.3f)]
    public void Summarise_CountsAndDensity_GiveThatManyQuadsPerCellOnAverage(float density, float perCell)
    {
        GrassTileLayout layout = GrassPatchBuilder.Summarise(Input(count: 3, density));

        float total = layout.FullQuads.Sum();
        // Fractions of an instance are settled by chance in each cell, so only the average is
        // fixed: for 1.5 per cell it may lie between 1.275 and 1.725.
        Assert.InRange(total / (16f * 16f), perCell * 0.85f, perCell * 1.15f);
    }

    [Fact]
    public void Summarise_PatchBoxes_HoldTheGroundAndTheTallestGrass()
    {
        GrassTileLayout layout = GrassPatchBuilder.Summarise(Input(count: 1, density: 1f));

        // Patch 0 covers x, z 0..4 m; the slope rises 0.1 m per metre in x and 0.05 m in z.
        Assert.Equal(0f, layout.BoundsMin[0].X);
        Assert.Equal(4f, layout.BoundsMax[0].Z);
        Assert.True(layout.BoundsMin[0].Y <= Slope(0f, 0f) - 0.05f + 1e-4f);
        // The highest ground in the patch is Slope(4, 4) = 1.6, so the box must reach at least 1.6
        // - 0.05 + 1.2 = 2.75 m. A lower box could cull grass that is still in view.
        Assert.True(layout.BoundsMax[0].Y >= Slope(4f, 4f) - 0.05f + 1.2f);
    }

    private static float Slope(float x, float z) => 1f + 0.1f * x + 0.05f * z;

    /// <summary>A 16 m tile: 17² heights on a plane, 16² grass cells of one kind, 4 cells per patch.</summary>
    private static GrassTileInput Input(int count, float density)
    {
        var heights = new float[17 * 17];
        for (int z = 0; z < 17; z++)
        {
            for (int x = 0; x < 17; x++)
            {
                // Heights are stored as a share of the tile's height of 10 m, so the ground at 1 m
                // is written as 0.1.
                heights[z * 17 + x] = Slope(x, z) / 10f;
            }
        }

        var counts = new int[16 * 16];
        Array.Fill(counts, count);
        var prototype = new DetailPrototype
        {
            minWidth = 0.8f, maxWidth = 1.2f, minHeight = 0.8f, maxHeight = 1.2f,
            noiseSpread = 0.3f, dryColor = Dry, healthyColor = Healthy,
            renderMode = DetailRenderMode.GrassBillboard,
        };
        return new GrassTileInput
        {
            Kinds = [GrassKind.From(prototype)],
            Counts = [counts],
            detailResolution = 16,
            CellsPerPatch = 4,
            Heights = heights,
            heightmapResolution = 17,
            Size = new Vec3(16f, 10f, 16f),
            Corner = new Vec3(-3000f, 0f, 250f),
            density = density,
        };
    }
}
