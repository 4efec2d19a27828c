using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>A GPU buffer of per-tree records that lives as long as its tree kind, with the CPU copy it is filled from.</summary>
/// <remarks>Main thread, with the window open. It grows by doubling and never shrinks, so a steady scene uploads into the same buffer.</remarks>
internal sealed unsafe class TreeInstanceBuffer(int floatsPerInstance) : IDisposable
{
    private const int FirstCapacity = 64;

    private float[] staging = new float[FirstCapacity * floatsPerInstance];
    private int allocatedBytes;

    public int floatsPerInstance { get; } = floatsPerInstance;

    /// <summary>Records filled since <see cref="Clear"/>.</summary>
    public int count { get; private set; }

    /// <summary>Records the GPU holds after the last <see cref="Upload"/>.</summary>
    public int uploaded { get; private set; }

    public uint vbo { get; private set; }

    public int stride => floatsPerInstance * sizeof(float);

    public void Clear() => count = 0;

    /// <summary>Room for the next record.</summary>
    public Span<float> Add()
    {
        if ((count + 1) * floatsPerInstance > staging.Length)
        {
            Array.Resize(ref staging, staging.Length * 2);
        }

        count++;
        return staging.AsSpan((count - 1) * floatsPerInstance, floatsPerInstance);
    }

    /// <summary>Sends the filled records to the GPU.</summary>
    /// <returns>True when the buffer was made anew, so vertex arrays reading it must be pointed at it again.</returns>
    public bool Upload()
    {
        uploaded = count;
        int bytes = staging.Length * sizeof(float);
        bool fresh = vbo == 0 || bytes != allocatedBytes;
        fixed (float* data = staging)
        {
            if (fresh)
            {
                if (vbo != 0)
                {
                    Rlgl.UnloadVertexBuffer(vbo);
                }

                vbo = Rlgl.LoadVertexBuffer(data, bytes, true);
                allocatedBytes = bytes;
            }
            else if (count > 0)
            {
                Rlgl.UpdateVertexBuffer(vbo, data, count * stride, 0);
            }
        }

        return fresh;
    }

    public void Dispose()
    {
        if (vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(vbo);
            vbo = 0;
        }
    }
}
