namespace Groundweave.Engine;

/// <summary>How much the front end draws: the limits it puts on what the scene asks for, as one preset or single values.</summary>
/// <remarks>
/// The scene's own values stand where they ask for less: the distances and counts here are upper limits, the pixel error a
/// lower limit, the density a share of the scene's. <see cref="ViewTiles"/> is read by the game when it lays out its
/// landscape, at the next scene start. <see cref="Shadows"/> sets the sun's shadow map.
/// </remarks>
public sealed record RenderQuality
{
    /// <summary>No limits at all: the scene's values as they are. An engine starts with it.</summary>
    public static readonly RenderQuality Unlimited = new()
    {
        Name = "Unlimited",
        ViewTiles = 0,
        FarClip = float.PositiveInfinity,
        TreeDistance = float.PositiveInfinity,
        FullTreeCount = int.MaxValue,
        GrassDistance = float.PositiveInfinity,
        GrassDensity = 1f,
        TerrainPixelError = 0f,
        Shadows = 2,
    };

    /// <summary>The landscape as it is designed, for a machine with a graphics card.</summary>
    public static readonly RenderQuality High = new()
    {
        Name = "High",
        ViewTiles = 5,
        FarClip = 1000f,
        TreeDistance = 900f,
        FullTreeCount = 60,
        GrassDistance = 140f,
        GrassDensity = 1f,
        TerrainPixelError = 4f,
        Shadows = 2,
    };

    public static readonly RenderQuality Medium = new()
    {
        Name = "Medium",
        ViewTiles = 5,
        FarClip = 800f,
        TreeDistance = 600f,
        FullTreeCount = 30,
        GrassDistance = 90f,
        GrassDensity = 0.7f,
        TerrainPixelError = 6f,
        Shadows = 1,
    };

    /// <summary>For software rendering (no graphics card): fewer tiles, shorter sight, sparse grass, coarse ground, sun shadows only near the camera.</summary>
    public static readonly RenderQuality Low = new()
    {
        Name = "Low",
        ViewTiles = 3,
        FarClip = 500f,
        TreeDistance = 350f,
        FullTreeCount = 12,
        GrassDistance = 45f,
        GrassDensity = 0.4f,
        TerrainPixelError = 10f,
        Shadows = 1,
    };

    /// <summary>The presets a player picks from, lowest first.</summary>
    public static IReadOnlyList<RenderQuality> Presets { get; } = [Low, Medium, High];

    /// <summary>The preset's name, or "Custom" once a single value was changed.</summary>
    public string Name { get; init; } = "Custom";

    /// <summary>Landscape tiles along each side of the grid around the player (odd); 0 leaves the scene's own layout.</summary>
    public int ViewTiles { get; init; }

    /// <summary>Upper limit of the camera's far clip distance, metres.</summary>
    public float FarClip { get; init; } = float.PositiveInfinity;

    /// <summary>Upper limit of the distance to which trees are drawn, metres.</summary>
    public float TreeDistance { get; init; } = float.PositiveInfinity;

    /// <summary>Upper limit of the trees drawn as full meshes rather than billboards.</summary>
    public int FullTreeCount { get; init; } = int.MaxValue;

    /// <summary>Upper limit of the distance to which grass is drawn, metres.</summary>
    public float GrassDistance { get; init; } = float.PositiveInfinity;

    /// <summary>Share of the scene's grass density that is drawn, 0 to 1.</summary>
    public float GrassDensity { get; init; } = 1f;

    /// <summary>Lower limit of the terrain's screen-space error in pixels: higher draws coarser ground.</summary>
    public float TerrainPixelError { get; init; }

    /// <summary>Sun shadows: 0 none, 1 near the camera (a smaller, coarser map), 2 farther out and sharper.</summary>
    public int Shadows { get; init; }

    public float FarClipOf(Camera camera) => MathF.Min(camera.farClipPlane, FarClip + MathF.Max(camera.farClipBeyondQuality, 0f));

    public float TreeDistanceOf(Terrain terrain) => MathF.Min(terrain.treeDistance, TreeDistance);

    public int FullTreeCountOf(Terrain terrain) => Math.Min(terrain.treeMaximumFullLODCount, FullTreeCount);

    public float GrassDistanceOf(Terrain terrain) => MathF.Min(terrain.detailObjectDistance, GrassDistance);

    public float GrassDensityOf(Terrain terrain) => terrain.detailObjectDensity * Math.Clamp(GrassDensity, 0f, 1f);

    public float PixelErrorOf(Terrain terrain) => MathF.Max(terrain.heightmapPixelError, TerrainPixelError);

    /// <summary>The preset of that name, or null.</summary>
    public static RenderQuality? Preset(string name)
    {
        foreach (RenderQuality preset in Presets)
        {
            if (preset.Name == name)
            {
                return preset;
            }
        }

        return null;
    }
}
