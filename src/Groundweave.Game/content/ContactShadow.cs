using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>A soft dark patch on the floor under the garage's car, so it stands on the turntable instead of floating over it.</summary>
/// <remarks>
/// A flat quad with a blurred rounded-rectangle texture, drawn see-through after the opaque scene. It follows the car the
/// garage spawned last and takes the size of that car's body, a little larger than its footprint.
/// </remarks>
public class ContactShadow : Behaviour
{
    public Garage? garage;

    /// <summary>Height of the floor the car stands on.</summary>
    public float groundY;

    private GameObject? shown;
    private Vec3 footprint;

    /// <summary>An object with the shadow quad, not yet following any car.</summary>
    public static ContactShadow Create(Garage garage, float groundY)
    {
        var owner = new GameObject("Contact shadow");
        MeshRenderer renderer = owner.AddComponent<MeshRenderer>();
        renderer.mesh = Quad();
        renderer.material = new Material("Contact shadow") { mainTexture = SoftPatch(64), color = new Rgba(0f, 0f, 0f, 0.9f) };
        ContactShadow shadow = owner.AddComponent<ContactShadow>();
        shadow.garage = garage;
        shadow.groundY = groundY;
        return shadow;
    }

    protected override void Update()
    {
        GameObject? car = garage is not null && garage.car ? garage.car : null;
        if (car is null)
        {
            return;
        }

        if (!ReferenceEquals(car, shown))
        {
            shown = car;
            footprint = Footprint(car);
        }

        Transform t = car.transform;
        Vec3 forward = t.forward;
        float yaw = MathF.Atan2(forward.x, forward.z) * Mathf.Rad2Deg;
        transform.SetPositionAndRotation(new Vec3(t.position.x, groundY + 0.004f, t.position.z) + t.rotation * new Vec3(0f, 0f, footprint.z),
            Quat.Euler(0f, yaw, 0f));
        transform.localScale = new Vec3(footprint.x, 1f, footprint.y);
    }

    /// <summary>Width, length and length offset of the patch for <paramref name="car"/>: its painted body's extent plus a margin.</summary>
    private static Vec3 Footprint(GameObject car)
    {
        Transform? paint = car.transform.Find("Body")?.Find("Paint");
        if (paint?.gameObject.GetComponent<MeshRenderer>()?.mesh is not { } mesh)
        {
            return new Vec3(2.2f, 4.6f, 0f);
        }

        Bounds b = mesh.bounds;
        return new Vec3(b.size.x * 1.3f, b.size.z * 1.14f, b.center.z);
    }

    private static Mesh Quad()
    {
        var b = new MeshBuilder();
        int v0 = b.AddVertex(new Vec3(-0.5f, 0f, -0.5f), Vec3.up, new Vec2(0f, 0f), Rgba.white);
        int v1 = b.AddVertex(new Vec3(0.5f, 0f, -0.5f), Vec3.up, new Vec2(1f, 0f), Rgba.white);
        int v2 = b.AddVertex(new Vec3(0.5f, 0f, 0.5f), Vec3.up, new Vec2(1f, 1f), Rgba.white);
        int v3 = b.AddVertex(new Vec3(-0.5f, 0f, 0.5f), Vec3.up, new Vec2(0f, 1f), Rgba.white);
        b.AddQuad(v0, v1, v2, v3, Vec3.up);
        return b.ToMesh("Contact shadow", false);
    }

    /// <summary>A black texture whose alpha falls off smoothly from a rounded rectangle's core to nothing at the edges.</summary>
    public static Texture2D SoftPatch(int size)
    {
        var texture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = MathF.Abs((x + 0.5f) / size * 2f - 1f);
                float v = MathF.Abs((y + 0.5f) / size * 2f - 1f);

                // A superellipse distance: square-ish in the middle, round at the corners.
                float d = MathF.Pow(MathF.Pow(u, 4f) + MathF.Pow(v, 4f), 0.25f);
                float t = Math.Clamp((d - 0.55f) / 0.45f, 0f, 1f);
                float alpha = (1f - t * t * (3f - 2f * t)) * (1f - 0.25f * d);
                texture.SetPixel(x, y, new Rgba(0f, 0f, 0f, alpha));
            }
        }

        texture.Apply();
        return texture;
    }
}
