using System.Diagnostics;
using System.Runtime.CompilerServices;
using Groundweave.Engine;
using Raylib_cs;
using GpuTexture = Raylib_cs.Texture2D;

namespace Groundweave.Desktop;

internal sealed unsafe partial class TerrainRenderer
{
    private const int PooledBuffersPerSize = 256;

    private readonly Queue<TileRenderState> uploads = new();
    private readonly Dictionary<int, Stack<PatchBuffer>> pool = new();
    private readonly TerrainData?[] neighborData = new TerrainData?[4];

    /// <summary>Tiles with a worker running, a build waiting for its flush, or uploads still to do.</summary>
    public int pendingTiles
    {
        get
        {
            int busy = 0;
            foreach (TileRenderState state in states.Values)
            {
                busy += state.busy ? 1 : 0;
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
        Terrain terrain = state.terrain;
        TerrainData data = terrain.terrainData!;
        if (!ReferenceEquals(state.data, data))
        {
            Reset(state);
            state.data = data;
        }

        if (state.job is { IsCompleted: true } job)
        {
            state.job = null;
            if (job.IsFaulted)
            {
                Log.Exception(job.Exception!.GetBaseException(), $"Building terrain tile \"{terrain.gameObject.name}\" for drawing");
            }
            else
            {
                state.ready = job.Result;
            }
        }

        if (state.ready is { } build && state.staging is null && terrain.flushVersion != build.flushVersion)
        {
            state.ready = null;
            Stage(state, build);
        }

        int meshKey = MeshKey(terrain, data);
        int surfaceKey = SurfaceKey(terrain, data);
        bool meshWanted = !state.requested || meshKey != state.meshKey;
        bool surfaceWanted = !state.requested || surfaceKey != state.surfaceKey;
        if ((meshWanted || surfaceWanted) && !state.changeNoticed)
        {
            state.changeNoticed = true;
            state.changeFlush = terrain.flushVersion != state.lastSeenFlush ? state.lastSeenFlush : terrain.flushVersion;
        }

        if ((meshWanted || surfaceWanted) && state.job is null && state.ready is null)
        {
            StartJob(state, data, meshWanted, surfaceWanted, frame);
            state.meshKey = meshKey;
            state.surfaceKey = surfaceKey;
            state.requested = true;
            state.changeNoticed = false;
        }

        state.lastSeenFlush = terrain.flushVersion;
    }

    private void StartJob(TileRenderState state, TerrainData data, bool mesh, bool surface, int frame)
    {
        HeightSnapshot? heights = null;
        if (mesh)
        {
            Terrain t = state.terrain;
            neighborData[(int)PatchSide.Left] = t.leftNeighbor?.terrainData;
            neighborData[(int)PatchSide.Bottom] = t.bottomNeighbor?.terrainData;
            neighborData[(int)PatchSide.Right] = t.rightNeighbor?.terrainData;
            neighborData[(int)PatchSide.Top] = t.topNeighbor?.terrainData;
            TileMesh? latest = state.staging?.mesh ?? state.mesh;
            heights = HeightSnapshot.Take(data, neighborData, skirts, latest);
        }

        SurfaceSnapshot? surfaceInput = surface ? TakeSurface(state.terrain, data, frame) : null;
        int flush = state.changeFlush;
        int heightsVersion = data.heightsVersion;
        Vec3 corner = state.terrain.GetPosition();
        state.job = Task.Run(() => new TileBuild
        {
            heightsVersion = heightsVersion,
            corner = corner,
            mesh = heights is null ? null : TileMeshBuilder.Build(heights),
            surface = surfaceInput is null ? null : TileSurfaceBuilder.Build(surfaceInput),
            flushVersion = flush,
        });
    }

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
            alphamaps = data.AlphamapsSpan.ToArray(),
            alphamapResolution = data.alphamapResolution,
            alphamapLayers = data.alphamapLayers,
            baseMapResolution = data.baseMapResolution,
            size = data.size,
            textures = textures,
            tileScale = scale,
            tilePhase = phase,
        };
    }

    /// <summary>Texture repeats per world unit and the repeat's phase at the tile's corner, in double so far tiles line up.</summary>
    private static void Tiling(TerrainLayer layer, Vec3 origin, out Vec2 scale, out Vec2 phase)
    {
        double sx = layer.tileSize.x > 0f ? 1.0 / layer.tileSize.x : 0.0;
        double sz = layer.tileSize.y > 0f ? 1.0 / layer.tileSize.y : 0.0;
        double px = ((double)origin.x + layer.tileOffset.x) * sx;
        double pz = ((double)origin.z + layer.tileOffset.y) * sz;
        scale = new Vec2((float)sx, (float)sz);
        phase = new Vec2((float)(px - Math.Floor(px)), (float)(pz - Math.Floor(pz)));
    }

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
        hash.Add(data is null ? 0 : RuntimeHelpers.GetHashCode(data));
        hash.Add(data?.heightsVersion ?? 0);
    }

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

    private void Stage(TileRenderState state, TileBuild build)
    {
        state.staging = build;
        state.stagingBuffers = build.mesh is { } mesh ? new PatchBuffer?[mesh.layout.patchCount] : null;
        state.stagingStep = 0;
        uploads.Enqueue(state);
    }

    /// <summary>Uploads staged builds, one patch or texture at a time, until the frame's budget is spent (at least one step).</summary>
    private void ProcessUploads()
    {
        long start = Stopwatch.GetTimestamp();
        bool first = true;
        while (uploads.Count > 0)
        {
            if (!first && !UploadBudget.available)
            {
                break;
            }

            TileRenderState state = uploads.Peek();
            if (state.staging is null || UploadStep(state))
            {
                uploads.Dequeue();
            }

            first = false;
        }

        stats.uploadMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        UploadBudget.Spend(start);
    }

    /// <summary>One upload of a staged build; true when the build is complete and now shown.</summary>
    private bool UploadStep(TileRenderState state)
    {
        TileBuild build = state.staging!;
        int patches = build.mesh?.layout.patchCount ?? 0;
        int total = patches + (build.surface is null ? 0 : 3);
        int step = state.stagingStep++;
        if (step < patches)
        {
            TileMesh mesh = build.mesh!;
            bool keep = !mesh.changed[step] && mesh.basedOn is not null && ReferenceEquals(mesh.basedOn, state.mesh) && state.buffers is not null;
            state.stagingBuffers![step] = keep ? state.buffers![step] : Rent(mesh.vertices[step]);
        }
        else if (step < total)
        {
            TileSurface s = build.surface!;
            switch (step - patches)
            {
                case 0:
                    state.stagingControl0 = LoadTexture(s.control0, s.controlResolution, 1);
                    break;
                case 1:
                    state.stagingControl1 = LoadTexture(s.control1, s.controlResolution, 1);
                    break;
                default:
                    state.stagingBaseMap = LoadTexture(s.baseMap, s.baseMapResolution, s.baseMapMips);
                    break;
            }
        }

        if (state.stagingStep < total)
        {
            return false;
        }

        Swap(state);
        return true;
    }

    private void Swap(TileRenderState state)
    {
        TileBuild build = state.staging!;
        if (build.mesh is not null)
        {
            PatchBuffer?[] next = state.stagingBuffers!;
            if (state.buffers is not null)
            {
                for (int i = 0; i < state.buffers.Length; i++)
                {
                    if (i >= next.Length || !ReferenceEquals(next[i], state.buffers[i]))
                    {
                        Return(state.buffers[i]);
                    }
                }
            }

            // The comparison is done: a shown mesh that still pointed at its predecessor would keep every earlier mesh alive.
            build.mesh.basedOn = null;
            state.mesh = build.mesh;
            state.buffers = next!;
            state.shownHeightsVersion = build.heightsVersion;
        }

        if (build.surface is not null)
        {
            UnloadSurface(state.control0, state.control1, state.baseMap);
            state.control0 = state.stagingControl0;
            state.control1 = state.stagingControl1;
            state.baseMap = state.stagingBaseMap;
            state.hasSurface = true;
            state.layerCells = build.surface.layerCells;
        }

        state.patchLayers = PatchLayerMasks.For(state.mesh?.layout, state.layerCells, state.patchLayers);

        state.staging = null;
        state.stagingBuffers = null;
        state.stagingControl0 = state.stagingControl1 = state.stagingBaseMap = 0;
        state.shownCorner = build.corner;
        if (state.mesh is not null && state.hasSurface)
        {
            state.terrain.drawnHeightsVersion = state.shownHeightsVersion;
        }
    }

    /// <summary>Forgets the tile's builds and frees its GPU data; the next poll starts over.</summary>
    private void Reset(TileRenderState state)
    {
        if (state.stagingBuffers is { } staged)
        {
            for (int i = 0; i < staged.Length; i++)
            {
                if (staged[i] is { } b && (state.buffers is null || i >= state.buffers.Length || !ReferenceEquals(b, state.buffers[i])))
                {
                    Return(b);
                }
            }
        }

        if (state.buffers is not null)
        {
            foreach (PatchBuffer b in state.buffers)
            {
                Return(b);
            }
        }

        UnloadSurface(state.stagingControl0, state.stagingControl1, state.stagingBaseMap);
        UnloadSurface(state.control0, state.control1, state.baseMap);
        state.mesh = null;
        state.buffers = null;
        state.hasSurface = false;
        state.patchLayers = null;
        state.layerCells = null;
        state.shownHeightsVersion = -1;
        state.terrain.drawnHeightsVersion = -1;
        state.control0 = state.control1 = state.baseMap = 0;
        state.stagingControl0 = state.stagingControl1 = state.stagingBaseMap = 0;
        state.staging = null;
        state.stagingBuffers = null;
        state.ready = null;
        state.job = null;
        state.requested = false;
        state.changeNoticed = false;
    }

    private PatchBuffer Rent(float[] vertices)
    {
        if (pool.TryGetValue(vertices.Length, out Stack<PatchBuffer>? free) && free.TryPop(out PatchBuffer? buffer))
        {
            buffer.Update(vertices);
            return buffer;
        }

        return PatchBuffer.Create(vertices);
    }

    private void Return(PatchBuffer buffer)
    {
        if (!pool.TryGetValue(buffer.floats, out Stack<PatchBuffer>? free))
        {
            free = new Stack<PatchBuffer>();
            pool.Add(buffer.floats, free);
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
        fixed (byte* data = texels)
        {
            id = Rlgl.LoadTexture(data, size, size, PixelFormat.UncompressedR8G8B8A8, mips);
        }

        var texture = new GpuTexture { Id = id, Width = size, Height = size, Mipmaps = mips, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(texture, mips > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return id;
    }

    private static void UnloadSurface(uint control0, uint control1, uint baseMap)
    {
        foreach (uint id in (ReadOnlySpan<uint>)[control0, control1, baseMap])
        {
            if (id != 0)
            {
                Rlgl.UnloadTexture(id);
            }
        }
    }
}
