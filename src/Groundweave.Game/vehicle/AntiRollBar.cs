using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>An axle's anti-roll bar: the side whose wheel is compressed more is held up, the other pulled down, toward level.</summary>
/// <remarks>It keeps the body from leaning far in turns and from tipping on side slopes, without stiffening the ride over bumps
/// that lift both wheels together.</remarks>
public class AntiRollBar : Behaviour
{
    public WheelCollider? left;
    public WheelCollider? right;

    /// <summary>Force in newtons per metre of difference between the two wheels' compressions.</summary>
    public float stiffness = 8000f;

    protected override void FixedUpdate()
    {
        if (left is null || right is null || !left || !right || left.attachedRigidbody is not { } body || !body.gameObject.activeInHierarchy || body.isKinematic)
        {
            return;
        }

        float force = (left.compression - right.compression) * stiffness;
        if (force == 0f)
        {
            return;
        }

        Vec3 up = body.transform.up;
        if (left.isGrounded)
        {
            body.AddForceAtPosition(up * force, left.transform.position);
        }

        if (right.isGrounded)
        {
            body.AddForceAtPosition(up * -force, right.transform.position);
        }
    }
}
