using System.Numerics;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>One compiled terrain shader with its uniform locations and fixed texture units.</summary>
/// <remarks>Main thread, with the window open.</remarks>
internal sealed unsafe class TerrainShader : IDisposable
{
    public const int Control0Unit = 0;
    public const int Control1Unit = 1;
    public const int BaseMapUnit = 2;
    public const int FirstLayerUnit = 3;

    /// <summary>The ground noise stays bound here for the whole terrain pass.</summary>
    public const int NoiseUnit = 25;

    private readonly Shader shader;
    private readonly int viewProjection;
    private readonly int tileOffset;
    private readonly int eyeOffset;
    private readonly int baseTransform;
    private readonly int controlTransform;
    private readonly int baseFade;
    private readonly int layerTiling;
    private readonly int layerNormalScale;
    private readonly int layerSelect0;
    private readonly int layerSelect1;
    private readonly LightUniforms light;
    private readonly ShadowReceiver shadow;
    private readonly int noiseOrigin;
    private readonly int groundDetail;

    /// <summary>A splat shader for <paramref name="layers"/> layer slots, or the base-map shader when it is 0.</summary>
    public TerrainShader(int layers, bool normalMaps, bool secondControl)
    {
        Layers = layers;
        NormalMaps = normalMaps && layers > 0;
        string fragment = layers == 0 ? TerrainShaders.BaseFragment : TerrainShaders.SplatFragment(layers, NormalMaps, secondControl);
        shader = Raylib.LoadShaderFromMemory(TerrainShaders.Vertex, fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException($"The terrain shader for {layers} layers did not compile; the OpenGL driver must offer GLSL 330.");
        }

        // Patch vertex arrays are laid out once for every shader, at Raylib's default attribute locations.
        CheckAttribute("vertexPosition", PatchBuffer.PositionLocation);
        CheckAttribute("vertexTexCoord", PatchBuffer.TexCoordLocation);
        CheckAttribute("vertexNormal", PatchBuffer.NormalLocation);
        viewProjection = Location("viewProjection");
        tileOffset = Location("tileOffset");
        eyeOffset = Location("eyeOffset");
        baseTransform = Location("baseTransform");
        controlTransform = Location("controlTransform");
        baseFade = Location("baseFade");
        layerTiling = Location("layerTiling");
        layerNormalScale = Location("layerNormalScale");
        layerSelect0 = Location("layerSelect0");
        layerSelect1 = Location("layerSelect1");
        light = new LightUniforms(shader);
        noiseOrigin = Location("noiseOrigin");
        groundDetail = Location("groundDetail");

        Rlgl.EnableShader(shader.Id);
        SetSampler("baseMap", BaseMapUnit);
        SetSampler("control0", Control0Unit);
        SetSampler("control1", Control1Unit);
        SetSampler("groundNoise", NoiseUnit);
        for (int i = 0; i < layers; i++)
        {
            SetSampler($"diffuse{i}", FirstLayerUnit + i);
            SetSampler($"normal{i}", NormalUnit(i));
        }

        shadow = new ShadowReceiver(shader);
        Rlgl.DisableShader();
    }

    /// <summary>The frame whose lighting was last set on this shader, so a frame sets it once however often the shader is bound.</summary>
    public int FrameApplied = -1;

    /// <summary>Layer slots mixed; 0 for the base-map shader.</summary>
    public int Layers { get; }

    public bool NormalMaps { get; }

    public int NormalUnit(int layer) => FirstLayerUnit + Layers + layer;

    public void Begin() => Rlgl.EnableShader(shader.Id);

    public void SetFrame(in Matrix4x4 viewProjection, Vector3 eyeOffset, in SceneLight sceneLight)
    {
        Rlgl.SetUniformMatrix(this.viewProjection, viewProjection);
        SetVec3(this.eyeOffset, eyeOffset);
        light.Apply(sceneLight);
        SetVec4(groundDetail, GroundDetail.Current);
        shadow.Apply();
    }

    /// <param name="noise">The tile corner's place in the ground noise's repeats: x, z modulo the large and the fine period.</param>
    public void SetTile(Vector3 offset, Vector4 baseUv, Vector4 controlUv, Vector2 fade, Vector4 noise)
    {
        SetVec4(noiseOrigin, noise);
        SetVec3(tileOffset, offset);
        SetVec4(baseTransform, baseUv);
        SetVec4(controlTransform, controlUv);
        SetVec2(baseFade, fade);
    }

    /// <param name="select0">Per slot, the weights of the first control map's channels that make its layer's weight (one of them 1).</param>
    public void SetLayers(ReadOnlySpan<Vector4> tiling, ReadOnlySpan<float> normalScale, ReadOnlySpan<Vector4> select0, ReadOnlySpan<Vector4> select1)
    {
        if (Layers == 0)
        {
            return;
        }

        fixed (Vector4* t = tiling)
        {
            Rlgl.SetUniform(layerTiling, t, (int)ShaderUniformDataType.Vec4, Layers);
        }

        fixed (float* n = normalScale)
        {
            Rlgl.SetUniform(layerNormalScale, n, (int)ShaderUniformDataType.Float, Layers);
        }

        fixed (Vector4* a = select0)
        {
            Rlgl.SetUniform(layerSelect0, a, (int)ShaderUniformDataType.Vec4, Layers);
        }

        fixed (Vector4* b = select1)
        {
            Rlgl.SetUniform(layerSelect1, b, (int)ShaderUniformDataType.Vec4, Layers);
        }
    }

    public void Dispose() => Raylib.UnloadShader(shader);

    private int Location(string name) => Raylib.GetShaderLocation(shader, name);

    private void CheckAttribute(string name, int expected)
    {
        int location = Raylib.GetShaderLocationAttrib(shader, name);
        if (location != expected && location != -1)
        {
            throw new InvalidOperationException($"The terrain shader's {name} sits at location {location}, not at Raylib's default {expected}.");
        }
    }

    private void SetSampler(string name, int unit)
    {
        int location = Location(name);
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
        }
    }

    private static void SetVec2(int location, Vector2 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec2, 1);

    private static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetVec4(int location, Vector4 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
}
