using System.Numerics;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The shadow uniforms of one shader that includes <see cref="ShadowGlsl.Lookup"/>.</summary>
/// <remarks>Main thread, with the window open.</remarks>
internal readonly unsafe struct ShadowReceiver
{
    private readonly int matrix;
    private readonly int parameters;

    /// <summary>Finds the uniforms and points the shader's sampler at <see cref="ShadowGlsl.Unit"/>; leaves the shader bound.</summary>
    public ShadowReceiver(Shader shader)
    {
        matrix = Raylib.GetShaderLocation(shader, "shadowMatrix");
        parameters = Raylib.GetShaderLocation(shader, "shadowParams");

        // Left at its default the sampler would share unit 0 with a colour sampler, which the driver refuses to draw.
        int sampler = Raylib.GetShaderLocation(shader, "shadowMap");
        Rlgl.EnableShader(shader.Id);
        if (sampler >= 0)
        {
            int unit = ShadowGlsl.Unit;
            Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>Sets this frame's shadow on the bound shader.</summary>
    public void Apply()
    {
        ShadowFrame frame = ShadowFrame.Current;
        if (matrix >= 0)
        {
            Rlgl.SetUniformMatrix(matrix, frame.Lookup);
        }

        if (parameters >= 0)
        {
            Vector4 p = frame.Parameters;
            Rlgl.SetUniform(parameters, &p, (int)ShaderUniformDataType.Vec4, 1);
        }
    }
}
