using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>Where the 3D scene is drawn before it reaches the window, and how its edges are smoothed on the way.</summary>
/// <remarks>
/// The window itself never multisamples, so the choice can change between frames: off draws straight into the window;
/// FXAA draws into a texture and one screen pass blends across the edges it finds; 4× multisampling draws into multisampled
/// buffers that a blit resolves. The scene may be drawn at fewer pixels than the window's (not with multisampling, whose
/// resolve cannot scale); the texture is then stretched over the window with filtering, through the FXAA pass or without.
/// The interface is drawn afterwards, straight into the window, so text stays sharp.
/// Passes that draw elsewhere (the shadow map, tree pictures) come back through <see cref="Rebind"/>. Main thread.
/// </remarks>
internal sealed class SceneTarget : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The edge search reads the four diagonal neighbours unfiltered; only pixels on an edge take the four filtered reads along it.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform int stretched;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 p = ivec2(uv / texel);
            ivec2 last = textureSize(texture0, 0) - 1;
            // Stretched over more pixels than it has, the scene is filtered; at its own size each pixel reads its own texel.
            vec3 m = stretched != 0 ? texture(texture0, uv).rgb : texelFetch(texture0, p, 0).rgb;
            float lNW = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float lNE = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float lSW = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float lSE = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lM = luma(m);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.05, lMax * 0.125))
            {
                finalColor = vec4(m, 1.0);
                return;
            }

            // Along the edge, not across it: the gradient turned a quarter, stretched until its shorter side is a texel.
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * (0.25 / 8.0), 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            vec3 wide = near * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lWide = luma(wide);
            finalColor = vec4(lWide < lMin || lWide > lMax ? near : wide, 1.0);
        }
        """;

    private static uint bound;
    private static int boundWidth;
    private static int boundHeight;

    private Buffers built = Buffers.Window;
    private int width;
    private int height;
    private RenderTexture2D texture;
    private uint framebuffer;
    private uint colour;
    private uint depth;
    private Shader fxaa;
    private int texelLoc = -1;
    private int stretchedLoc = -1;
    private bool multisampleRefused;

    /// <summary>Where the scene is drawn: the window itself, a texture stretched or smoothed into it, or multisampled buffers.</summary>
    private enum Buffers
    {
        Window,
        Texture,
        Multisampled,
    }

    /// <summary>What this frame uses: the option with Auto settled by the device.</summary>
    public AntiAliasing Mode { get; private set; } = AntiAliasing.Off;

    /// <summary>The share of the window's width and height this frame's scene is drawn at.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Settles the mode for this frame and binds the framebuffer the scene draws into.</summary>
    /// <param name="scale">The share of the window's width and height to draw at, 0 to 1; multisampling always draws at full size.</param>
    public void Begin(AntiAliasing asked, float scale = 1f)
    {
        Rlgl.DrawRenderBatchActive();
        AntiAliasing wanted = asked == AntiAliasing.Auto
            ? (SystemInfo.graphicsDeviceSoftware ? AntiAliasing.Fxaa : AntiAliasing.Multisample4x)
            : asked;
        if (wanted == AntiAliasing.Multisample4x && multisampleRefused)
        {
            wanted = AntiAliasing.Fxaa;
        }

        int windowWidth = Math.Max(Raylib.GetRenderWidth(), 1);
        int w = windowWidth;
        int h = Math.Max(Raylib.GetRenderHeight(), 1);
        scale = wanted == AntiAliasing.Multisample4x || !float.IsFinite(scale) ? 1f : Math.Clamp(scale, 0.25f, 1f);
        if (scale < 1f)
        {
            w = Math.Max((int)MathF.Round(w * scale), 1);
            h = Math.Max((int)MathF.Round(h * scale), 1);
        }

        // Off at fewer pixels still needs the texture, to stretch it over the window.
        Buffers needed = wanted == AntiAliasing.Multisample4x ? Buffers.Multisampled
            : wanted == AntiAliasing.Fxaa || scale < 1f ? Buffers.Texture
            : Buffers.Window;
        if (needed != built || w != width || h != height)
        {
            Release();
            Build(needed, w, h);
        }

        // Where multisampling was refused, the texture took its place and FXAA smooths instead.
        Mode = wanted == AntiAliasing.Multisample4x && built != Buffers.Multisampled ? AntiAliasing.Fxaa : wanted;
        Scale = width / (float)windowWidth;
        bound = built switch
        {
            Buffers.Texture => texture.Id,
            Buffers.Multisampled => framebuffer,
            _ => 0,
        };
        boundWidth = width;
        boundHeight = height;
        Rebind();
    }

    /// <summary>Brings the finished scene into the window, smoothed as this frame's mode says; call it in 2D mode.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (built == Buffers.Multisampled)
        {
            GlFramebuffers.ResolveToWindow(framebuffer, width, height);
        }
        else if (built == Buffers.Texture)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var source = new Rectangle(0, 0, width, -height);
            var screen = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool smoothed = Mode == AntiAliasing.Fxaa;
            if (smoothed)
            {
                Raylib.BeginShaderMode(fxaa);
                Vector2 texel = new(1f / width, 1f / height);
                Raylib.SetShaderValue(fxaa, texelLoc, texel, ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(fxaa, stretchedLoc, Scale < 1f ? 1 : 0, ShaderUniformDataType.Int);
            }

            Raylib.DrawTexturePro(texture.Texture, source, screen, Vector2.Zero, 0f, Color.White);
            if (smoothed)
            {
                Raylib.EndShaderMode();
            }
        }

        bound = 0;
        Rebind();
    }

    /// <summary>Binds the scene's framebuffer again after a pass drew into another one.</summary>
    public static void Rebind()
    {
        if (bound == 0)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        else
        {
            Rlgl.EnableFramebuffer(bound);
            Rlgl.Viewport(0, 0, boundWidth, boundHeight);
        }
    }

    public void Dispose()
    {
        Release();
        if (fxaa.Id != 0)
        {
            Raylib.UnloadShader(fxaa);
            fxaa = default;
        }
    }

    private void Build(Buffers needed, int w, int h)
    {
        width = w;
        height = h;
        built = Buffers.Window;
        if (needed == Buffers.Multisampled)
        {
            GlFramebuffers.Load();
            if (GlFramebuffers.Available)
            {
                framebuffer = GlFramebuffers.CreateFramebuffer();
                colour = GlFramebuffers.AttachMultisampled(GlFramebuffers.ColorAttachment0, GlFramebuffers.Rgba8, 4, w, h);
                depth = GlFramebuffers.AttachMultisampled(GlFramebuffers.DepthAttachment, GlFramebuffers.DepthComponent24, 4, w, h);
                bool complete = GlFramebuffers.Complete();
                Rlgl.DisableFramebuffer();
                if (complete)
                {
                    built = needed;
                    return;
                }

                Release();
            }

            multisampleRefused = true;
            Log.Warning("4× multisampling is not available on this device; edges are smoothed with FXAA instead.");
            needed = Buffers.Texture;
        }

        if (needed == Buffers.Texture)
        {
            if (fxaa.Id == 0)
            {
                fxaa = Raylib.LoadShaderFromMemory(Vertex, Fragment);
                texelLoc = Raylib.GetShaderLocation(fxaa, "texel");
                stretchedLoc = Raylib.GetShaderLocation(fxaa, "stretched");
            }

            texture = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture.Texture, TextureWrap.Clamp);
            built = Buffers.Texture;
        }
    }

    private void Release()
    {
        if (texture.Id != 0)
        {
            Raylib.UnloadRenderTexture(texture);
            texture = default;
        }

        GlFramebuffers.DeleteRenderbuffer(colour);
        GlFramebuffers.DeleteRenderbuffer(depth);
        GlFramebuffers.DeleteFramebuffer(framebuffer);
        colour = depth = framebuffer = 0;
        built = Buffers.Window;
    }
}
