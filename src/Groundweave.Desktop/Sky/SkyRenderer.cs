using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using EngineCamera = Groundweave.Engine.Camera;
using Transform = Groundweave.Engine.Transform;

namespace Groundweave.Desktop;

/// <summary>Paints the sky behind everything: the camera's colour at the horizon, deepening to a zenith blue, a sun disc with its glow, and soft clouds.</summary>
/// <remarks>
/// One screen-wide polygon over the part of the screen above the horizon, whose shader turns each pixel into the direction it looks along, so the horizon stays level however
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
            float facing = max(dot(dir, towardSun), 0.0);
            float f2 = facing * facing;
            float f4 = f2 * f2;
            float f8 = f4 * f4;
            // The glow fades out below the horizon, so the sky meets the cleared horizon colour where the pass stops without a seam.
            vec3 glow = sunColor * (0.22 * f4 * f2) * smoothstep(-0.08, 0.0, up);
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
    public void Draw(EngineCamera camera, in SceneLight light)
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

        // The horizon is the fog's colour, so the far land and the sky meet without a seam.
        Vector3 horizon = light.FogColor;
        Rgba zenith = Rgba.Lerp(new Rgba(horizon.X, horizon.Y, horizon.Z, 1f), DeepBlue, 0.45f);
        Transform view = camera.transform;
        float tanY = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad * 0.5f);

        // The clouds drift slowly with real time, a few metres a second at their height.
        float seconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
        Set(cloudDriftLoc, new Vector2(seconds * 0.0005f, seconds * 0.0002f));
        Raylib.SetShaderValue(shader, cloudyLoc, Clouds ? 1f : 0f, ShaderUniformDataType.Float);
        Set(tanHalfViewLoc, new Vector2(tanY * camera.aspect, tanY));
        Set(rightLoc, view.right.ToNumerics());
        Set(upLoc, view.up.ToNumerics());
        Set(forwardLoc, view.forward.ToNumerics());
        Set(horizonLoc, horizon);
        Set(zenithLoc, new Vector3(zenith.r, zenith.g, zenith.b));
        Set(towardSunLoc, light.TowardSun);
        Set(sunColorLoc, light.SunColor);

        // Below the horizon the sky is the horizon colour the frame was cleared to, so only the screen above it is drawn.
        Span<Vector2> area = stackalloc Vector2[8];
        int corners = AboveHorizon(view.forward.y, tanY * camera.aspect * view.right.y, tanY * view.up.y, area);
        if (corners >= 3)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Raylib.BeginShaderMode(shader);
            // Begin with a new draw mode resets the batch's texture, so the cloud texture is set after it.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(clouds.Id);
            Rlgl.Color4ub(255, 255, 255, 255);
            for (int i = 1; i + 1 < corners; i++)
            {
                Rlgl.Vertex3f(area[0].X, area[0].Y, 0f);
                Rlgl.Vertex3f(area[i].X, area[i].Y, 0f);
                Rlgl.Vertex3f(area[i + 1].X, area[i + 1].Y, 0f);
            }

            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Raylib.EndShaderMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        if (MeasurePass)
        {
            GlFinish.Now();
            LastPassMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    /// <summary>
    /// The part of the screen (−1..1 both ways) whose view rays point up, a little margin below the horizon included: the
    /// screen square cut by the line where <paramref name="y0"/> + x·<paramref name="dx"/> + y·<paramref name="dy"/> = 0.
    /// </summary>
    /// <returns>The corners written to <paramref name="result"/>, in order round the area; fewer than 3 when no sky shows.</returns>
    internal static int AboveHorizon(float y0, float dx, float dy, Span<Vector2> result)
    {
        const float Margin = 0.1f;
        Span<Vector2> square = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
        int count = 0;
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = square[i];
            Vector2 b = square[(i + 1) % 4];
            float fa = y0 + a.X * dx + a.Y * dy + Margin;
            float fb = y0 + b.X * dx + b.Y * dy + Margin;
            if (fa >= 0f)
            {
                result[count++] = a;
            }

            if ((fa >= 0f) != (fb >= 0f))
            {
                result[count++] = a + (b - a) * (fa / (fa - fb));
            }
        }

        return count;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(shader);
        Raylib.UnloadTexture(clouds);
    }

    private void Set(int location, Vector2 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec2);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
}
