/*
 * Checks the generated plane, cube and sphere meshes for winding, normals and bounds. The theories
 * take a shape name and Make turns it into a small mesh, with no engine running.
 */
namespace Groundweave.Engine.Tests;

public class PrimitivesTests
{
    public static TheoryData<string> Shapes => new() { "plane", "cube", "sphere" };

    /// <summary>
    /// The expected extents in the bounds test depend on these sizes, so change both together.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "plane" => Primitives.Plane(4f, 3),
        "cube" => Primitives.Cube(2f),
        _ => Primitives.Sphere(1f, 12, 8),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_EveryTriangle_IsClockwiseSeenFromOutside(string shape)
    {
        Mesh mesh = Make(shape);
        int[] t = mesh.triangles;
        Vec3[] v = mesh.vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vec3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Vec3 face = Vec3.Cross(b - a, c - a);
            // The cube and sphere are centred on the origin, so a triangle's centroid points
            // outward; the flat plane has no inside and must face up.
            Vec3 outward = shape == "plane" ? Vec3.up : (a + b + c) / 3f;
            // Checked first because a triangle without area has a zero cross product, which would
            // otherwise be reported as facing inward.
            Assert.True(face.sqrMagnitude > 1e-12f, $"Triangle {i / 3} of the {shape} is degenerate.");
            Assert.True(Vec3.Dot(face, outward) > 0f, $"Triangle {i / 3} of the {shape} faces inward.");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_RecalculatedNormals_MatchTheBuiltOnes(string shape)
    {
        Mesh mesh = Make(shape);
        // Cloned so that recalculating cannot overwrite the baseline.
        Vec3[] built = (Vec3[])mesh.normals.Clone();

        mesh.RecalculateNormals();

        // Seam and pole vertices of the sphere average fewer faces, so allow a few degrees there.
        for (int i = 0; i < built.Length; i++)
        {
            Assert.True(Vec3.Angle(built[i], mesh.normals[i]) < 20f, $"Normal {i} of the {shape}: built {built[i]}, recalculated {mesh.normals[i]}.");
        }
    }

    /// <summary>
    /// Extents are half sizes: a plane 4 wide gives 2 with no height, a cube of side 2 gives 1, and
    /// a sphere of radius 1 gives 1.
    /// </summary>
    [Theory]
    [InlineData("plane", 2f, 0f, 2f)]
    [InlineData("cube", 1f, 1f, 1f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    public void Primitive_Bounds_AreCentredWithTheExpectedExtents(string shape, float x, float y, float z)
    {
        Bounds bounds = Make(shape).bounds;

        MathAssert.Near(Vec3.zero, bounds.center);
        MathAssert.Near(new Vec3(x, y, z), bounds.extents);
    }
}
