/*
 * Compiles a vertex and fragment shader pair and sets the view, light and shadow uniforms that
 * tree passes share. The constructor looks up the shared locations once, and SetFrame then reuses
 * them for each TreeFrame. Call Begin before SetFrame, SetSampler or the static setters, because
 * OpenGL writes uniforms to the program currently in use.
 */
using System.Numerics;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>One compiled tree shader with the uniforms every tree pass sets.</summary>
/// <remarks>Main thread, with the window open.</remarks>
internal sealed unsafe class TreeProgram : IDisposable
{
    private readonly Shader shader;
    private readonly int viewProjection;
    private readonly int eyeOffset;
    private readonly LightUniforms light;
    private readonly ShadowReceiver shadow;

    public TreeProgram(string name, string vertex, string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException($"The {name} shader did not compile; the OpenGL driver must offer GLSL 330.");
        }

        viewProjection = Location("viewProjection");
        eyeOffset = Location("eyeOffset");
        light = new LightUniforms(shader);
        shadow = new ShadowReceiver(shader);
        // Leaves no program in use after construction, so setting uniforms needs a Begin first.
        Rlgl.DisableShader();
    }

    public uint Id => shader.Id;

    public int Location(string name) => Raylib.GetShaderLocation(shader, name);

    /// <summary>The attribute's location, or −1 when the compiler dropped it.</summary>
    public int Attribute(string name) => Raylib.GetShaderLocationAttrib(shader, name);

    public void Begin() => Rlgl.EnableShader(shader.Id);

    public void SetFrame(in TreeFrame frame)
    {
        SetMatrix(viewProjection, frame.ViewProjection);
        SetVec3(eyeOffset, frame.EyeOffset);
        light.Apply(frame.Light);
        shadow.Apply();
    }

    /// <summary>
    /// Stores a texture unit number, not a texture id: with unit 1 the sampler reads whatever is
    /// bound to unit 1. A name without a location is skipped.
    /// </summary>
    public void SetSampler(string name, int unit)
    {
        int location = Location(name);
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>
    /// Static, so the value goes to whichever program is in use, and the location must come from
    /// that same program.
    /// </summary>
    public static void SetMatrix(int location, in Matrix4x4 m)
    {
        if (location >= 0)
        {
            Rlgl.SetUniformMatrix(location, m);
        }
    }

    /// <summary>
    /// Needs no check for −1, since OpenGL ignores uniform writes to that location. The value
    /// parameter lives on the stack, so its address can be passed without pinning.
    /// </summary>
    public static void SetInt(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    public static void SetVec2(int location, Vector2 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec2, 1);

    public static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    public static void SetVec4(int location, Vector4 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);

    public void Dispose() => Raylib.UnloadShader(shader);
}
