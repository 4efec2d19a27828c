namespace Groundweave.Engine;

/// <summary>Draws a <see cref="TerrainData"/> at its object's position: the transform is the tile's corner with the smallest x and z.</summary>
/// <remarks>
/// The front end uploads a terrain's changed data only after <see cref="Flush"/>, so a tile rebuilt over several frames
/// appears at once. A disabled terrain is not drawn, unless <see cref="showLastCopyWhileDisabled"/> keeps its last drawn copy up.
/// </remarks>
public sealed class Terrain : Behaviour
{
    private static readonly List<Terrain> none = [];

    public TerrainData? terrainData;

    /// <summary>While disabled for a rebuild, the front end keeps drawing the last copy it uploaded, where it was, until the replacement is up.</summary>
    public bool showLastCopyWhileDisabled;

    /// <summary>The <see cref="TerrainData.heightsVersion"/> of the ground the front end draws now, with its surface; −1 for none.</summary>
    /// <remarks>Written by the front end after its uploads; without a front end it stays −1 (see <see cref="DrawReport"/>).</remarks>
    public int drawnHeightsVersion = -1;

    /// <summary>The <see cref="TerrainData.detailVersion"/> whose grass the front end draws now; −1 for none.</summary>
    public int drawnDetailVersion = -1;

    /// <summary>The <see cref="TerrainData.treesVersion"/> whose trees the front end draws now; −1 for none.</summary>
    public int drawnTreesVersion = -1;

    /// <summary>Screen-space error in pixels the level-of-detail choice may leave.</summary>
    public float heightmapPixelError = 5f;

    /// <summary>Distance beyond which the precomputed composite texture is drawn instead of the layers.</summary>
    public float basemapDistance = 1000f;

    /// <summary>Distance beyond which no trees are drawn.</summary>
    public float treeDistance = 5000f;

    /// <summary>Distance beyond which trees are drawn as billboards.</summary>
    public float treeBillboardDistance = 50f;

    /// <summary>Length of the cross-fade between tree meshes and billboards.</summary>
    public float treeCrossFadeLength = 5f;

    /// <summary>Most trees drawn as full meshes at once.</summary>
    public int treeMaximumFullLODCount = 50;

    /// <summary>Distance beyond which no grass is drawn.</summary>
    public float detailObjectDistance = 80f;

    /// <summary>Fraction (0..1) of the grass instances drawn.</summary>
    public float detailObjectDensity = 1f;

    public bool drawTreesAndFoliage = true;

    public bool drawInstanced;

    /// <summary>Connect to neighbouring tiles of the same <see cref="groupingID"/> automatically.</summary>
    public bool allowAutoConnect;

    public int groupingID;

    public bool castShadows = true;

    public TerrainMaterialType materialType = TerrainMaterialType.BuiltInStandard;

    /// <summary>The material drawn with when <see cref="materialType"/> is <see cref="TerrainMaterialType.Custom"/>; shared, not copied.</summary>
    public Material? materialTemplate;

    public ReflectionProbeUsage reflectionProbeUsage = ReflectionProbeUsage.BlendProbes;

    /// <summary>Which parts are drawn while editing.</summary>
    public TerrainRenderFlags editorRenderFlags = TerrainRenderFlags.All;

    /// <summary>The enabled terrains, oldest first.</summary>
    public static IReadOnlyList<Terrain> activeTerrains =>
        GameEngine.Current?.FindSubsystem<TerrainRegistry>()?.terrains ?? none;

    /// <summary>The first enabled terrain, if any.</summary>
    public static Terrain? activeTerrain
    {
        get
        {
            IReadOnlyList<Terrain> list = activeTerrains;
            return list.Count > 0 ? list[0] : null;
        }
    }

    public Terrain? leftNeighbor { get; private set; }

    public Terrain? topNeighbor { get; private set; }

    public Terrain? rightNeighbor { get; private set; }

    public Terrain? bottomNeighbor { get; private set; }

    /// <summary>Bumped by <see cref="Flush"/>; the front end uploads changed data when it sees a new value.</summary>
    public int flushVersion { get; private set; }

    /// <summary>Bumped whenever the neighbour links change.</summary>
    public int neighborsVersion { get; private set; }

    /// <summary>Makes a scene object with a terrain and a terrain collider, both using <paramref name="data"/>.</summary>
    public static GameObject CreateTerrainGameObject(TerrainData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var go = new GameObject("Terrain");
        go.AddComponent<Terrain>().terrainData = data;
        go.AddComponent<TerrainCollider>().terrainData = data;
        return go;
    }

    /// <summary>Links the tiles beside this one (left −x, top +z, right +x, bottom −z) so that shared edges match in level of detail.</summary>
    public void SetNeighbors(Terrain? left, Terrain? top, Terrain? right, Terrain? bottom)
    {
        leftNeighbor = left;
        topNeighbor = top;
        rightNeighbor = right;
        bottomNeighbor = bottom;
        neighborsVersion++;
    }

    /// <summary>Makes all data changed since the last flush visible.</summary>
    public void Flush() => flushVersion++;

    /// <summary>World position of the tile's corner.</summary>
    public Vec3 GetPosition() => transform.position;

    /// <summary>Height of the surface above the tile's base at the world x and z of <paramref name="worldPosition"/>, clamped to the tile's edges.</summary>
    public float SampleHeight(Vec3 worldPosition)
    {
        if (terrainData is null)
        {
            return 0f;
        }

        Vec3 corner = transform.position;
        Vec3 size = terrainData.size;
        return terrainData.GetInterpolatedHeight((worldPosition.x - corner.x) / size.x, (worldPosition.z - corner.z) / size.z);
    }

    protected override void OnEnable()
    {
        List<Terrain> list = GameEngine.Require().GetSubsystem(static () => new TerrainRegistry()).terrains;
        if (!list.Contains(this))
        {
            list.Add(this);
        }
    }

    protected override void OnDisable() =>
        GameEngine.Current?.FindSubsystem<TerrainRegistry>()?.terrains.Remove(this);
}
