using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class NoiseFingerprintTests
{
    // Terrain and placement must come out the same from one build to the next, to the last bit: a hash of the
    // exact bits of many samples catches any change in the order of float operations.
    [Theory]
    [InlineData(0, 13987246508210364325UL)]
    [InlineData(1, 1987626363247973799UL)]
    [InlineData(2, 668610002785671973UL)]
    [InlineData(3, 11381437578787027278UL)]
    [InlineData(4, 13951969324051501125UL)]
    [InlineData(5, 14854110151499410729UL)]
    [InlineData(6, 8356461149009297253UL)]
    [InlineData(7, 11899228091244163549UL)]
    public void MethodTableEntry_FixedGridOfPoints_KeepsItsExactBits(int entry, ulong expected)
    {
        NoiseMethod method = NoiseGenerator.methods[entry];
        ulong fingerprint = 14695981039346656037UL;
        for (int i = 0; i < 4096; i++)
        {
            var point = new Vec3((i % 16) * 3.17f - 20f, (i / 256) * 1.93f - 9f, (i / 16 % 16) * 2.71f - 15f);
            NoiseSample sample = method(point, 0.731f);
            fingerprint = Mix(fingerprint, sample.value);
            fingerprint = Mix(fingerprint, sample.derivative.x);
            fingerprint = Mix(fingerprint, sample.derivative.y);
            fingerprint = Mix(fingerprint, sample.derivative.z);
        }

        Assert.Equal(expected, fingerprint);
    }

    private static ulong Mix(ulong hash, float value) => Fnv1a.MixWord(hash, value);
}
