using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>A GPU buffer of per-tree records that lives as long as its tree kind, with the CPU copy it is filled from.</summary>
/// <remarks>Main thread, with the window open. It grows by doubling and never shrinks, so a steady scene uploads into the same buffer.</remarks>
internal sealed unsafe class TreeInstanceBuffer(int floatsPerInstance) : IDisposable
{
    private const int FirstCapacity = 64;

    private float[] staging = new float[FirstCapacity * floatsPerInstance];
    private int allocatedBytes;

    public int FloatsPerInstance { get; } = floatsPerInstance;

    /// <summary>Records filled since <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Records the GPU holds after the last <see cref="Upload"/>.</summary>
    public int Uploaded { get; private set; }

    public uint Vbo { get; private set; }

    public int Stride => FloatsPerInstance * sizeof(float);

    public void Clear() => Count = 0;

    /// <summary>Room for the next record.</summary>
    public Span<float> Add()
    {
        if ((Count + 1) * FloatsPerInstance > staging.Length)
        {
            Array.Resize(ref staging, staging.Length * 2);
        }

        Count++;
        return staging.AsSpan((Count - 1) * FloatsPerInstance, FloatsPerInstance);
    }

    /// <summary>Sends the filled records to the GPU.</summary>
    /// <returns>True when the buffer was made anew, so vertex arrays reading it must be pointed at it again.</returns>
    public bool Upload()
    {
        Uploaded = Count;
        int bytes = staging.Length * sizeof(float);
        bool fresh = Vbo == 0 || bytes != allocatedBytes;
        fixed (float* data = staging)
        {
            if (fresh)
            {
                if (Vbo != 0)
                {
                    Rlgl.UnloadVertexBuffer(Vbo);
                }

                Vbo = Rlgl.LoadVertexBuffer(data, bytes, true);
                allocatedBytes = bytes;
            }
            else if (Count > 0)
            {
                Rlgl.UpdateVertexBuffer(Vbo, data, Count * Stride, 0);
            }
        }

        return fresh;
    }

    public void Dispose()
    {
        if (Vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(Vbo);
            Vbo = 0;
        }
    }
}
