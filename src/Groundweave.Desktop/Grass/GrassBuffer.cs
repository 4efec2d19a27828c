using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The GPU vertex array of one chunk of grass: one interleaved buffer and its indices.</summary>
/// <remarks>Main thread, with the window open.</remarks>
internal sealed unsafe class GrassBuffer
{
    public const int PositionLocation = 0;
    public const int TexCoordLocation = 1;
    public const int OffsetLocation = 2;
    public const int ColorLocation = 3;
    public const int ExtraLocation = 5;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private uint vao, vbo, ebo;

    private GrassBuffer()
    {
    }

    public uint VertexArray => vao;

    /// <summary>Uploads a chunk; quads are drawn with <paramref name="sharedQuadIndices"/>, a mesh chunk with its own indices.</summary>
    public static GrassBuffer Create(GrassChunkData chunk, uint sharedQuadIndices)
    {
        var buffer = new GrassBuffer { vao = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(buffer.vao);
        fixed (float* data = chunk.Vertices)
        {
            buffer.vbo = Rlgl.LoadVertexBuffer(data, chunk.Vertices.Length * sizeof(float), false);
        }

        int stride = GrassPatchBuilder.Stride * sizeof(float);
        Attribute(PositionLocation, 3, GlFloat, false, stride, 0);
        Attribute(OffsetLocation, 3, GlFloat, false, stride, 3);
        Attribute(TexCoordLocation, 2, GlFloat, false, stride, 6);
        Attribute(ExtraLocation, 2, GlFloat, false, stride, 8);
        Attribute(ColorLocation, 4, GlUnsignedByte, true, stride, 10);
        if (chunk.Indices is { } own)
        {
            fixed (ushort* data = own)
            {
                buffer.ebo = Rlgl.LoadVertexBufferElement(data, own.Length * sizeof(ushort), false);
            }
        }
        else
        {
            // Binding the shared buffer while the array is bound records it in the array.
            Rlgl.EnableVertexBufferElement(sharedQuadIndices);
        }

        Rlgl.DisableVertexArray();
        return buffer;
    }

    public void Release()
    {
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
            Rlgl.UnloadVertexBuffer(vbo);
            if (ebo != 0)
            {
                Rlgl.UnloadVertexBuffer(ebo);
            }

            vao = vbo = ebo = 0;
        }
    }

    private static void Attribute(int location, int size, int type, bool normalized, int stride, int floatOffset)
    {
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, floatOffset * sizeof(float));
        Rlgl.EnableVertexAttribute((uint)location);
    }
}
