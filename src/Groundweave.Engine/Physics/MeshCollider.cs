namespace Groundweave.Engine;

/// <summary>A collider shaped like a mesh: its convex hull, or (static and kinematic bodies only) its triangles.</summary>
/// <remarks>
/// A non-convex mesh collides with its triangles, one-sided as the mesh's winding faces (a ray exactly along a shared edge may
/// slip between two triangles); on a dynamic body it collides as its
/// convex hull (a warning says so once). Editing the mesh's arrays is taken up before the next physics step.
/// </remarks>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Mesh? meshValue;
    [SerializeField] private bool convexValue;
    private int builtMeshVersion = -1;

    public Mesh? sharedMesh
    {
        get => meshValue;
        set
        {
            meshValue = value;
            BumpGeometry();
        }
    }

    public bool convex
    {
        get => convexValue;
        set
        {
            convexValue = value;
            BumpGeometry();
        }
    }

    internal override ShapeOutline Describe(Vec3 scale)
    {
        if (meshValue is not { } mesh || mesh.vertexCount == 0)
        {
            return ShapeOutline.None;
        }

        builtMeshVersion = mesh.version;
        Vec3[] source = mesh.vertices;
        var vertices = new Vec3[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            vertices[i] = Vec3.Scale(source[i], scale);
        }

        return ShapeOutline.Mesh(vertices, (int[])mesh.triangles.Clone(), convexValue);
    }

    /// <summary>True when the mesh changed since the shape was built (the physics world then rebuilds it).</summary>
    internal bool MeshChanged => meshValue is not null && meshValue.version != builtMeshVersion;

    internal override Bounds ComputeWorldBounds() => ShapeOutline.WorldBoundsOf(this);
}
