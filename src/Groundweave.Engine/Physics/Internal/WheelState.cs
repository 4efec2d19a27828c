namespace Groundweave.Engine;

/// <summary>A wheel's simulation state: spin, contact, and the values carried between the phases of one substep.</summary>
internal sealed class WheelState
{
    public float AngularVelocity;
    public float SpinDegrees;
    public bool Grounded;
    public WheelHit Hit;
    public float SprungMass;

    /// <summary>Suspension extension e (0 fully compressed, D fully extended) of the last substep.</summary>
    public float ExtensionValue;

    // Per step: the mount in the body's frame relative to the centre of mass, and the wheel's turn relative to the body.
    public Vec3 MountFromCenter;
    public Quat MountRotation = Quat.identity;

    // Per substep.
    public Vec3 Up;
    public Vec3 ContactPoint;
    public Vec3 ForcePoint;
    public Vec3 ForwardDir;
    public Vec3 SideDir;
    public Vec3 GroundVelocity;
    public BodyLink? GroundBody;
    public Jitter2.Dynamics.RigidBody? Body;
    public Vec3 SuspensionImpulse;
    public float NormalLoad;
    public float Reference;
    public float ForwardCap;
    public float SideCap;
    public float ForwardPeak;
    public float ForwardLimit;
    public float SidePeak;
    public float ForwardAccumulated;
    public float SideAccumulated;
    public float ForwardInverseMass;
    public float SideInverseMass;
    public bool BrakeLocked;
    public float BrakeCapacity;

    public float Extension(WheelCollider wheel) => Grounded ? ExtensionValue : MathF.Max(0f, wheel.suspensionDistance);

    public void Reset(WheelCollider wheel)
    {
        Grounded = false;
        Hit = default;
        ExtensionValue = MathF.Max(0f, wheel.suspensionDistance);
    }

    public void FinishStep()
    {
        SpinDegrees %= 360f;
        if (!Grounded)
        {
            Hit = default;
        }
    }

    /// <summary>The wheel centre (at full compression) and the wheel's turn in the body's frame, from local transform values only.</summary>
    public static void ReadMount(WheelCollider wheel, Rigidbody? body, out Vec3 mount, out Quat rotation)
    {
        if (body is null)
        {
            // Without a body the wheel's own transform is the frame.
            mount = Vec3.Scale(wheel.transform.lossyScale, wheel.center);
            rotation = Quat.identity;
            return;
        }

        Transform frame = body.transform;
        Vec3 p = wheel.center;
        Quat r = Quat.identity;
        for (Transform? t = wheel.transform; t is not null && !ReferenceEquals(t, frame); t = t.parent)
        {
            p = t.localPosition + t.localRotation * Vec3.Scale(t.localScale, p);
            r = t.localRotation * r;
        }

        mount = Vec3.Scale(frame.lossyScale, p);
        rotation = r;
    }
}
