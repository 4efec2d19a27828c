namespace Groundweave.Engine;

/// <summary>A perspective view of the scene from its transform, looking along forward.</summary>
public sealed class Camera : Behaviour, IRegistryMember
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical view angle in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Metres the view may reach past the quality setting's far-clip limit: the extra a view high above the ground needs.</summary>
    public float farClipBeyondQuality;

    /// <summary>The colour behind everything, also the colour of the fog at the far clip distance.</summary>
    public Rgba backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);

    private float fixedAspect;

    internal static readonly ComponentRegistry<Camera> all = new();

    int IRegistryMember.registrySlot { get; set; } = -1;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (Camera camera in all.items)
            {
                if (camera.isActiveAndEnabled && camera.gameObject.tag == MainCameraTag)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>Width over height: the screen's, unless a value was set.</summary>
    public float aspect
    {
        get
        {
            if (fixedAspect > 0f)
            {
                return fixedAspect;
            }

            return Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;
        }
        set => fixedAspect = value;
    }

    /// <summary>Makes <see cref="aspect"/> follow the screen again.</summary>
    public void ResetAspect() => fixedAspect = 0f;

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
