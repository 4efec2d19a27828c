/*
 * Exercises rigid bodies, colliders and raycasts together in the running physics world. Tests
 * place boxes or spheres, step the engine at a known frame time, and then read positions or cast
 * rays at surfaces whose distance can be worked out by hand. Most of those sums rely on default
 * box sides of 1 and a default sphere radius of 0.5. Each test starts its own engine and disposes
 * it on leaving.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class RigidbodyTests
{
    /// <summary>
    /// The surface is at 3 and the box is 1 high, so its centre rests at 3.5. The speed check rules
    /// out a box that only passes through that height or keeps jittering.
    /// </summary>
    [Fact]
    public void Box_DroppedOnFlatTerrain_ComesToRestOnTheSurface()
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        TestTerrain.Flat(surfaceY: 3f);
        var go = new GameObject("Box");
        go.transform.position = new Vec3(0.3f, 6f, -0.7f);
        go.AddComponent<BoxCollider>().size = new Vec3(1f, 1f, 1f);
        Rigidbody body = go.AddComponent<Rigidbody>();

        h.RunSeconds(4f);

        Assert.InRange(go.transform.position.y, 3.5f - 0.03f, 3.5f + 0.01f);
        Assert.True(body.velocity.magnitude < 0.05f, $"still moving at {body.velocity.magnitude} m/s");
    }

    /// <summary>
    /// The body has no collider of its own, so the child's sphere alone sets the centre of mass, at
    /// (2, 0, 0) in the body's space.
    /// </summary>
    [Fact]
    public void ChildColliders_JoinTheParentBody_AndMoveWithIt()
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        var root = new GameObject("Root");
        root.transform.position = new Vec3(0f, 10f, 0f);
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vec3(2f, 0f, 0f);
        SphereCollider sphere = child.AddComponent<SphereCollider>();

        body.velocity = new Vec3(0f, 0f, 1f);
        // Fifty steps of 0.02 make one second, so at speed 1 the sphere reaches z 1. Its top is
        // then at 10 + 0.5, where the downward ray must hit.
        h.Step(50);

        Assert.Same(body, sphere.attachedRigidbody);
        MathAssert.Near(new Vec3(2f, 0f, 0f), body.centerOfMass, 1e-4f);
        Assert.True(Physics.Raycast(new Vec3(2f, 20f, 1f), Vec3.down, out RaycastHit hit));
        Assert.Same(sphere, hit.collider);
        Assert.Same(body, hit.rigidbody);
        Assert.Equal(10.5f, hit.point.y, 2);
    }

    /// <summary>
    /// The mask has one bit per layer, so 1 &lt;&lt; 4 lets the ray pass the near box on layer 3.
    /// The far box's front face is at 10 - 0.5 = 9.5, just out of reach for a ray of length 9, and
    /// layer 5 holds nothing.
    /// </summary>
    [Fact]
    public void Raycast_WithLayerMask_HitsOnlyAllowedLayers()
    {
        using var h = HeadlessEngine.Start();
        BoxCollider near = MakeBox(new Vec3(0f, 0f, 5f), layer: 3);
        BoxCollider far = MakeBox(new Vec3(0f, 0f, 10f), layer: 4);

        Assert.True(Physics.Raycast(Vec3.zero, Vec3.forward, out RaycastHit any));
        Assert.Same(near, any.collider);
        Assert.True(Physics.Raycast(Vec3.zero, Vec3.forward, out RaycastHit masked, 100f, 1 << 4));
        Assert.Same(far, masked.collider);
        Assert.Equal(9.5f, masked.distance, 3);
        Assert.False(Physics.Raycast(Vec3.zero, Vec3.forward, 100f, 1 << 5));
        Assert.False(Physics.Raycast(Vec3.zero, Vec3.forward, 9f, 1 << 4));
    }

    /// <summary>
    /// Both switches, the component's enabled flag and the object's active state, must take the
    /// collider out of queries at once, with no step in between.
    /// </summary>
    [Fact]
    public void DisabledCollider_IsNotHit_AndReturnsWhenEnabled()
    {
        using var h = HeadlessEngine.Start();
        BoxCollider box = MakeBox(new Vec3(0f, 0f, 5f), layer: 0);

        box.enabled = false;
        Assert.False(Physics.Raycast(Vec3.zero, Vec3.forward));
        box.enabled = true;
        Assert.True(Physics.Raycast(Vec3.zero, Vec3.forward));
        box.gameObject.SetActive(false);
        Assert.False(Physics.Raycast(Vec3.zero, Vec3.forward));
    }

    [Fact]
    public void Collider_ResizedOrMoved_IsHitAtItsNewSurface()
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        BoxCollider box = MakeBox(new Vec3(0f, 0f, 5f), layer: 0);
        var root = new GameObject("Root");
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        BoxCollider child = MakeBox(new Vec3(0f, 0f, -5f), layer: 0);
        child.transform.SetParent(root.transform, true);

        // Growing the depth to 3 moves the front face to 5 - 1.5 = 3.5. The ray is cast without a
        // step, so a resize must show immediately.
        box.size = new Vec3(1f, 1f, 3f);
        Assert.True(Physics.Raycast(Vec3.zero, Vec3.forward, out RaycastHit grown));
        Assert.Equal(3.5f, grown.distance, 3);

        // Moved to 8, the resized box has its face at 8 - 1.5 = 6.5. The child still has depth 1,
        // so at -7 its face is at 7 - 0.5 = 6.5 as well, and it must still report the parent's
        // body.
        box.transform.position = new Vec3(0f, 0f, 8f);
        child.transform.localPosition = new Vec3(0f, 0f, -7f);
        h.Step();
        Assert.True(Physics.Raycast(Vec3.zero, Vec3.forward, out RaycastHit moved));
        Assert.Equal(6.5f, moved.distance, 3);
        Assert.True(Physics.Raycast(Vec3.zero, Vec3.back, out RaycastHit childHit));
        Assert.Equal(6.5f, childHit.distance, 3);
        Assert.Same(body, childHit.rigidbody);
    }

    [Fact]
    public void KinematicBody_FollowsItsTransform_AndPushesADynamicOne()
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        Physics.gravity = Vec3.zero;
        BoxCollider pusher = MakeBox(new Vec3(0f, 0f, 0f), layer: 0);
        Rigidbody kinematic = pusher.gameObject.AddComponent<Rigidbody>();
        kinematic.isKinematic = true;
        BoxCollider ball = MakeBox(new Vec3(0f, 0f, 2f), layer: 0);
        Rigidbody free = ball.gameObject.AddComponent<Rigidbody>();

        // Moves the body through its transform, not through MovePosition. After a step its back
        // face is at -3.5, which is 2.5 from a ray that starts at -6.
        pusher.transform.position = new Vec3(0f, 0f, -3f);
        h.Step();
        Assert.True(Physics.Raycast(new Vec3(0f, 0f, -6f), Vec3.forward, out RaycastHit hit));
        Assert.Equal(2.5f, hit.distance, 3);

        for (int i = 0; i < 100; i++)
        {
            // A hundred moves of 0.05 carry the pusher 5 units, from -3 to 2. Two boxes of side 1
            // touch at a centre distance of 1, so the free one must end near 3 or beyond; 2.9
            // leaves room for slight overlap.
            kinematic.MovePosition(kinematic.position + new Vec3(0f, 0f, 0.05f));
            h.Step();
        }

        Assert.Equal(2f, pusher.transform.position.z, 3);
        Assert.True(free.position.z > 2.9f, $"the pushed box is at {free.position.z}");
    }

    /// <summary>
    /// A frame of 1/60 s is shorter than the 0.02 s step, so some frames fall between steps and the
    /// drawn pose has to be blended.
    /// </summary>
    [Fact]
    public void InterpolatedBody_ShowsADrawnPoseBetweenSteps_WithoutDisturbingTheSimulation()
    {
        using var h = HeadlessEngine.Start(frameTime: 1f / 60f);
        Physics.gravity = Vec3.zero;
        BoxCollider box = MakeBox(Vec3.zero, layer: 0);
        Rigidbody body = box.gameObject.AddComponent<Rigidbody>();
        body.angularDrag = 0f;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.velocity = new Vec3(0f, 0f, 10f);
        bool sawBlend = false;

        for (int i = 0; i < 60; i++)
        {
            h.Step();
            float drawn = box.transform.position.z;
            float simulated = body.position.z;
            // At speed 10 a step covers 0.2, so the drawn pose may trail the simulated one by at
            // most that much and must never lead it.
            Assert.InRange(drawn, simulated - 10f * 0.02f - 1e-4f, simulated + 1e-4f);
            sawBlend |= simulated - drawn > 1e-3f;
        }

        // Without this, a body drawn exactly at its simulated pose would pass the range check too.
        Assert.True(sawBlend);
        // Sixty frames make one second, which is 50 steps and 10 units; drawing blended poses must
        // not feed back into that.
        Assert.Equal(10f * 0.02f * 50, body.position.z, 3);
    }

    /// <summary>
    /// Makes a collider without a body; callers that need one add a Rigidbody to the returned box's
    /// object.
    /// </summary>
    private static BoxCollider MakeBox(Vec3 position, int layer)
    {
        var go = new GameObject("Box") { layer = layer };
        go.transform.position = position;
        return go.AddComponent<BoxCollider>();
    }
}
