using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using EngineCamera = Groundweave.Engine.Camera;

namespace Groundweave.Desktop;

internal sealed unsafe partial class TerrainRenderer
{
    /// <summary>Two passes: patches within the base-map distance with the layer mix, the rest with the base map alone.</summary>
    private void Render(EngineCamera camera, in Matrix4x4 viewProjection)
    {
        // Whatever Raylib has batched must reach the screen before we draw with our own state.
        Rlgl.DrawRenderBatchActive();
        Light? sun = Light.sun;
        Vector3 sunDirection = sun is null ? new Vector3(0f, -1f, 0f) : sun.direction.normalized.ToNumerics();
        Rgba sunColor = sun is null ? Rgba.black : sun.color * sun.intensity;
        Rgba fog = camera.backgroundColor;
        var frame = new FrameLighting(
            viewProjection,
            eyeOffset,
            sunDirection,
            new Vector3(sunColor.r, sunColor.g, sunColor.b),
            SceneRenderer.Ambient,
            new Vector3(fog.r, fog.g, fog.b),
            new Vector2(QualitySettings.render.FarClipOf(camera) * SceneRenderer.FogStart, QualitySettings.render.FarClipOf(camera)));

        // Normal maps only change what a pixel shows close up, and they double the texture reads; beyond a short
        // distance the patches take the same layer mix without them.
        int highestUnit = 0;
        for (int band = (int)Band.Detail; band <= (int)Band.Splat; band++)
        {
            TerrainShader? current = null;
            foreach (TileRenderState state in drawn)
            {
                TerrainLayer[] layers = state.data!.terrainLayers;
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

                if (!AnyPatch(state, tileBand, normalMaps))
                {
                    continue;
                }

                TerrainShader shader = Shader(Math.Max(count, 1), tileBand == Band.Detail);
                if (shader != current)
                {
                    current = shader;
                    shader.Begin();
                    frame.Apply(shader);
                }

                BindTile(shader, state);
                highestUnit = Math.Max(highestUnit, BindLayers(shader, layers, count, state.terrain.GetPosition()));
                DrawPatches(state, tileBand, normalMaps);
            }
        }

        TerrainShader baseShader = Shader(0, false);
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
            DrawPatches(state, Band.Base, false);
        }

        Rlgl.DisableVertexArray();
        for (int unit = highestUnit; unit >= 0; unit--)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }

        Rlgl.DisableShader();
        stats.tiles = drawn.Count;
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
        float limit = state.terrain.basemapDistance;
        return band switch
        {
            Band.Detail => d <= limit && d <= NormalMapDistance,
            Band.Splat => d <= limit && (!normalMaps || d > NormalMapDistance),
            _ => d > limit,
        };
    }

    private bool AnyPatch(TileRenderState state, Band band, bool normalMaps)
    {
        int end = state.firstPatch + state.mesh!.layout.patchCount;
        for (int p = state.firstPatch; p < end; p++)
        {
            if (visible[p] && InBand(state, p, band, normalMaps))
            {
                return true;
            }
        }

        return false;
    }

    private static void BindTile(TerrainShader shader, TileRenderState state)
    {
        var offset = new Vector3(state.offset.x, state.offset.y, state.offset.z);
        TerrainData data = state.data!;
        float distance = state.terrain.basemapDistance;
        shader.SetTile(
            offset,
            TexelCentres(data.baseMapResolution),
            TexelCentres(data.alphamapResolution),
            new Vector2(distance * BaseFadeStart, distance));
        Bind(TerrainShader.Control0Unit, state.control0);
        Bind(TerrainShader.Control1Unit, state.control1);
        Bind(TerrainShader.BaseMapUnit, state.baseMap);
    }

    /// <summary>Maps tile uv 0..1 onto the centres of the first and last texel, where the maps' border samples lie.</summary>
    private static Vector4 TexelCentres(int resolution) =>
        new((resolution - 1f) / resolution, (resolution - 1f) / resolution, 0.5f / resolution, 0.5f / resolution);

    /// <returns>The highest texture unit bound.</returns>
    private int BindLayers(TerrainShader shader, TerrainLayer[] layers, int count, Vec3 origin)
    {
        Span<Vector4> tiling = stackalloc Vector4[SurfaceSnapshot.MaxLayers];
        Span<float> normalScale = stackalloc float[SurfaceSnapshot.MaxLayers];
        int highest = TerrainShader.BaseMapUnit;
        for (int i = 0; i < shader.layers; i++)
        {
            TerrainLayer? layer = i < count ? layers[i] : null;
            uint diffuse = layer?.diffuseTexture is { } d ? layerTextures.Get(d, frameNumber) : layerTextures.white;
            Bind(TerrainShader.FirstLayerUnit + i, diffuse);
            highest = Math.Max(highest, TerrainShader.FirstLayerUnit + i);
            if (shader.normalMaps)
            {
                uint normal = layer?.normalMapTexture is { } n ? layerTextures.Get(n, frameNumber) : layerTextures.flatNormal;
                Bind(shader.NormalUnit(i), normal);
                highest = Math.Max(highest, shader.NormalUnit(i));
            }

            if (layer is not null)
            {
                Tiling(layer, origin, out Vec2 scale, out Vec2 phase);
                tiling[i] = new Vector4(scale.x, scale.y, phase.x, phase.y);
                normalScale[i] = layer.normalScale;
            }
        }

        shader.SetLayers(tiling[..shader.layers], normalScale[..shader.layers]);
        return highest;
    }

    private static void Bind(int unit, uint texture)
    {
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture);
    }

    private void DrawPatches(TileRenderState state, Band band, bool normalMaps)
    {
        TileMesh mesh = state.mesh!;
        PatchIndexSet indices = IndexSet(mesh.layout);
        for (int k = 0; k < mesh.layout.patchCount; k++)
        {
            int p = state.firstPatch + k;
            if (!visible[p] || !InBand(state, p, band, normalMaps))
            {
                continue;
            }

            Rlgl.EnableVertexArray(state.buffers![k].vao);
            indices.Draw(levels[p], masks[p]);
            Count(p, indices, state);
            stats.baseMapPatches += band == Band.Base ? 1 : 0;
        }
    }

    private void Count(int p, PatchIndexSet indices, TileRenderState state)
    {
        int level = levels[p];
        int mask = masks[p];
        if (stats.patches == 0)
        {
            stats.minLevel = stats.maxLevel = level;
        }

        stats.patches++;
        stats.triangles += indices.Triangles(level, mask);
        stats.minLevel = Math.Min(stats.minLevel, level);
        stats.maxLevel = Math.Max(stats.maxLevel, level);
        if (mask != 0)
        {
            stats.stitchedPatches++;
            for (int side = 0; side < 4; side++)
            {
                int n = neighbors[4 * p + side];
                if ((mask & (1 << side)) != 0 && n >= 0 && owners[n] != state)
                {
                    stats.stitchedAcrossTiles++;
                    break;
                }
            }
        }
    }

    /// <summary>The frame's view and the sun, ambient and fog, as the scene renderer lights its meshes.</summary>
    private readonly record struct FrameLighting(
        Matrix4x4 viewProjection, Vector3 eyeOffset, Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange)
    {
        public void Apply(TerrainShader shader) =>
            shader.SetFrame(viewProjection, eyeOffset, sunDirection, sunColor, ambient, fogColor, fogRange);
    }
}
