/*
 * Keeps the GPU data of terrain tiles in step with their game data, building on worker threads and
 * uploading in small steps. Poll compares hashed input keys, copies changed inputs and starts a
 * job; a later Poll moves the result to Ready and, once a flush permits, Stage puts it in the
 * upload queue. ProcessUploads then advances the tile at the head of the queue through UploadStep
 * until Swap replaces what is shown. A tile holds at most one staged build, plus one that is
 * either running or ready, so builds are shown in the order they were started. Vertex buffers
 * circulate through a shared pool, and unchanged patches keep theirs.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Groundweave.Engine;
using Raylib_cs;
using GpuTexture = Raylib_cs.Texture2D;

namespace Groundweave.Desktop;

internal sealed unsafe partial class TerrainRenderer
{
    /// <summary>
    /// Caps the idle buffers kept for each vertex array length; Return releases a buffer that would
    /// exceed it.
    /// </summary>
    private const int PooledBuffersPerSize = 256;

    /// <summary>
    /// Tiles with staged builds, oldest first. Reset does not remove a tile from here, so an entry
    /// may have no staged build left when its turn comes.
    /// </summary>
    private readonly Queue<TileRenderState> uploads = new();
    /// <summary>
    /// Idle buffers keyed by their number of floats, so a rented buffer fits the new vertices
    /// exactly.
    /// </summary>
    private readonly Dictionary<int, Stack<PatchBuffer>> pool = new();
    /// <summary>
    /// Scratch array indexed by PatchSide and overwritten by StartJob for each mesh job; the
    /// worker's lambda captures the height snapshot instead of this array.
    /// </summary>
    private readonly TerrainData?[] neighborData = new TerrainData?[4];

    /// <summary>Tiles with a worker running, a build waiting for its flush, or uploads still to do.</summary>
    public int PendingTiles
    {
        get
        {
            int busy = 0;
            foreach (TileRenderState state in states.Values)
            {
                busy += state.Busy ? 1 : 0;
            }

            return busy;
        }
    }

    /// <summary>
    /// Takes a finished worker result, shows it once the terrain was flushed after its inputs were copied, and starts a
    /// worker when heights, neighbours, alphamaps or layers moved on.
    /// </summary>
    /// <remarks>
    /// NOTE: a change first seen in the same frame as a flush counts as covered by that flush, because the game may
    /// write and flush between two drawn frames. A tile never flushed waits for its first flush.
    /// </remarks>
    private void Poll(TileRenderState state, int frame)
    {
        Terrain terrain = state.Terrain;
        TerrainData data = terrain.terrainData!;
        // Different terrain data invalidates what is shown and what is in progress, so everything
        // is dropped before the new data is recorded.
        if (!ReferenceEquals(state.Data, data))
        {
            Reset(state);
            state.Data = data;
        }

        if (state.Job is { IsCompleted: true } job)
        {
            state.Job = null;
            if (job.IsFaulted)
            {
                // The keys were stored when the job started, so a failed build is not repeated
                // each frame; the next attempt comes when an input key changes.
                Log.Exception(job.Exception!.GetBaseException(), $"Building terrain tile \"{terrain.gameObject.name}\" for drawing");
            }
            else
            {
                state.Ready = job.Result;
            }
        }

        // FlushVersion is the baseline noted when the change was seen, so any different version
        // means a flush has come since. While another build is still staged this one waits in
        // Ready, which also holds back the next job.
        if (state.Ready is { } build && state.Staging is null && terrain.flushVersion != build.FlushVersion)
        {
            state.Ready = null;
            Stage(state, build);
        }

        // Both keys are computed before StartJob copies the inputs in the same call, so the keys
        // stored afterwards describe what the worker received.
        int meshKey = MeshKey(terrain, data);
        int surfaceKey = SurfaceKey(terrain, data);
        bool meshWanted = !state.Requested || meshKey != state.MeshKey;
        bool surfaceWanted = !state.Requested || surfaceKey != state.SurfaceKey;
        if ((meshWanted || surfaceWanted) && !state.ChangeNoticed)
        {
            state.ChangeNoticed = true;
            // Picks the baseline the build must move past. With a last seen version of 3 and a
            // current one of 4, the baseline is 3 and the build may be staged as soon as it is
            // ready; with 4 and 4, it waits until the version leaves 4.
            state.ChangeFlush = terrain.flushVersion != state.LastSeenFlush ? state.LastSeenFlush : terrain.flushVersion;
        }

        // Changes that arrive while a job runs or a result waits are not lost: the stored keys
        // stay old, so a later poll still finds the difference and starts one job for all of them.
        if ((meshWanted || surfaceWanted) && state.Job is null && state.Ready is null)
        {
            StartJob(state, data, meshWanted, surfaceWanted, frame);
            state.MeshKey = meshKey;
            state.SurfaceKey = surfaceKey;
            state.Requested = true;
            state.ChangeNoticed = false;
        }

        // Must come last, because the baseline choice above needs the version from the previous
        // poll.
        state.LastSeenFlush = terrain.flushVersion;
    }

    /// <summary>
    /// Copies the inputs on the calling thread and leaves only the building to the worker, so the
    /// game can go on editing its data. A part that was not requested stays null in the build, and
    /// Swap then leaves the shown one alone.
    /// </summary>
    private void StartJob(TileRenderState state, TerrainData data, bool mesh, bool surface, int frame)
    {
        HeightSnapshot? heights = null;
        if (mesh)
        {
            Terrain t = state.Terrain;
            neighborData[(int)PatchSide.Left] = t.leftNeighbor?.terrainData;
            neighborData[(int)PatchSide.Bottom] = t.bottomNeighbor?.terrainData;
            neighborData[(int)PatchSide.Right] = t.rightNeighbor?.terrainData;
            neighborData[(int)PatchSide.Top] = t.topNeighbor?.terrainData;
            // A staged mesh will have been swapped in before this build can be staged, so it is
            // the right one to compare with; the shown mesh serves when nothing newer is staged.
            TileMesh? latest = state.Staging?.Mesh ?? state.Mesh;
            heights = HeightSnapshot.Take(data, neighborData, skirts, latest);
        }

        SurfaceSnapshot? surfaceInput = surface ? TakeSurface(state.Terrain, data, frame) : null;
        // Read into locals before the task starts, because a later poll may change ChangeFlush and
        // the game may move the tile or edit its heights while the worker runs.
        int flush = state.ChangeFlush;
        int heightsVersion = data.heightsVersion;
        Vec3 corner = state.Terrain.GetPosition();
        state.Job = Task.Run(() => new TileBuild
        {
            HeightsVersion = heightsVersion,
            Corner = corner,
            Mesh = heights is null ? null : TileMeshBuilder.Build(heights),
            Surface = surfaceInput is null ? null : TileSurfaceBuilder.Build(surfaceInput),
            FlushVersion = flush,
        });
    }

    /// <summary>
    /// Gathers copies and per-layer values for the surface worker. Layers beyond MaxLayers are
    /// ignored, and a layer without a diffuse texture leaves a null entry.
    /// </summary>
    private SurfaceSnapshot TakeSurface(Terrain terrain, TerrainData data, int frame)
    {
        TerrainLayer[] layers = data.terrainLayers;
        int count = Math.Min(layers.Length, SurfaceSnapshot.MaxLayers);
        var textures = new LayerTexels?[count];
        var scale = new Vec2[count];
        var phase = new Vec2[count];
        Vec3 origin = terrain.GetPosition();
        for (int i = 0; i < count; i++)
        {
            TerrainLayer layer = layers[i];
            textures[i] = layer.diffuseTexture is { } texture ? layerTextures.Texels(texture, frame) : null;
            Tiling(layer, origin, out scale[i], out phase[i]);
        }

        return new SurfaceSnapshot
        {
            Alphamaps = data.AlphamapsSpan.ToArray(),
            alphamapResolution = data.alphamapResolution,
            AlphamapLayers = data.alphamapLayers,
            BaseMapResolution = data.baseMapResolution,
            Size = data.size,
            Textures = textures,
            TileScale = scale,
            TilePhase = phase,
        };
    }

    /// <summary>Texture repeats per world unit and the repeat's phase at the tile's corner, in double so far tiles line up.</summary>
    private static void Tiling(TerrainLayer layer, Vec3 origin, out Vec2 scale, out Vec2 phase)
    {
        // A tile size of zero or less gives scale 0 and phase 0 instead of a division by zero.
        // Otherwise, a corner at 1003 with size 10 and no offset gives 100.3 repeats and phase
        // 0.3; a corner at -3 gives -0.3, which Floor turns into 0.7.
        double sx = layer.tileSize.x > 0f ? 1.0 / layer.tileSize.x : 0.0;
        double sz = layer.tileSize.y > 0f ? 1.0 / layer.tileSize.y : 0.0;
        double px = ((double)origin.x + layer.tileOffset.x) * sx;
        double pz = ((double)origin.z + layer.tileOffset.y) * sz;
        scale = new Vec2((float)sx, (float)sz);
        phase = new Vec2((float)(px - Math.Floor(px)), (float)(pz - Math.Floor(pz)));
    }

    /// <summary>
    /// Hashes the height version and the neighbours in a fixed order, so two neighbours trading
    /// sides also alters the key.
    /// </summary>
    private int MeshKey(Terrain terrain, TerrainData data)
    {
        var hash = new HashCode();
        hash.Add(data.heightsVersion);
        hash.Add(terrain.neighborsVersion);
        AddNeighbor(ref hash, terrain.leftNeighbor);
        AddNeighbor(ref hash, terrain.bottomNeighbor);
        AddNeighbor(ref hash, terrain.rightNeighbor);
        AddNeighbor(ref hash, terrain.topNeighbor);
        return hash.ToHashCode();
    }

    private static void AddNeighbor(ref HashCode hash, Terrain? neighbor)
    {
        TerrainData? data = neighbor?.terrainData;
        // The identity hash notices a neighbour whose data was replaced by another object with the
        // same version number. A missing neighbour adds two zeros, which keeps the number of
        // hashed values constant.
        hash.Add(data is null ? 0 : RuntimeHelpers.GetHashCode(data));
        hash.Add(data?.heightsVersion ?? 0);
    }

    /// <summary>
    /// The corner's x and z take part because the tiling phase depends on them; moving a tile only
    /// up or down does not rebuild its surface.
    /// </summary>
    private static int SurfaceKey(Terrain terrain, TerrainData data)
    {
        var hash = new HashCode();
        hash.Add(data.alphamapsVersion);
        hash.Add(data.layersVersion);
        Vec3 origin = terrain.GetPosition();
        hash.Add(origin.x);
        hash.Add(origin.z);
        foreach (TerrainLayer layer in data.terrainLayers)
        {
            hash.Add(layer.diffuseTexture?.version ?? -1);
            hash.Add(layer.tileSize.x);
            hash.Add(layer.tileSize.y);
        }

        return hash.ToHashCode();
    }

    /// <summary>
    /// Starts the upload of a build from step 0. The staging buffers are filled one by one and stay
    /// apart from the shown ones until Swap, so the tile keeps drawing its old state meanwhile.
    /// </summary>
    private void Stage(TileRenderState state, TileBuild build)
    {
        state.Staging = build;
        state.StagingBuffers = build.Mesh is { } mesh ? new PatchBuffer?[mesh.Layout.PatchCount] : null;
        state.StagingStep = 0;
        uploads.Enqueue(state);
    }

    /// <summary>Uploads staged builds, one patch or texture at a time, until the frame's budget is spent (at least one step).</summary>
    private void ProcessUploads()
    {
        long start = Stopwatch.GetTimestamp();
        bool first = true;
        while (uploads.Count > 0)
        {
            if (!first && !UploadBudget.Available)
            {
                break;
            }

            // The tile stays at the head until its last step, so one tile is completed before the
            // next begins. An entry whose build was dropped by Reset is simply removed.
            TileRenderState state = uploads.Peek();
            if (state.Staging is null || UploadStep(state))
            {
                uploads.Dequeue();
            }

            first = false;
        }

        stats.UploadMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        UploadBudget.Spend(start);
    }

    /// <summary>One upload of a staged build; true when the build is complete and now shown.</summary>
    private bool UploadStep(TileRenderState state)
    {
        TileBuild build = state.Staging!;
        int patches = build.Mesh?.Layout.PatchCount ?? 0;
        // Steps run through the patches first, then three textures: with 16 patches and a surface
        // the total is 19, and steps 16, 17 and 18 load control map 0, control map 1 and the base
        // map.
        int total = patches + (build.Surface is null ? 0 : 3);
        int step = state.StagingStep++;
        if (step < patches)
        {
            TileMesh mesh = build.Mesh!;
            // Changed is relative to BasedOn, so a buffer can be reused only if that very mesh is
            // the one shown now. The reused buffer then sits in both the shown and the staging
            // array until Swap.
            bool keep = !mesh.Changed[step] && mesh.BasedOn is not null && ReferenceEquals(mesh.BasedOn, state.Mesh) && state.Buffers is not null;
            state.StagingBuffers![step] = keep ? state.Buffers![step] : Rent(mesh.Vertices[step]);
        }
        else if (step < total)
        {
            TileSurface s = build.Surface!;
            switch (step - patches)
            {
                case 0:
                    state.StagingControl0 = LoadTexture(s.Control0, s.ControlResolution, 1);
                    break;
                case 1:
                    state.StagingControl1 = LoadTexture(s.Control1, s.ControlResolution, 1);
                    break;
                default:
                    state.StagingBaseMap = LoadTexture(s.BaseMap, s.BaseMapResolution, s.BaseMapMips);
                    break;
            }
        }

        if (state.StagingStep < total)
        {
            return false;
        }

        Swap(state);
        return true;
    }

    /// <summary>
    /// Shows the completed build at once, replacing only the parts it contains and handing the old
    /// ones back.
    /// </summary>
    private void Swap(TileRenderState state)
    {
        TileBuild build = state.Staging!;
        if (build.Mesh is not null)
        {
            PatchBuffer?[] next = state.StagingBuffers!;
            if (state.Buffers is not null)
            {
                for (int i = 0; i < state.Buffers.Length; i++)
                {
                    // A buffer carried over at the same index is still in use; returning it would
                    // let Rent overwrite it for another patch.
                    if (i >= next.Length || !ReferenceEquals(next[i], state.Buffers[i]))
                    {
                        Return(state.Buffers[i]);
                    }
                }
            }

            // The comparison is done: a shown mesh that still pointed at its predecessor would keep every earlier mesh alive.
            build.Mesh.BasedOn = null;
            state.Mesh = build.Mesh;
            state.Buffers = next!;
            state.ShownHeightsVersion = build.HeightsVersion;
        }

        if (build.Surface is not null)
        {
            UnloadSurface(state.Control0, state.Control1, state.BaseMap);
            state.Control0 = state.StagingControl0;
            state.Control1 = state.StagingControl1;
            state.BaseMap = state.StagingBaseMap;
            state.HasSurface = true;
            state.LayerCells = build.Surface.LayerCells;
        }

        // Depends on both the patch layout and the layer grid, so it is refreshed whichever of
        // them this build replaced.
        state.PatchLayers = PatchLayerMasks.For(state.Mesh?.Layout, state.LayerCells, state.PatchLayers);

        state.Staging = null;
        state.StagingBuffers = null;
        // The handles now belong to the shown fields, so they are cleared without unloading;
        // otherwise Reset would unload the same textures twice.
        state.StagingControl0 = state.StagingControl1 = state.StagingBaseMap = 0;
        state.ShownCorner = build.Corner;
        // The drawn version is reported to the terrain only once the tile has both a mesh and a
        // surface.
        if (state.Mesh is not null && state.HasSurface)
        {
            state.Terrain.drawnHeightsVersion = state.ShownHeightsVersion;
        }
    }

    /// <summary>Forgets the tile's builds and frees its GPU data; the next poll starts over.</summary>
    private void Reset(TileRenderState state)
    {
        if (state.StagingBuffers is { } staged)
        {
            for (int i = 0; i < staged.Length; i++)
            {
                // Skips buffers shared with the shown array, since the loop below returns those; a
                // buffer pushed twice could be rented by two patches.
                if (staged[i] is { } b && (state.Buffers is null || i >= state.Buffers.Length || !ReferenceEquals(b, state.Buffers[i])))
                {
                    Return(b);
                }
            }
        }

        if (state.Buffers is not null)
        {
            foreach (PatchBuffer b in state.Buffers)
            {
                Return(b);
            }
        }

        UnloadSurface(state.StagingControl0, state.StagingControl1, state.StagingBaseMap);
        UnloadSurface(state.Control0, state.Control1, state.BaseMap);
        state.Mesh = null;
        state.Buffers = null;
        state.HasSurface = false;
        state.PatchLayers = null;
        state.LayerCells = null;
        state.ShownHeightsVersion = -1;
        state.Terrain.drawnHeightsVersion = -1;
        state.Control0 = state.Control1 = state.BaseMap = 0;
        state.StagingControl0 = state.StagingControl1 = state.StagingBaseMap = 0;
        state.Staging = null;
        state.StagingBuffers = null;
        state.Ready = null;
        // A running worker is not stopped; without this reference its result is never picked up.
        state.Job = null;
        // Makes the next poll request both mesh and surface, whatever the old keys say.
        state.Requested = false;
        state.ChangeNoticed = false;
    }

    /// <summary>
    /// Prefers an idle buffer of the same length, overwriting its contents, and creates a new one
    /// only when the pool has none.
    /// </summary>
    private PatchBuffer Rent(float[] vertices)
    {
        if (pool.TryGetValue(vertices.Length, out Stack<PatchBuffer>? free) && free.TryPop(out PatchBuffer? buffer))
        {
            buffer.Update(vertices);
            return buffer;
        }

        return PatchBuffer.Create(vertices);
    }

    /// <summary>
    /// Takes over the buffer, so the caller must no longer draw with it or return it again.
    /// </summary>
    private void Return(PatchBuffer buffer)
    {
        if (!pool.TryGetValue(buffer.Floats, out Stack<PatchBuffer>? free))
        {
            free = new Stack<PatchBuffer>();
            pool.Add(buffer.Floats, free);
        }

        if (free.Count < PooledBuffersPerSize)
        {
            free.Push(buffer);
        }
        else
        {
            buffer.Release();
        }
    }

    private static uint LoadTexture(byte[] texels, int size, int mips)
    {
        uint id;
        // Pins the array so the garbage collector cannot move it while the native call reads it.
        // With several mips, the levels lie one after another in the same array.
        fixed (byte* data = texels)
        {
            id = Rlgl.LoadTexture(data, size, size, PixelFormat.UncompressedR8G8B8A8, mips);
        }

        var texture = new GpuTexture { Id = id, Width = size, Height = size, Mipmaps = mips, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Clamping keeps filtering at a tile's border from blending in texels of the opposite
        // edge.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(texture, mips > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return id;
    }

    private static void UnloadSurface(uint control0, uint control1, uint baseMap)
    {
        foreach (uint id in (ReadOnlySpan<uint>)[control0, control1, baseMap])
        {
            // Zero marks a texture that was never loaded or has been handed on, so partly staged
            // surfaces can be passed too.
            if (id != 0)
            {
                Rlgl.UnloadTexture(id);
            }
        }
    }
}
