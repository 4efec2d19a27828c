/*
 * Checks the batch sampler of terrain points against the single-point sampler, and checks that the
 * batch allocates no managed memory. Both samplers are static and take no settings, so each test
 * first calls TerrainScene.SetMirrors to put the scene's values in place. Results are compared as
 * raw bits through Bits, so a batch path that merely comes close fails.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>
/// Classes in one xUnit collection don't run in parallel with each other, which the static sampling
/// state needs.
/// </summary>
[Collection("Engine")]
public class TerrainSampleBatchTests
{
    [Theory]
    [InlineData(NoiseMethodType.Perlin3D, false)]
    [InlineData(NoiseMethodType.Perlin3D, true)]
    [InlineData(NoiseMethodType.Value2D, true)]
    [InlineData(NoiseMethodType.SimplexGradient2D, false)]
    [InlineData((NoiseMethodType)7, true)]
    public void GetTerrainSamples_RowsAcrossTheCoast_GiveTheSamplesOfSingleCalls(NoiseMethodType type, bool island)
    {
        NoiseSampleSettings settings = TerrainScene.SetMirrors(type, frequency: 0.0023f, octaves: 6, maxHeight: 300f, island: island,
            size: 1000f, tiles: 3f);
        // The offsets must be written before either sampler runs, so that both see the same
        // settings.
        settings.offsetX = -311f;
        settings.offsetY = 17f;
        settings.offsetZ = 4999f;

        // 1025 points, as a tile row has: 16 full stretches of 64 and one point over.
        var points = new Vec3[1025];
        for (int j = 0; j < points.Length; j++)
        {
            // x runs from -1500 at j = 0 to 1500 at j = 1024, while z drifts slowly so that no two
            // points share it.
            points[j] = new Vec3(-1500f + j * (3000f / 1024f), 123f, 1100f - j * 0.37f);
        }

        var batch = new TerrainSample[points.Length];
        Groundweave.GetTerrainSamples(points, batch);

        for (int j = 0; j < points.Length; j++)
        {
            TerrainSample single = Groundweave.GetTerrainSample(points[j]);
            Assert.True(Bits(single).SequenceEqual(Bits(batch[j])), $"Point {j} at x = {points[j].x:R}: single {single.height:R}, batch {batch[j].height:R}.");
        }
    }

    [Fact]
    public void GetTerrainSamples_ManyRows_AllocateNothing()
    {
        TerrainScene.SetMirrors(NoiseMethodType.Perlin3D, frequency: 0.002f, octaves: 6, island: true, tiles: 3f);
        var points = new Vec3[1025];
        for (int j = 0; j < points.Length; j++)
        {
            points[j] = new Vec3(j * 3.7f, 0f, -j * 1.3f);
        }

        var results = new TerrainSample[points.Length];
        // This first call is left out of the measurement, so one-time costs such as JIT
        // compilation are not counted.
        Groundweave.GetTerrainSamples(points, results);

        long allocated = Allocations.LeastOfThreeRuns(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                Groundweave.GetTerrainSamples(points, results);
            }
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Comparing bits tells -0 from 0 and lets equal NaN patterns match, which float equality would
    /// not do.
    /// </summary>
    private static uint[] Bits(TerrainSample s) =>
    [
        BitConverter.SingleToUInt32Bits(s.height),
        BitConverter.SingleToUInt32Bits(s.derivative.x), BitConverter.SingleToUInt32Bits(s.derivative.y), BitConverter.SingleToUInt32Bits(s.derivative.z),
        BitConverter.SingleToUInt32Bits(s.normal.x), BitConverter.SingleToUInt32Bits(s.normal.y), BitConverter.SingleToUInt32Bits(s.normal.z),
        BitConverter.SingleToUInt32Bits(s.steepness),
    ];
}
