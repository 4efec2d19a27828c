using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>See-through renderers of one frame, kept until the opaque ones are drawn and then handed out far to near.</summary>
/// <remarks>Main thread. The arrays grow to the largest frame and are reused, so a frame allocates nothing.</remarks>
internal sealed class TransparentQueue
{
    private static readonly FarthestFirst Order = new();

    private Item[] items = new Item[16];
    private MeshRenderer[] sorted = new MeshRenderer[16];
    private int count;

    public void Clear()
    {
        Array.Clear(items, 0, count);
        Array.Clear(sorted, 0, count);
        count = 0;
    }

    public void Add(MeshRenderer renderer, float distanceSquared)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref sorted, count * 2);
        }

        items[count++] = new Item(renderer, distanceSquared);
    }

    /// <summary>The queued renderers, farthest first, so each one blends over what lies behind it.</summary>
    public ReadOnlySpan<MeshRenderer> BackToFront()
    {
        Array.Sort(items, 0, count, Order);
        for (int i = 0; i < count; i++)
        {
            sorted[i] = items[i].Renderer;
        }

        return sorted.AsSpan(0, count);
    }

    private readonly record struct Item(MeshRenderer Renderer, float DistanceSquared);

    private sealed class FarthestFirst : IComparer<Item>
    {
        public int Compare(Item a, Item b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }
}
