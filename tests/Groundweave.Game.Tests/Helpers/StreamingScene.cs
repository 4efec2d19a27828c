using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>A small streaming landscape on a headless engine: 100-unit tiles at resolution 33 around a scripted player.</summary>
internal sealed class StreamingScene : IDisposable
{
    public const float TileSize = 100f;

    // Headless frames take microseconds, so a pass spans many of them while the workers run.
    public const int MaxFramesPerPass = 2_000_000;

    private StreamingScene(HeadlessEngine engine, Groundweave terrain, Transform player)
    {
        Engine = engine;
        Terrain = terrain;
        Player = player;
    }

    public HeadlessEngine Engine { get; }

    public Groundweave Terrain { get; }

    public Transform Player { get; }

    /// <summary>Builds the scene and runs frames until the first pass has filled every tile.</summary>
    public static StreamingScene Start(LayoutEnum layout = LayoutEnum._3x3, Action<Groundweave>? configure = null, bool waitForFirstPass = true)
    {
        HeadlessEngine engine = HeadlessEngine.Start(frameTime: 1f / 60f, randomSeed: 7);
        Transform player = new GameObject("Player").transform;
        Groundweave terrain = new GameObject("Landscape").AddComponent<Groundweave>();
        terrain.player = player;
        terrain.tileLayout.layout = layout;
        terrain.heightmapSize = TileSize;
        terrain.heightmapMaxHeight = 40f;
        terrain.heightmapNoiseSettings = new NoiseSampleSettings { type = NoiseMethodType.Perlin2D, frequency = 0.013f, octaves = 3 };
        terrain.splatTexturesHeightness.Add(new PropertiesSplatTexture { blendStart = 0f, blendEnd = 0.6f });
        terrain.splatTexturesHeightness.Add(new PropertiesSplatTexture { blendStart = 0.4f, blendEnd = 1f });
        terrain.splatTexturesSteepness.Add(new PropertiesSplatTexture { blendStart = 20f, blendEnd = 35f });
        terrain.detailsProperties.Add(new PropertiesGrass { applyToSplatTexture = [true, false, false, false, false, false, false, false] });
        configure?.Invoke(terrain);

        var scene = new StreamingScene(engine, terrain, player);
        try
        {
            if (waitForFirstPass)
            {
                scene.RunPass();
            }
        }
        catch
        {
            engine.Dispose();
            throw;
        }

        return scene;
    }

    /// <summary>True once no tile waits for work and the progress reads complete.</summary>
    public bool Settled =>
        Terrain.tileList.Count > 0
        && Terrain.tileList.TrueForAll(t => t.updateStatus == TileUpdateStatus.Idle)
        && Groundweave._updateStatus == 1f;

    /// <summary>Runs frames until a started pass has ended (at least one frame).</summary>
    public void RunPass(int maxFrames = MaxFramesPerPass)
    {
        Engine.Step();
        Assert.True(Engine.RunUntil(() => Settled, maxFrames), "The pass did not end. " + string.Join(" | ", Log.Entries.Select(e => e.ToString())) + " tiles " + string.Join(",", Terrain.tileList.Select(t => t.updateStatus)) + " status " + Groundweave._updateStatus);
    }

    /// <summary>Moves the player and runs the pass that follows.</summary>
    public void MovePlayer(float x, float z)
    {
        Player.position = new Vec3(x, Player.position.y, z);
        RunPass();
    }

    public Tile TileAt(int gridX, int gridZ) => Terrain.tileList.Single(t => t.gridX == gridX && t.gridZ == gridZ);

    public void Dispose() => Engine.Dispose();
}
