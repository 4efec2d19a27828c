using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using GpuMaterial = Raylib_cs.Material;

namespace Groundweave.Desktop;

/// <summary>The sun's shadow map: a depth texture drawn from the sun over a box that follows the camera.</summary>
/// <remarks>
/// Main thread, with the window open. Made at the first frame that asks for shadows and remade when the asked size
/// changes. Where the driver lacks what a filtered lookup needs, shadows stay off and say so once in the log.
/// </remarks>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Casters this far above the box's centre (along the sun) still cast; receivers this far below still receive.</summary>
    private const float HalfDepth = 120f;

    private readonly Shader casterShader;
    private GpuMaterial casterMaterial;
    private uint framebuffer;
    private uint depthTexture;
    private int size;
    private bool failed;

    public ShadowMap()
    {
        casterShader = Raylib.LoadShaderFromMemory(ShadowGlsl.CasterVertex, ShadowGlsl.CasterFragment);
        if (!Raylib.IsShaderValid(casterShader))
        {
            throw new InvalidOperationException("The shadow caster shader did not compile; the OpenGL driver must offer GLSL 330.");
        }

        casterMaterial = Raylib.LoadMaterialDefault();
        casterMaterial.Shader = casterShader;
    }

    /// <summary>The material scene meshes are drawn with into the map.</summary>
    public GpuMaterial Casters => casterMaterial;

    /// <summary>This frame's box, valid after <see cref="Begin"/> answered true.</summary>
    public ShadowVolume Volume { get; private set; }

    /// <summary>Binds the map's framebuffer for the casters, with the sun's box fitted around <paramref name="eye"/>.</summary>
    /// <returns>False, with <see cref="ShadowFrame.Current"/> off, when <paramref name="settings"/> asks for none or the driver cannot.</returns>
    public bool Begin(ShadowSettings settings, Vec3 eye, Vec3 forward, Vector3 sun)
    {
        if (!settings.Enabled || !Ensure(settings.Size))
        {
            ShadowFrame.Current = ShadowFrame.Off;
            return false;
        }

        Volume = ShadowVolume.Fit(eye, forward, sun, settings.Radius, size, HalfDepth);
        Rlgl.DrawRenderBatchActive();

        // Last frame's map is still bound for the receivers; a texture drawn into must not be.
        Rlgl.ActiveTextureSlot(ShadowGlsl.Unit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();

        // Both faces cast: leaves and thin panels are single sheets, and the receivers' normal offset keeps acne away.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(Volume.Clip);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        return true;
    }

    /// <summary>Returns to the screen and publishes the map to the receivers of this frame.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        SceneTarget.Rebind();
        Rlgl.ActiveTextureSlot(ShadowGlsl.Unit);
        Rlgl.EnableTexture(depthTexture);
        Rlgl.ActiveTextureSlot(0);

        // A texel and a half along the normal clears self-shadowing on slopes the sun grazes; the depth bias the rest.
        float texel = Volume.Texel;
        ShadowFrame.Current = new ShadowFrame(Volume.Lookup, new Vector4(1f, 1f / size, texel * 1.5f, texel / Volume.Depth));
    }

    public void Dispose()
    {
        // A renderer drawn after this one, in a window of its own, must not look up a map that is gone.
        ShadowFrame.Current = ShadowFrame.Off;
        Release();
        Raylib.UnloadShader(casterShader);
        Raylib.MemFree(casterMaterial.Maps);
    }

    private bool Ensure(int wanted)
    {
        if (failed)
        {
            return false;
        }

        if (size == wanted && framebuffer != 0)
        {
            return true;
        }

        Release();
        if (!GlExtras.Available)
        {
            return Fail("no OpenGL library offers glTexParameteri");
        }

        depthTexture = Rlgl.LoadTextureDepth(wanted, wanted, false);
        framebuffer = Rlgl.LoadFramebuffer();
        if (depthTexture == 0 || framebuffer == 0)
        {
            return Fail("the driver made no depth texture or framebuffer");
        }

        Rlgl.EnableTexture(depthTexture);
        GlExtras.MakeBoundTextureCompare();
        Rlgl.DisableTexture();
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(framebuffer);
        GlExtras.NoColourBuffers();
        Rlgl.DisableFramebuffer();
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            return Fail("the depth-only framebuffer is incomplete");
        }

        size = wanted;
        return true;
    }

    private bool Fail(string why)
    {
        Release();
        failed = true;
        Log.Warning($"Sun shadows are off: {why}.");
        return false;
    }

    private void Release()
    {
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            framebuffer = 0;
        }

        if (depthTexture != 0)
        {
            Rlgl.UnloadTexture(depthTexture);
            depthTexture = 0;
        }

        size = 0;
    }
}
