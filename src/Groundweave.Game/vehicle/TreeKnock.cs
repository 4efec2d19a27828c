using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Knocks the terrain trees in the car's way loose when it meets them fast enough; slower, a trunk stops it.</summary>
/// <remarks>
/// A terrain tree near the car is a pooled collider standing in for a drawing, as solid as a wall. Each fixed step rays
/// across the car's width look along its motion, far enough for the frame to come, so the tree is made free before the
/// car reaches it and the car ploughs on into the light free tree instead of stopping dead.
/// </remarks>
public class TreeKnock : Behaviour
{
    /// <summary>The terrain whose trees give way; its pooled tree colliders are what the sweep looks for.</summary>
    public Groundweave? terrain;

    /// <summary>Where the free trees go; null puts them at the scene's root.</summary>
    public Transform? parentTransform;

    /// <summary>Slowest speed, in m/s, at which a tree gives way (about 22 km/h).</summary>
    public float minimumSpeed = 6f;

    /// <summary>Half the width swept ahead, in metres: the car's own and a little.</summary>
    public float halfWidth = 1f;

    // Seconds of motion looked ahead: longer than a slow frame, short enough that a tree falls only when it is about to be hit.
    private const float LookAhead = 0.15f;

    // Rays across the width, close enough that no trunk passes between two of them.
    private const int Rays = 6;

    // Above the centre of mass, where a trunk is. Each ray passes every hit along it, the ground's and the car's own
    // included, on any layer: a tree's colliders are children of its pooled copy and need not share its layer.
    private const float RayHeight = 0.3f;

    // Around the tree's foot: the tree hit, not its neighbours.
    private const float TreeRadius = 0.5f;

    private readonly List<RaycastHit> hits = [];
    private Rigidbody? body;
    private float reach;
    private Vec3 lastFoot = new(float.NaN, float.NaN, float.NaN);

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        if (body is null)
        {
            return;
        }

        // From the centre of mass to past the car's own colliders.
        Vec3 centre = body.worldCenterOfMass;
        foreach (Collider c in GetComponentsInChildren<Collider>())
        {
            Bounds b = c.bounds;
            reach = MathF.Max(reach, (b.center - centre).magnitude + b.extents.magnitude);
        }
    }

    protected override void FixedUpdate()
    {
        if (body is null || !body || body.isKinematic || !terrain || terrain!.treeCollidersRoot is not { } root)
        {
            return;
        }

        Vec3 velocity = body.velocity;
        float speed = velocity.magnitude;
        if (!(speed >= minimumSpeed) || float.IsInfinity(speed))
        {
            return;
        }

        Vec3 direction = velocity / speed;
        Vec3 up = body.rotation * Vec3.up;
        Vec3 side = Vec3.Cross(up, direction);
        float sideLength = side.magnitude;
        if (!(sideLength > 1e-3f))
        {
            // Moving along its own up: nothing ahead is a trunk.
            return;
        }

        side /= sideLength;
        Vec3 centre = body.worldCenterOfMass + up * RayHeight;
        float length = reach + speed * LookAhead;
        for (int r = 0; r < Rays; r++)
        {
            float across = (r / (Rays - 1f) * 2f - 1f) * halfWidth;
            int count = Physics.RaycastNonAlloc(centre + side * across, direction, hits, length);
            for (int i = 0; i < count; i++)
            {
                if (PooledTree(hits[i].collider, root) is { } tree)
                {
                    Knock(tree.position);
                }
            }
        }
    }

    private void Knock(Vec3 foot)
    {
        if (foot.Equals(lastFoot))
        {
            // Already asked for; the request is carried out at the end of the frame.
            return;
        }

        lastFoot = foot;
        Groundweave.DetachTreesFromTerrain(foot, TreeRadius, parentTransform);
    }

    /// <summary>The pooled copy, a child of <paramref name="root"/>, that <paramref name="collider"/> belongs to; null for anything else.</summary>
    private static Transform? PooledTree(Collider? collider, Transform root)
    {
        for (Transform? t = collider ? collider!.transform : null; t is not null; t = t.parent)
        {
            if (t.parent == root)
            {
                return t;
            }
        }

        return null;
    }
}
