/*
 * Checks how height and steepness layers turn into blend curves, splatmap weights and terrain
 * layers. The tests fill the layer lists inside the TerrainScene.Create callback, because the
 * curves are built from them before Create returns. Weights and terrain layers share one channel
 * order, height layers first and steepness layers after them, and both have to keep it for a
 * texture to get its own weight.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class SurfaceLayerTests
{
    /// <summary>
    /// Used both for the terrain and to scale the samples, so height01 is the exact fraction that
    /// the height curves are evaluated at.
    /// </summary>
    private const float MaxHeight = 100f;

    /// <summary>
    /// Ranges are flat start and end pairs. Heights 0 to 0.6 and 0.4 to 1 overlap, so 0.5 lies
    /// midway and gives 0.5 each. Steepness 27.5 is midway between 20 and 35 and leaves the height
    /// layer the other half. In the last row a second steepness layer weighs 1 at 40 despite its 50
    /// to 60 range, since its curve is not rebuilt from that range, and the weights add up to 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 1f }, new float[0], 0.3f, 0f, new[] { 1f })]
    [InlineData(new[] { 0f, 0.6f, 0.4f, 1f }, new float[0], 0.2f, 0f, new[] { 1f, 0f })]
    [InlineData(new[] { 0f, 0.6f, 0.4f, 1f }, new float[0], 0.5f, 0f, new[] { 0.5f, 0.5f })]
    [InlineData(new[] { 0f, 0.6f, 0.4f, 1f }, new float[0], 0.8f, 0f, new[] { 0f, 1f })]
    [InlineData(new[] { 0f, 0.4f, 0.3f, 0.7f, 0.6f, 1f }, new float[0], 0.5f, 0f, new[] { 0f, 1f, 0f })]
    [InlineData(new[] { 0f, 1f }, new[] { 20f, 35f }, 0.5f, 40f, new[] { 0f, 1f })]
    [InlineData(new[] { 0f, 1f }, new[] { 20f, 35f }, 0.5f, 10f, new[] { 1f, 0f })]
    [InlineData(new[] { 0f, 1f }, new[] { 20f, 35f }, 0.5f, 27.5f, new[] { 0.5f, 0.5f })]
    [InlineData(new[] { 0f, 1f }, new[] { 20f, 35f, 50f, 60f }, 0.5f, 40f, new[] { 0f, 1f, 1f })]
    public void UpdateTiles_AlphamapThread_HeightAndSteepness_GiveLayerWeights(
        float[] heightRanges, float[] steepnessRanges, float height01, float steepness, float[] expected)
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.heightmapMaxHeight = MaxHeight;
            t.splatTexturesHeightness.AddRange(Layers(heightRanges));
            t.splatTexturesSteepness.AddRange(Layers(steepnessRanges));
        });
        // Every cell holds the same sample, so the expected weights hold at whichever cell is
        // read.
        var samples = new TerrainSample[33, 33];
        for (int i = 0; i < 33; i++)
        {
            for (int j = 0; j < 33; j++)
            {
                samples[i, j] = new TerrainSample { height = height01 * MaxHeight, steepness = steepness };
            }
        }

        // The third dimension has one channel per layer, so a row must list as many weights as it
        // has range pairs.
        var splatmap = new float[33, 33, expected.Length];
        terrain.UpdateTiles_AlphamapThread(splatmap, samples);

        for (int c = 0; c < expected.Length; c++)
        {
            Assert.Equal(expected[c], splatmap[0, 0, c], 1e-5f);
            // A cell in the last row and off the diagonal shows that the loops fill more than the
            // first corner.
            Assert.Equal(expected[c], splatmap[32, 17, c], 1e-5f);
        }
    }

    /// <summary>
    /// Repair swaps an end with a later start: 0.3 and 0.5 in the first row, which closes the gap
    /// between the layers, and 0.5 and 0.3 of the first and third layers in the second. The lowest
    /// start becomes 0 and the last end 1, so the full height is covered.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.3f, 0.5f, 1f }, new[] { 0f, 0.5f, 0.3f, 1f })]
    [InlineData(new[] { 0f, 0.5f, 0.4f, 0.7f, 0.3f, 1f }, new[] { 0f, 0.3f, 0.4f, 0.7f, 0.5f, 1f })]
    [InlineData(new[] { 0.2f, 0.6f, 0.4f, 0.9f }, new[] { 0f, 0.6f, 0.4f, 1f })]
    [InlineData(new[] { 0.3f, 0.7f }, new[] { 0f, 1f })]
    public void CreateSplatTexturesBlendCurves_RangesOutOfOrder_AreRepairedAndWrittenBack(float[] ranges, float[] repaired)
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = TerrainScene.Create(t => t.splatTexturesHeightness.AddRange(Layers(ranges)));

        // Flattens the layers back into the pair form of the input. Exact comparison works because
        // values are moved or set to 0 and 1, not calculated.
        float[] actual = terrain.splatTexturesHeightness.SelectMany(l => new[] { l.blendStart, l.blendEnd }).ToArray();

        Assert.Equal(repaired, actual);
    }

    [Fact]
    public void CreateSplatTexturesBlendCurves_SteepnessLayers_OnlyTheFirstIsRebuiltAndItsRangeKept()
    {
        using var h = HeadlessEngine.Start();
        var second = new PropertiesSplatTexture { blendStart = 50f, blendEnd = 60f };
        // Taken before Create, so that Assert.Same can tell a curve left alone from one rebuilt
        // with equal keys.
        KeyframeCurve secondCurve = second.blendCurve;
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.splatTexturesSteepness.Add(new PropertiesSplatTexture { blendStart = 20f, blendEnd = 35f });
            t.splatTexturesSteepness.Add(second);
        });

        PropertiesSplatTexture first = terrain.splatTexturesSteepness[0];
        Assert.Equal((20f, 35f), (first.blendStart, first.blendEnd));
        Assert.Equal(0f, first.blendCurve.Evaluate(20f));
        Assert.Equal(1f, first.blendCurve.Evaluate(35f));
        // Past its end the curve has to stay at 1 up to a vertical slope of 90 degrees.
        Assert.Equal(1f, first.blendCurve.Evaluate(90f));
        Assert.Same(secondCurve, second.blendCurve);
    }

    [Fact]
    public void CreateSplatPrototypes_HeightThenSteepnessLayers_DescribeEachChannelInOrder()
    {
        using var h = HeadlessEngine.Start();
        // Six distinct textures, even for diffuse and odd for normal, so channel c must hold 2c
        // and 2c + 1 and any mix-up shows.
        Texture2D[] textures = Enumerable.Range(0, 6).Select(i => new Texture2D(1, 1) { name = "t" + i }).ToArray();
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.splatTexturesHeightness.Add(new PropertiesSplatTexture { diffuseTexture = textures[0], normalTexture = textures[1], tileSize = 4f });
            t.splatTexturesHeightness.Add(new PropertiesSplatTexture { diffuseTexture = textures[2], normalTexture = textures[3], tileSize = 8f });
            t.splatTexturesSteepness.Add(new PropertiesSplatTexture { diffuseTexture = textures[4], normalTexture = textures[5], tileSize = 2f });
        });

        TerrainLayer[] layers = terrain.CreateSplatPrototypes();

        Assert.Equal(3, layers.Length);
        for (int c = 0; c < 3; c++)
        {
            Assert.Same(textures[2 * c], layers[c].diffuseTexture);
            Assert.Same(textures[2 * c + 1], layers[c].normalMapTexture);
            Assert.Equal(Vec2.zero, layers[c].tileOffset);
            Assert.Equal((0f, 0f, Rgba.white), (layers[c].metallic, layers[c].smoothness, layers[c].specular));
        }

        // The sizes 4, 8 and 2 are out of numeric order on purpose of the check: they match if the
        // steepness layer comes last and nothing is sorted.
        Assert.Equal(new[] { new Vec2(4f, 4f), new Vec2(8f, 8f), new Vec2(2f, 2f) }, layers.Select(l => l.tileSize));
    }

    /// <summary>
    /// Evaluated lazily, so each enumeration would make new layers; AddRange enumerates it once. An
    /// empty array gives no layers, and an odd number of values throws at r[1].
    /// </summary>
    private static IEnumerable<PropertiesSplatTexture> Layers(float[] ranges) =>
        ranges.Chunk(2).Select(r => new PropertiesSplatTexture { blendStart = r[0], blendEnd = r[1] });
}
