/*
 * Checks that sampling single terrain points allocates no managed memory, with and without the
 * island shape. The static sampler reads values put in place by SetMirrors, which therefore has to
 * run first.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class TerrainSampleAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GetTerrainSample_ManyCalls_AllocateNothing(bool island)
    {
        TerrainScene.SetMirrors(NoiseMethodType.Perlin3D, frequency: 0.002f, octaves: 6, island: island, tiles: 3f);
        float total = 0f;
        // Warming up on the same path keeps one-time start-up costs out of the measured loop.
        for (int i = 0; i < 1000; i++)
        {
            total += Groundweave.GetTerrainSample(new Vec3(i * 3.7f, 0f, -i * 1.3f)).height;
        }

        long allocated = Allocations.LeastOfThreeRuns(() =>
        {
            for (int i = 0; i < 100_000; i++)
            {
                total += Groundweave.GetTerrainSample(new Vec3(i * 3.7f, 0f, -i * 1.3f)).height;
            }
        });

        Assert.True(float.IsFinite(total));
        Assert.Equal(0, allocated);
    }
}
