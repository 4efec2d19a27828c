/*
 * Tests the index checks, version counter, normals and bounds of Mesh. Quad supplies four vertices
 * without triangles, so each test adds just the indices it needs.
 */
namespace Groundweave.Engine.Tests;

public class MeshTests
{
    private static Mesh Quad() => new()
    {
        vertices = [new Vec3(0f, 0f, 0f), new Vec3(0f, 0f, 1f), new Vec3(1f, 0f, 1f), new Vec3(1f, 0f, 0f)],
    };

    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 4 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Triangles_BadIndexList_IsRefusedAndTheOldOneKept(int[] indices)
    {
        Mesh mesh = Quad();
        mesh.triangles = [0, 1, 2];

        // The cases are a count not divisible by three, an index past the last vertex (3) and a
        // negative one. The list must be checked before it is stored, or the old triangles would
        // be lost.
        var error = Assert.Throws<ArgumentException>(() => mesh.triangles = indices);

        Assert.Contains("triangle", error.Message);
        Assert.Equal([0, 1, 2], mesh.triangles);
    }

    [Fact]
    public void Version_EveryAssignmentAndRecalculation_MovesIt()
    {
        Mesh mesh = Quad();
        int before = mesh.version;
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        mesh.uv = new Vec2[4];

        // One step each for triangles, normals, bounds and uv. The vertices were assigned before
        // the first reading.
        Assert.Equal(before + 4, mesh.version);
    }

    [Fact]
    public void RecalculateNormals_SharedVertices_AreWeightedByArea()
    {
        // A big triangle facing up and a small one facing +x share vertex 0.
        var mesh = new Mesh
        {
            vertices = [Vec3.zero, new Vec3(0f, 0f, 4f), new Vec3(4f, 0f, 0f), new Vec3(0f, 0.1f, 0f), new Vec3(0f, 0f, 0.1f)],
        };
        // The areas are 8 and 0.005, so the shared normal tilts by about 0.04 degrees. Equal
        // weights would tilt it by 45.
        mesh.triangles = [0, 1, 2, 0, 3, 4];

        mesh.RecalculateNormals();

        MathAssert.Near(Vec3.up, mesh.normals[1]);
        MathAssert.Near(Vec3.right, mesh.normals[3]);
        Assert.True(Vec3.Angle(Vec3.up, mesh.normals[0]) < 1f, $"Shared normal {mesh.normals[0]} should lean to the bigger face.");
    }

    [Fact]
    public void RecalculateBounds_EmptyMesh_GivesAZeroBox()
    {
        var mesh = new Mesh();

        mesh.RecalculateBounds();

        // With no vertices, a minimum and maximum search must not leave its starting values in the
        // box.
        Assert.Equal(default, mesh.bounds);
    }
}
