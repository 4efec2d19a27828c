using System.Numerics;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The sun, ambient and fog uniforms of one shader that lights with <see cref="SceneLight"/> and includes <see cref="FogGlsl.Fog"/>.</summary>
/// <remarks>Main thread, with the window open. A uniform the compiler dropped has location −1, which the driver ignores.</remarks>
internal readonly unsafe struct LightUniforms
{
    private readonly int sunDirection;
    private readonly int sunColor;
    private readonly int ambientColor;
    private readonly int fogColor;
    private readonly int fogRange;

    public LightUniforms(Shader shader)
    {
        sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
    }

    /// <summary>Sets the frame's light on the bound shader.</summary>
    public void Apply(in SceneLight light)
    {
        Vector3 direction = light.SunDirection;
        Vector3 sun = light.SunColor;
        Vector3 ambient = SceneLight.Ambient;
        Vector3 fog = light.FogColor;
        Vector2 range = light.FogRange;
        Rlgl.SetUniform(sunDirection, &direction, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(sunColor, &sun, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(ambientColor, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(fogColor, &fog, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
    }
}
