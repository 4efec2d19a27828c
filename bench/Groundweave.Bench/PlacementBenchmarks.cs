/*
 * Times the landscape's object and tree placement workers directly on the benchmark thread. Setup
 * starts a headless engine, configures one rock and one oak kind, initializes the terrain and
 * builds a uniform weight map. It then runs the object worker once, because the tree worker takes
 * the placed objects as input. Both benchmarks reuse that terrain, map and object list, and
 * Cleanup disposes the engine.
 */
using BenchmarkDotNet.Attributes;
using Groundweave.Engine;
using Groundweave.Game;
using Landscape = Groundweave.Game.Groundweave;

namespace Groundweave.Bench;

/// <summary>One run of the object and of the tree placement worker over a 1000-unit tile with one kind each, overlap tests on.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlacementBenchmarks
{
    /// <summary>
    /// Filled once in Setup and then handed to every TreeWorker call; ObjectWorker writes to its
    /// own list so this input does not grow between runs.
    /// </summary>
    private readonly List<GameObjectToBePlaced> objects = [];
    private HeadlessEngine? engine;
    private Landscape? terrain;
    private float[,,] weights = new float[0, 0, 0];
    private TreeInstance[] trees = [];
    private readonly List<TreeInfo> infos = [];

    private static readonly Vec3 Corner = new(-500f, 0f, -500f);
    private static readonly Vec3 FarPlayer = new(1e7f, 0f, 1e7f);

    /// <summary>Candidates per kind and 10⁶ square units: as many per 1000-unit tile.</summary>
    [Params(100, 500, 2000)]
    public int Density { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = HeadlessEngine.Start();
        bool[] firstLayer = [true, false, false, false, false, false, false, false];
        terrain = new GameObject("Landscape").AddComponent<Landscape>();
        terrain.heightmapSize = 1000f;
        terrain.heightmapMaxHeight = 200f;
        terrain.heightmapNoiseSettings = new NoiseSampleSettings { type = NoiseMethodType.Perlin2D, frequency = 0.004f, octaves = 2 };
        terrain.gameObjectsProperties.Add(new PropertiesGameObject
        {
            prototype = new GameObject("Rock"),
            density = Density,
            minDistance = 2f,
            maxSteepness = 90.5f,
            applyToSplatTexture = firstLayer,
        });
        terrain.treesProperties.Add(new PropertiesTree
        {
            prototype = new GameObject("Oak"),
            density = Density,
            minDistance = 1.5f,
            applyToSplatTexture = firstLayer,
        });
        // Comes after the size, noise and kinds are set, and before the first placement call.
        terrain.Initialize();

        // One layer with full weight at each of the 33 × 33 points, matching the kinds, which have
        // only their first layer flag set.
        weights = new float[33, 33, 1];
        for (int i = 0; i < 33; i++)
        {
            for (int j = 0; j < 33; j++)
            {
                weights[i, j, 0] = 1f;
            }
        }

        terrain.PlaceGameObjects(objects, weights, Corner, FarPlayer);
    }

    [GlobalCleanup]
    public void Cleanup() => engine?.Dispose();

    [Benchmark]
    public int ObjectWorker()
    {
        var placed = new List<GameObjectToBePlaced>();
        terrain!.PlaceGameObjects(placed, weights, Corner, FarPlayer);
        return placed.Count;
    }

    [Benchmark]
    public int TreeWorker()
    {
        // Results of the previous call are dropped first, so each run starts from empty
        // collections and the returned length belongs to this run alone.
        infos.Clear();
        trees = [];
        terrain!.PlaceTrees(ref trees, weights, objects, Corner, FarPlayer, infos);
        return trees.Length;
    }
}
