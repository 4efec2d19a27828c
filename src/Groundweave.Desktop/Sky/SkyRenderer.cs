using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using EngineCamera = Groundweave.Engine.Camera;
using Transform = Groundweave.Engine.Transform;

namespace Groundweave.Desktop;

/// <summary>Paints the sky behind everything: the camera's colour at the horizon, deepening to a zenith blue, a sun disc with its glow, and soft clouds.</summary>
/// <remarks>
/// One full-screen quad whose shader turns each pixel into the direction it looks along, so the horizon stays level however
/// the camera pitches and rolls. It is drawn after the opaque scene at the far depth, so on software GL the depth test
/// skips every pixel the land already covers and the sky costs only what shows of it. Main thread, with the window open.
/// </remarks>
internal sealed class SkyRenderer : IDisposable
{
    private static readonly Rgba DeepBlue = new(0.22f, 0.42f, 0.78f, 1f);

    // The quad arrives in clip space; at depth 1 it passes the depth test only where nothing was drawn.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec2 tanHalfView;
        uniform vec3 viewRight;
        uniform vec3 viewUp;
        uniform vec3 viewForward;
        out vec3 ray;
        void main()
        {
            // The view ray is linear across the screen, so the corners' rays interpolate exactly.
            ray = viewForward + vertexPosition.x * tanHalfView.x * viewRight + vertexPosition.y * tanHalfView.y * viewUp;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 ray;
        uniform vec3 horizonColor;
        uniform vec3 zenithColor;
        uniform vec3 towardSun;
        uniform vec3 sunColor;
        uniform vec2 cloudDrift;
        uniform float cloudy;
        uniform sampler2D texture0;
        out vec4 finalColor;

        void main()
        {
            vec3 dir = normalize(ray);
            float up = dir.y;

            // Products and smoothsteps instead of pow: software GL pays for every transcendental on every sky pixel.
            vec3 sky = mix(horizonColor, zenithColor, sqrt(clamp(up, 0.0, 1.0)));
            sky = mix(sky, horizonColor * 0.82, clamp(-up * 3.0, 0.0, 1.0));
            float facing = max(dot(dir, towardSun), 0.0);
            float f2 = facing * facing;
            float f4 = f2 * f2;
            float f8 = f4 * f4;
            vec3 glow = sunColor * (0.22 * f4 * f2);
            float disc = 0.0;
            if (facing > 0.985)
            {
                float halo = smoothstep(0.985, 1.0, facing);
                glow += sunColor * 0.45 * halo * halo;
                disc = smoothstep(0.99955, 0.99975, facing);
            }
            if (cloudy > 0.0 && up > 0.015)
            {
                // Clouds on a flat layer overhead, thinned toward the horizon so they sink into the haze; the texture holds three octaves.
                vec2 p = dir.xz / (up + 0.12) * 0.2 + cloudDrift;
                float n = texture(texture0, p).r;
                float cover = smoothstep(0.52, 0.78, n) * smoothstep(0.015, 0.2, up);
                // Cloud white is the horizon's colour brightened, so a dim indoor sky gets faint clouds, not white ones.
                vec3 bright = min(horizonColor * 1.38, vec3(1.0));
                vec3 cloud = mix(horizonColor * 0.95, bright, 0.45 + 0.55 * smoothstep(0.5, 0.9, n)) + sunColor * 0.12 * f8;
                sky = mix(sky, cloud, cover * 0.85);
                disc *= 1.0 - cover * 0.9;
            }

            finalColor = vec4(sky + glow + sunColor * disc * 1.6 * cloudy, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int tanHalfViewLoc;
    private readonly int rightLoc;
    private readonly int upLoc;
    private readonly int forwardLoc;
    private readonly int horizonLoc;
    private readonly int zenithLoc;
    private readonly int towardSunLoc;
    private readonly int sunColorLoc;
    private readonly int cloudDriftLoc;
    private readonly int cloudyLoc;
    private readonly Raylib_cs.Texture2D clouds;
    private readonly long startTicks = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Off leaves the sky a plain fill of the horizon colour; for measuring what the sky pass costs.</summary>
    internal static bool Enabled { get; set; } = true;

    /// <summary>Waits for the driver before and after the sky pass and keeps its time in <see cref="LastPassMilliseconds"/>; for measurements on Linux.</summary>
    internal static bool MeasurePass { get; set; }

    /// <summary>How long the last measured sky pass took to draw, in milliseconds.</summary>
    internal static double LastPassMilliseconds { get; private set; }

    /// <summary>Off draws the gradient and glow alone, without clouds and sun disc; for measuring what those cost.</summary>
    internal static bool Clouds { get; set; } = true;

    public SkyRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The sky shader did not compile; the OpenGL driver must offer GLSL 330.");
        }

        tanHalfViewLoc = Raylib.GetShaderLocation(shader, "tanHalfView");
        rightLoc = Raylib.GetShaderLocation(shader, "viewRight");
        upLoc = Raylib.GetShaderLocation(shader, "viewUp");
        forwardLoc = Raylib.GetShaderLocation(shader, "viewForward");
        horizonLoc = Raylib.GetShaderLocation(shader, "horizonColor");
        zenithLoc = Raylib.GetShaderLocation(shader, "zenithColor");
        towardSunLoc = Raylib.GetShaderLocation(shader, "towardSun");
        sunColorLoc = Raylib.GetShaderLocation(shader, "sunColor");
        cloudDriftLoc = Raylib.GetShaderLocation(shader, "cloudDrift");
        cloudyLoc = Raylib.GetShaderLocation(shader, "cloudy");
        clouds = CloudTexture.Load();
    }

    /// <summary>Clears the frame to the horizon colour, the sky wherever the sky pass is off.</summary>
    public static void Clear(EngineCamera camera) => Raylib.ClearBackground(camera.backgroundColor.ToColor());

    /// <summary>Paints the sky into the pixels nothing opaque covered; call inside the 3D pass, after the opaque scene.</summary>
    public void Draw(EngineCamera camera, Light? sun)
    {
        // Measured, every frame waits here, the sky's or not, so frames with and without it stay comparable.
        long start = 0;
        if (MeasurePass)
        {
            Rlgl.DrawRenderBatchActive();
            GlFinish.Now();
            start = System.Diagnostics.Stopwatch.GetTimestamp();
            LastPassMilliseconds = 0;
        }

        if (!Enabled)
        {
            return;
        }

        Rgba horizon = camera.backgroundColor;
        Rgba zenith = Rgba.Lerp(horizon, DeepBlue, 0.45f);
        Transform view = camera.transform;
        float tanY = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad * 0.5f);
        Vector3 towardSun = sun is null ? Vector3.UnitY : (-sun.direction.normalized).ToNumerics();
        Rgba sunLight = sun is null ? Rgba.black : sun.color * sun.intensity;

        // The clouds drift slowly with real time, a few metres a second at their height.
        float seconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
        Set(cloudDriftLoc, new Vector2(seconds * 0.0005f, seconds * 0.0002f));
        Raylib.SetShaderValue(shader, cloudyLoc, Clouds ? 1f : 0f, ShaderUniformDataType.Float);
        Set(tanHalfViewLoc, new Vector2(tanY * camera.aspect, tanY));
        Set(rightLoc, view.right.ToNumerics());
        Set(upLoc, view.up.ToNumerics());
        Set(forwardLoc, view.forward.ToNumerics());
        Set(horizonLoc, new Vector3(horizon.r, horizon.g, horizon.b));
        Set(zenithLoc, new Vector3(zenith.r, zenith.g, zenith.b));
        Set(towardSunLoc, towardSun);
        Set(sunColorLoc, new Vector3(sunLight.r, sunLight.g, sunLight.b));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(shader);
        Rlgl.SetTexture(clouds.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        if (MeasurePass)
        {
            GlFinish.Now();
            LastPassMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(shader);
        Raylib.UnloadTexture(clouds);
    }

    private void Set(int location, Vector2 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec2);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
}
