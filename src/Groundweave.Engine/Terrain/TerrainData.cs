namespace Groundweave.Engine;

/// <summary>The data of one terrain tile: heightmap, alphamaps, detail (grass) layers, tree instances and their descriptions.</summary>
/// <remarks>
/// Not thread-safe: build and change it on the main thread. Each kind of data has its own change counter
/// (<see cref="heightsVersion"/>, <see cref="alphamapsVersion"/>, <see cref="detailVersion"/>, <see cref="treesVersion"/>,
/// <see cref="layersVersion"/>) so that the renderer and the physics re-read only what changed.
/// </remarks>
public sealed partial class TerrainData
{
    public const int MinHeightmapResolution = 33;
    public const int MaxHeightmapResolution = 4097;
    public const int MinMapResolution = 16;
    public const int MaxMapResolution = 4096;
    public const int MaxDetailResolution = 4048;
    public const int MinDetailResolutionPerPatch = 8;
    public const int MaxDetailResolutionPerPatch = 128;

    private int heightmapRes;
    private int alphamapRes = MinMapResolution;
    private int baseMapRes = 1024;
    private int detailRes = 1024;
    private int detailResPerPatch = 32;
    private Vec3 terrainSize = new(1000f, 600f, 1000f);
    private TerrainLayer[] layers = [];
    private DetailPrototype[] details = [];
    private TreePrototype[] trees = [];

    public TerrainData()
    {
        heightmapResolution = MinHeightmapResolution;
        ResetAlphamaps(0);
        ResetDetailLayers();
    }

    public string name { get; set; } = "";

    /// <summary>Height samples per side, always 2^n + 1 in 33..4097; setting it rounds to the nearest such value and resets all heights to 0.</summary>
    public int heightmapResolution
    {
        get => heightmapRes;
        set
        {
            heightmapRes = RoundToPowerOfTwoPlusOne(value);
            heights = new float[heightmapRes * heightmapRes];
            heightsVersion++;
        }
    }

    /// <summary>Alphamap samples per side, clamped to 16..4096; a change resets the alphamaps to the first layer.</summary>
    public int alphamapResolution
    {
        get => alphamapRes;
        set
        {
            int clamped = Math.Clamp(value, MinMapResolution, MaxMapResolution);
            if (clamped != alphamapRes)
            {
                alphamapRes = clamped;
                ResetAlphamaps(alphamapLayers);
            }
        }
    }

    /// <summary>Resolution of the composite texture drawn in the distance, clamped to 16..4096.</summary>
    public int baseMapResolution
    {
        get => baseMapRes;
        set
        {
            baseMapRes = Math.Clamp(value, MinMapResolution, MaxMapResolution);
            layersVersion++;
        }
    }

    /// <summary>Detail (grass) map samples per side.</summary>
    public int detailResolution => detailRes;

    /// <summary>Detail map samples per render patch.</summary>
    public int detailResolutionPerPatch => detailResPerPatch;

    /// <summary>Sets the detail map resolution (0..4048) and the samples per render patch (8..128); clears every detail layer.</summary>
    public void SetDetailResolution(int detailResolution, int resolutionPerPatch)
    {
        detailRes = Math.Clamp(detailResolution, 0, MaxDetailResolution);
        detailResPerPatch = Math.Clamp(resolutionPerPatch, MinDetailResolutionPerPatch, MaxDetailResolutionPerPatch);
        ResetDetailLayers();
    }

    /// <summary>World size of the tile: x width, y the height a normalised height of 1 stands for, z length.</summary>
    public Vec3 size
    {
        get => terrainSize;
        set
        {
            if (!(value.x > 0f) || !(value.z > 0f) || !(value.y >= 0f) || !float.IsFinite(value.x + value.y + value.z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Terrain size needs a positive finite width and length and a finite height of at least 0.");
            }

            terrainSize = value;
            heightsVersion++;
        }
    }

    /// <summary>Thickness of the collision volume below the surface, in world units.</summary>
    public float thickness { get; set; } = 1f;

    /// <summary>Surface texture layers; the alphamaps hold one channel per layer.</summary>
    /// <remarks>Setting a different number of layers keeps the channels that remain; a first layer added to none covers everything.</remarks>
    public TerrainLayer[] terrainLayers
    {
        get => layers;
        set
        {
            TerrainLayer[] next = value ?? [];
            int before = layers.Length;
            layers = next;
            if (next.Length != before)
            {
                ResizeAlphamapLayers(before, next.Length);
            }

            layersVersion++;
        }
    }

    /// <summary>Grass descriptions; each has one detail layer.</summary>
    public DetailPrototype[] detailPrototypes
    {
        get => details;
        set
        {
            DetailPrototype[] next = value ?? [];
            details = next;
            ResizeDetailLayers(next.Length);
        }
    }

    /// <summary>Tree descriptions that tree instances refer to by index.</summary>
    public TreePrototype[] treePrototypes
    {
        get => trees;
        set
        {
            trees = value ?? [];
            treesVersion++;
        }
    }

    /// <summary>Marks the detail and tree descriptions as changed after their contents were edited in place.</summary>
    public void RefreshPrototypes()
    {
        detailVersion++;
        treesVersion++;
    }

    /// <summary>Bumped whenever heights, the heightmap resolution or the size change.</summary>
    public int heightsVersion { get; private set; }

    /// <summary>Bumped whenever the alphamaps or their resolution or layer count change.</summary>
    public int alphamapsVersion { get; private set; }

    /// <summary>Bumped whenever a detail layer, the detail resolution or the grass descriptions change.</summary>
    public int detailVersion { get; private set; }

    /// <summary>Bumped whenever tree instances or tree descriptions change.</summary>
    public int treesVersion { get; private set; }

    /// <summary>Bumped whenever the surface layers or the base-map resolution change.</summary>
    public int layersVersion { get; private set; }

    private static int RoundToPowerOfTwoPlusOne(int value)
    {
        int target = Math.Clamp(value, MinHeightmapResolution, MaxHeightmapResolution) - 1;
        int lower = 32;
        while (lower * 2 <= target)
        {
            lower *= 2;
        }

        int upper = lower * 2;
        int chosen = target - lower < upper - target || upper > MaxHeightmapResolution - 1 ? lower : upper;
        return chosen + 1;
    }
}
