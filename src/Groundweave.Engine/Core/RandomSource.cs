namespace Groundweave.Engine;

/// <summary>The engine's global random source, for main-thread game logic.</summary>
public static class RandomSource
{
    private static RandomState State => GameEngine.Require().random;

    /// <summary>A whole number in [minInclusive, maxExclusive).</summary>
    public static int Range(int minInclusive, int maxExclusive) => State.Range(minInclusive, maxExclusive);

    public static float Range(float min, float max) => State.Range(min, max);

    /// <summary>A float in [0, 1).</summary>
    public static float value => State.NextFloat();

    public static void InitState(int seed) => State.Reseed(seed);
}
