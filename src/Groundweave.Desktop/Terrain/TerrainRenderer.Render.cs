using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using EngineCamera = Groundweave.Engine.Camera;

namespace Groundweave.Desktop;

internal sealed unsafe partial class TerrainRenderer
{
    /// <summary>Two passes: patches within the base-map distance with the layer mix, the rest with the base map alone.</summary>
    private void Render(in Matrix4x4 viewProjection, in SceneLight light)
    {
        // Whatever Raylib has batched must reach the screen before we draw with our own state.
        Rlgl.DrawRenderBatchActive();
        if (groundNoise.Id == 0)
        {
            groundNoise = GroundNoise.Load();
        }

        Bind(TerrainShader.NoiseUnit, groundNoise.Id);
        var frame = new FrameLighting(viewProjection, eyeOffset, light);

        keptLayers.Clear();
        foreach (TileRenderState state in drawn)
        {
            WarmVariants(state, frame);
            KeepLayers(state);
        }

        // Normal maps only change what a pixel shows close up, and they double the texture reads; beyond a short
        // distance the patches take the same layer mix without them. Within a band, the patches of a tile are drawn in
        // groups that show the same layers, each with a shader that reads only those.
        int highestUnit = 0;
        for (int band = (int)Band.Detail; band <= (int)Band.Splat; band++)
        {
            TerrainShader? current = null;
            foreach (TileRenderState state in drawn)
            {
                TerrainLayer[] layers = state.Data!.terrainLayers;
                int count = Math.Min(layers.Length, SurfaceSnapshot.MaxLayers);
                bool normalMaps = false;
                for (int i = 0; i < count; i++)
                {
                    normalMaps |= layers[i].normalMapTexture is not null;
                }

                // Without normal maps the whole near range is one band.
                Band tileBand = (Band)band;
                if (!normalMaps && tileBand == Band.Detail)
                {
                    continue;
                }

                int all = count == 0 ? 1 : (1 << count) - 1;
                CollectMasks(state, tileBand, normalMaps, all);
                foreach (int mask in tileMasks)
                {
                    TerrainShader shader = Shader(BitOperations.PopCount((uint)mask), tileBand == Band.Detail, count > 4);
                    if (shader != current)
                    {
                        current = shader;
                        shader.Begin();
                    }

                    if (shader.FrameApplied != frameNumber)
                    {
                        shader.FrameApplied = frameNumber;
                        frame.Apply(shader);
                    }

                    BindTile(shader, state);
                    highestUnit = Math.Max(highestUnit, BindLayers(shader, layers, count, mask, ShownCorner(state)));
                    DrawPatches(state, tileBand, normalMaps, mask, all);
                }
            }
        }

        TerrainShader baseShader = Shader(0, false, false);
        bool begun = false;
        foreach (TileRenderState state in drawn)
        {
            if (!AnyPatch(state, Band.Base, false))
            {
                continue;
            }

            if (!begun)
            {
                begun = true;
                baseShader.Begin();
                frame.Apply(baseShader);
            }

            BindTile(baseShader, state);
            DrawPatches(state, Band.Base, false, 0, 0);
        }

        Rlgl.DisableVertexArray();
        for (int unit = highestUnit; unit >= 0; unit--)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }

        Rlgl.DisableShader();
        stats.Tiles = drawn.Count;
    }

    /// <summary>The distance bands of the near patches: with normal maps, without them, and the base map beyond.</summary>
    private enum Band
    {
        Detail,
        Splat,
        Base,
    }

    /// <summary>Beyond this distance a layer's normal map adds detail below a pixel, so patches there skip it.</summary>
    internal const float NormalMapDistance = 150f;

    private bool InBand(TileRenderState state, int p, Band band, bool normalMaps)
    {
        float d = distances[p];
        float limit = state.Terrain.basemapDistance;
        return band switch
        {
            Band.Detail => d <= limit && d <= NormalMapDistance,
            Band.Splat => d <= limit && (!normalMaps || d > NormalMapDistance),
            _ => d > limit,
        };
    }

    private bool AnyPatch(TileRenderState state, Band band, bool normalMaps)
    {
        int end = state.FirstPatch + state.Mesh!.Layout.PatchCount;
        for (int p = state.FirstPatch; p < end; p++)
        {
            if (visible[p] && InBand(state, p, band, normalMaps))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Reads every layer in every patch, as before the per-patch layer sets; for measuring what they save.</summary>
    internal static bool EveryLayer;

    /// <summary>The layers patch <paramref name="k"/> of the tile shows; every layer where the surface gave no grid.</summary>
    private static int PatchMask(TileRenderState state, int k, int all)
    {
        if (EveryLayer)
        {
            return all;
        }

        int mask = state.PatchLayers is { } masks && k < masks.Length ? masks[k] & all : all;
        return mask == 0 ? all : mask;
    }

    /// <summary>Fills <see cref="tileMasks"/> with the distinct layer sets of the tile's visible patches in the band.</summary>
    private void CollectMasks(TileRenderState state, Band band, bool normalMaps, int all)
    {
        tileMasks.Clear();
        int patches = state.Mesh!.Layout.PatchCount;
        for (int k = 0; k < patches; k++)
        {
            int p = state.FirstPatch + k;
            if (visible[p] && InBand(state, p, band, normalMaps))
            {
                int mask = PatchMask(state, k, all);
                if (!tileMasks.Contains(mask))
                {
                    tileMasks.Add(mask);
                }
            }
        }
    }

    private static void BindTile(TerrainShader shader, TileRenderState state)
    {
        var offset = new Vector3(state.Offset.x, state.Offset.y, state.Offset.z);
        TerrainData data = state.Data!;
        float distance = state.Terrain.basemapDistance;
        Vec3 corner = state.Terrain.GetPosition();
        shader.SetTile(
            offset,
            TexelCentres(data.baseMapResolution),
            TexelCentres(data.alphamapResolution),
            new Vector2(distance * BaseFadeStart, distance),
            new Vector4(Repeat(corner.x, GroundNoise.MacroPeriod), Repeat(corner.z, GroundNoise.MacroPeriod), Repeat(corner.x, GroundNoise.DetailPeriod), Repeat(corner.z, GroundNoise.DetailPeriod)));
        Bind(TerrainShader.Control0Unit, state.Control0);
        Bind(TerrainShader.Control1Unit, state.Control1);
        Bind(TerrainShader.BaseMapUnit, state.BaseMap);
    }

    private static float Repeat(float value, float period) => (float)(value - Math.Floor(value / (double)period) * period);

    /// <summary>Maps tile uv 0..1 onto the centres of the first and last texel, where the maps' border samples lie.</summary>
    private static Vector4 TexelCentres(int resolution) =>
        new((resolution - 1f) / resolution, (resolution - 1f) / resolution, 0.5f / resolution, 0.5f / resolution);

    /// <summary>Binds the layers of <paramref name="mask"/> to the shader's slots, in layer order, with their tiling and control channel.</summary>
    /// <returns>The highest texture unit bound.</returns>
    private int BindLayers(TerrainShader shader, TerrainLayer[] layers, int count, int mask, Vec3 origin)
    {
        Span<Vector4> tiling = stackalloc Vector4[SurfaceSnapshot.MaxLayers];
        Span<float> normalScale = stackalloc float[SurfaceSnapshot.MaxLayers];
        Span<Vector4> select0 = stackalloc Vector4[SurfaceSnapshot.MaxLayers];
        Span<Vector4> select1 = stackalloc Vector4[SurfaceSnapshot.MaxLayers];
        int highest = TerrainShader.BaseMapUnit;
        int slot = 0;
        for (int i = 0; i < SurfaceSnapshot.MaxLayers && slot < shader.Layers; i++)
        {
            if ((mask & (1 << i)) == 0)
            {
                continue;
            }

            TerrainLayer? layer = i < count ? layers[i] : null;
            uint diffuse = layer?.diffuseTexture is { } d ? layerTextures.Get(d, frameNumber) : layerTextures.White;
            Bind(TerrainShader.FirstLayerUnit + slot, diffuse);
            highest = Math.Max(highest, TerrainShader.FirstLayerUnit + slot);
            if (shader.NormalMaps)
            {
                uint normal = layer?.normalMapTexture is { } n ? layerTextures.Get(n, frameNumber) : layerTextures.FlatNormal;
                Bind(shader.NormalUnit(slot), normal);
                highest = Math.Max(highest, shader.NormalUnit(slot));
            }

            if (layer is not null)
            {
                Tiling(layer, origin, out Vec2 scale, out Vec2 phase);
                tiling[slot] = new Vector4(scale.x, scale.y, phase.x, phase.y);
                normalScale[slot] = layer.normalScale;
            }

            select0[slot] = i < 4 ? Channel(i) : Vector4.Zero;
            select1[slot] = i >= 4 ? Channel(i - 4) : Vector4.Zero;
            slot++;
        }

        shader.SetLayers(tiling[..shader.Layers], normalScale[..shader.Layers], select0[..shader.Layers], select1[..shader.Layers]);
        return highest;
    }

    private static Vector4 Channel(int c) => c switch
    {
        0 => Vector4.UnitX,
        1 => Vector4.UnitY,
        2 => Vector4.UnitZ,
        _ => Vector4.UnitW,
    };

    private static void Bind(int unit, uint texture)
    {
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture);
    }

    /// <param name="mask">Draws only the patches that show these layers; with <paramref name="all"/> 0, every patch of the band.</param>
    private void DrawPatches(TileRenderState state, Band band, bool normalMaps, int mask, int all)
    {
        TileMesh mesh = state.Mesh!;
        PatchIndexSet indices = IndexSet(mesh.Layout);
        for (int k = 0; k < mesh.Layout.PatchCount; k++)
        {
            int p = state.FirstPatch + k;
            if (!visible[p] || !InBand(state, p, band, normalMaps) || (all != 0 && PatchMask(state, k, all) != mask))
            {
                continue;
            }

            Rlgl.EnableVertexArray(state.Buffers![k].Vao);
            indices.Draw(levels[p], masks[p]);
            Count(p, indices, state);
            stats.BaseMapPatches += band == Band.Base ? 1 : 0;
        }
    }

    private void Count(int p, PatchIndexSet indices, TileRenderState state)
    {
        int level = levels[p];
        int mask = masks[p];
        if (stats.Patches == 0)
        {
            stats.MinLevel = stats.MaxLevel = level;
        }

        stats.Patches++;
        stats.Triangles += indices.Triangles(level, mask);
        stats.MinLevel = Math.Min(stats.MinLevel, level);
        stats.MaxLevel = Math.Max(stats.MaxLevel, level);
        if (mask != 0)
        {
            stats.StitchedPatches++;
            for (int side = 0; side < 4; side++)
            {
                int n = neighbors[4 * p + side];
                if ((mask & (1 << side)) != 0 && n >= 0 && owners[n] != state)
                {
                    stats.StitchedAcrossTiles++;
                    break;
                }
            }
        }
    }

    /// <summary>The frame's view and its light, set once a frame on each shader that draws.</summary>
    private readonly record struct FrameLighting(Matrix4x4 ViewProjection, Vector3 EyeOffset, SceneLight Light)
    {
        public void Apply(TerrainShader shader) => shader.SetFrame(ViewProjection, EyeOffset, Light);
    }
}
