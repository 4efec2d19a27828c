using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The GPU vertex array of one patch: one interleaved buffer, drawn with a shared index buffer.</summary>
/// <remarks>Main thread, with the window open. Buffers of the same size are recycled between tiles.</remarks>
internal sealed unsafe class PatchBuffer
{
    public const int PositionLocation = 0;
    public const int TexCoordLocation = 1;
    public const int NormalLocation = 2;

    private const int GlFloat = 0x1406;

    private PatchBuffer(uint vao, uint vbo, int floats)
    {
        Vao = vao;
        Vbo = vbo;
        Floats = floats;
    }

    public uint Vao { get; private set; }

    public uint Vbo { get; private set; }

    /// <summary>Floats the buffer holds.</summary>
    public int Floats { get; }

    public static PatchBuffer Create(float[] vertices)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        fixed (float* data = vertices)
        {
            vbo = Rlgl.LoadVertexBuffer(data, vertices.Length * sizeof(float), false);
        }

        int stride = TileMesh.Stride * sizeof(float);
        Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(NormalLocation, 3, GlFloat, false, stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(NormalLocation);
        Rlgl.SetVertexAttribute(TexCoordLocation, 2, GlFloat, false, stride, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(TexCoordLocation);
        Rlgl.DisableVertexArray();
        return new PatchBuffer(vao, vbo, vertices.Length);
    }

    /// <summary>Replaces the contents with vertices of the same size.</summary>
    public void Update(float[] vertices)
    {
        if (vertices.Length != Floats)
        {
            throw new ArgumentException($"A patch buffer of {Floats} floats cannot take {vertices.Length}.", nameof(vertices));
        }

        fixed (float* data = vertices)
        {
            Rlgl.UpdateVertexBuffer(Vbo, data, vertices.Length * sizeof(float), 0);
        }
    }

    public void Release()
    {
        if (Vao != 0)
        {
            Rlgl.UnloadVertexArray(Vao);
            Rlgl.UnloadVertexBuffer(Vbo);
            Vao = 0;
            Vbo = 0;
        }
    }
}
