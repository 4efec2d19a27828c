/*
 * Covers how a start position is chosen on a random terrain and how the main camera's far clip
 * follows the tile grid. The tests build a terrain through TerrainScene.Create, change what must
 * differ from its setup, call one method and read the result back. RandomSource, Log and
 * Camera.main are static state, so the class belongs to the "Engine" collection, whose tests xUnit
 * does not run in parallel with one another.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class StartPlacementTests
{
    /// <summary>
    /// Compared as a whole string. If the logged text changes, the test that expects the entry
    /// fails, but the one that expects its absence would go on passing without checking anything.
    /// </summary>
    private const string Warning =
        "Warning (Groundweave): Failed to generate terrain with requested player start settings --> please check the settings in the inspector \"Runtime\"-menu";

    [Fact]
    public void GenerateTerrainTilesAtStart_AllFlagsFalse_Makes1001TriesLogsOnceAndGeneratesWithTheLastOffsets()
    {
        using var h = HeadlessEngine.Start(randomSeed: 5);
        var player = new GameObject("Player").transform;
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.player = player;
            t.randomizeAtStart = true;
            t.tileLayout.layout = LayoutEnum._3x3;
            t.heightmapSize = 100f;
            // One layer of either kind exists, but no allowedPlayerStartSplatTextures flag is set,
            // so no try can be accepted and the search runs to its limit.
            t.splatTexturesHeightness.Add(new PropertiesSplatTexture());
            t.splatTexturesSteepness.Add(new PropertiesSplatTexture { blendStart = 0f, blendEnd = 1f });
        });
        // Seeding after Create keeps numbers drawn during setup out of the sequence, so the same
        // seed can replay it below.
        RandomSource.InitState(99);

        terrain.GenerateTerrainTilesAtStart();

        // RandomizeSettings draws five numbers per try; the offsets are the first three of the 1001st.
        RandomSource.InitState(99);
        for (int i = 0; i < 5 * 1000; i++)
        {
            RandomSource.Range(-5000, 5000);
        }

        NoiseSampleSettings s = terrain.heightmapNoiseSettings;
        // C# evaluates tuple elements from left to right, so the three draws line up with the X, Y
        // and Z offsets.
        Assert.Equal(
            ((float)RandomSource.Range(-5000, 5000), (float)RandomSource.Range(-5000, 5000), (float)RandomSource.Range(-5000, 5000)),
            (s.offsetX, s.offsetY, s.offsetZ));
        // The level is Info although the text begins with "Warning"; the predicate needs both to
        // match exactly one entry.
        Assert.Single(Log.Entries, e => e.Text == Warning && e.Level == LogLevel.Info);
        // Tiles are still generated after the failed search. The ids are sorted first because
        // tileList is not kept in id order.
        Assert.Equal(Enumerable.Range(0, 9), terrain.tileList.Select(t => t.uniqueID).Order());
    }

    [Fact]
    public void GenerateTerrainTilesAtStart_RandomizeOff_KeepsOffsetsAndLogsNothing()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = TerrainScene.Create(t => t.heightmapNoiseSettings.offsetX = 123f);
        // Drops entries written during setup, so that the check below sees what the call itself
        // logs.
        Log.Clear();

        terrain.GenerateTerrainTilesAtStart();

        Assert.Equal(123f, terrain.heightmapNoiseSettings.offsetX);
        Assert.DoesNotContain(Log.Entries, e => e.Text == Warning);
        Assert.NotEmpty(terrain.tileList);
    }

    /// <summary>
    /// Limits are exclusive: steepness 10 fails against a maximum of 10, a height weight needs more
    /// than 0.8 and a steepness weight more than 0.5. One flagged layer above its limit is enough,
    /// and a weight of 0.9 without its flag counts for nothing.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, true, 1f, true, false)]
    [InlineData(9.99f, 0.8f, true, 0.5f, true, false)]
    [InlineData(9.99f, 0.81f, true, 0f, false, true)]
    [InlineData(5f, 0.9f, false, 0f, false, false)]
    [InlineData(5f, 0f, false, 0.51f, true, true)]
    [InlineData(5f, 0.9f, false, 0.9f, false, false)]
    public void IsAcceptableStart_Thresholds_AreStrictAndNeedTheLayersFlag(
        float steepness, float heightCurve, bool heightFlag, float steepnessCurve, bool steepnessFlag, bool expected)
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.allowedPlayerStartMaxSteepness = 10f;
            t.splatTexturesHeightness.Add(new PropertiesSplatTexture());
            t.splatTexturesSteepness.Add(new PropertiesSplatTexture());
        });
        // Setup builds blend curves from the layer ranges, so the constant curves have to be put
        // in afterwards. They make the weight independent of the sampled height and steepness.
        terrain.splatTexturesHeightness[0].blendCurve = KeyframeCurve.Constant(0f, 1f, heightCurve);
        terrain.splatTexturesSteepness[0].blendCurve = KeyframeCurve.Constant(0f, 90f, steepnessCurve);
        terrain.allowedPlayerStartSplatTextures[0] = heightFlag;
        terrain.allowedPlayerStartSplatTextures[1] = steepnessFlag;

        Assert.Equal(expected, terrain.IsAcceptableStart(new TerrainSample { height = 250f, steepness = steepness }));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(1, false)]
    public void IsAcceptableStart_ThreeHeightTwoSteepnessLayers_SteepnessLayersUseFlagsThreeAndFour(int flag, bool expected)
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = TerrainScene.Create(t =>
        {
            for (int i = 0; i < 3; i++)
            {
                t.splatTexturesHeightness.Add(new PropertiesSplatTexture());
            }

            t.splatTexturesSteepness.Add(new PropertiesSplatTexture());
            t.splatTexturesSteepness.Add(new PropertiesSplatTexture());
        });
        // With zero weight on the height layers and on the first steepness layer, the last
        // steepness layer is the one that can be accepted.
        foreach (PropertiesSplatTexture layer in terrain.splatTexturesHeightness)
        {
            layer.blendCurve = KeyframeCurve.Constant(0f, 1f, 0f);
        }

        terrain.splatTexturesSteepness[0].blendCurve = KeyframeCurve.Constant(0f, 90f, 0f);
        terrain.splatTexturesSteepness[1].blendCurve = KeyframeCurve.Constant(0f, 90f, 0.9f);
        // Flags run through the height layers first, so three of them take 0 to 2 and the
        // steepness layers 3 and 4. Flag 4 meets the weight 0.9, flag 1 a height layer with weight
        // 0.
        terrain.allowedPlayerStartSplatTextures[flag] = true;

        Assert.Equal(expected, terrain.IsAcceptableStart(new TerrainSample { height = 10f, steepness = 1f }));
    }

    /// <summary>
    /// With tiles 1000 wide the distance is side / 2 in whole numbers times 1000, so 5x5 gives
    /// 2000, while 1x1 gives half a tile. Without a player, 5x5 expects 1000 and not 2000.
    /// </summary>
    [Theory]
    [InlineData(LayoutEnum._1x1, true, 500f)]
    [InlineData(LayoutEnum._3x3, true, 1000f)]
    [InlineData(LayoutEnum._5x5, true, 2000f)]
    [InlineData(LayoutEnum._11x11, true, 5000f)]
    [InlineData(LayoutEnum._5x5, false, 1000f)]
    public void AdjustPlayerCameraMaxDistance_Layout_SetsFarClipFromGrid(LayoutEnum layout, bool withPlayer, float expected)
    {
        using var h = HeadlessEngine.Start();
        // The tag is what lets Camera.main find this camera.
        var cameraObject = new GameObject("Camera") { tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.tileLayout.layout = layout;
            t.player = withPlayer ? new GameObject("Player").transform : null;
        });

        terrain.AdjustPlayerCameraMaxDistance();

        Assert.Equal(expected, camera.farClipPlane);
    }

    [Fact]
    public void AdjustPlayerCameraMaxDistance_NoMainCamera_ChangesNothingAndDoesNotThrow()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = TerrainScene.Create(t => t.player = new GameObject("Player").transform);

        // An exception here would fail the test, which covers the "does not throw" half of its
        // name.
        terrain.AdjustPlayerCameraMaxDistance();

        Assert.Null(Camera.main);
    }
}
