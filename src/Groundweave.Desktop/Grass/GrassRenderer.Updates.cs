using System.Diagnostics;
using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

internal sealed unsafe partial class GrassRenderer
{
    private const int PatchesPerJob = 8;
    /// <summary>Patches are built with this much more than the share they need now, so a camera moving closer rebuilds less often.</summary>
    private const float ShareMargin = 1.5f;
    private const float OutOfViewPenalty = 10_000f;

    private readonly uint sharedQuadIndices;
    private readonly Queue<Upload> uploads = new();
    private readonly List<Terrain> gone = new();
    private readonly (GrassTileState state, int patch, float share)[] picks = new (GrassTileState, int, float)[PatchesPerJob];
    private readonly float[] pickDistance = [float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue];
    private Task<GrassPatchBuild[]>? buildJob;
    private (GrassTileState state, GrassTileLayout layout)[] buildOwners = [];

    /// <summary>Tiles being summarised, patches being built, and builds waiting for upload.</summary>
    public int pendingWork
    {
        get
        {
            int busy = uploads.Count + (buildJob is null ? 0 : 1);
            foreach (GrassTileState state in states.Values)
            {
                busy += state.job is null ? 0 : 1;
            }

            return busy;
        }
    }

    /// <summary>True when no patch near the camera waits for instances to be built or uploaded.</summary>
    public bool nearSettled => uploads.Count == 0 && buildJob is null;

    /// <summary>
    /// Takes the tile's grass inputs once the terrain was flushed after they changed, and shows a finished summary, dropping the
    /// patches of the old one.
    /// </summary>
    private void Poll(GrassTileState state)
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
                Log.Exception(job.Exception!.GetBaseException(), $"Building the grass of terrain tile \"{terrain.gameObject.name}\"");
            }
            else
            {
                ReleasePatches(state);
                state.layout = job.Result;
                terrain.drawnDetailVersion = state.takenDetailVersion;
                state.patches = new GrassPatchState[job.Result?.patchCount ?? 0];
                for (int i = 0; i < state.patches.Length; i++)
                {
                    state.patches[i] = new GrassPatchState();
                }
            }
        }

        int key = Key(terrain, data);
        bool flushed = terrain.flushVersion != state.takenFlush;
        if (state.job is null && flushed && (!state.taken || key != state.key))
        {
            GrassTileInput? input = GrassTileInput.Take(terrain, data);
            state.job = Task.Run(() => input is null ? null : GrassPatchBuilder.Summarise(input));
            state.takenDetailVersion = data.detailVersion;
            state.key = key;
            state.taken = true;
            state.takenFlush = terrain.flushVersion;
        }
        else if (state.job is null && flushed)
        {
            state.takenFlush = terrain.flushVersion;
        }
    }

    private static int Key(Terrain terrain, TerrainData data)
    {
        Vec3 corner = terrain.GetPosition();
        return HashCode.Combine(data.detailVersion, data.heightsVersion, QualitySettings.render.GrassDensityOf(terrain), corner.x, corner.z);
    }

    /// <summary>Starts one worker for the nearest patches that hold fewer instances than their distance now shows.</summary>
    private void RequestBuilds()
    {
        if (buildJob is not null)
        {
            return;
        }

        int picked = 0;
        for (int i = 0; i < nearCount; i++)
        {
            GrassPatchState patch = nearTile[i].patches[nearPatch[i]];
            float keep = GrassThinning.Keep(nearDistance[i], fullRadius, nearLimit[i]);
            if (keep <= 0f || patch.share >= keep || patch.pendingShare >= keep)
            {
                continue;
            }

            int slot = picked < PatchesPerJob ? picked++ : Farthest(picked);
            // Patches in view first, then those the camera may turn to.
            float priority = nearDistance[i] + (nearVisible[i] ? 0f : OutOfViewPenalty);
            if (priority < pickDistance[slot])
            {
                picks[slot] = (nearTile[i], nearPatch[i], GrassThinning.BuildShare(MathF.Min(keep * ShareMargin, 1f)));
                pickDistance[slot] = priority;
            }
        }

        pickDistance.AsSpan().Fill(float.MaxValue);
        if (picked == 0)
        {
            return;
        }

        var jobs = new (GrassTileInput input, int patch, float share)[picked];
        buildOwners = new (GrassTileState, GrassTileLayout)[picked];
        for (int j = 0; j < picked; j++)
        {
            (GrassTileState state, int patch, float share) = picks[j];
            jobs[j] = (state.layout!.input, patch, share);
            buildOwners[j] = (state, state.layout!);
            state.patches[patch].pendingShare = share;
        }

        buildJob = StartBuilds(jobs);
    }

    // NOTE: kept apart from RequestBuilds on purpose: a lambda capturing a local allocates its closure when the local's
    // scope is entered, so inside RequestBuilds it would cost an allocation in every frame, building or not.
    private static Task<GrassPatchBuild[]> StartBuilds((GrassTileInput input, int patch, float share)[] jobs) => Task.Run(() =>
    {
        var builds = new GrassPatchBuild[jobs.Length];
        for (int j = 0; j < jobs.Length; j++)
        {
            builds[j] = GrassPatchBuilder.Build(jobs[j].input, jobs[j].patch, jobs[j].share);
        }

        return builds;
    });

    private int Farthest(int count)
    {
        int worst = 0;
        for (int j = 1; j < count; j++)
        {
            worst = pickDistance[j] > pickDistance[worst] ? j : worst;
        }

        return worst;
    }

    private void FinishBuilds()
    {
        if (buildJob is not { IsCompleted: true } job)
        {
            return;
        }

        buildJob = null;
        if (job.IsFaulted)
        {
            // The shares stay pending, so a failing patch is not built again every frame.
            Log.Exception(job.Exception!.GetBaseException(), "Building grass patches");
            return;
        }

        GrassPatchBuild[] builds = job.Result;
        for (int j = 0; j < builds.Length; j++)
        {
            uploads.Enqueue(new Upload(buildOwners[j].state, buildOwners[j].layout, builds[j]));
        }
    }

    /// <summary>Uploads built patches, one chunk at a time, until the frame's budget is spent (at least one chunk).</summary>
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

            first = false;
            Upload upload = uploads.Peek();
            if (upload.state.layout != upload.layout || !states.ContainsKey(upload.state.terrain))
            {
                upload.Abandon();
                uploads.Dequeue();
                continue;
            }

            if (upload.Step(sharedQuadIndices))
            {
                GrassPatchState patch = upload.state.patches[upload.build.patch];
                ReleaseKinds(patch);
                patch.kinds = upload.Finish();
                patch.share = upload.build.share;
                uploads.Dequeue();
            }
        }

        stats.uploadMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        UploadBudget.Spend(start);
    }

    /// <summary>Frees patches not within reach for a while, and tiles not drawn for a while.</summary>
    private void ReleaseUnused(int frame)
    {
        foreach (KeyValuePair<Terrain, GrassTileState> pair in states)
        {
            GrassTileState state = pair.Value;
            if (frame - state.lastFrame > GpuRelease.FramesUnused)
            {
                gone.Add(pair.Key);
                continue;
            }

            foreach (GrassPatchState patch in state.patches)
            {
                if (patch.kinds is not null && frame - patch.lastNear > GpuRelease.FramesUnused)
                {
                    ReleaseKinds(patch);
                    patch.share = 0f;
                    patch.pendingShare = 0f;
                }

                stats.builtPatches += patch.kinds is null ? 0 : 1;
            }
        }

        foreach (Terrain terrain in gone)
        {
            Reset(states[terrain]);
            states.Remove(terrain);
        }

        gone.Clear();
        textures.ReleaseUnused(frame);
    }

    private void Reset(GrassTileState state)
    {
        ReleasePatches(state);
        state.layout = null;
        state.job = null;
        state.taken = false;
        state.data = null;
        state.terrain.drawnDetailVersion = -1;
    }

    private static void ReleasePatches(GrassTileState state)
    {
        foreach (GrassPatchState patch in state.patches)
        {
            ReleaseKinds(patch);
        }

        state.patches = [];
    }

    private static void ReleaseKinds(GrassPatchState patch)
    {
        if (patch.kinds is null)
        {
            return;
        }

        foreach (GrassKindBuffers? kind in patch.kinds)
        {
            kind?.Release();
        }

        patch.kinds = null;
    }

    private void DropUploads()
    {
        while (uploads.TryDequeue(out Upload? upload))
        {
            upload.Abandon();
        }
    }

    /// <summary>A built patch on its way to the GPU, one chunk per step.</summary>
    private sealed class Upload(GrassTileState state, GrassTileLayout layout, GrassPatchBuild build)
    {
        public readonly GrassTileState state = state;
        public readonly GrassTileLayout layout = layout;
        public readonly GrassPatchBuild build = build;
        private readonly GrassKindBuffers?[] done = new GrassKindBuffers?[build.kinds.Length];
        private int kind;
        private int chunk;

        /// <summary>Uploads one chunk; true when every chunk is up.</summary>
        public bool Step(uint sharedQuadIndices)
        {
            while (kind < build.kinds.Length && build.kinds[kind] is null)
            {
                kind++;
            }

            if (kind >= build.kinds.Length)
            {
                return true;
            }

            GrassBatchData data = build.kinds[kind]!;
            GrassKindBuffers target = done[kind] ??= new GrassKindBuffers
            {
                ranks = data.ranks,
                buffers = new GrassBuffer[data.chunks.Length],
                firstInstance = new int[data.chunks.Length],
                instances = new int[data.chunks.Length],
            };
            GrassChunkData c = data.chunks[chunk];
            target.buffers[chunk] = GrassBuffer.Create(c, sharedQuadIndices);
            target.firstInstance[chunk] = c.firstInstance;
            target.instances[chunk] = c.instances;
            if (++chunk >= data.chunks.Length)
            {
                chunk = 0;
                kind++;
            }

            while (kind < build.kinds.Length && build.kinds[kind] is null)
            {
                kind++;
            }

            return kind >= build.kinds.Length;
        }

        public GrassKindBuffers?[] Finish() => done;

        public void Abandon()
        {
            foreach (GrassKindBuffers? k in done)
            {
                if (k is null)
                {
                    continue;
                }

                foreach (GrassBuffer? b in k.buffers)
                {
                    b?.Release();
                }
            }
        }
    }
}
