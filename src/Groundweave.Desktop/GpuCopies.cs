namespace Groundweave.Desktop;

/// <summary>The GPU copies of engine resources, one entry per resource, released when not used for a while.</summary>
/// <remarks>Main thread, with the window open. Lookups and release allocate nothing once the entries exist.</remarks>
internal sealed class GpuCopies<TSource, TEntry>
    where TSource : class
    where TEntry : class, new()
{
    private readonly Dictionary<TSource, Slot> slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<TSource> unused = new();
    private readonly Action<TEntry> release;

    /// <param name="release">Frees an entry's GPU data.</param>
    public GpuCopies(Action<TEntry> release) => this.release = release;

    public int Count => slots.Count;

    /// <summary>The entry of <paramref name="source"/>, made empty on first use, marked as used in <paramref name="frame"/>.</summary>
    public TEntry Use(TSource source, int frame)
    {
        if (!slots.TryGetValue(source, out Slot? slot))
        {
            slot = new Slot();
            slots.Add(source, slot);
        }

        slot.LastFrame = frame;
        return slot.Entry;
    }

    /// <summary>Releases the entries not used in the last frames.</summary>
    public void ReleaseUnused(int frame)
    {
        foreach (KeyValuePair<TSource, Slot> pair in slots)
        {
            if (frame - pair.Value.LastFrame > GpuRelease.FramesUnused)
            {
                unused.Add(pair.Key);
            }
        }

        foreach (TSource source in unused)
        {
            release(slots[source].Entry);
            slots.Remove(source);
        }

        unused.Clear();
    }

    /// <summary>Releases every entry.</summary>
    public void Clear()
    {
        foreach (Slot slot in slots.Values)
        {
            release(slot.Entry);
        }

        slots.Clear();
    }

    private sealed class Slot
    {
        public readonly TEntry Entry = new();
        public int LastFrame;
    }
}
