/*
 * Runs the four tile stages on one fixed terrain and pins their output in two ways. One test
 * hashes the heightmap, splatmap and grass layer and compares them with stored constants; the
 * other compares a single-worker run with runs split across several workers. Both go through
 * Build, which fixes the settings that shape the output, and RunStages, which calls the stages in
 * the order their data requires.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class TileMapFingerprintTests
{
    /// <summary>
    /// The tile corner lies off the origin on both axes, so x and z take part in the sampled
    /// positions with different values.
    /// </summary>
    private static readonly Vec3 Corner = new(-500f, 0f, 1500f);

    [Fact]
    public void TileStages_FixedSettings_GiveTheStoredHeightmapAndAlphamapHashes()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = Build(parallelism: 4);

        (float[,] heightmap, float[,,] splatmap, int[,] grass) = RunStages(terrain);

        // Comparing one tuple shows all three hashes in a single failure, which tells which stage
        // moved. Grass counts are cast to float only so that the same Hash can take them.
        Assert.Equal(
            (StoredHeightmapHash, StoredAlphamapHash, StoredGrassHash),
            (Hash(heightmap.Cast<float>()), Hash(splatmap.Cast<float>()), Hash(grass.Cast<int>().Select(i => (float)i))));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(64)]
    public void TileStages_SplitAcrossCores_MatchThePlainLoopBitForBit(int parallelism)
    {
        using var h = HeadlessEngine.Start();
        (float[,] plainHeights, float[,,] plainSplat, int[,] plainGrass) = RunStages(Build(parallelism: 1));
        (float[,] splitHeights, float[,,] splitSplat, int[,] splitGrass) = RunStages(Build(parallelism));

        // Float outputs are compared as bit patterns, so a rounding difference caused by splitting
        // the work is enough to fail.
        Assert.Equal(Bits(plainHeights.Cast<float>()), Bits(splitHeights.Cast<float>()));
        Assert.Equal(Bits(plainSplat.Cast<float>()), Bits(splitSplat.Cast<float>()));
        Assert.Equal(plainGrass.Cast<int>(), splitGrass.Cast<int>());
    }

    /// <summary>
    /// These hashes depend on each value set in Build, on Corner and on the array sizes in
    /// RunStages; changing one of them calls for new constants.
    /// </summary>
    private const ulong StoredHeightmapHash = 6789628202236828262UL;
    private const ulong StoredAlphamapHash = 3163237504312269184UL;
    private const ulong StoredGrassHash = 416217260835753864UL;

    private static Groundweave Build(int parallelism)
    {
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.heightmapSize = 1000f;
            t.heightmapMaxHeight = 200f;
            // The resolutions are repeated as literal array sizes in RunStages, so the two must
            // change together.
            t.heightmapResolution = new Resolution(ResolutionEnum._129);
            t.alphamapResolution = new Resolution(ResolutionEnum._65);
            t.detailResolution = new Resolution(ResolutionEnum._33);
            t.heightmapNoiseSettings = new NoiseSampleSettings
            {
                type = NoiseMethodType.Perlin3D, frequency = 0.004f, octaves = 4, offsetX = 17f, offsetY = 3f, offsetZ = -29f,
            };
            // Two height bands, overlapping from 0.45 to 0.55, and one steepness band make three
            // splat layers; grass is switched on for layers 0 and 2.
            t.splatTexturesHeightness.Add(new PropertiesSplatTexture { blendStart = 0f, blendEnd = 0.55f });
            t.splatTexturesHeightness.Add(new PropertiesSplatTexture { blendStart = 0.45f, blendEnd = 1f });
            t.splatTexturesSteepness.Add(new PropertiesSplatTexture { blendStart = 15f, blendEnd = 30f });
            var grass = new PropertiesGrass { strength = 0.7f };
            grass.applyToSplatTexture[0] = true;
            grass.applyToSplatTexture[2] = true;
            t.detailsProperties.Add(grass);
        });
        terrain.workerParallelism = parallelism;
        return terrain;
    }

    private static (float[,], float[,,], int[,]) RunStages(Groundweave terrain)
    {
        var samples = new TerrainSample[129, 129];
        var heightmap = new float[129, 129];
        var splatmap = new float[65, 65, 3];
        // The samples must be filled first because the heightmap and alphamap stages read them.
        // The detail stage comes last since it reads the finished splatmap, and it leaves its
        // result in the terrain's own detailLayer.
        terrain.UpdateTiles_TerrainSamplesThread(samples, Corner);
        terrain.UpdateTiles_HeightmapThread(heightmap, samples);
        terrain.UpdateTiles_AlphamapThread(splatmap, samples);
        terrain.UpdateTiles_detailmapThread(splatmap);
        return (heightmap, splatmap, terrain.detailsProperties[0].detailLayer);
    }

    private static int[] Bits(IEnumerable<float> values) => values.Select(BitConverter.SingleToInt32Bits).ToArray();

    /// <summary>
    /// Each value is folded into the running hash, so order counts as well as content; Cast walks a
    /// multidimensional array with the last index moving fastest.
    /// </summary>
    private static ulong Hash(IEnumerable<float> values)
    {
        ulong hash = Fnv1a.Offset;
        foreach (float v in values)
        {
            hash = Fnv1a.MixBytes(hash, v);
        }

        return hash;
    }
}
