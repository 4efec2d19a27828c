using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class NoiseSumLaneTests
{
    public static TheoryData<int, int> EntriesAndOctaves()
    {
        var data = new TheoryData<int, int>();
        for (int entry = 0; entry < 8; entry++)
        {
            // One and two octaves, a group of eight partly used and the second and third groups begun.
            foreach (int octaves in new[] { 1, 2, 5, 6, 7, 9, 17 })
            {
                data.Add(entry, octaves);
            }
        }

        return data;
    }

    // The sum of a table entry runs its octaves side by side in lanes; it must give the bits of the plain loop that
    // calls the entry once per octave and adds the octaves in order.
    [Theory]
    [MemberData(nameof(EntriesAndOctaves))]
    public void Sum_OfATableEntry_GivesThePlainPerOctaveBits(int entry, int octaves)
    {
        NoiseMethod method = NoiseGenerator.methods[entry];
        foreach (Vec3 point in Points())
        {
            foreach (float frequency in new[] { 1f, 0.013f, 0.731f })
            {
                foreach ((float lacunarity, float persistence) in new[] { (2f, 0.5f), (2.03f, 0.47f) })
                {
                    NoiseSample expected = PlainSum(method, point, frequency, octaves, lacunarity, persistence);
                    NoiseSample actual = NoiseGenerator.Sum(method, point, frequency, octaves, lacunarity, persistence);
                    NoiseBits.AssertSame(expected, actual,
                        $"At {point.x:R}, {point.y:R}, {point.z:R}, frequency {frequency:R}, {lacunarity:R}/{persistence:R}", "plain", "lanes");
                }
            }
        }
    }

    private static NoiseSample PlainSum(NoiseMethod method, Vec3 point, float frequency, int octaves, float lacunarity, float persistence)
    {
        NoiseSample sum = method(point, frequency);
        float amplitude = 1f;
        float range = 1f;
        for (int o = 1; o < octaves; o++)
        {
            frequency *= lacunarity;
            amplitude *= persistence;
            range += amplitude;
            sum += method(point, frequency) * amplitude;
        }

        sum *= 1f / range;
        sum.value = Mathf.Clamp(sum.value, -1f, 1f);
        return sum;
    }

    private static IEnumerable<Vec3> Points()
    {
        yield return new Vec3(0f, 0f, 0f); // a lattice corner at every octave
        yield return new Vec3(3f, -2f, 5f);
        yield return new Vec3(0.5f, 0.5f, 0.5f); // half a cell: ties between corners
        yield return new Vec3(-0.25f, -0.25f, -0.25f);
        yield return new Vec3(-0f, 0.4f, -0.2f);
        yield return new Vec3(-7.25f, -7.25f, -3.5f);
        yield return new Vec3(-3.7f, 81.2f, -1234.5f);
        yield return new Vec3(18025120f, -28510104f, 3344761.25f); // far out: the last octaves leave the int range
        yield return new Vec3(-2147483648f, 5f, 1f);
        yield return new Vec3(float.NaN, 1f, 2f); // the clamp keeps NaN as it is
        yield return new Vec3(float.PositiveInfinity, 0.5f, -0f);
        var random = new Random(11);
        for (int i = 0; i < 300; i++)
        {
            float scale = i % 3 == 0 ? 4f : i % 3 == 1 ? 4000f : 4e6f;
            yield return new Vec3(NoiseBits.Draw(random, scale), NoiseBits.Draw(random, scale), NoiseBits.Draw(random, scale));
        }
    }
}
