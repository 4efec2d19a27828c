using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundweave.Engine;

/// <summary>A solver shape that knows the collider it stands for (queries and filters read it).</summary>
internal interface IColliderShape
{
    ColliderLink Link { get; }

    /// <summary>True for the short-lived triangles built around bodies on a terrain; queries read the heightmap instead.</summary>
    bool IsTerrainPatch { get; }
}

/// <summary>A convex collider shape placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(ColliderLink link, RigidBodyShape shape, JVector translation, JMatrix orientation)
        : base(shape, translation, orientation)
    {
        Link = link;
    }

    public ColliderLink Link { get; }

    public bool IsTerrainPatch => false;
}

/// <summary>One triangle of a non-convex mesh collider or of a terrain patch.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(ColliderLink link, TriangleMesh mesh, int index, bool terrainPatch)
        : base(mesh, index)
    {
        Link = link;
        IsTerrainPatch = terrainPatch;
    }

    public ColliderLink Link { get; }

    public bool IsTerrainPatch { get; }
}
