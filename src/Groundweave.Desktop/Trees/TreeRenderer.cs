using System.Diagnostics;
using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using EngineCamera = Groundweave.Engine.Camera;

namespace Groundweave.Desktop;

/// <summary>Draws the trees of every enabled terrain: instanced meshes near the camera, instanced billboards beyond, dissolving into each other.</summary>
/// <remarks>
/// Main thread, inside the 3D block of <see cref="SceneRenderer"/>, with the window open. Each tile's trees are sorted
/// into cells on a worker after the terrain's flush. Every few metres of travel or degrees of turn, the cells that may be
/// seen are gathered into one persistent buffer of mesh instances and one of billboard instances per tree kind, placed
/// against a reference point near the camera in double; in between, frames only draw: one call per part of each kind
/// and one per kind's billboards, however many trees.
/// </remarks>
internal sealed unsafe partial class TreeRenderer : IDisposable
{
    /// <summary>Longest a frame spends preparing tree kinds (uploads and painting) before leaving the rest to the next.</summary>
    private readonly Dictionary<Terrain, TreeTileState> states = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, TreeModel> modelsByPrefab = new(ReferenceEqualityComparer.Instance);
    private readonly List<TreeModel> models = new();
    private readonly List<TreeTileState> shown = new();
    private readonly List<TreeTileState> shownBefore = new();
    private readonly List<Terrain> gone = new();
    private readonly TextureCache textures = new();
    private readonly TreeProgram meshProgram;
    private readonly TreeProgram billboardProgram;
    private readonly TreeProgram paintProgram;
    private readonly TreeProgram shadowProgram;
    private readonly bool shadowsMatch;
    private readonly Action<TreeModel, int, Matrix4x4> paintParts;
    private readonly TreeAttributes attributes;
    private readonly uint quadVbo;
    private TreeFrameStats stats;
    private int frameNumber;

    public TreeRenderer()
    {
        meshProgram = new TreeProgram("tree mesh", TreeShaders.MeshVertex, TreeShaders.MeshFragment);
        billboardProgram = new TreeProgram("tree billboard", TreeShaders.BillboardVertex, TreeShaders.BillboardFragment);
        paintProgram = new TreeProgram("tree picture", TreeShaders.BakeVertex, TreeShaders.BakeFragment);
        shadowProgram = new TreeProgram("tree shadow", TreeShaders.MeshVertex, ShadowGlsl.CasterFragment);
        CheckAttribute(meshProgram, "vertexPosition", TreePart.PositionLocation);
        CheckAttribute(meshProgram, "vertexTexCoord", TreePart.TexCoordLocation);
        CheckAttribute(meshProgram, "vertexNormal", TreePart.NormalLocation);
        CheckAttribute(meshProgram, "vertexColor", TreePart.ColorLocation);
        CheckAttribute(paintProgram, "vertexPosition", TreePart.PositionLocation);
        CheckAttribute(paintProgram, "vertexNormal", TreePart.NormalLocation);
        CheckAttribute(paintProgram, "vertexColor", TreePart.ColorLocation);
        CheckAttribute(billboardProgram, "vertexPosition", TreePart.PositionLocation);
        attributes = new TreeAttributes(
            meshProgram.Attribute("instanceTransform"),
            meshProgram.Attribute("instanceColor"),
            meshProgram.Attribute("instanceLod"),
            billboardProgram.Attribute("instancePosition"),
            billboardProgram.Attribute("instanceScale"),
            billboardProgram.Attribute("instanceColor"),
            billboardProgram.Attribute("instanceLod"));
        LocateUniforms();

        // The caster shares the mesh parts' vertex arrays, so it must find the instance data where the mesh shader does.
        shadowsMatch = shadowProgram.Attribute("instanceTransform") == attributes.MeshTransform
            && shadowProgram.Attribute("instanceLod") == attributes.MeshLod
            && shadowProgram.Attribute("vertexPosition") == TreePart.PositionLocation;

        // Two triangles of corners (x across −1..1, y up 0..1), expanded toward the camera in the shader.
        float[] quad = [-1f, 0f, 1f, 0f, 1f, 1f, -1f, 0f, 1f, 1f, -1f, 1f];
        fixed (float* q = quad)
        {
            quadVbo = Rlgl.LoadVertexBuffer(q, quad.Length * sizeof(float), false);
        }

        paintParts = PaintParts;
    }

    /// <summary>What the last <see cref="Draw"/> drew.</summary>
    public TreeFrameStats LastFrame => stats;

    /// <summary>Gathers so far; a still camera over unchanged trees keeps it constant.</summary>
    public int GatherCount { get; private set; }

    /// <summary>Tiles with a sort in flight or a flush not yet answered, and kinds not yet uploaded and painted.</summary>
    public int Pending
    {
        get
        {
            int n = 0;
            foreach (TreeTileState state in states.Values)
            {
                n += state.Job is not null || state.FlushPending ? 1 : 0;
            }

            foreach (TreeModel model in models)
            {
                n += model.Ready ? 0 : 1;
            }

            return n;
        }
    }

    public void Draw(EngineCamera camera, Vec3 eye, in Matrix4x4 projection, in Matrix4x4 view, int frame, in SceneLight light)
    {
        if (Prepare(camera, eye, projection, view, frame))
        {
            DrawPrepared(eye, projection * view, light);
        }
    }

    /// <summary>All of a frame's tree work but the drawing: tiles polled, kinds prepared, instances gathered and uploaded.</summary>
    /// <returns>Whether there is anything to draw; then <see cref="DrawShadowCasters"/> and <see cref="DrawPrepared"/> may follow.</returns>
    public bool Prepare(EngineCamera camera, Vec3 eye, in Matrix4x4 projection, in Matrix4x4 view, int frame)
    {
        stats = default;
        frameNumber = frame;
        bool changed = PollTiles(frame);
        changed |= ReplaceStaleModels();
        PrepareModels(projection, view, frame);
        if (shown.Count == 0 && !changed)
        {
            return false;
        }

        Vec3 forward = camera.transform.forward;
        Vec3 up = camera.transform.up;
        if (changed || MustGather(camera, eye, forward, up))
        {
            long start = Stopwatch.GetTimestamp();
            Gather(camera, eye, forward, up);
            stats.GatherMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            stats.Gathered = true;
            GatherCount++;
        }

        stats.Tiles = shown.Count;
        return true;
    }

    public void DrawPrepared(Vec3 eye, in Matrix4x4 viewProjection, in SceneLight light)
    {
        Render(eye, viewProjection, light);
        if (GpuRelease.IsSweepFrame(frameNumber))
        {
            ReleaseUnused(frameNumber);
        }
    }

    public void Dispose()
    {
        foreach (TreeModel model in models)
        {
            model.Dispose();
        }

        models.Clear();
        modelsByPrefab.Clear();
        states.Clear();
        textures.Dispose();
        Rlgl.UnloadVertexBuffer(quadVbo);
        meshProgram.Dispose();
        shadowProgram.Dispose();
        billboardProgram.Dispose();
        paintProgram.Dispose();
    }

    /// <summary>Follows each drawn terrain's trees; true when what is shown changed (a new sort, a tile more or less).</summary>
    private bool PollTiles(int frame)
    {
        bool changed = false;
        shownBefore.Clear();
        shownBefore.AddRange(shown);
        shown.Clear();
        IReadOnlyList<Terrain> terrains = Terrain.activeTerrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            Terrain terrain = terrains[i];
            if (terrain.terrainData is null || !terrain.isActiveAndEnabled || !terrain.drawTreesAndFoliage)
            {
                continue;
            }

            if (!states.TryGetValue(terrain, out TreeTileState? state))
            {
                state = new TreeTileState(terrain);
                states.Add(terrain, state);
            }

            state.LastFrame = frame;
            changed |= Poll(state);
            if (state.Build is not null && OnItsGround(state))
            {
                shown.Add(state);
                foreach (TreeModel? model in state.Models)
                {
                    if (model is not null)
                    {
                        model.LastFrame = frame;
                    }
                }
            }
        }

        if (shown.Count != shownBefore.Count)
        {
            return true;
        }

        for (int i = 0; i < shown.Count; i++)
        {
            changed |= shown[i] != shownBefore[i];
        }

        return changed;
    }

    /// <summary>Whether the ground the shown trees were placed on is drawn where the tile stands now.</summary>
    internal static bool OnItsGround(TreeTileState state) => GroundShown.Under(state.Terrain, state.Corner, state.HeightsVersion);

    private bool Poll(TreeTileState state)
    {
        Terrain terrain = state.Terrain;
        TerrainData data = terrain.terrainData!;
        bool changed = false;
        if (!ReferenceEquals(state.Data, data))
        {
            state.Data = data;
            state.Build = null;
            state.Models = [];
            state.Job = null;
            state.RequestedVersion = -1;
            terrain.drawnTreesVersion = -1;
            changed = true;
        }

        if (terrain.flushVersion != state.LastSeenFlush)
        {
            state.LastSeenFlush = terrain.flushVersion;
            state.FlushPending = true;
        }

        if (state.Job is { IsCompleted: true } job)
        {
            state.Job = null;
            if (job.IsFaulted)
            {
                Log.Exception(job.Exception!.GetBaseException(), $"Sorting the trees of terrain tile \"{terrain.gameObject.name}\"");
            }
            else
            {
                state.Build = job.Result;
                state.Models = state.JobModels;
                state.Corner = state.JobCorner;
                state.HeightsVersion = state.JobHeightsVersion;
                terrain.drawnTreesVersion = state.RequestedVersion;
                changed = true;
            }
        }

        if (state.FlushPending && state.Job is null)
        {
            state.FlushPending = false;
            if (data.treesVersion != state.RequestedVersion)
            {
                StartSort(state, data);
            }
        }

        return changed;
    }

    private void StartSort(TreeTileState state, TerrainData data)
    {
        TreePrototype[] prototypes = data.treePrototypes;
        var kinds = new TreeModel?[prototypes.Length];
        var extents = new TreeExtent?[prototypes.Length];
        for (int i = 0; i < prototypes.Length; i++)
        {
            kinds[i] = Model(prototypes[i]?.prefab);
            extents[i] = kinds[i]?.Extent;
        }

        TreeInstance[] copy = data.TreeInstancesSpan.ToArray();
        Vec3 size = data.size;
        state.RequestedVersion = data.treesVersion;
        state.JobModels = kinds;
        state.JobCorner = state.Terrain.GetPosition();
        state.JobHeightsVersion = data.heightsVersion;
        state.Job = Task.Run(() => TreeTileBuild.Build(copy, size, extents));
    }

    private TreeModel? Model(GameObject? prefab)
    {
        if (prefab is null)
        {
            return null;
        }

        if (!modelsByPrefab.TryGetValue(prefab, out TreeModel? model))
        {
            model = new TreeModel(prefab);
            modelsByPrefab.Add(prefab, model);
            models.Add(model);
        }

        return model.Extent is null ? null : model;
    }

    /// <summary>A kind whose meshes or materials changed is made again, and every tile using it sorted again for its new size.</summary>
    private bool ReplaceStaleModels()
    {
        bool replaced = false;
        for (int i = models.Count - 1; i >= 0; i--)
        {
            TreeModel model = models[i];
            if (!model.Stale)
            {
                continue;
            }

            model.Dispose();
            models.RemoveAt(i);
            modelsByPrefab.Remove(model.Prefab);
            replaced = true;
        }

        if (replaced)
        {
            foreach (TreeTileState state in states.Values)
            {
                state.Terrain.drawnTreesVersion = -1;
                state.RequestedVersion = -1;
                state.FlushPending = true;
                state.Build = null;
                state.Models = [];
                state.Job = null;
            }
        }

        return replaced;
    }

    /// <summary>Uploads and paints kinds not yet ready, within the frame's budget; at least one per frame.</summary>
    private void PrepareModels(in Matrix4x4 projection, in Matrix4x4 view, int frame)
    {
        long start = Stopwatch.GetTimestamp();
        int prepared = 0;
        foreach (TreeModel model in models)
        {
            if (model.Ready || model.Extent is null)
            {
                continue;
            }

            if (prepared > 0 && !UploadBudget.Available)
            {
                break;
            }

            prepared++;

            Rlgl.DrawRenderBatchActive();
            model.Prepare(paintParts, quadVbo, attributes);

            // Painting went through Raylib's texture mode, which put its own matrices in place of the 3D view.
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            model.LastFrame = frame;
        }

        UploadBudget.Spend(start);
    }

    private void ReleaseUnused(int frame)
    {
        foreach (KeyValuePair<Terrain, TreeTileState> pair in states)
        {
            if (frame - pair.Value.LastFrame > GpuRelease.FramesUnused)
            {
                gone.Add(pair.Key);
            }
        }

        foreach (Terrain terrain in gone)
        {
            states.Remove(terrain);
        }

        gone.Clear();
        for (int i = models.Count - 1; i >= 0; i--)
        {
            TreeModel model = models[i];
            if (frame - model.LastFrame > GpuRelease.FramesUnused && !UsedByAnyTile(model))
            {
                model.Dispose();
                models.RemoveAt(i);
                modelsByPrefab.Remove(model.Prefab);
            }
        }

        textures.ReleaseUnused(frame);
    }

    private bool UsedByAnyTile(TreeModel model)
    {
        foreach (TreeTileState state in states.Values)
        {
            if (Array.IndexOf(state.Models, model) >= 0 || Array.IndexOf(state.JobModels, model) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    private static void CheckAttribute(TreeProgram program, string name, int expected)
    {
        int location = program.Attribute(name);
        if (location != expected && location != -1)
        {
            throw new InvalidOperationException($"A tree shader's {name} sits at location {location}, not at Raylib's default {expected}.");
        }
    }
}
