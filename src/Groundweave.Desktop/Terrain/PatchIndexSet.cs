using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The index buffers every patch of one size shares: one per level and stitch mask.</summary>
/// <remarks>Main thread, with the window open.</remarks>
internal sealed unsafe class PatchIndexSet : IDisposable
{
    private readonly uint[] buffers;
    private readonly int[] counts;

    public PatchIndexSet(PatchLayout layout)
    {
        Layout = layout;
        int variants = layout.LevelCount * 16;
        buffers = new uint[variants];
        counts = new int[variants];
        for (int level = 0; level < layout.LevelCount; level++)
        {
            for (int mask = 0; mask < 16; mask++)
            {
                ushort[] indices = PatchIndices.Build(layout, level, mask);
                fixed (ushort* data = indices)
                {
                    buffers[level * 16 + mask] = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
                }

                counts[level * 16 + mask] = indices.Length;
            }
        }
    }

    public PatchLayout Layout { get; }

    public int Triangles(int level, int mask) => counts[level * 16 + mask] / 3;

    /// <summary>Draws the bound vertex array with the indices of a level and mask.</summary>
    public void Draw(int level, int mask)
    {
        int variant = level * 16 + mask;
        Rlgl.EnableVertexBufferElement(buffers[variant]);
        Rlgl.DrawVertexArrayElements(0, counts[variant], null);
    }

    public void Dispose()
    {
        foreach (uint id in buffers)
        {
            Rlgl.UnloadVertexBuffer(id);
        }
    }
}
