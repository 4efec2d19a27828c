using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundweave.Engine;

/// <summary>Turns a collider's <see cref="ShapeOutline"/> into solver shapes placed in a body's frame.</summary>
internal static class ShapeFactory
{
    /// <summary>
    /// Appends the shapes for <paramref name="outline"/> placed at <paramref name="position"/> and <paramref name="rotation"/>
    /// in the body frame (the frame whose origin is the body's centre of mass).
    /// </summary>
    /// <param name="allowTriangles">False for dynamic bodies: a non-convex mesh then collides as its convex hull.</param>
    public static void Build(ColliderLink link, in ShapeOutline outline, Vec3 position, Quat rotation, bool allowTriangles, List<RigidBodyShape> into)
    {
        Vec3 center = position + rotation * outline.Center;
        switch (outline.Kind)
        {
            case ShapeKind.Box:
                into.Add(new ColliderShape(link, new BoxShape(outline.Size.ToJ()), center.ToJ(), rotation.ToMatrix()));
                break;
            case ShapeKind.Sphere:
                into.Add(new ColliderShape(link, new SphereShape(outline.Radius), center.ToJ(), rotation.ToMatrix()));
                break;
            case ShapeKind.Capsule:
                into.Add(BuildCapsule(link, outline, center, rotation));
                break;
            case ShapeKind.ConvexMesh:
                into.Add(BuildHull(link, outline.Vertices!, position, rotation));
                break;
            case ShapeKind.TriangleMesh when allowTriangles:
                BuildTriangles(link, outline.Vertices!, outline.Indices!, position, rotation, into);
                break;
            case ShapeKind.TriangleMesh:
                into.Add(BuildHull(link, outline.Vertices!, position, rotation));
                break;
        }
    }

    private static RigidBodyShape BuildCapsule(ColliderLink link, in ShapeOutline outline, Vec3 center, Quat rotation)
    {
        float cylinder = outline.Height - 2f * outline.Radius;
        RigidBodyShape inner = cylinder > 1e-5f ? new CapsuleShape(outline.Radius, cylinder) : new SphereShape(outline.Radius);

        // The solver's capsule lies along y; turn it onto the chosen axis.
        Quat axis = outline.Direction switch
        {
            0 => Quat.AngleAxis(90f, Vec3.forward),
            2 => Quat.AngleAxis(90f, Vec3.right),
            _ => Quat.identity,
        };
        return new ColliderShape(link, inner, center.ToJ(), (rotation * axis).ToMatrix());
    }

    private static RigidBodyShape BuildHull(ColliderLink link, Vec3[] vertices, Vec3 position, Quat rotation)
    {
        var points = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            points[i] = vertices[i].ToJ();
        }

        return new ColliderShape(link, new PointCloudShape(points), position.ToJ(), rotation.ToMatrix());
    }

    private static void BuildTriangles(ColliderLink link, Vec3[] vertices, int[] indices, Vec3 position, Quat rotation, List<RigidBodyShape> into)
    {
        var points = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            points[i] = (position + rotation * vertices[i]).ToJ();
        }

        int count = indices.Length - indices.Length % 3;
        var mesh = new TriangleMesh(points, indices.AsSpan(0, count), ignoreDegenerated: true);
        int triangles = mesh.Indices.Length;
        for (int i = 0; i < triangles; i++)
        {
            into.Add(new ColliderTriangleShape(link, mesh, i, terrainPatch: false));
        }
    }

    /// <summary>Unit-density mass, centre and inertia (about the frame origin) of a collider placed in a frame.</summary>
    /// <remarks>Surfaces without volume (non-convex meshes kept as triangles) add nothing.</remarks>
    public static void MassProperties(ColliderLink link, in ShapeOutline outline, Vec3 position, Quat rotation, List<RigidBodyShape> scratch,
        out float mass, out Vec3 center, out JSymmetricMatrix inertiaAboutOrigin)
    {
        scratch.Clear();
        mass = 0f;
        center = Vec3.zero;
        inertiaAboutOrigin = JSymmetricMatrix.Zero;
        try
        {
            Build(link, outline, position, rotation, allowTriangles: false, scratch);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A shape the solver rejects adds no mass; building it for real reports the problem once.
            scratch.Clear();
            return;
        }

        foreach (RigidBodyShape shape in scratch)
        {
            shape.CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float m);
            if (!(m > 0f))
            {
                continue;
            }

            center = (center * mass + com.ToVec3() * m) / (mass + m);
            mass += m;
            inertiaAboutOrigin = inertiaAboutOrigin + inertia;
        }

        scratch.Clear();
    }
}
