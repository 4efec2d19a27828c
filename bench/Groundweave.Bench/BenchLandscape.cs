/*
 * Builds a landscape on a new game object, so that callers vary only the resolution, the player
 * and the tile layout. One resolution value serves the heightmap, the alphamap and the details, so
 * a larger argument raises the cost of all three together. `Initialize` comes last, once the
 * settings, texture layers and grass have been filled in.
 */
using Groundweave.Engine;
using Groundweave.Game;
using Landscape = Groundweave.Game.Groundweave;

namespace Groundweave.Bench;

/// <summary>The landscape settings the tile benchmarks and the streaming run share: 1000-unit tiles, four octaves, three layers, one grass kind.</summary>
internal static class BenchLandscape
{
    public static Landscape Create(int resolution, Transform? player = null, LayoutEnum layout = LayoutEnum._3x3)
    {
        var r = new Resolution { resolutionInt = resolution };
        Landscape terrain = new GameObject("Landscape").AddComponent<Landscape>();
        terrain.player = player;
        terrain.tileLayout.layout = layout;
        terrain.heightmapSize = 1000f;
        terrain.heightmapMaxHeight = 300f;
        terrain.heightmapResolution = r;
        terrain.alphamapResolution = r;
        terrain.detailResolution = r;
        terrain.heightmapNoiseSettings = new NoiseSampleSettings { type = NoiseMethodType.Perlin3D, frequency = 0.002f, octaves = 4, offsetY = 17f };
        terrain.splatTexturesHeightness.Add(new PropertiesSplatTexture { blendStart = 0f, blendEnd = 0.55f });
        // The two height ranges overlap from 0.45 to 0.55: a value of 0.5 lies in both, 0.3 only
        // in the first.
        terrain.splatTexturesHeightness.Add(new PropertiesSplatTexture { blendStart = 0.45f, blendEnd = 1f });
        terrain.splatTexturesSteepness.Add(new PropertiesSplatTexture { blendStart = 15f, blendEnd = 30f });
        var grass = new PropertiesGrass();
        grass.applyToSplatTexture[0] = true;
        terrain.detailsProperties.Add(grass);
        terrain.Initialize();
        return terrain;
    }
}
