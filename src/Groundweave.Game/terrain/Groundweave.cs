using System.Diagnostics;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The endless landscape: every terrain setting, the grid of tiles around the player and the routines that keep it alive.</summary>
/// <remarks>
/// One per process: the mirrored settings, the progress, the worker handles and the request queues are static and shared by
/// everything that samples the terrain. Everything here runs on the main thread unless a member says otherwise.
/// </remarks>
public partial class Groundweave : Behaviour
{
    // Tiles and heightmap.

    /// <summary>The component's own transform, the container of the tiles; set by <see cref="Initialize"/>.</summary>
    public Transform? parentTransform;

    public TilesLayout tileLayout;

    /// <summary>Side length of one square tile in world units (designer range 0..5000).</summary>
    public float heightmapSize = 1000f;

    /// <summary>World height that a normalised height of 1 stands for (designer range 0..1000).</summary>
    public float heightmapMaxHeight = 500f;

    public Resolution heightmapResolution = new(ResolutionEnum._33);

    /// <summary>Resolution of the distant composite texture; never above <see cref="heightmapResolution"/>.</summary>
    public Resolution heightmapBaseMapResolution = new(ResolutionEnum._33);

    /// <summary>Distance beyond which the composite texture is drawn (designer range 0..2000).</summary>
    public float heightmapBasemapDistance = 750f;

    /// <summary>Level-of-detail pixel error of the terrain renderer (designer range 0..10).</summary>
    public int heightmapPixelError;

    /// <summary>The noise layer that shapes the height; the very record the height function reads.</summary>
    public NoiseSampleSettings heightmapNoiseSettings = new();

    // Island and water.

    public bool isIsland;

    /// <summary>Start of the island falloff, as a fraction of half the grid width.</summary>
    public float islandRadiusMin = 0.6f;

    /// <summary>End of the island falloff, as a fraction of half the grid width.</summary>
    public float islandRadiusMax = 0.8f;

    public float waterHeight = 1f;
    public Transform? waterTransform;

    // Surface texture layers.

    public Resolution alphamapResolution = new(ResolutionEnum._33);

    /// <summary>Custom terrain material shared by every tile.</summary>
    public Material? materialTemplate;

    public bool castShadows;
    public List<PropertiesSplatTexture> splatTexturesHeightness = [];
    public List<PropertiesSplatTexture> splatTexturesSteepness = [];

    /// <summary>One layer description per texture channel, copied into every new tile.</summary>
    public TerrainLayer[] splatPrototypes = [];

    // Grass.

    public bool drawTreesAndFoliage = true;

    /// <summary>Grass map samples per tile side; never above <see cref="alphamapResolution"/>.</summary>
    public Resolution detailResolution = new(ResolutionEnum._33);

    /// <summary>Grass map samples per render patch (designer range 8..32).</summary>
    public int detailResolutionIntPerPatch = 8;

    /// <summary>Grass draw density (designer range 0..1).</summary>
    public float detailObjectDensity = 1f;

    /// <summary>Grass draw distance (designer range 0..1000).</summary>
    public float detailObjectDistance = 500f;

    public List<PropertiesGrass> detailsProperties = [];
    public DetailPrototype[] detailPrototypes = [];

    // Trees.

    /// <summary>Parent of all pooled tree colliders: the child "_TreeColliders_".</summary>
    public Transform? treeCollidersRoot;

    /// <summary>Tree draw distance (designer range 0..4000); derived from the grid when <see cref="autoTreeDistance"/> is set.</summary>
    public float treeDistance = 2000f;

    public bool autoTreeDistance;

    /// <summary>Distance beyond which trees are billboards (designer range 0..500).</summary>
    public float treeBillboardDistance = 100f;

    /// <summary>Length of the mesh-to-billboard cross-fade (designer range 0..100).</summary>
    public float treeCrossFadeLength = 20f;

    public List<PropertiesTree> treesProperties = [];
    public TreePrototype[] treePrototypes = [];

    /// <summary>Physics layer of the pooled tree colliders.</summary>
    public int treeColliderLayer;

    // Scattered objects.

    public List<PropertiesGameObject> gameObjectsProperties = [];

    // Player and start.

    /// <summary>The object the grid follows and that is held above the ground; optional.</summary>
    public Transform? player;

    /// <summary>Radius around the player kept free of trees and objects (designer range 0..200).</summary>
    public float playerStartupFreeRadius = 10f;

    /// <summary>Height above the ground at which the player is put at start (designer range 0..100).</summary>
    public float playerStartupGroundDistance = 1f;

    public bool generateAtStart;
    public bool randomizeAtStart;

    /// <summary>Texture channels the start point may stand on: height layers first, then steepness layers.</summary>
    public bool[] allowedPlayerStartSplatTextures = new bool[8];

    /// <summary>Steepness in degrees the start point must stay below (designer range 5..90).</summary>
    public float allowedPlayerStartMaxSteepness = 10f;

    public bool autoAdjustPlayerCameraMaxDistance;

    // Tiles and agents.

    public List<Tile> tileList = [];
    public List<ColliderAgent> colliderAgents = [];

    // Process-wide values.

    public static List<ColliderAgent> newColliderAgentsQueue = [];
    public static List<Transform> removeColliderAgentsQueue = [];
    public static float _heightmapMaxHeight = 1f;
    public static float _heightmapSize = 1f;
    public static NoiseSampleSettings? _heightmapNoiseSettings;
    public static bool _isIsland;
    public static float _islandRadiusMin;
    public static float _islandRadiusMax;
    public static float _nTilesHorizontal;
    public static float _updateStatusDelta;
    public static float _updateStatus = 1f;
    public static Stopwatch _stopwatch = new();
    public static List<DetachTreesRequest> detachTreesRequestQueue = [];
    public static Thread? _terrainSamplesThread;
    public static Thread? _heightmapThread;
    public static Thread? _alphamapThread;
    public static Thread? _detailmapThread;
    public static Thread? _treesPlacementThread;
    public static Thread? _gameObjectsPlacementThread;

    /// <summary>Moves on whenever the workers are abandoned (quit, <see cref="StopUpdate"/>); results of an older epoch are never applied.</summary>
    private static int workerEpoch;

    // Inspector state: saved with the component, never read at run time.

    [SerializeField]
    internal int inspMenuIndex;

    [SerializeField]
    internal int inspGrassSelectorIndex;

    [SerializeField]
    internal int inspTreeSelectorIndex;

    [SerializeField]
    internal int inspGameObjectSelectorIndex;

    [SerializeField]
    internal bool inspTileListEnabled;

    [SerializeField]
    internal bool inspDebugMode;

    // Cached waits, so the routines allocate nothing per frame.

    private static readonly WaitForEndOfFrame endOfFrame = new();
    private static readonly WaitForFixedUpdate physicsStep = new();

    /// <summary>Resumes a routine at the end of the current frame.</summary>
    public static WaitForEndOfFrame EndOfFrame => endOfFrame;

    /// <summary>Resumes a routine right after the next physics step.</summary>
    public static WaitForFixedUpdate PhysicsStep => physicsStep;

    /// <summary>The current worker epoch: capture it when starting a worker, and apply the worker's results only while it is unchanged.</summary>
    internal static int WorkerEpoch => Volatile.Read(ref workerEpoch);
}
