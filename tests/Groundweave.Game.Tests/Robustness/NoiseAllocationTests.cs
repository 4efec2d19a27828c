/*
 * Calls each named noise function in a loop and requires that the measured runs allocate no
 * managed memory.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class NoiseAllocationTests
{
    [Theory]
    [MemberData(nameof(NoiseFunctions.AllNames), MemberType = typeof(NoiseFunctions))]
    public void Noise_ManyCalls_AllocateNothing(string function)
    {
        NoiseMethod method = NoiseFunctions.ByName[function];
        float total = 0f;
        // The warm-up calls come first so that one-time costs, such as JIT compilation, stay out
        // of the measurement.
        for (int i = 0; i < 1000; i++)
        {
            total += method(new Vec3(i * 0.37f, -i * 0.11f, i * 0.53f), 0.9f).value;
        }

        long allocated = Allocations.LeastOfThreeRuns(() =>
        {
            for (int i = 0; i < 100_000; i++)
            {
                total += method(new Vec3(i * 0.37f, -i * 0.11f, i * 0.53f), 0.9f).value;
            }
        });

        // Using the sum keeps the calls' results in use, and one NaN or infinity among them would
        // carry through to here.
        Assert.True(float.IsFinite(total));
        Assert.Equal(0, allocated);
    }
}
