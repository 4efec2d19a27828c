using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using EngineCamera = Groundweave.Engine.Camera;
using Transform = Groundweave.Engine.Transform;

namespace Groundweave.Desktop;

/// <summary>Paints the sky behind everything: the camera's colour at the horizon, deepening to a zenith blue, with a glow round the sun.</summary>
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
        out vec4 finalColor;

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(viewForward + ndc.x * tanHalfView.x * viewRight + ndc.y * tanHalfView.y * viewUp);
            float up = dir.y;
            vec3 sky = mix(horizonColor, zenithColor, pow(clamp(up, 0.0, 1.0), 0.55));
            sky = mix(sky, horizonColor * 0.82, clamp(-up * 3.0, 0.0, 1.0));
            float facing = max(dot(dir, towardSun), 0.0);
            vec3 glow = sunColor * (0.22 * pow(facing, 6.0) + 0.5 * pow(facing, 120.0) + smoothstep(0.9994, 0.9997, facing));
            finalColor = vec4(sky + glow, 1.0);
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
