/*
 * Draw runs the frame's grass pass: it collects the active terrains whose grass should show, moves
 * their builds and uploads along, then calls Place, FitRadius and Render in that order. Place
 * writes the patches within reach into the near arrays, FitRadius turns the visible ones into a
 * single full-density radius, and Render uses both to choose how many instances of a patch to
 * draw. The near arrays hold current data up to nearCount and stale data beyond it, while states
 * and fullRadius carry over between frames. The counts chosen here must agree with the falloff in
 * GrassShader, which thins the same instances again on the GPU.
 */
using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using EngineCamera = Groundweave.Engine.Camera;

namespace Groundweave.Desktop;

/// <summary>Draws the grass of every enabled terrain tile within its grass distance, thinned with distance to a quad budget.</summary>
/// <remarks>
/// Main thread, inside the 3D block of <see cref="SceneRenderer"/>, after the terrain. Each patch is a few static vertex
/// buffers (one per kind) with its instances sorted by rank, so distance thinning only shortens a draw. Patches are built on
/// workers when the camera comes near and released when it leaves; nothing here allocates per frame.
/// </remarks>
internal sealed unsafe partial class GrassRenderer : IDisposable
{
    /// <summary>Quads drawn at most in view.</summary>
    public const int DefaultQuadBudget = 12_000;

    /// <summary>
    /// Wind time wraps at about 1608.5 seconds, so the cast to float in Render keeps steps near a
    /// tenth of a millisecond however long the session lasts.
    /// </summary>
    private const double WindPeriod = 2.0 * Math.PI * 256.0;
    private static readonly Vector2 WindDirection = Vector2.Normalize(new Vector2(0.8f, 0.6f));

    private readonly Dictionary<Terrain, GrassTileState> states = new(ReferenceEqualityComparer.Instance);
    private readonly List<GrassTileState> drawn = new();
    private readonly GrassShader shader = new();
    private readonly MipmappedTextureCache textures = new(TextureWrap.Clamp);
    private readonly float quadBudget;
    private GrassFrameStats stats;
    /// <summary>
    /// Negative until the first fit with a patch in view; that fit is then taken whole instead of
    /// being eased toward.
    /// </summary>
    private float fullRadius = -1f;
    private int frameNumber;

    // The frame's patches within reach, as parallel arrays.
    private int nearCount;
    /// <summary>
    /// Slot i describes the same patch in all the near arrays, so they are written together in
    /// Place and resized together in Grow.
    /// </summary>
    private GrassTileState[] nearTile = [];
    private int[] nearPatch = [];
    private float[] nearDistance = [];
    private float[] nearLimit = [];
    private int[] nearQuads = [];
    private bool[] nearVisible = [];
    private float[] orderKeys = [];
    private int[] order = [];
    /// <summary>
    /// The visible patches packed without gaps for the fit, so an index here does not match the
    /// index in the near arrays.
    /// </summary>
    private float[] fitDistance = [];
    private int[] fitQuads = [];
    private float[] fitLimit = [];

    public GrassRenderer(int quadBudget = DefaultQuadBudget)
    {
        this.quadBudget = quadBudget;
        sharedQuadIndices = QuadIndices();
    }

    public GrassFrameStats LastFrame => stats;

    public void Draw(EngineCamera camera, Vec3 eye, in Matrix4x4 projection, in Matrix4x4 view, int frame, in SceneLight light)
    {
        // The counters are added to during the frame, so they start from zero here; a frame with
        // nothing to draw then reports zero.
        stats = default;
        frameNumber = frame;
        drawn.Clear();
        IReadOnlyList<Terrain> terrains = Terrain.activeTerrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            Terrain terrain = terrains[i];
            if (terrain.terrainData is null || !terrain.isActiveAndEnabled)
            {
                continue;
            }

            if (!states.TryGetValue(terrain, out GrassTileState? state))
            {
                state = new GrassTileState(terrain);
                states.Add(terrain, state);
            }

            // Stamped before the grass checks below, so an active terrain with its foliage
            // switched off still counts as seen this frame.
            state.LastFrame = frame;
            Poll(state);
            // A terrain without grass kinds has nothing to build: passing it by keeps the frame free of work and allocation.
            if (state.Layout is not null && terrain.drawTreesAndFoliage && QualitySettings.render.GrassDistanceOf(terrain) > 0f
                && terrain.terrainData.detailPrototypes.Length > 0 && OnItsGround(state))
            {
                // Place and Render read Layout without a null check because a state enters this
                // list only after the test above.
                drawn.Add(state);
            }
        }

        FinishBuilds();
        ProcessUploads();
        Matrix4x4 viewProjection = projection * view;
        Vector3 eyeOffset = Place(eye, Frustum.From(viewProjection), frame);
        // Needs the distances and visibility Place has just written, and must finish before
        // Render, which passes the radius both to the instance count and to the shader.
        FitRadius();
        RequestBuilds();
        if (nearCount > 0)
        {
            Render(camera, viewProjection, eyeOffset, light);
        }

        stats.FullRadius = fullRadius;
        if (GpuRelease.IsSweepFrame(frame))
        {
            ReleaseUnused(frame);
        }
    }

    public void Dispose()
    {
        // Each state gives up its data while the dictionary still leads to it; after Clear there
        // would be no way to reach it from here.
        foreach (GrassTileState state in states.Values)
        {
            Reset(state);
        }

        states.Clear();
        DropUploads();
        Rlgl.UnloadVertexBuffer(sharedQuadIndices);
        shader.Dispose();
        textures.Dispose();
    }

    /// <summary>Finds the patches within reach of the camera, their distances and visibility; releases the GPU data of those left far behind.</summary>
    private Vector3 Place(Vec3 eye, in Frustum frustum, int frame)
    {
        // Tile corners and the eye are both expressed relative to this anchor, so the floats sent
        // to the GPU are small differences and not large world coordinates.
        var anchor = CameraAnchor.Of(eye);
        var eyeOffset = anchor.EyeOffset(eye);
        nearCount = 0;
        foreach (GrassTileState state in drawn)
        {
            GrassTileLayout layout = state.Layout!;
            Vec3 corner = state.Terrain.GetPosition();
            // The subtraction comes before the cast to float, so rounding applies to the short
            // distance from the anchor. Render sends this value as the tile offset.
            state.Offset = new Vec3((float)(corner.x - anchor.X), (float)(corner.y - anchor.Y), (float)(corner.z - anchor.Z));
            // Relative to the eye, which puts the camera at the origin for the distance and
            // frustum tests below, matching the camera-relative positions the shader multiplies by
            // the same matrix.
            Vector3 offset = new Vector3(state.Offset.x, state.Offset.y, state.Offset.z) - eyeOffset;
            float limit = QualitySettings.render.GrassDistanceOf(state.Terrain);
            for (int p = 0; p < layout.PatchCount; p++)
            {
                float distance = TerrainLod.DistanceToBox(offset + layout.BoundsMin[p], offset + layout.BoundsMax[p]);
                // A patch exactly at the limit is left out, as the shader also keeps nothing from
                // that distance on.
                if (distance >= limit || layout.FullQuads[p] == 0)
                {
                    continue;
                }

                Grow(nearCount + 1);
                nearTile[nearCount] = state;
                nearPatch[nearCount] = p;
                nearDistance[nearCount] = distance;
                nearLimit[nearCount] = limit;
                nearQuads[nearCount] = layout.FullQuads[p];
                // Patches outside the view stay in the list and get their LastNear stamp, but they
                // use no quad budget and are not drawn.
                nearVisible[nearCount] = frustum.Intersects(offset + layout.BoundsMin[p], offset + layout.BoundsMax[p]);
                state.Patches[p].LastNear = frame;
                nearCount++;
            }
        }

        stats.NearPatches = nearCount;
        return eyeOffset;
    }

    /// <summary>The full-density radius that keeps the quads in view within budget, eased toward so that grass does not flicker.</summary>
    private void FitRadius()
    {
        int count = 0;
        float maxRadius = 0f;
        for (int i = 0; i < nearCount; i++)
        {
            // Taken over all near patches, hidden ones included, so turning the camera does not by
            // itself change the upper bound of the fit.
            maxRadius = MathF.Max(maxRadius, nearLimit[i]);
            if (nearVisible[i])
            {
                fitDistance[count] = nearDistance[i];
                fitQuads[count] = nearQuads[i];
                fitLimit[count] = nearLimit[i];
                count++;
            }
        }

        // With nothing in view there is no load to measure, so the last radius stays and easing
        // resumes from it.
        if (count == 0)
        {
            return;
        }

        // With a radius of 40, a target of 60 gives 42 this frame and 43.8 the next, while a
        // target of 30 gives 30 at once.
        float target = GrassThinning.FitRadius(fitDistance.AsSpan(0, count), fitQuads.AsSpan(0, count), fitLimit.AsSpan(0, count), quadBudget, maxRadius);

        // Falls at once to stay within budget; grows slowly.
        fullRadius = fullRadius < 0f || target < fullRadius ? target : fullRadius + (target - fullRadius) * 0.1f;
    }

    private void Render(EngineCamera camera, in Matrix4x4 viewProjection, Vector3 eyeOffset, in SceneLight light)
    {
        // Flushes what raylib has queued, which would otherwise be drawn later, under the shader
        // and culling state set below.
        Rlgl.DrawRenderBatchActive();
        Vec3 right = camera.transform.right;
        // Billboards stay upright, so just the horizontal part of the camera's right is used:
        // (0.6, 0.8, 0) becomes (1, 0, 0). If the camera is rolled until right points straight up
        // or down, nothing is left to normalize and the X axis stands in.
        var across = new Vector3(right.x, 0f, right.z);
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitX;
        float time = (float)(Time.timeAsDouble % WindPeriod);

        shader.Begin();
        shader.SetFrame(viewProjection, eyeOffset, across, light);
        // Blades are flat quads that must show from both sides; culling is switched back on at the
        // end for whatever draws next.
        Rlgl.DisableBackfaceCulling();
        Rlgl.ActiveTextureSlot(GrassShader.TextureUnit);

        // Near to far, so that the depth test spares the hidden blades' shading where the driver tests early.
        for (int i = 0; i < nearCount; i++)
        {
            orderKeys[i] = nearDistance[i];
            order[i] = i;
        }

        // Sorts indices instead of the near arrays themselves: distances 30, 5, 12 give the order
        // 1, 2, 0. The range stops at nearCount because later slots hold old keys.
        Array.Sort(orderKeys, order, 0, nearCount);
        // Tile, then kind, then patch keeps uniform and texture changes few. The near-to-far order
        // therefore holds within one kind of one tile, not across the whole scene.
        foreach (GrassTileState state in drawn)
        {
            GrassTileLayout layout = state.Layout!;
            float limit = QualitySettings.render.GrassDistanceOf(state.Terrain);
            shader.SetTile(new Vector3(state.Offset.x, state.Offset.y, state.Offset.z), fullRadius, limit);
            for (int k = 0; k < layout.Input.Kinds.Length; k++)
            {
                GrassKind kind = layout.Input.Kinds[k];
                // Kind uniforms and texture are set at the first patch that really draws, so a
                // kind with nothing in view costs no state change and does not mark its texture as
                // used.
                bool begun = false;
                for (int o = 0; o < nearCount; o++)
                {
                    int i = order[o];
                    // Kinds is null while a patch has no buffers, and a single entry is null when
                    // the patch has none for this kind.
                    if (nearTile[i] != state || !nearVisible[i] || state.Patches[nearPatch[i]].Kinds?[k] is not { } buffers)
                    {
                        continue;
                    }

                    // The patch is measured at its box, no farther than the blades inside it, so
                    // the count errs toward too many; the shader then shrinks the surplus by each
                    // blade's own distance.
                    int wanted = CountBelow(buffers.Ranks, GrassThinning.Keep(nearDistance[i], fullRadius, limit));
                    if (wanted == 0)
                    {
                        continue;
                    }

                    if (!begun)
                    {
                        begun = true;
                        shader.SetKind(kind.Shape, time, kind.bendFactor, WindDirection);
                        Rlgl.EnableTexture(textures.Get(kind.Texture, frameNumber));
                    }

                    DrawBatch(kind, buffers, wanted);
                }
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
        for (int i = 0; i < nearCount; i++)
        {
            stats.Patches += nearVisible[i] && nearTile[i].Patches[nearPatch[i]].Kinds is not null ? 1 : 0;
        }
    }

    private void DrawBatch(GrassKind kind, GrassKindBuffers buffers, int wanted)
    {
        // FirstInstance is the rank position at which a buffer starts. With buffers of 1000 and
        // 500 instances starting at 0 and 1000, a wanted count of 1200 draws 1000 from the first
        // and 200 from the second; the loop ends at the first buffer starting at or past wanted.
        for (int c = 0; c < buffers.Buffers.Length && buffers.FirstInstance[c] < wanted; c++)
        {
            int count = Math.Min(buffers.Instances[c], wanted - buffers.FirstInstance[c]);
            Rlgl.EnableVertexArray(buffers.Buffers[c].VertexArray);
            // The null pointer means offset zero in the index buffer bound to the vertex array.
            // Shortening the count drops the highest ranks, as instances lie in rank order.
            Rlgl.DrawVertexArrayElements(0, count * kind.IndicesPerInstance, null);
            stats.DrawCalls++;
            stats.Quads += count * kind.QuadsPerInstance;
        }
    }

    /// <summary>How many of the rising <paramref name="ranks"/> lie below <paramref name="share"/>.</summary>
    internal static int CountBelow(float[] ranks, float share)
    {
        // Binary search for the first rank not below share: ranks 0.1, 0.3, 0.5, 0.9 with share
        // 0.5 give 2. An equal rank is left out, which loses nothing because the shader gives it
        // zero size. An empty array gives 0.
        int low = 0, high = ranks.Length;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            if (ranks[mid] < share)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }

    private void Grow(int needed)
    {
        if (nearTile.Length >= needed)
        {
            return;
        }

        // Doubling makes growth rare, so a frame allocates only when it has more near patches than
        // the arrays have held so far. Resize keeps the slots Place has already filled.
        int size = Math.Max(needed, nearTile.Length * 2);
        Array.Resize(ref nearTile, size);
        Array.Resize(ref nearPatch, size);
        Array.Resize(ref nearDistance, size);
        Array.Resize(ref nearLimit, size);
        Array.Resize(ref nearQuads, size);
        Array.Resize(ref nearVisible, size);
        Array.Resize(ref orderKeys, size);
        Array.Resize(ref order, size);
        Array.Resize(ref fitDistance, size);
        Array.Resize(ref fitQuads, size);
        Array.Resize(ref fitLimit, size);
    }

    private static uint QuadIndices()
    {
        // Indices are 16-bit, so MaxVertices may not exceed 65536; beyond that the casts below
        // would wrap to wrong vertices.
        const int quads = GrassPatchBuilder.MaxVertices / 4;
        var indices = new ushort[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            // Two triangles share the diagonal from corner 0 to corner 2: quad 1 gives 4, 5, 6 and
            // 4, 6, 7. The patch vertices must therefore come four to a quad, in order around its
            // edge.
            int v = q * 4;
            indices[q * 6] = (ushort)v;
            indices[q * 6 + 1] = (ushort)(v + 1);
            indices[q * 6 + 2] = (ushort)(v + 2);
            indices[q * 6 + 3] = (ushort)v;
            indices[q * 6 + 4] = (ushort)(v + 2);
            indices[q * 6 + 5] = (ushort)(v + 3);
        }

        fixed (ushort* data = indices)
        {
            return Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        }
    }
}
