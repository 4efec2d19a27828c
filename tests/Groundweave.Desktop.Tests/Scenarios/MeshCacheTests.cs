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

            Assert.True(cache.TryGet(cube, 1, out _));
            Assert.True(cache.TryGet(cube, 2, out _));
            Assert.Equal(1, cache.uploadCount);

            cube.vertices = cube.vertices;
            Assert.True(cache.TryGet(cube, 3, out _));
            Assert.Equal(2, cache.uploadCount);

            EngineMesh tooBig = Primitives.Plane(10f, 300);
            Assert.False(cache.TryGet(tooBig, 4, out _));
            Assert.False(cache.TryGet(new EngineMesh(), 4, out _));
            Assert.Equal(2, cache.uploadCount);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
