using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>Builds a terrain component on a running engine, and sets the sampling mirrors directly.</summary>
internal static class TerrainScene
{
    public static Groundweave Create(Action<Groundweave>? configure = null)
    {
        Groundweave terrain = new GameObject("Landscape").AddComponent<Groundweave>();
        configure?.Invoke(terrain);
        terrain.Initialize();
        return terrain;
    }

    /// <summary>Mirrors as a component with these settings would write them, without an engine.</summary>
    public static NoiseSampleSettings SetMirrors(NoiseMethodType type, float frequency = 1f, int octaves = 1, float maxHeight = 100f,
        bool island = false, float size = 1000f, float tiles = 1f, float radiusMin = 0.6f, float radiusMax = 0.8f)
    {
        var settings = new NoiseSampleSettings { type = type, frequency = frequency, octaves = octaves };
        Groundweave._heightmapNoiseSettings = settings;
        Groundweave._heightmapMaxHeight = maxHeight;
        Groundweave._heightmapSize = size;
        Groundweave._isIsland = island;
        Groundweave._nTilesHorizontal = tiles;
        Groundweave._islandRadiusMin = radiusMin;
        Groundweave._islandRadiusMax = radiusMax;
        return settings;
    }
}
