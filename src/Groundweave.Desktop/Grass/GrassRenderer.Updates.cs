/*
 * Keeps the grass on the GPU in step with terrain edits and the camera, with the heavy work on
 * workers. Poll has a changed tile summarised and swaps in the new layout; RequestBuilds sends the
 * most urgent patches to one build job; FinishBuilds queues its results; ProcessUploads sends them
 * to the GPU chunk by chunk within a time budget. A patch's Share is what its buffers hold and
 * PendingShare what was last asked for, and together they stop repeated requests. The near lists
 * must be filled before RequestBuilds, and ReleaseUnused frees what has gone unused.
 */
using System.Diagnostics;
using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

internal sealed unsafe partial class GrassRenderer
{
    /// <summary>
    /// Also the size of picks; the starting values of pickDistance are written out one by one and
    /// must match this number.
    /// </summary>
    private const int PatchesPerJob = 8;
    /// <summary>Patches are built with this much more than the share they need now, so a camera moving closer rebuilds less often.</summary>
    private const float ShareMargin = 1.5f;
    /// <summary>
    /// Added to the distance in metres: a patch 20 m behind the camera counts as 10,020 and waits
    /// behind a visible one at 300.
    /// </summary>
    private const float OutOfViewPenalty = 10_000f;

    private readonly uint sharedQuadIndices;
    private readonly Queue<Upload> uploads = new();
    /// <summary>
    /// Used only inside ReleaseUnused and kept as a field so that a sweep makes no new list.
    /// </summary>
    private readonly List<Terrain> gone = new();
    private readonly (GrassTileState state, int patch, float share)[] picks = new (GrassTileState, int, float)[PatchesPerJob];
    /// <summary>
    /// Runs parallel to picks. Between calls every slot rests at the largest float, so any
    /// candidate beats an empty slot.
    /// </summary>
    private readonly float[] pickDistance = [float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue];
    /// <summary>
    /// Set from RequestBuilds until FinishBuilds takes the result; while it is set no other build
    /// starts.
    /// </summary>
    private Task<GrassPatchBuild[]>? buildJob;
    /// <summary>
    /// Entry j belongs to build j of the job. The layout is the one at request time, so
    /// ProcessUploads can tell when it has been replaced since.
    /// </summary>
    private (GrassTileState state, GrassTileLayout layout)[] buildOwners = [];

    /// <summary>Tiles being summarised, patches being built, and builds waiting for upload.</summary>
    public int PendingWork
    {
        get
        {
            // The build job counts as one however many patches it holds, so this tells whether
            // work is left, not how many patches.
            int busy = uploads.Count + (buildJob is null ? 0 : 1);
            foreach (GrassTileState state in states.Values)
            {
                busy += state.Job is null ? 0 : 1;
            }

            return busy;
        }
    }

    /// <summary>True when no patch near the camera waits for instances to be built or uploaded.</summary>
    public bool NearSettled => uploads.Count == 0 && buildJob is null;

    /// <summary>
    /// Takes the tile's grass inputs once the terrain was flushed after they changed, and shows a finished summary, dropping the
    /// patches of the old one.
    /// </summary>
    private void Poll(GrassTileState state)
    {
        Terrain terrain = state.Terrain;
        TerrainData data = terrain.terrainData!;
        if (!ReferenceEquals(state.Data, data))
        {
            // The terrain was given another data object, so everything made from the old one goes
            // before anything else is looked at.
            Reset(state);
            state.Data = data;
        }

        if (state.Job is { IsCompleted: true } job)
        {
            state.Job = null;
            if (job.IsFaulted)
            {
                // The old layout and patches stay on show. The key was stored when the job began,
                // so the same inputs are not tried again at the next flush.
                Log.Exception(job.Exception!.GetBaseException(), $"Building the grass of terrain tile \"{terrain.gameObject.name}\"");
            }
            else
            {
                // Comes before the new array is set, as the old patch states hold the only
                // references to their GPU buffers.
                ReleasePatches(state);
                state.Layout = job.Result;
                // The version the job was started with, not the current one, since the data may
                // have been edited while the worker ran.
                terrain.drawnDetailVersion = state.TakenDetailVersion;
                // A null result, from a tile that gave no input, leaves an empty array, so loops
                // over the patches do nothing.
                state.Patches = new GrassPatchState[job.Result?.PatchCount ?? 0];
                for (int i = 0; i < state.Patches.Length; i++)
                {
                    state.Patches[i] = new GrassPatchState();
                }
            }
        }

        int key = Key(terrain, data);
        bool flushed = terrain.flushVersion != state.TakenFlush;
        // A flush that comes while a job runs is not lost: TakenFlush stays behind, so the test
        // passes once the job is done.
        if (state.Job is null && flushed && (!state.Taken || key != state.Key))
        {
            // Taken here, before the worker starts; the lambda sees only this input, never the
            // terrain or its data.
            GrassTileInput? input = GrassTileInput.Take(terrain, data);
            state.Job = Task.Run(() => input is null ? null : GrassPatchBuilder.Summarise(input));
            state.TakenDetailVersion = data.detailVersion;
            state.Key = key;
            state.Taken = true;
            state.TakenFlush = terrain.flushVersion;
        }
        else if (state.Job is null && flushed)
        {
            // Nothing relevant changed, but the flush is used up; otherwise a later edit would be
            // taken at once instead of at its own flush.
            state.TakenFlush = terrain.flushVersion;
        }
    }

    /// <summary>Whether the ground the shown grass was placed on is drawn where the tile stands now.</summary>
    internal static bool OnItsGround(GrassTileState state) =>
        state.Layout is { Input: { } input } && GroundShown.Under(state.Terrain, input.Corner, input.HeightsVersion);

    /// <summary>
    /// Combines what the placed grass depends on. The corner's height is left out because vertices
    /// are stored relative to the tile and noise and sway use only x and z.
    /// </summary>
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
            GrassPatchState patch = nearTile[i].Patches[nearPatch[i]];
            float keep = GrassThinning.Keep(nearDistance[i], fullRadius, nearLimit[i]);
            // Skips a patch too far to show grass, one whose buffers already hold enough, and one
            // already asked for with enough.
            if (keep <= 0f || patch.Share >= keep || patch.PendingShare >= keep)
            {
                continue;
            }

            // Fills the slots first; once all are taken, the candidate competes with the least
            // urgent pick, so the best eight remain without sorting the list.
            int slot = picked < PatchesPerJob ? picked++ : Farthest(picked);
            // Patches in view first, then those the camera may turn to.
            float priority = nearDistance[i] + (nearVisible[i] ? 0f : OutOfViewPenalty);
            if (priority < pickDistance[slot])
            {
                // The margin is capped at the full share: a keep of 0.4 asks for 0.6, while 0.8
                // would give 1.2 and asks for 1.
                picks[slot] = (nearTile[i], nearPatch[i], GrassThinning.BuildShare(MathF.Min(keep * ShareMargin, 1f)));
                pickDistance[slot] = priority;
            }
        }

        // Must happen before the early return too, or old distances would turn away the next
        // call's candidates.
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
            // The worker gets inputs, patch numbers and shares only; the tile states stay with the
            // main thread.
            jobs[j] = (state.Layout!.Input, patch, share);
            buildOwners[j] = (state, state.Layout!);
            state.Patches[patch].PendingShare = share;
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

    /// <summary>
    /// Index of the least urgent of the first count picks, the lower one on a tie: distances 5, 40,
    /// 12 give 1.
    /// </summary>
    private int Farthest(int count)
    {
        int worst = 0;
        for (int j = 1; j < count; j++)
        {
            worst = pickDistance[j] > pickDistance[worst] ? j : worst;
        }

        return worst;
    }

    /// <summary>
    /// Takes the result only when the task is complete, so reading it does not block the frame.
    /// </summary>
    private void FinishBuilds()
    {
        if (buildJob is not { IsCompleted: true } job)
        {
            return;
        }

        // Cleared even when the job failed, so that other patches can still be requested.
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
            if (!first && !UploadBudget.Available)
            {
                break;
            }

            first = false;
            // Only peeked at: a patch with chunks left keeps its place and goes on in the next
            // frame from where it stopped.
            Upload upload = uploads.Peek();
            // The tile was summarised again or let go since the request, so the patch number
            // refers to a layout no longer shown; chunks already uploaded are freed.
            if (upload.State.Layout != upload.Layout || !states.ContainsKey(upload.State.Terrain))
            {
                upload.Abandon();
                uploads.Dequeue();
                continue;
            }

            if (upload.Step(sharedQuadIndices))
            {
                GrassPatchState patch = upload.State.Patches[upload.Build.Patch];
                // The old buffers are kept until the last new chunk is up, so the patch is drawn
                // with them meanwhile and does not blink out.
                ReleaseKinds(patch);
                patch.Kinds = upload.Finish();
                patch.Share = upload.Build.Share;
                uploads.Dequeue();
            }
        }

        stats.UploadMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        UploadBudget.Spend(start);
    }

    /// <summary>Frees patches not within reach for a while, and tiles not drawn for a while.</summary>
    private void ReleaseUnused(int frame)
    {
        foreach (KeyValuePair<Terrain, GrassTileState> pair in states)
        {
            GrassTileState state = pair.Value;
            // With a limit of 120, a tile last used in frame 1000 can go from frame 1121 on.
            if (frame - state.LastFrame > GpuRelease.FramesUnused)
            {
                gone.Add(pair.Key);
                continue;
            }

            foreach (GrassPatchState patch in state.Patches)
            {
                if (patch.Kinds is not null && frame - patch.LastNear > GpuRelease.FramesUnused)
                {
                    ReleaseKinds(patch);
                    // Both shares go back to 0, or RequestBuilds would take the patch as served
                    // and not build it when the camera returns.
                    patch.Share = 0f;
                    patch.PendingShare = 0f;
                }

                // Counted after the release above, so patches freed in this sweep are left out.
                stats.BuiltPatches += patch.Kinds is null ? 0 : 1;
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

    /// <summary>
    /// Returns a tile to its untaken state. A summary still running ends unread, queued uploads no
    /// longer match the layout, and the next flush takes the input whatever the key.
    /// </summary>
    private void Reset(GrassTileState state)
    {
        ReleasePatches(state);
        state.Layout = null;
        state.Job = null;
        state.Taken = false;
        state.Data = null;
        state.Terrain.drawnDetailVersion = -1;
    }

    private static void ReleasePatches(GrassTileState state)
    {
        foreach (GrassPatchState patch in state.Patches)
        {
            ReleaseKinds(patch);
        }

        state.Patches = [];
    }

    /// <summary>
    /// Does nothing for a patch without buffers, so it can be called again; entries are null for
    /// kinds that do not grow in the patch.
    /// </summary>
    private static void ReleaseKinds(GrassPatchState patch)
    {
        if (patch.Kinds is null)
        {
            return;
        }

        foreach (GrassKindBuffers? kind in patch.Kinds)
        {
            kind?.Release();
        }

        patch.Kinds = null;
    }

    /// <summary>
    /// Until Finish hands them over, uploaded chunks are held only by their Upload, so emptying the
    /// queue has to free them.
    /// </summary>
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
        public readonly GrassTileState State = state;
        public readonly GrassTileLayout Layout = layout;
        public readonly GrassPatchBuild Build = build;
        /// <summary>
        /// Indexed like Build.Kinds, and stays null where the kind has nothing in the patch.
        /// </summary>
        private readonly GrassKindBuffers?[] done = new GrassKindBuffers?[build.Kinds.Length];
        /// <summary>
        /// Together with chunk marks the next chunk to upload; this is what lets a patch spread
        /// over several frames.
        /// </summary>
        private int kind;
        private int chunk;

        /// <summary>Uploads one chunk; true when every chunk is up.</summary>
        public bool Step(uint sharedQuadIndices)
        {
            while (kind < Build.Kinds.Length && Build.Kinds[kind] is null)
            {
                kind++;
            }

            if (kind >= Build.Kinds.Length)
            {
                // Reached without an upload when no kind has instances; the patch then still gets
                // its share, so it is not requested again.
                return true;
            }

            GrassBatchData data = Build.Kinds[kind]!;
            GrassKindBuffers target = done[kind] ??= new GrassKindBuffers
            {
                Ranks = data.Ranks,
                Buffers = new GrassBuffer[data.Chunks.Length],
                FirstInstance = new int[data.Chunks.Length],
                Instances = new int[data.Chunks.Length],
            };
            GrassChunkData c = data.Chunks[chunk];
            target.Buffers[chunk] = GrassBuffer.Create(c, sharedQuadIndices);
            target.FirstInstance[chunk] = c.FirstInstance;
            target.Instances[chunk] = c.Instances;
            if (++chunk >= data.Chunks.Length)
            {
                chunk = 0;
                kind++;
            }

            // Skipping empty kinds now lets the step with the last chunk report the end. With two
            // chunks, an empty kind and one chunk, the three steps return false, false, true.
            while (kind < Build.Kinds.Length && Build.Kinds[kind] is null)
            {
                kind++;
            }

            return kind >= Build.Kinds.Length;
        }

        /// <summary>
        /// Hands the buffers to the patch, which releases them from then on; the upload must not be
        /// abandoned afterwards.
        /// </summary>
        public GrassKindBuffers?[] Finish() => done;

        public void Abandon()
        {
            foreach (GrassKindBuffers? k in done)
            {
                if (k is null)
                {
                    continue;
                }

                // A kind interrupted midway has empty places in this array for chunks not yet
                // uploaded.
                foreach (GrassBuffer? b in k.Buffers)
                {
                    b?.Release();
                }
            }
        }
    }
}
