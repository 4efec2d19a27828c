/*
 * Drops a convex mesh cube onto a non-convex mesh plane and checks that it settles there and that
 * the floor answers raycasts.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class MeshColliderTests
{
    [Fact]
    public void ConvexMeshBody_DroppedOnANonConvexMeshFloor_RestsOnIt()
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        var floor = new GameObject("Floor");
        floor.AddComponent<MeshCollider>().sharedMesh = Primitives.Plane(20f, 4);
        var cube = new GameObject("Cube");
        cube.transform.position = new Vec3(0.5f, 3f, -0.5f);
        MeshCollider hull = cube.AddComponent<MeshCollider>();
        hull.sharedMesh = Primitives.Cube(1f);
        hull.convex = true;
        Rigidbody body = cube.AddComponent<Rigidbody>();

        h.RunSeconds(3f);

        // A cube with side 1 on a floor at height 0 has its centre at 0.5; the range allows 3 cm
        // of sinking and 1 cm of gap.
        Assert.InRange(body.position.y, 0.5f - 0.03f, 0.5f + 0.01f);
        // Cast well to the side of the cube, so the ray can only meet the floor.
        Assert.True(Physics.Raycast(new Vec3(4.3f, 5f, 3.1f), Vec3.down, out RaycastHit hit));
        Assert.Same(floor.GetComponent<MeshCollider>(), hit.collider);
        Assert.Equal(0f, hit.point.y, 3);
    }
}
