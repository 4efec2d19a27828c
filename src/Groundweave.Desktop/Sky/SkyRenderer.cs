using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using EngineCamera = Groundweave.Engine.Camera;
using Transform = Groundweave.Engine.Transform;

namespace Groundweave.Desktop;

/// <summary>Paints the sky behind everything: the camera's colour at the horizon, deepening to a zenith blue, a sun disc with its glow, and soft clouds.</summary>
/// <remarks>
/// One full-screen rectangle whose shader turns each pixel into the direction it looks along, so the horizon stays level
/// however the camera pitches and rolls. Drawn first, in 2D, without touching depth. Main thread, with the window open.
/// </remarks>
internal sealed class SkyRenderer : IDisposable
{
    private static readonly Rgba DeepBlue = new(0.22f, 0.42f, 0.78f, 1f);

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec2 tanHalfView;
        uniform vec3 viewRight;
        uniform vec3 viewUp;
        uniform vec3 viewForward;
        uniform vec3 horizonColor;
        uniform vec3 zenithColor;
        uniform vec3 towardSun;
        uniform vec3 sunColor;
        uniform vec2 cloudDrift;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(0.1031, 0.1030));
            p += dot(p, p.yx + 33.33);
            return fract((p.x + p.y) * p.x);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(viewForward + ndc.x * tanHalfView.x * viewRight + ndc.y * tanHalfView.y * viewUp);
            float up = dir.y;
            vec3 sky = mix(horizonColor, zenithColor, pow(clamp(up, 0.0, 1.0), 0.55));
            sky = mix(sky, horizonColor * 0.82, clamp(-up * 3.0, 0.0, 1.0));
            float facing = max(dot(dir, towardSun), 0.0);
            vec3 glow = sunColor * (0.22 * pow(facing, 6.0) + 0.45 * pow(facing, 200.0));
            float disc = smoothstep(0.99955, 0.99975, facing);
            if (up > 0.015)
            {
                // Clouds on a flat layer overhead: three octaves of value noise, thinned toward the horizon so they sink into the haze.
                vec2 p = dir.xz / (up + 0.12) * 1.6 + cloudDrift;
                float n = noise(p) * 0.55 + noise(p * 2.3 + 7.1) * 0.3 + noise(p * 5.1 + 3.7) * 0.15;
                float cover = smoothstep(0.52, 0.78, n) * smoothstep(0.015, 0.2, up);
                // Cloud white is the horizon's colour brightened, so a dim indoor sky gets faint clouds, not white ones.
                vec3 bright = min(horizonColor * 1.38, vec3(1.0));
                vec3 cloud = mix(horizonColor * 0.95, bright, 0.45 + 0.55 * smoothstep(0.5, 0.9, n)) + sunColor * 0.12 * pow(facing, 8.0);
                sky = mix(sky, cloud, cover * 0.85);
                disc *= 1.0 - cover * 0.9;
            }

            finalColor = vec4(sky + glow + sunColor * disc * 1.6, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int resolutionLoc;
    private readonly int tanHalfViewLoc;
    private readonly int rightLoc;
    private readonly int upLoc;
    private readonly int forwardLoc;
    private readonly int horizonLoc;
    private readonly int zenithLoc;
    private readonly int towardSunLoc;
    private readonly int sunColorLoc;
    private readonly int cloudDriftLoc;
    private readonly long startTicks = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Off leaves the sky a plain fill of the horizon colour; for measuring what the sky pass costs.</summary>
    internal static bool Enabled { get; set; } = true;

    public SkyRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The sky shader did not compile; the OpenGL driver must offer GLSL 330.");
        }

        resolutionLoc = Raylib.GetShaderLocation(shader, "resolution");
        tanHalfViewLoc = Raylib.GetShaderLocation(shader, "tanHalfView");
        rightLoc = Raylib.GetShaderLocation(shader, "viewRight");
        upLoc = Raylib.GetShaderLocation(shader, "viewUp");
        forwardLoc = Raylib.GetShaderLocation(shader, "viewForward");
        horizonLoc = Raylib.GetShaderLocation(shader, "horizonColor");
        zenithLoc = Raylib.GetShaderLocation(shader, "zenithColor");
        towardSunLoc = Raylib.GetShaderLocation(shader, "towardSun");
        sunColorLoc = Raylib.GetShaderLocation(shader, "sunColor");
        cloudDriftLoc = Raylib.GetShaderLocation(shader, "cloudDrift");
    }

    public void Draw(EngineCamera camera, Light? sun)
    {
        Rgba horizon = camera.backgroundColor;
        Rgba zenith = Rgba.Lerp(horizon, DeepBlue, 0.45f);
        Transform view = camera.transform;
        float tanY = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad * 0.5f);
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        Vector3 towardSun = sun is null ? Vector3.UnitY : (-sun.direction.normalized).ToNumerics();
        Rgba sunLight = sun is null ? Rgba.black : sun.color * sun.intensity;

        Raylib.ClearBackground(horizon.ToColor());
        if (!Enabled)
        {
            return;
        }

        // The clouds drift slowly with real time, a few metres a second at their height.
        float seconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
        Set(cloudDriftLoc, new Vector2(seconds * 0.004f, seconds * 0.0015f));
        Set(resolutionLoc, new Vector2(width, height));
        Set(tanHalfViewLoc, new Vector2(tanY * camera.aspect, tanY));
        Set(rightLoc, view.right.ToNumerics());
        Set(upLoc, view.up.ToNumerics());
        Set(forwardLoc, view.forward.ToNumerics());
        Set(horizonLoc, new Vector3(horizon.r, horizon.g, horizon.b));
        Set(zenithLoc, new Vector3(zenith.r, zenith.g, zenith.b));
        Set(towardSunLoc, towardSun);
        Set(sunColorLoc, new Vector3(sunLight.r, sunLight.g, sunLight.b));
        Raylib.BeginShaderMode(shader);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(shader);

    private void Set(int location, Vector2 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec2);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
}
