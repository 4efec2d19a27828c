using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class NoiseSumFingerprintTests
{
    // The fractal sum and the height function must keep their exact bits for every kind, not only the default one:
    // a faster path that reorders a single float operation changes these hashes.
    [Theory]
    [InlineData(0, 13832371694449457926UL)]
    [InlineData(1, 2003986844229927180UL)]
    [InlineData(2, 55202482054405404UL)]
    [InlineData(3, 18379369127449912837UL)]
    [InlineData(4, 3362224370208548899UL)]
    [InlineData(5, 6252963251523809643UL)]
    [InlineData(6, 17617456398622088336UL)]
    [InlineData(7, 8153067343908801510UL)]
    public void Sum_SixOctavesOfEachEntry_KeepsItsExactBits(int entry, ulong expected)
    {
        NoiseMethod method = NoiseGenerator.methods[entry];
        ulong fingerprint = 14695981039346656037UL;
        for (int i = 0; i < 4096; i++)
        {
            // Half-cell steps put many points on lattice lines and corners, where ties and zero terms decide the bits.
            var point = new Vec3((i % 16) * 0.5f - 4f, (i / 256) * 1.93f - 9f, (i / 16 % 16) * 2.71f - 15f);
            NoiseSample sample = NoiseGenerator.Sum(method, point, 1f + (i % 3) * 0.37f, 6, 2.03f, 0.47f);
            fingerprint = Mix(fingerprint, sample);
        }

        Assert.Equal(expected, fingerprint);
    }

    [Theory]
    [InlineData(NoiseMethodType.Value2D, 14214551649306075400UL)]
    [InlineData(NoiseMethodType.Value3D, 9342718164362335327UL)]
    [InlineData(NoiseMethodType.Perlin2D, 5817071308285493401UL)]
    [InlineData(NoiseMethodType.Perlin3D, 7957049455003313649UL)]
    [InlineData(NoiseMethodType.SimplexValue2D, 13077553014050322623UL)]
    [InlineData(NoiseMethodType.SimplexValue3D, 7226993237972232245UL)]
    [InlineData(NoiseMethodType.SimplexGradient2D, 4195043050577716818UL)]
    [InlineData((NoiseMethodType)7, 2523655735599051083UL)]
    public void GetTerrainSample_IslandAcrossItsCoast_KeepsItsExactBits(NoiseMethodType type, ulong expected)
    {
        NoiseSampleSettings settings = TerrainScene.SetMirrors(type, frequency: 0.0031f, octaves: 5, maxHeight: 250f, island: true,
            size: 1000f, tiles: 3f);
        settings.offsetX = 41f;
        settings.offsetY = -7f;
        settings.offsetZ = 1234f;
        ulong fingerprint = 14695981039346656037UL;
        for (int i = 0; i < 4096; i++)
        {
            // A 64 × 64 grid over 3000 units: the land, the falling ramp from 900 to 1200 units and the sea beyond.
            TerrainSample s = Groundweave.GetTerrainSample(new Vec3((i % 64) * 47.3f - 1500f, 0f, (i / 64) * 46.9f - 1490f));
            fingerprint = Mix(fingerprint, new NoiseSample(s.height, s.derivative));
            fingerprint = Mix(fingerprint, new NoiseSample(s.steepness, s.normal));
        }

        Assert.Equal(expected, fingerprint);
    }

    private static ulong Mix(ulong hash, NoiseSample sample)
    {
        hash = Fnv1a.MixWord(hash, sample.value);
        hash = Fnv1a.MixWord(hash, sample.derivative.x);
        hash = Fnv1a.MixWord(hash, sample.derivative.y);
        return Fnv1a.MixWord(hash, sample.derivative.z);
    }
}
