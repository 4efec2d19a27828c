using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using EngineCamera = Groundweave.Engine.Camera;

namespace Groundweave.Desktop;

/// <summary>Draws every enabled terrain tile in patches whose level of detail follows the screen-space error, stitched to their neighbours.</summary>
/// <remarks>
/// Main thread, inside the 3D block of <see cref="SceneRenderer"/>, with the window open. Meshes stay in tile-local
/// coordinates and are placed relative to the camera by offsets computed in double, so far from the origin nothing jitters. Heavy work
/// (vertices, level errors, control and base maps) runs on workers; uploads are spread over frames.
/// </remarks>
internal sealed unsafe partial class TerrainRenderer : IDisposable
{
    public const int DefaultTriangleBudget = 250_000;

    /// <summary>Near patches fade from the layer mix to the base map over the last part of the base-map distance.</summary>
    private const float BaseFadeStart = 0.8f;

    private const int MaxBudgetSteps = 16;

    private Raylib_cs.Texture2D groundNoise;
    private readonly Dictionary<Terrain, TileRenderState> states = new(ReferenceEqualityComparer.Instance);
    private readonly List<TileRenderState> drawn = new();
    private readonly List<int> tileMasks = new();
    private readonly HashSet<int> warmed = new();
    private readonly List<Groundweave.Engine.Texture2D> keptLayers = new();
    private readonly Comparison<TileRenderState> byDistance;
    private Vec3 sortEye;
    private readonly List<Terrain> gone = new();
    private readonly Dictionary<int, PatchIndexSet> indexSets = new();
    private readonly Dictionary<int, TerrainShader> shaders = new();
    private readonly MipmappedTextureCache layerTextures = new(TextureWrap.Repeat);
    private readonly bool skirts;
    private readonly int triangleBudget;
    private TerrainFrameStats stats;
    private int frameNumber;

    private int[] levels = [];
    private int[] neighbors = [];
    private int[] masks = [];
    private float[] distances = [];
    private bool[] visible = [];
    private TileRenderState[] owners = [];
    private Vector3 eyeOffset;

    /// <param name="skirts">Hang skirts along tile borders; off only to prove in tests that stitching alone closes every gap.</param>
    /// <param name="triangleBudget">Raise the allowed pixel error until the visible patches need no more triangles than this.</param>
    public TerrainRenderer(bool skirts = true, int triangleBudget = DefaultTriangleBudget)
    {
        this.skirts = skirts;
        this.triangleBudget = triangleBudget;
        byDistance = (a, b) => CentreDistance(a).CompareTo(CentreDistance(b));
    }

    private float CentreDistance(TileRenderState state)
    {
        Vec3 corner = ShownCorner(state);
        Vec3 size = state.Data!.size;
        double dx = corner.x + 0.5 * size.x - sortEye.x;
        double dz = corner.z + 0.5 * size.z - sortEye.z;
        return (float)(dx * dx + dz * dz);
    }

    /// <summary>What the last <see cref="Draw"/> drew.</summary>
    public TerrainFrameStats LastFrame => stats;

    public void Draw(EngineCamera camera, Vec3 eye, in Matrix4x4 projection, in Matrix4x4 view, int frame, in SceneLight light)
    {
        stats = default;
        frameNumber = frame;
        IReadOnlyList<Terrain> terrains = Terrain.activeTerrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            Terrain terrain = terrains[i];
            if (terrain.terrainData is null || !terrain.isActiveAndEnabled)
            {
                continue;
            }

            if (!states.TryGetValue(terrain, out TileRenderState? state))
            {
                state = new TileRenderState(terrain);
                states.Add(terrain, state);
            }

            state.LastFrame = frame;
            Poll(state, frame);
        }

        ProcessUploads();
        drawn.Clear();
        for (int i = 0; i < terrains.Count; i++)
        {
            if (states.TryGetValue(terrains[i], out TileRenderState? state) && state.LastFrame == frame && state.Mesh is not null && state.HasSurface)
            {
                state.DrawnFrame = frame;
                // A tile moved and given new heights shows its old copy where it was until the new one is up.
                state.Stale = state.Data!.heightsVersion != state.ShownHeightsVersion && !SameCorner(state.ShownCorner, state.Terrain.GetPosition());
                drawn.Add(state);
            }
        }

        AddLastCopies(frame);

        if (drawn.Count > 0)
        {
            // Nearest tile first: on hills the near ground then hides the far ground before its pixels are shaded.
            sortEye = eye;
            drawn.Sort(byDistance);
            Matrix4x4 viewProjection = projection * view;
            PlacePatches(eye, Frustum.From(viewProjection));
            LinkNeighbors(frame);
            ChooseLevels(TerrainLod.PixelScale(Raylib.GetScreenHeight(), camera.fieldOfView));
            Render(viewProjection, light);
        }

        if (GpuRelease.IsSweepFrame(frame))
        {
            ReleaseUnused(frame);
        }
    }

    /// <summary>Tiles switched off for a rebuild keep their last copy on screen, where it was built, so no ground goes missing meanwhile.</summary>
    private void AddLastCopies(int frame)
    {
        foreach (TileRenderState state in states.Values)
        {
            Terrain terrain = state.Terrain;
            if (state.LastFrame == frame || state.Mesh is null || !state.HasSurface || !terrain || terrain.enabled
                || !terrain.showLastCopyWhileDisabled || !terrain.gameObject.activeInHierarchy)
            {
                continue;
            }

            // Kept alive while it stands in; the release of unused tiles would otherwise drop it.
            state.LastFrame = frame;
            state.DrawnFrame = frame;
            state.Stale = true;
            drawn.Add(state);
        }
    }

    /// <summary>Where the tile's shown copy stands: where it was built while it stands in for a rebuild, else the tile's corner.</summary>
    private static Vec3 ShownCorner(TileRenderState state) => state.Stale ? state.ShownCorner : state.Terrain.GetPosition();

    private static bool SameCorner(Vec3 a, Vec3 b) => a.x == b.x && a.y == b.y && a.z == b.z;

    public void Dispose()
    {
        if (groundNoise.Id != 0)
        {
            Raylib.UnloadTexture(groundNoise);
            groundNoise = default;
        }

        foreach (TileRenderState state in states.Values)
        {
            Reset(state);
        }

        states.Clear();
        foreach (Stack<PatchBuffer> free in pool.Values)
        {
            foreach (PatchBuffer b in free)
            {
                b.Release();
            }
        }

        pool.Clear();
        foreach (PatchIndexSet set in indexSets.Values)
        {
            set.Dispose();
        }

        foreach (TerrainShader shader in shaders.Values)
        {
            shader.Dispose();
        }

        layerTextures.Dispose();
    }

    /// <summary>Numbers the patches of the drawn tiles and finds each one's distance and visibility, relative to the camera.</summary>
    /// <remarks>
    /// NOTE: tiles are placed against a reference point on a coarse grid near the camera, not against the camera itself.
    /// (corner − reference) is then exact for corners on a grid, so two tiles' shared border vertices get the same
    /// bits on the GPU and no pixel slips between them; the camera's own small offset is subtracted in the shader.
    /// </remarks>
    private void PlacePatches(Vec3 eye, in Frustum frustum)
    {
        var anchor = CameraAnchor.Of(eye);
        eyeOffset = anchor.EyeOffset(eye);
        int total = 0;
        foreach (TileRenderState state in drawn)
        {
            state.FirstPatch = total;
            total += state.Mesh!.Layout.PatchCount;
        }

        if (levels.Length < total)
        {
            int size = Math.Max(total, levels.Length * 2);
            levels = new int[size];
            neighbors = new int[size * 4];
            masks = new int[size];
            distances = new float[size];
            visible = new bool[size];
            owners = new TileRenderState[size];
        }

        foreach (TileRenderState state in drawn)
        {
            Vec3 corner = state.Stale ? state.ShownCorner : state.Terrain.GetPosition();
            state.Offset = new Vec3((float)(corner.x - anchor.X), (float)(corner.y - anchor.Y), (float)(corner.z - anchor.Z));
            Vector3 offset = new Vector3(state.Offset.x, state.Offset.y, state.Offset.z) - eyeOffset;
            TileMesh mesh = state.Mesh!;
            for (int k = 0; k < mesh.Layout.PatchCount; k++)
            {
                int p = state.FirstPatch + k;
                Vector3 min = offset + mesh.BoundsMin[k];
                Vector3 max = offset + mesh.BoundsMax[k];
                distances[p] = TerrainLod.DistanceToBox(min, max);
                visible[p] = frustum.Intersects(min, max);
                owners[p] = state;
            }
        }
    }

    /// <summary>Four neighbours per patch: inside a tile by position, across tiles through the terrains' links, both ways.</summary>
    private void LinkNeighbors(int frame)
    {
        foreach (TileRenderState state in drawn)
        {
            int n = state.Mesh!.Layout.PatchesPerSide;
            for (int z = 0; z < n; z++)
            {
                for (int x = 0; x < n; x++)
                {
                    int p = state.FirstPatch + z * n + x;
                    neighbors[4 * p + (int)PatchSide.Left] = x > 0 ? p - 1 : -1;
                    neighbors[4 * p + (int)PatchSide.Bottom] = z > 0 ? p - n : -1;
                    neighbors[4 * p + (int)PatchSide.Right] = x < n - 1 ? p + 1 : -1;
                    neighbors[4 * p + (int)PatchSide.Top] = z < n - 1 ? p + n : -1;
                }
            }
        }

        foreach (TileRenderState state in drawn)
        {
            Terrain t = state.Terrain;
            LinkTiles(state, t.leftNeighbor, PatchSide.Left, frame);
            LinkTiles(state, t.bottomNeighbor, PatchSide.Bottom, frame);
            LinkTiles(state, t.rightNeighbor, PatchSide.Right, frame);
            LinkTiles(state, t.topNeighbor, PatchSide.Top, frame);
        }
    }

    private void LinkTiles(TileRenderState state, Terrain? neighbor, PatchSide side, int frame)
    {
        if (state.Stale || neighbor is null || !states.TryGetValue(neighbor, out TileRenderState? other) || other.DrawnFrame != frame || other == state
            || other.Stale)
        {
            return;
        }

        PatchLayout layout = state.Mesh!.Layout;
        if (other.Mesh!.Layout != layout || state.Data!.size != other.Data!.size)
        {
            return;
        }

        int n = layout.PatchesPerSide;
        var opposite = (PatchSide)(((int)side + 2) % 4);
        for (int t = 0; t < n; t++)
        {
            int mine = state.FirstPatch + EdgePatch(side, t, n);
            int theirs = other.FirstPatch + EdgePatch(opposite, t, n);
            neighbors[4 * mine + (int)side] = theirs;
            neighbors[4 * theirs + (int)opposite] = mine;
        }
    }

    /// <summary>The patch at position <paramref name="t"/> along a tile's side.</summary>
    private static int EdgePatch(PatchSide side, int t, int n) => side switch
    {
        PatchSide.Left => t * n,
        PatchSide.Bottom => t,
        PatchSide.Right => t * n + n - 1,
        _ => (n - 1) * n + t,
    };

    /// <summary>Levels from each tile's pixel error, raised step by step while the visible patches exceed the triangle budget.</summary>
    private void ChooseLevels(float pixelScale)
    {
        int total = drawn[^1].FirstPatch + drawn[^1].Mesh!.Layout.PatchCount;
        Span<int> lv = levels.AsSpan(0, total);
        ReadOnlySpan<int> links = neighbors.AsSpan(0, total * 4);
        float factor = 1f;
        for (int attempt = 0; attempt < MaxBudgetSteps; attempt++)
        {
            float worst = 0f;
            for (int p = 0; p < total; p++)
            {
                TileRenderState state = owners[p];
                float own = MathF.Max(QualitySettings.render.PixelErrorOf(state.Terrain), 0f);

                // Zero asks for full detail; where that is too much, one pixel is the floor the budget starts from.
                float allowed = attempt == 0 ? own : MathF.Max(own, 1f) * factor;
                worst = MathF.Max(worst, allowed);
                lv[p] = TerrainLod.ChooseLevel(state.Mesh!.PatchErrors(p - state.FirstPatch), distances[p], pixelScale, allowed);
            }

            TerrainLod.LimitNeighborLevels(lv, links);
            int triangles = 0;
            for (int p = 0; p < total; p++)
            {
                masks[p] = TerrainLod.StitchMask(lv, links, p);
                if (visible[p])
                {
                    triangles += IndexSet(owners[p].Mesh!.Layout).Triangles(lv[p], masks[p]);
                }
            }

            stats.PixelError = worst;
            if (triangles <= triangleBudget)
            {
                break;
            }

            factor = attempt == 0 ? 1f : factor * 1.5f;
        }
    }

    private PatchIndexSet IndexSet(PatchLayout layout)
    {
        if (!indexSets.TryGetValue(layout.PatchVertices, out PatchIndexSet? set))
        {
            set = new PatchIndexSet(layout);
            indexSets.Add(layout.PatchVertices, set);
        }

        return set;
    }

    private TerrainShader Shader(int layers, bool normalMaps, bool secondControl)
    {
        int key = layers * 4 + (normalMaps ? 1 : 0) + (secondControl ? 2 : 0);
        if (!shaders.TryGetValue(key, out TerrainShader? shader))
        {
            shader = new TerrainShader(layers, normalMaps, secondControl);
            shaders.Add(key, shader);
        }

        return shader;
    }

    private void ReleaseUnused(int frame)
    {
        foreach (KeyValuePair<Terrain, TileRenderState> pair in states)
        {
            if (frame - pair.Value.LastFrame > GpuRelease.FramesUnused)
            {
                gone.Add(pair.Key);
            }
        }

        foreach (Terrain terrain in gone)
        {
            Reset(states[terrain]);
            states.Remove(terrain);
        }

        gone.Clear();
        layerTextures.ReleaseUnused(frame);
    }
}
