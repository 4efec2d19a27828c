/*
 * Tests the terrain's data container: heights, layer weights, detail counts and trees. Block
 * writes take an x and z offset and arrays indexed [z, x], and the tests check them both through
 * the matching getter and through the flat row-major span. Changes are also expected to raise a
 * version counter, while rejected input must leave data and counter alone. Plane supplies a height
 * field whose slopes and interpolated values can be worked out by hand.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests;

public class TerrainDataTests
{
    /// <summary>A 33² tile of 320 × 100 × 640 whose normalised height is x/32 · 0.5 + z/32 · 0.25 (a plane).</summary>
    private static TerrainData Plane()
    {
        var data = new TerrainData { heightmapResolution = 33, size = new Vec3(320f, 100f, 640f) };
        var h = new float[33, 33];
        for (int z = 0; z < 33; z++)
        {
            for (int x = 0; x < 33; x++)
            {
                // The far corner reaches 0.5 + 0.25 = 0.75, which the height of 100 turns into 75
                // world units.
                h[z, x] = x / 32f * 0.5f + z / 32f * 0.25f;
            }
        }

        data.SetHeights(0, 0, h);
        return data;
    }

    [Theory]
    [InlineData(0, 33)]
    [InlineData(33, 33)]
    [InlineData(48, 33)]
    [InlineData(49, 65)]
    [InlineData(513, 513)]
    [InlineData(700, 513)]
    [InlineData(1025, 1025)]
    [InlineData(100000, 4097)]
    public void HeightmapResolution_AnyValue_RoundsToPowerOfTwoPlusOne(int requested, int expected)
    {
        // The nearest size wins and a tie goes up: 49 lies midway between 33 and 65 and gives 65,
        // while 48 gives 33. Results stay within 33 and 4097.
        var data = new TerrainData { heightmapResolution = requested };

        Assert.Equal(expected, data.heightmapResolution);
        Assert.Equal(expected * expected, data.HeightsSpan.Length);
    }

    [Fact]
    public void HeightmapResolution_Set_ZeroesHeightsAndBumpsVersion()
    {
        // Starting from a sloped map matters, as a new map of zeros could not show that the
        // heights were reset.
        TerrainData data = Plane();
        int before = data.heightsVersion;

        data.heightmapResolution = 65;

        Assert.True(data.heightsVersion > before);
        Assert.All(data.HeightsSpan.ToArray(), h => Assert.Equal(0f, h));
    }

    [Fact]
    public void SetHeights_Block_LandsRowMajorAtOffsetAndReadsBack()
    {
        var data = new TerrainData { heightmapResolution = 33 };
        // The rows run along z and the columns along x. The 2 lies outside the 0 to 1 range to
        // show clamping on write.
        float[,] block = { { 0.1f, 0.2f, 0.3f }, { 0.4f, 0.5f, 2f } };
        int before = data.heightsVersion;

        data.SetHeights(5, 7, block);

        Assert.True(data.heightsVersion > before);
        // Block cell [0, 2] at offset (5, 7) lands at x = 7, z = 7, and cell [1, 0] lands at x =
        // 5, z = 8. The index is z · 33 + x.
        Assert.Equal(0.3f, data.HeightsSpan[7 * 33 + 7]);
        Assert.Equal(0.4f, data.HeightsSpan[8 * 33 + 5]);
        float[,] back = data.GetHeights(5, 7, 3, 2);
        Assert.Equal(1f, back[1, 2]); // clamped
        Assert.Equal(0.2f, back[0, 1]);
        // GetHeight returns world units, so the stored 0.2 is scaled by the terrain's height.
        Assert.Equal(0.2f * data.size.y, data.GetHeight(6, 7), 4);
    }

    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(32, 0, 2, 1)]
    [InlineData(0, 0, 34, 1)]
    public void GetHeights_BlockOutsideMap_Throws(int x, int y, int w, int h)
    {
        var data = new TerrainData { heightmapResolution = 33 };

        // The whole block must fit: x = 32 is a valid sample, but a width of 2 would need x = 33,
        // one past the last. Blocks are refused, not cut to size.
        Assert.Throws<ArgumentOutOfRangeException>(() => data.GetHeights(x, y, w, h));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 50f)]
    [InlineData(0f, 1f, 25f)]
    [InlineData(1f, 1f, 75f)]
    [InlineData(0.5f, 0.5f, 37.5f)]
    [InlineData(0.3f, 0.7f, 0.3f * 50f + 0.7f * 25f)]
    [InlineData(-3f, 9f, 25f)]
    public void GetInterpolatedHeight_Plane_IsExactBilinear(float x01, float z01, float expected)
    {
        // Bilinear interpolation reproduces a plane exactly, even between samples: (0.3, 0.7)
        // gives 15 + 17.5 = 32.5. Coordinates outside 0 to 1 are clamped, so (-3, 9) reads the
        // corner (0, 1) and gives 25.
        Assert.Equal(expected, Plane().GetInterpolatedHeight(x01, z01), 3);
    }

    [Fact]
    public void GetInterpolatedNormal_Plane_MatchesSlopesInWorldUnits()
    {
        // dh/dx = 50 / 320, dh/dz = 25 / 640 world units per world unit.
        Vec3 expected = new Vec3(-50f / 320f, 1f, -25f / 640f).normalized;
        TerrainData data = Plane();

        MathAssert.Near(expected, data.GetInterpolatedNormal(0.5f, 0.5f), 1e-4f);
        // At the corner there are no samples further out, yet the slope must be the same as in the
        // middle.
        MathAssert.Near(expected, data.GetInterpolatedNormal(1f, 0f), 1e-4f);
        // Steepness is the angle between up and the normal in degrees, about 9.15 on this plane.
        Assert.Equal(Vec3.Angle(Vec3.up, expected), data.GetSteepness(0.25f, 0.75f), 2);
    }

    [Fact]
    public void GetHeightRange_Block_GivesLowestAndHighest()
    {
        // Nine samples from x = 4 and five from z = 8 end at x = 12 and z = 12, both inclusive.
        // The plane rises along both axes, so these corners hold the extremes, 0.125 and 0.28125.
        Plane().GetHeightRange(4, 8, 9, 5, out float min, out float max);

        Assert.Equal(4 / 32f * 0.5f + 8 / 32f * 0.25f, min, 5);
        Assert.Equal(12 / 32f * 0.5f + 12 / 32f * 0.25f, max, 5);
    }

    [Fact]
    public void TerrainLayers_AddedToNone_FirstLayerCoversAll_LaterResizeKeepsChannels()
    {
        var data = new TerrainData { alphamapResolution = 17 };
        data.terrainLayers = [new TerrainLayer(), new TerrainLayer()];
        Assert.Equal(2, data.alphamapLayers);
        // Going from no layers to two gives the first one full weight, so the ground is covered
        // before anything is painted. Cell (16, 16) is the last of the 17 by 17 map.
        Assert.Equal(new[] { 1f, 0f }, Channels(data.GetAlphamaps(16, 16, 1, 1)));

        var map = new float[1, 2, 2];
        // Column 1 of the block at offset (3, 4) is the cell x = 4, z = 4, which is read back
        // below.
        map[0, 1, 0] = 0.25f;
        map[0, 1, 1] = 0.75f;
        data.SetAlphamaps(3, 4, map);
        int before = data.alphamapsVersion;
        // A third layer widens each cell from two to three values, so the old weights have to move
        // in the flat array. The new channel starts at 0.
        data.terrainLayers = [new TerrainLayer(), new TerrainLayer(), new TerrainLayer()];

        Assert.True(data.alphamapsVersion > before);
        Assert.Equal(new[] { 0.25f, 0.75f, 0f }, Channels(data.GetAlphamaps(4, 4, 1, 1)));
        // Cell 4 · 17 + 4 = 72 times 3 channels, plus channel 1, gives index 217.
        Assert.Equal(((4 * 17) + 4) * 3 + 1, IndexOf(data.AlphamapsSpan, 0.75f));
    }

    [Fact]
    public void SetAlphamaps_WrongChannelCount_ThrowsAndKeepsMaps()
    {
        var data = new TerrainData { alphamapResolution = 16, terrainLayers = [new TerrainLayer()] };
        int before = data.alphamapsVersion;

        // The terrain has one layer and the block has three channels, so the call must fail before
        // it writes anything.
        var error = Assert.Throws<ArgumentException>(() => data.SetAlphamaps(0, 0, new float[2, 2, 3]));

        Assert.Contains("3 channels", error.Message);
        Assert.Equal(before, data.alphamapsVersion);
        Assert.Equal(1f, data.AlphamapsSpan[0]);
    }

    /// <summary>
    /// Covers NaN, both infinities, both zeros and values just outside the limits, mixed with valid
    /// ones that must pass unchanged.
    /// </summary>
    private static readonly float[] damaged =
        [float.NaN, -0f, 0f, -1e-30f, 1e-30f, 0.5f, 1f, 1.0000001f, float.PositiveInfinity, float.NegativeInfinity, -7f, 0.25f, 3f];

    /// <summary>A [rows, cols] block whose values cycle through the damaged ones, so every lane of a row sees each of them.</summary>
    private static float[,] DamagedBlock(int rows, int cols, int shift)
    {
        var block = new float[rows, cols];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                // The count runs on across rows, so rows start at different values: with 7 columns
                // and no shift, row 1 starts at entry 7, 1.0000001.
                block[r, c] = damaged[(r * cols + c + shift) % damaged.Length];
            }
        }

        return block;
    }

    /// <summary>
    /// Math.Clamp returns NaN for NaN, hence the separate test. It also keeps -0 as it is, and the
    /// comparison by bits then expects the store to do so too.
    /// </summary>
    private static float Valid(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(19)]
    public void SetHeightsAndAlphamaps_DamagedValues_StoreNaNAsZeroAndClampBitForBit_AndLeaveTheRestAlone(int cols)
    {
        // The widths 1, 7, 8 and 19 cover rows shorter than eight values, exactly eight, and
        // longer with a remainder, where code that handles several values at once tends to differ.
        var data = new TerrainData { heightmapResolution = 33, alphamapResolution = 32, terrainLayers = [new TerrainLayer(), new TerrainLayer(), new TerrainLayer()] };
        float[,] heights = DamagedBlock(3, cols, 0);
        var weights = new float[3, cols, 3];
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                for (int l = 0; l < 3; l++)
                {
                    weights[r, c, l] = damaged[(r * cols * 3 + c * 3 + l) % damaged.Length];
                }
            }
        }

        data.SetHeights(2, 4, heights);
        data.SetAlphamaps(3, 5, weights);

        for (int r = 0; r < 3; r++)
        {
            // The columns just left and right of the written block must still be 0, which catches
            // a row write that runs over its ends.
            Assert.Equal(0f, data.HeightsSpan[(4 + r) * 33 + 1]);
            Assert.Equal(0f, data.HeightsSpan[(4 + r) * 33 + 2 + cols]);
            for (int c = 0; c < cols; c++)
            {
                Assert.Equal(BitConverter.SingleToInt32Bits(Valid(heights[r, c])), BitConverter.SingleToInt32Bits(data.HeightsSpan[(4 + r) * 33 + 2 + c]));
                for (int l = 0; l < 3; l++)
                {
                    // Weights are stored cell by cell with their three channels side by side, so
                    // the cell index is multiplied by 3 before the layer is added.
                    float stored = data.AlphamapsSpan[((5 + r) * 32 + 3 + c) * 3 + l];
                    Assert.Equal(BitConverter.SingleToInt32Bits(Valid(weights[r, c, l])), BitConverter.SingleToInt32Bits(stored));
                }
            }

            // The first channel of the untouched neighbours still covers them.
            Assert.Equal(1f, data.AlphamapsSpan[((5 + r) * 32 + 2) * 3]);
            Assert.Equal(1f, data.AlphamapsSpan[((5 + r) * 32 + 3 + cols) * 3]);
        }
    }

    [Fact]
    public void SetDetailLayer_LongRowsWithNegatives_StoreThemAsZero()
    {
        var data = new TerrainData { detailPrototypes = [new DetailPrototype()] };
        data.SetDetailResolution(64, 16);
        var block = new int[2, 21];
        for (int c = 0; c < 21; c++)
        {
            // Row 0 has a negative at every third column, starting with -1 at column 0. Row 1
            // alternates between the extremes of int, which shows that large counts are not cut.
            block[0, c] = c % 3 == 0 ? -c - 1 : c;
            block[1, c] = c % 2 == 0 ? int.MinValue : int.MaxValue;
        }

        data.SetDetailLayer(40, 10, 0, block);

        int[,] back = data.GetDetailLayer(40, 10, 21, 2, 0);
        for (int c = 0; c < 21; c++)
        {
            Assert.Equal(Math.Max(0, block[0, c]), back[0, c]);
            Assert.Equal(Math.Max(0, block[1, c]), back[1, c]);
        }

        // The block covers x = 40 to 60, so 39 and 61 are its untouched neighbours.
        Assert.Equal(0, data.GetDetailLayerSpan(0)[10 * 64 + 39]);
        Assert.Equal(0, data.GetDetailLayerSpan(0)[10 * 64 + 61]);
    }

    [Fact]
    public void DetailLayer_SetAndGet_RoundTripsAndResolutionChangeClears()
    {
        var data = new TerrainData { detailPrototypes = [new DetailPrototype(), new DetailPrototype()] };
        data.SetDetailResolution(33, 8);
        int[,] block = { { 1, 2 }, { 3, -4 } };
        int before = data.detailVersion;

        // The 2 by 2 block ends at x = 31, z = 32, so its second row is the last row of the map.
        data.SetDetailLayer(30, 31, 1, block);

        Assert.True(data.detailVersion > before);
        // The -4 is stored as 0, since counts cannot be negative.
        Assert.Equal(new[,] { { 1, 2 }, { 3, 0 } }, data.GetDetailLayer(30, 31, 2, 2, 1));
        Assert.Equal(3, data.GetDetailLayerSpan(1)[32 * 33 + 30]);
        // Writing layer 1 must not reach layer 0.
        Assert.Equal(0, data.GetDetailLayer(30, 31, 2, 2, 0)[0, 0]);

        data.SetDetailResolution(65, 200);
        // The requested 200 per patch is limited to 128.
        Assert.Equal(128, data.detailResolutionPerPatch);
        Assert.Equal(65 * 65, data.GetDetailLayerSpan(1).Length);
        // Old counts are dropped, not resampled, when the resolution changes.
        Assert.Equal(0, data.GetDetailLayerSpan(1).ToArray().Max());
    }

    [Fact]
    public void TreeInstances_ReplaceSetAndGet_RoundTripWithVersions()
    {
        var data = new TerrainData { treePrototypes = [new TreePrototype(), new TreePrototype()] };
        var a = new TreeInstance { position = new Vec3(0.1f, 0.2f, 0.3f), widthScale = 1.5f, prototypeIndex = 1 };
        var b = new TreeInstance { position = new Vec3(0.9f, 0f, 0.5f), heightScale = 2f, color = new Rgba32(1, 2, 3, 4) };
        int before = data.treesVersion;

        data.treeInstances = [a, b];
        data.SetTreeInstance(0, b);

        // Replacing the list and setting one tree each have to raise the version, hence at least
        // two steps.
        Assert.True(data.treesVersion >= before + 2);
        Assert.Equal(2, data.treeInstanceCount);
        // Tree 0 was overwritten with b, so both slots now hold b.
        Assert.Equal(b, data.GetTreeInstance(0));
        Assert.Equal(b, data.treeInstances[1]);
        data.treeInstances = [];
        Assert.Equal(0, data.treeInstanceCount);
    }

    [Fact]
    public void TreeInstances_UnknownPrototype_ThrowsAndKeepsTrees()
    {
        var data = new TerrainData { treePrototypes = [new TreePrototype()] };
        data.treeInstances = [new TreeInstance()];

        // With one prototype the valid index is 0. The whole assignment is refused, so the earlier
        // tree is still there afterwards.
        Assert.Throws<ArgumentException>(() => data.treeInstances = [new TreeInstance { prototypeIndex = 1 }]);
        Assert.Throws<ArgumentOutOfRangeException>(() => data.GetTreeInstance(1));
        Assert.Equal(1, data.treeInstanceCount);
    }

    /// <summary>
    /// Reads the channels of cell [0, 0], so callers ask for a map of one cell.
    /// </summary>
    private static float[] Channels(float[,,] map) => Enumerable.Range(0, map.GetLength(2)).Select(i => map[0, 0, i]).ToArray();

    private static int IndexOf(ReadOnlySpan<float> span, float value) => span.IndexOf(value);
}
