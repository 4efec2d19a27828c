using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The designer's values of the landscape: grid, height noise, surface layers, grass, trees and rocks.</summary>
/// <remarks>
/// Long rolling hills about a kilometre and a half from crest to crest, with a few steep ridges: sand in the hollows, grass on
/// the low slopes, a drier meadow higher up, snow on the tops, rock wherever the ground is steeper than about 25 degrees.
/// Textures and meshes are made once per process; templates and materials belong to the scene that asks for them.
/// </remarks>
internal static class LandscapeSettings
{
    public const float TileSize = 500f;

    /// <summary>The hazy blue of the sky at the horizon; distant hills fade into it.</summary>
    public static readonly Rgba SkyHorizon = new(0.64f, 0.77f, 0.90f, 1f);
    public const float MaxHeight = 380f;

    // Channel numbers of the layers, height layers first.
    public const int Sand = 0;
    public const int Grass = 1;
    public const int Meadow = 2;
    public const int Snow = 3;
    public const int Rock = 4;

    private static readonly Lazy<Dictionary<GroundTextures.Kind, (Texture2D albedo, Texture2D normal)>> textures = new(() =>
    {
        var made = new Dictionary<GroundTextures.Kind, (Texture2D, Texture2D)>();
        foreach (GroundTextures.Kind kind in new[] { GroundTextures.Kind.Sand, GroundTextures.Kind.Grass, GroundTextures.Kind.Meadow, GroundTextures.Kind.Snow, GroundTextures.Kind.Rock })
        {
            made[kind] = GroundTextures.Create(kind);
        }

        return made;
    });

    private static readonly Lazy<Texture2D> grassBlades = new(() => GroundTextures.GrassBlades());

    /// <summary>Fills <paramref name="terrain"/> with the landscape's settings.</summary>
    /// <param name="randomWorld">The world the player chose, or a new one drawn until the origin is flat grass; otherwise always the same world.</param>
    /// <param name="startHeight">Height above the ground at which the player is put at the origin.</param>
    public static void Apply(Groundweave terrain, bool randomWorld, float startHeight)
    {
        terrain.tileLayout.layout = QualitySettings.render.ViewTiles switch
        {
            >= 1 and <= 3 => LayoutEnum._3x3,
            >= 7 => LayoutEnum._7x7,
            _ => LayoutEnum._5x5,
        };
        terrain.heightmapSize = TileSize;
        terrain.heightmapMaxHeight = MaxHeight;
        terrain.heightmapResolution = new Resolution(ResolutionEnum._129);
        terrain.heightmapBaseMapResolution = new Resolution(ResolutionEnum._129);
        terrain.alphamapResolution = new Resolution(ResolutionEnum._129);
        terrain.detailResolution = new Resolution(ResolutionEnum._129);
        terrain.heightmapBasemapDistance = 250f;
        terrain.heightmapPixelError = 4;
        terrain.heightmapNoiseSettings = new NoiseSampleSettings
        {
            type = NoiseMethodType.Perlin2D,
            frequency = 0.0007f,
            octaves = 6,
            lacunarity = 2f,
            persistence = 0.55f,
        };

        terrain.splatTexturesHeightness.Clear();
        terrain.splatTexturesHeightness.Add(Layer(GroundTextures.Kind.Sand, 7f, 0f, 0.425f));
        terrain.splatTexturesHeightness.Add(Layer(GroundTextures.Kind.Grass, 9f, 0.405f, 0.545f));
        terrain.splatTexturesHeightness.Add(Layer(GroundTextures.Kind.Meadow, 11f, 0.525f, 0.665f));
        terrain.splatTexturesHeightness.Add(Layer(GroundTextures.Kind.Snow, 12f, 0.645f, 1f));
        terrain.splatTexturesSteepness.Clear();
        terrain.splatTexturesSteepness.Add(Layer(GroundTextures.Kind.Rock, 14f, 20f, 30f));

        terrain.drawTreesAndFoliage = true;
        terrain.detailResolutionIntPerPatch = 8;
        terrain.detailObjectDensity = 0.8f;
        terrain.detailObjectDistance = 140f;
        terrain.detailsProperties.Clear();
        terrain.detailsProperties.Add(new PropertiesGrass
        {
            prototypeTexture = grassBlades.Value,
            strength = 1f,

            // Knee-high tufts: a driver's eye is a metre and a half up, and taller blades hide the road ahead.
            minScale = 0.35f,
            maxScale = 0.7f,
            color1 = new Rgba(0.74f, 0.70f, 0.28f, 1f),
            color2 = new Rgba(0.36f, 0.62f, 0.20f, 1f),
            applyToSplatTexture = Channels(Grass, Meadow),
        });

        var bark = new Material("Bark") { color = new Rgba(0.36f, 0.25f, 0.16f) };
        var leaves = new Material("Leaves") { color = new Rgba(0.26f, 0.46f, 0.15f) };
        var needles = new Material("Needles") { color = new Rgba(0.12f, 0.30f, 0.15f) };
        var stone = new Material("Stone") { color = new Rgba(0.55f, 0.53f, 0.50f) };

        terrain.treeDistance = 900f;
        terrain.treeBillboardDistance = 120f;
        terrain.treeCrossFadeLength = 25f;
        terrain.treesProperties.Clear();
        terrain.treesProperties.Add(new PropertiesTree
        {
            prototype = WithTrunk(VegetationModels.BroadleafTree("Oak", 3u, bark, leaves), 0.3f, 4.2f),
            density = 900f,
            color1 = new Rgba(0.85f, 0.9f, 0.8f, 1f),
            color2 = Rgba.white,
            minScale = 0.8f,
            maxScale = 1.35f,
            applyToSplatTexture = Channels(Grass),
            useNoiseLayer = true,
            noiseSettings = Clumps(0.0035f, 0.5f),
        });
        terrain.treesProperties.Add(new PropertiesTree
        {
            prototype = WithTrunk(VegetationModels.ConiferTree("Pine", bark, needles), 0.25f, 3f),
            density = 1400f,
            color1 = new Rgba(0.8f, 0.88f, 0.85f, 1f),
            color2 = Rgba.white,
            minScale = 0.8f,
            maxScale = 1.4f,
            applyToSplatTexture = Channels(Meadow, Snow),
            useNoiseLayer = true,
            noiseSettings = Clumps(0.003f, 0.42f),
        });

        terrain.gameObjectsProperties.Clear();
        terrain.gameObjectsProperties.Add(RockKind(VegetationModels.Rock("Boulder", 10u, stone), 70f, 0.8f, 2.4f, Channels(Grass, Meadow, Rock)));
        terrain.gameObjectsProperties.Add(RockKind(VegetationModels.Rock("Stone", 11u, stone), 120f, 0.4f, 1.1f, Channels(Sand, Grass, Meadow)));

        terrain.playerStartupFreeRadius = 30f;
        terrain.playerStartupGroundDistance = startHeight;
        terrain.generateAtStart = true;
        terrain.randomizeAtStart = false;
        terrain.allowedPlayerStartSplatTextures = Channels(Grass);
        terrain.allowedPlayerStartMaxSteepness = 4f;
        terrain.autoAdjustPlayerCameraMaxDistance = true;
        if (randomWorld)
        {
            // The player's chosen code, or new offsets drawn until the origin is an acceptable start.
            WorldSelection.Prepare(terrain);
        }
        else
        {
            // The fixed world is the game's landscape without offsets: the code with seed 0.
            WorldSelection.Use(terrain, new WorldCode(WorldCode.GamePreset, 0UL));
        }
    }

    private static PropertiesSplatTexture Layer(GroundTextures.Kind kind, float tileSize, float blendStart, float blendEnd)
    {
        (Texture2D albedo, Texture2D normal) = textures.Value[kind];
        return new PropertiesSplatTexture
        {
            diffuseTexture = albedo,
            normalTexture = normal,
            tileSize = tileSize,
            blendStart = blendStart,
            blendEnd = blendEnd,
        };
    }

    private static bool[] Channels(params int[] channels)
    {
        var flags = new bool[8];
        foreach (int c in channels)
        {
            flags[c] = true;
        }

        return flags;
    }

    /// <summary>A noise layer that gathers trees into woods with clearings between them.</summary>
    private static NoiseSampleSettings Clumps(float frequency, float threshold) => new()
    {
        type = NoiseMethodType.Perlin2D,
        frequency = frequency,
        octaves = 2,
        threshold = threshold,
        falloff = 0.35f,
    };

    private static GameObject WithTrunk(GameObject tree, float radius, float height)
    {
        CapsuleCollider trunk = tree.transform.Find("Trunk")!.gameObject.AddComponent<CapsuleCollider>();
        trunk.radius = radius;
        trunk.height = height;
        trunk.center = new Vec3(0f, height * 0.5f, 0f);
        return tree;
    }

    private static PropertiesGameObject RockKind(GameObject rock, float density, float minScale, float maxScale, bool[] channels)
    {
        SphereCollider body = rock.AddComponent<SphereCollider>();
        body.center = new Vec3(0f, 0.3f, 0f);
        body.radius = 0.5f;
        return new PropertiesGameObject
        {
            prototype = rock,
            density = density,
            minScale = minScale,
            maxScale = maxScale,
            maxSteepness = 32f,
            applyToSplatTexture = channels,
        };
    }
}
