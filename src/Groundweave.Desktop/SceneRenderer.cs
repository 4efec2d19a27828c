using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using EngineCamera = Groundweave.Engine.Camera;
using EngineMaterial = Groundweave.Engine.Material;
using GpuMaterial = Raylib_cs.Material;
using GpuMesh = Raylib_cs.Mesh;
using GpuTexture = Raylib_cs.Texture2D;
using Transform = Groundweave.Engine.Transform;

namespace Groundweave.Desktop;

/// <summary>Draws the active scene from the main camera: every enabled mesh renderer lit by the sun, the sky behind them, see-through ones last.</summary>
/// <remarks>Main thread, inside the engine's render call, with the window open. Nothing here allocates per frame.</remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Meshes whose bounding sphere spans less than this many pixels' radius are not drawn.</summary>
    private const float MinPixels = 0.5f;

    private readonly MeshCache meshes = new();
    private readonly TextureCache textures = new();
    private readonly TerrainRenderer terrain = new();
    private readonly TreeRenderer trees = new();
    private readonly GrassRenderer grass = new();
    private readonly SkyRenderer sky = new();
    private readonly TransparentQueue transparent = new();
    private readonly ShadowMap shadowMap = new();
    private readonly SceneTarget target = new();
    private readonly AdaptiveResolution resolution = new();
    private readonly ShadowReceiver litShadow;
    private readonly Shader shader;
    private GpuMaterial material;
    private readonly GpuTexture whiteTexture;
    private readonly LightUniforms litLight;
    private readonly int emissionLoc;
    private readonly int glossLoc;
    private float lastEmission = -1f;
    private float lastGloss = -1f;
    private int frame;
    private Frustum view3D;
    private float pixelScale;

    public SceneRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The lit shader did not compile; the OpenGL driver must offer GLSL 330.");
        }

        litLight = new LightUniforms(shader);
        emissionLoc = Raylib.GetShaderLocation(shader, "emission");
        glossLoc = Raylib.GetShaderLocation(shader, "gloss");
        litShadow = new ShadowReceiver(shader);
        Rlgl.DisableShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        whiteTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>The terrain part of the frame, for tests and measurements.</summary>
    internal TerrainRenderer TerrainRenderer => terrain;

    internal TreeRenderer TreeRenderer => trees;
    internal GrassRenderer GrassRenderer => grass;

    /// <summary>Smooths edges this way whatever the game's option says; null follows the option.</summary>
    internal AntiAliasing? AntiAliasing;

    /// <summary>Draws the scene at this resolution whatever the game's option says; null follows the option.</summary>
    internal RenderResolution? RenderResolution;

    /// <summary>Draws the scene at this share of the window's width and height whatever the frames say; null adapts.</summary>
    internal float? FixedScale;

    /// <summary>The share every renderer without its own <see cref="FixedScale"/> draws at; null adapts. Pictures that tests compare set it.</summary>
    internal static float? EveryFixedScale;

    public void Draw()
    {
        frame++;
        UploadBudget.BeginFrame();
        EngineCamera? camera = EngineCamera.main;
        if (camera is null)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }

        float scale = FixedScale ?? EveryFixedScale ?? resolution.Frame(RenderResolution ?? QualitySettings.renderResolution, SystemInfo.graphicsDeviceSoftware, Application.targetFrameRate);
        target.Begin(AntiAliasing ?? QualitySettings.antiAliasing, scale);
        FrontEndHost.ReportRenderScale(target.Scale);
        SkyRenderer.Clear(camera);
        Transform view = camera.transform;
        Vec3 eye = view.position;
        Matrix4x4 projection = RenderMatrices.Perspective(camera.fieldOfView, camera.aspect, camera.nearClipPlane, QualitySettings.render.FarClipOf(camera));
        SceneLight light = SceneLight.Of(camera);

        Raylib.BeginMode3D(PlaceholderCamera);
        try
        {
            // BeginMode3D saved the 2D matrices; ours replace its own, and EndMode3D restores the saved ones.
            Matrix4x4 viewMatrix = RenderMatrices.View(view.rotation);
            long mark = PartClock.Begin(FrameCost.Trees);
            bool treesShown = trees.Prepare(camera, eye, projection, viewMatrix, frame);
            PartClock.End(FrameCost.Trees, mark);
            mark = PartClock.Begin(FrameCost.Shadows);
            DrawShadowMap(camera, eye, treesShown, light);
            PartClock.End(FrameCost.Shadows, mark);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(viewMatrix);
            // Nearest and cheapest first: software GL skips the terrain's costly shading wherever the car, a rock or grass
            // already holds the pixel, and the order changes no pixel, as every solid part writes its depth.
            mark = PartClock.Begin(FrameCost.Scene);
            view3D = Frustum.From(projection * viewMatrix);
            pixelScale = TerrainLod.PixelScale(Raylib.GetScreenHeight(), camera.fieldOfView);
            foreach (MeshRenderer renderer in FrontEndHost.MeshRenderers)
            {
                DrawRenderer(renderer, eye, transparentPass: false);
            }

            PartClock.End(FrameCost.Scene, mark);
            mark = PartClock.Begin(FrameCost.Grass);
            grass.Draw(camera, eye, projection, viewMatrix, frame, light);
            PartClock.End(FrameCost.Grass, mark);
            DrawReport.active = true;
            DrawReport.grassSettled = grass.NearSettled;
            mark = PartClock.Begin(FrameCost.Terrain);
            terrain.Draw(camera, eye, projection, viewMatrix, frame, light);
            PartClock.End(FrameCost.Terrain, mark);
            mark = PartClock.Begin(FrameCost.Trees);
            if (treesShown)
            {
                trees.DrawPrepared(eye, projection * viewMatrix, light);
            }

            PartClock.End(FrameCost.Trees, mark);

            // After the solid scene, so the sky shades only the pixels nothing covers.
            mark = PartClock.Begin(FrameCost.Sky);
            sky.Draw(camera, light);
            PartClock.End(FrameCost.Sky, mark);
            mark = PartClock.Begin(FrameCost.Scene);
            DrawTransparent(eye);
            PartClock.End(FrameCost.Scene, mark);
        }
        finally
        {
            Raylib.EndMode3D();
            target.End();
        }

        if (GpuRelease.IsSweepFrame(frame))
        {
            meshes.ReleaseUnused(frame);
            textures.ReleaseUnused(frame);
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        terrain.Dispose();
        trees.Dispose();
        grass.Dispose();
        sky.Dispose();
        shadowMap.Dispose();
        target.Dispose();

        // The default material owns only the shader we gave it and the shared white texture, so unload the shader alone.
        Raylib.UnloadShader(shader);
        Raylib.MemFree(material.Maps);
    }

    /// <summary>Draws the casters near the camera into the sun's shadow map, or turns this frame's shadows off.</summary>
    private void DrawShadowMap(EngineCamera camera, Vec3 eye, bool treesShown, in SceneLight light)
    {
        ShadowSettings settings = light.SunShines ? ShadowSettings.For(QualitySettings.render.Shadows) : default;
        if (shadowMap.Begin(settings, eye, camera.transform.forward, light.SunDirection))
        {
            ShadowVolume volume = shadowMap.Volume;
            foreach (MeshRenderer renderer in FrontEndHost.MeshRenderers)
            {
                DrawCaster(renderer, eye, volume);
            }

            if (treesShown)
            {
                trees.DrawShadowCasters(eye, volume.Clip);
            }

            shadowMap.End();
        }

        Rlgl.EnableShader(shader.Id);
        litLight.Apply(light);
        litShadow.Apply();
        Rlgl.DisableShader();
    }

    private void DrawCaster(MeshRenderer renderer, Vec3 eye, in ShadowVolume volume)
    {
        if (renderer.mesh is not { } mesh || !renderer.isActiveAndEnabled || renderer.material is { color.a: < 1f })
        {
            return;
        }

        if (!meshes.TryGet(mesh, frame, out GpuMesh gpu, out Vector3 centre, out float radius))
        {
            return;
        }

        Transform pose = renderer.transform;
        Vec3 scale = pose.lossyScale;
        Vec3 offset = pose.rotation * new Vec3(centre.X * scale.x, centre.Y * scale.y, centre.Z * scale.z) + (pose.position - eye);
        float reach = radius * MathF.Max(MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z)));

        // Only what falls in the box, and nothing under a texel across: pebbles would cost vertices and cast nothing.
        if (reach < volume.Texel || !volume.Holds(new Vector3(offset.x, offset.y, offset.z), reach))
        {
            return;
        }

        Raylib.DrawMesh(gpu, shadowMap.Casters, RenderMatrices.Model(pose.position - eye, pose.rotation, scale));
    }

    private static Camera3D PlaceholderCamera => new()
    {
        Position = Vector3.UnitZ,
        Target = Vector3.Zero,
        Up = Vector3.UnitY,
        FovY = 60f,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>Blends the queued see-through renderers over the picture, far to near, leaving the depth buffer as the opaque ones left it.</summary>
    private void DrawTransparent(Vec3 eye)
    {
        if (transparent.BackToFront() is { Length: > 0 } queued)
        {
            Rlgl.DisableDepthMask();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            foreach (MeshRenderer renderer in queued)
            {
                DrawRenderer(renderer, eye, transparentPass: true);
            }

            Rlgl.EnableDepthMask();
        }

        transparent.Clear();
    }

    private void DrawRenderer(MeshRenderer renderer, Vec3 eye, bool transparentPass)
    {
        if (renderer.mesh is not { } mesh || !renderer.isActiveAndEnabled)
        {
            return;
        }

        EngineMaterial? surface = renderer.material;
        if (!transparentPass && surface is not null && surface.color.a < 1f)
        {
            transparent.Add(renderer, (renderer.transform.position - eye).sqrMagnitude);
            return;
        }

        if (!meshes.TryGet(mesh, frame, out GpuMesh gpu, out Vector3 centre, out float radius))
        {
            return;
        }

        MaterialMap* albedo = &material.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = (surface?.color ?? Rgba.white).ToColor();
        albedo->Texture = surface?.mainTexture is { } texture ? textures.Get(texture, frame) : whiteTexture;
        SetSurfaceUniform(emissionLoc, surface?.GetFloat(EngineMaterial.EmissionProperty) ?? 0f, ref lastEmission);
        SetSurfaceUniform(glossLoc, surface?.GetFloat(EngineMaterial.GlossProperty) ?? 0f, ref lastGloss);

        // Drawn relative to the camera, so that positions far from the origin keep their precision on the GPU.
        Transform pose = renderer.transform;
        Vec3 scale = pose.lossyScale;
        Matrix4x4 model = RenderMatrices.Model(pose.position - eye, pose.rotation, scale);

        // Outside the view the vertices would only cost the single-threaded vertex stage of a software driver: hundreds of rocks.
        Vec3 offset = pose.rotation * new Vec3(centre.X * scale.x, centre.Y * scale.y, centre.Z * scale.z) + (pose.position - eye);
        var at = new Vector3(offset.x, offset.y, offset.z);
        float reach = radius * MathF.Max(MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z)));
        // So would a mesh smaller than a pixel across, such as a stone a few hundred metres off.
        if (!view3D.Intersects(at - new Vector3(reach), at + new Vector3(reach)) || reach * pixelScale < MinPixels * at.Length())
        {
            return;
        }

        Raylib.DrawMesh(gpu, material, model);
    }

    // The shader keeps its uniforms between draws, so only a change is sent.
    private void SetSurfaceUniform(int location, float value, ref float last)
    {
        if (value != last)
        {
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
            last = value;
        }
    }
}
