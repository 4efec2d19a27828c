using BenchmarkDotNet.Attributes;
using Groundweave.Engine;
using Groundweave.Game;
using Landscape = Groundweave.Game.Groundweave;

namespace Groundweave.Bench;

/// <summary>Each stage of a tile's update, and all of them with the hand-over to the terrain data, per map resolution.</summary>
/// <remarks>Heightmap, alphamap and grass map share one resolution; the stages run on the benchmark thread, split over cores as in the game.</remarks>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public class TileStageBenchmarks
{
    private static readonly Vec3 Corner = new(-500f, 0f, 1500f);

    private HeadlessEngine? engine;
    private Landscape terrain = null!;
    private TerrainData data = null!;
    private TerrainSample[,] samples = null!;
    private float[,] heightmap = null!;
    private float[,,] splatmap = null!;
    private int plainParallelism;

    [Params(33, 129, 257, 513, 1025)]
    public int Resolution { get; set; }

    /// <summary>Octaves of the height noise: four as the landscapes use, six as the noise targets are set for.</summary>
    [Params(4, 6)]
    public int Octaves { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = HeadlessEngine.Start();
        terrain = BenchLandscape.Create(Resolution);
        terrain.heightmapNoiseSettings.octaves = Octaves;
        plainParallelism = terrain.workerParallelism;
        terrain.GenerateTerrainTiles();
        data = terrain.tileList[0].terrainData!;
        samples = new TerrainSample[Resolution, Resolution];
        heightmap = new float[Resolution, Resolution];
        splatmap = new float[Resolution, Resolution, 3];
        terrain.UpdateTiles_TerrainSamplesThread(samples, Corner);
        terrain.UpdateTiles_AlphamapThread(splatmap, samples);
    }

    [GlobalCleanup]
    public void Cleanup() => engine?.Dispose();

    [Benchmark]
    public void TerrainSamples() => terrain.UpdateTiles_TerrainSamplesThread(samples, Corner);

    [Benchmark]
    public void TerrainSamplesOneCore()
    {
        terrain.workerParallelism = 1;
        terrain.UpdateTiles_TerrainSamplesThread(samples, Corner);
        terrain.workerParallelism = plainParallelism;
    }

    [Benchmark]
    public void Heightmap() => terrain.UpdateTiles_HeightmapThread(heightmap, samples);

    [Benchmark]
    public void Alphamap() => terrain.UpdateTiles_AlphamapThread(splatmap, samples);

    [Benchmark]
    public void Grass() => terrain.UpdateTiles_detailmapThread(splatmap);

    /// <summary>Every stage in order, each result handed to the tile's terrain data as the loop does.</summary>
    [Benchmark]
    public void WholeTile()
    {
        terrain.UpdateTiles_TerrainSamplesThread(samples, Corner);
        terrain.UpdateTiles_HeightmapThread(heightmap, samples);
        data.SetHeights(0, 0, heightmap);
        terrain.UpdateTiles_AlphamapThread(splatmap, samples);
        data.SetAlphamaps(0, 0, splatmap);
        terrain.UpdateTiles_detailmapThread(splatmap);
        data.SetDetailLayer(0, 0, 0, terrain.detailsProperties[0].detailLayer);
    }
}
