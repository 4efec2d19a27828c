/*
 * Runs a MeshCache inside a real 64 × 64 raylib window and checks when it uploads a mesh and which
 * bounding sphere it reports. Each test opens the display, then the window, then the cache. The
 * cache is declared inside the try block, so it is disposed before the finally block closes the
 * window.
 */
using Groundweave.Engine;
using Raylib_cs;
using EngineMesh = Groundweave.Engine.Mesh;

namespace Groundweave.Desktop.Tests;

[Collection("Window")]
[Trait("Category", "Window")]
public sealed class MeshCacheTests
{
    [Fact]
    public void TryGet_UploadsOnlyWhenTheMeshChanged()
    {
        using VirtualDisplay display = VirtualDisplay.Ensure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "mesh cache");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            using var cache = new MeshCache();
            EngineMesh cube = Primitives.Cube();

            // The second argument rises from call to call while the mesh stays the same, so the
            // count of 1 shows that a new number alone causes no upload.
            Assert.True(cache.TryGet(cube, 1, out _));
            Assert.True(cache.TryGet(cube, 2, out _));
            Assert.Equal(1, cache.UploadCount);

            // Assigning the same array back still counts as a change, so the next call uploads
            // again.
            cube.vertices = cube.vertices;
            Assert.True(cache.TryGet(cube, 3, out _));
            Assert.Equal(2, cache.UploadCount);

            EngineMesh tooBig = Primitives.Plane(10f, 300);
            // A refused mesh, whether too big or empty, returns false and leaves the upload count
            // at 2.
            Assert.False(cache.TryGet(tooBig, 4, out _));
            Assert.False(cache.TryGet(new EngineMesh(), 4, out _));
            Assert.Equal(2, cache.UploadCount);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [Fact]
    public void TryGet_ChangedVertices_GivesTheSphereAroundTheVerticesAsUploaded()
    {
        using VirtualDisplay display = VirtualDisplay.Ensure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "mesh cache");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            using var cache = new MeshCache();
            var mesh = new EngineMesh { vertices = [new Vec3(10f, 0f, 0f), new Vec3(12f, 0f, 0f), new Vec3(10f, 2f, 0f)], triangles = [0, 1, 2] };

            Assert.True(cache.TryGet(mesh, 1, out _, out System.Numerics.Vector3 centre, out float radius));
            // The centre is the middle of the bounding box: x runs 10 to 12 and y 0 to 2, giving
            // (11, 1, 0). The farthest vertex is √(1² + 1²) away.
            Assert.Equal(new System.Numerics.Vector3(11f, 1f, 0f), centre);
            Assert.Equal(MathF.Sqrt(2f), radius, 5);

            mesh.vertices = [new Vec3(15f, 0f, 0f), new Vec3(17f, 0f, 0f), new Vec3(15f, 6f, 0f)];
            Assert.True(cache.TryGet(mesh, 2, out _, out centre, out radius));
            // The new box spans 15 to 17 and 0 to 6, so the centre is (16, 3, 0) and the radius
            // √(1² + 3²) = √10. Stale bounds would still give the first sphere.
            Assert.Equal(new System.Numerics.Vector3(16f, 3f, 0f), centre);
            Assert.Equal(MathF.Sqrt(10f), radius, 5);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
