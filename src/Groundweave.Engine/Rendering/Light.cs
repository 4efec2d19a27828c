namespace Groundweave.Engine;

/// <summary>A directional light, such as the sun: it shines along its transform's forward axis.</summary>
public sealed class Light : Behaviour, IRegistryMember
{
    public Rgba color = Rgba.white;
    public float intensity = 1f;

    internal static readonly ComponentRegistry<Light> all = new();

    int IRegistryMember.registrySlot { get; set; } = -1;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vec3 direction => transform.forward;

    /// <summary>The first enabled light on an active object, or null.</summary>
    internal static Light? sun
    {
        get
        {
            foreach (Light light in all.items)
            {
                if (light.isActiveAndEnabled)
                {
                    return light;
                }
            }

            return null;
        }
    }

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
