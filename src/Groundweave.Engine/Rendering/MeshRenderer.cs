namespace Groundweave.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour, IRegistryMember
{
    public Mesh? mesh;
    public Material? material;

    /// <summary>Every renderer attached to an object, enabled or not; the renderer skips the inactive ones.</summary>
    internal static readonly ComponentRegistry<MeshRenderer> all = new();

    int IRegistryMember.registrySlot { get; set; } = -1;

    protected override void OnAdded()
    {
        base.OnAdded();
        all.Add(this);
    }

    protected override void OnRemoved()
    {
        all.Remove(this);
        base.OnRemoved();
    }
}
