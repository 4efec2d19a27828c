namespace Groundweave.Engine;

/// <summary>A component that remembers its place in a <see cref="ComponentRegistry{T}"/>.</summary>
internal interface IRegistryMember
{
    int registrySlot { get; set; }
}

/// <summary>The live components of one kind, for the renderer to walk every frame without allocating.</summary>
/// <remarks>
/// Adding and removing are O(1); removal moves the last member into the gap, so the order is not stable.
/// Main thread only; do not add or remove while walking <see cref="items"/>.
/// </remarks>
internal sealed class ComponentRegistry<T> where T : class, IRegistryMember
{
    private T?[] members = new T?[16];

    public int count { get; private set; }

    public ReadOnlySpan<T> items => members.AsSpan(0, count)!;

    public void Add(T member)
    {
        int slot = member.registrySlot;
        if ((uint)slot < (uint)count && ReferenceEquals(members[slot], member))
        {
            return;
        }

        if (count == members.Length)
        {
            Array.Resize(ref members, members.Length * 2);
        }

        members[count] = member;
        member.registrySlot = count;
        count++;
    }

    public void Remove(T member)
    {
        int slot = IndexOf(member);
        if (slot < 0)
        {
            return;
        }

        count--;
        T last = members[count]!;
        members[slot] = last;
        last.registrySlot = slot;
        members[count] = null;
        member.registrySlot = -1;
    }

    /// <summary>Forgets every member; a fresh engine starts with empty registries.</summary>
    public void Clear()
    {
        for (int i = 0; i < count; i++)
        {
            members[i]!.registrySlot = -1;
        }

        Array.Clear(members);
        count = 0;
    }

    private int IndexOf(T member)
    {
        int slot = member.registrySlot;
        if ((uint)slot < (uint)count && ReferenceEquals(members[slot], member))
        {
            return slot;
        }

        // The slot may be stale when a copied component carried its template's value over.
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(members[i], member))
            {
                member.registrySlot = i;
                return i;
            }
        }

        return -1;
    }
}
