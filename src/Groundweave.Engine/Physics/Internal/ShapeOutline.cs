/*
 * Describes a collider's geometry as a kind plus the few numbers or arrays that kind uses, leaving
 * the other fields zero or null. ShapeFactory switches on the kind to make solver shapes, so a new
 * kind needs a case there as well as in IsUsable and LocalHalfExtents. WorldBoundsOf asks a
 * collider for its outline, measures it in local axes, then rotates that box into the world
 * without touching the solver.
 */
namespace Groundweave.Engine;

internal enum ShapeKind
{
    /// <summary>
    /// Stays first: its value of zero makes a default outline read as no shape.
    /// </summary>
    None,
    Box,
    Sphere,
    Capsule,
    ConvexMesh,
    TriangleMesh,
    Heightfield,
}

/// <summary>A collider's geometry in its own space after scaling, in engine types; the shape factory turns it into solver shapes.</summary>
internal readonly struct ShapeOutline
{
    public readonly ShapeKind Kind;
    public readonly Vec3 Center;
    /// <summary>
    /// Full edge lengths of a box, not half extents.
    /// </summary>
    public readonly Vec3 Size;
    public readonly float Radius;
    /// <summary>
    /// Tip to tip, caps included; the factory subtracts two radii to get the cylinder part.
    /// </summary>
    public readonly float Height;
    /// <summary>
    /// Capsule axis: 0 is x, 2 is z, and any other value means y.
    /// </summary>
    public readonly int Direction;
    /// <summary>
    /// The array is held by reference, so copies of the outline share it.
    /// </summary>
    public readonly Vec3[]? Vertices;
    public readonly int[]? Indices;

    private ShapeOutline(ShapeKind kind, Vec3 center, Vec3 size, float radius, float height, int direction, Vec3[]? vertices = null, int[]? indices = null)
    {
        Kind = kind;
        Center = center;
        Size = size;
        Radius = radius;
        Height = height;
        Direction = direction;
        Vertices = vertices;
        Indices = indices;
    }

    public static ShapeOutline None => default;

    public static ShapeOutline Box(Vec3 center, Vec3 size) => new(ShapeKind.Box, center, size, 0f, 0f, 0);

    public static ShapeOutline Sphere(Vec3 center, float radius) => new(ShapeKind.Sphere, center, Vec3.zero, radius, 0f, 0);

    public static ShapeOutline Capsule(Vec3 center, float radius, float height, int direction) =>
        new(ShapeKind.Capsule, center, Vec3.zero, radius, height, direction);

    /// <summary>Scaled vertices (and triangle indices for a non-convex mesh).</summary>
    public static ShapeOutline Mesh(Vec3[] vertices, int[] indices, bool convex) =>
        new(convex ? ShapeKind.ConvexMesh : ShapeKind.TriangleMesh, Vec3.zero, Vec3.zero, 0f, 0f, 0, vertices, indices);

    /// <summary>
    /// Carries no dimensions, and the shape factory adds nothing for it; terrain triangles come
    /// from TerrainPatches.
    /// </summary>
    public static ShapeOutline Heightfield => new(ShapeKind.Heightfield, Vec3.zero, Vec3.zero, 0f, 0f, 0);

    /// <summary>True when the geometry has volume (or surface) enough to simulate.</summary>
    public bool IsUsable => Kind switch
    {
        ShapeKind.Box => Size.x > 1e-6f && Size.y > 1e-6f && Size.z > 1e-6f,
        ShapeKind.Sphere => Radius > 1e-6f,
        ShapeKind.Capsule => Radius > 1e-6f,
        ShapeKind.ConvexMesh => Vertices is { Length: >= 4 },
        ShapeKind.TriangleMesh => Vertices is { Length: >= 3 } && Indices is { Length: >= 3 },
        ShapeKind.Heightfield => true,
        _ => false,
    };

    /// <summary>Half extents of the box around the shape in its own axes.</summary>
    public Vec3 LocalHalfExtents(out Vec3 localCenter)
    {
        localCenter = Center;
        switch (Kind)
        {
            case ShapeKind.Box:
                return Size * 0.5f;
            case ShapeKind.Sphere:
                return new Vec3(Radius, Radius, Radius);
            case ShapeKind.Capsule:
                // A capsule shorter than its diameter counts as a sphere, as in the factory:
                // height 0.6 with radius 0.5 gives 0.5, not 0.3.
                float half = MathF.Max(Height * 0.5f, Radius);
                return Direction switch
                {
                    0 => new Vec3(half, Radius, Radius),
                    2 => new Vec3(Radius, Radius, half),
                    _ => new Vec3(Radius, half, Radius),
                };
            case ShapeKind.ConvexMesh:
            case ShapeKind.TriangleMesh:
                if (Vertices is null || Vertices.Length == 0)
                {
                    return Vec3.zero;
                }

                // Starting from a vertex rather than zero keeps the box from stretching to the
                // origin when the mesh lies away from it.
                Vec3 lo = Vertices[0];
                Vec3 hi = Vertices[0];
                foreach (Vec3 v in Vertices)
                {
                    lo = Vec3.Min(lo, v);
                    hi = Vec3.Max(hi, v);
                }

                // Replaces Center, which is zero for meshes: x from 1 to 5 gives centre 3 and half
                // extent 2.
                localCenter = (lo + hi) * 0.5f;
                return (hi - lo) * 0.5f;
            default:
                return Vec3.zero;
        }
    }

    /// <summary>World bounds of a collider computed from its settings and transform alone.</summary>
    public static Bounds WorldBoundsOf(Collider collider)
    {
        Transform t = collider.transform;
        ShapeOutline outline = collider.Describe(t.lossyScale);
        Vec3 half = outline.LocalHalfExtents(out Vec3 localCenter);
        Quat r = t.rotation;
        Vec3 ax = r * Vec3.right;
        Vec3 ay = r * Vec3.up;
        Vec3 az = r * Vec3.forward;
        // Absolute values stop opposite-signed axis parts cancelling, so the box encloses every
        // corner: a unit half-extent cube turned 45° about y gets 1.414 along x and z.
        var worldHalf = new Vec3(
            MathF.Abs(ax.x) * half.x + MathF.Abs(ay.x) * half.y + MathF.Abs(az.x) * half.z,
            MathF.Abs(ax.y) * half.x + MathF.Abs(ay.y) * half.y + MathF.Abs(az.y) * half.z,
            MathF.Abs(ax.z) * half.x + MathF.Abs(ay.z) * half.y + MathF.Abs(az.z) * half.z);
        // The centre is already scaled, so only rotation and translation remain; Bounds takes the
        // full size, hence the doubling.
        return new Bounds(t.position + r * localCenter, worldHalf * 2f);
    }
}
