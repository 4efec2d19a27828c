using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Car
{
    /// <summary>Puts the mesh named "wheel" beside <paramref name="collider"/> at the wheel's world position.</summary>
    /// <remarks>Only the position is taken from the wheel's pose. Without a "wheel" sibling nothing moves.</remarks>
    public virtual void ApplyLocalPositionToVisuals(WheelCollider collider)
    {
        Transform? visual = collider.transform.parent?.Find("wheel");
        if (visual is null)
        {
            return;
        }

        collider.GetWorldPose(out Vec3 position, out Quat _);
        visual.position = position;
    }

    /// <summary>Adjusts one wheel's grip for the current slide; only rear wheels change.</summary>
    /// <remarks>
    /// The factors apply to the stiffnesses the wheel had when the car started, so the grip follows the slide and comes back
    /// when it ends. A wheel the car did not start with keeps what it has.
    /// </remarks>
    public virtual void SetFriction(WheelCollider collider)
    {
        WheelFrictionCurve sideways = collider.sidewaysFriction;
        WheelFrictionCurve forward = collider.forwardFriction;
        if (!ReferenceEquals(collider, FL) && !ReferenceEquals(collider, FR) && StartingGrip(collider) is (float startSideways, float startForward))
        {
            float sidewaysStiffness = startSideways;
            float forwardStiffness = startForward;
            WheelGrip.AdjustRear(WheelGrip.SlideMeasure(localVel), ref sidewaysStiffness, ref forwardStiffness);
            sideways.stiffness = sidewaysStiffness;
            forward.stiffness = forwardStiffness;
        }

        collider.forwardFriction = forward;
        collider.sidewaysFriction = sideways;
    }

    /// <summary>Takes each wheel's stiffnesses as they are now; the slide factors of later steps start from these.</summary>
    private void KeepStartingGrip()
    {
        startingGrip[0] = (RL, RL.sidewaysFriction.stiffness, RL.forwardFriction.stiffness);
        startingGrip[1] = (RR, RR.sidewaysFriction.stiffness, RR.forwardFriction.stiffness);
    }

    private (float sideways, float forward)? StartingGrip(WheelCollider collider)
    {
        foreach ((WheelCollider? wheel, float sideways, float forward) in startingGrip)
        {
            if (ReferenceEquals(wheel, collider))
            {
                return (sideways, forward);
            }
        }

        return null;
    }

    private void UpdateWheelVisuals()
    {
        float step = Time.fixedDeltaTime;
        WheelVisuals.Spin(FLWheel, FL.rpm, step);
        WheelVisuals.Spin(FRWheel, FR.rpm, step);
        WheelVisuals.Spin(RLWheel, RL.rpm, step);
        WheelVisuals.Spin(RRWheel, RR.rpm, step);

        WheelVisuals.ShowSteer(FLWheel, FL.steerAngle);
        WheelVisuals.ShowSteer(FRWheel, FR.steerAngle);
    }
}
