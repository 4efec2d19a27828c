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
    /// <remarks>The wheel collider is where the adjusted stiffnesses live: they compound while the slide lasts and nothing restores them.</remarks>
    public virtual void SetFriction(WheelCollider collider)
    {
        WheelFrictionCurve sideways = collider.sidewaysFriction;
        WheelFrictionCurve forward = collider.forwardFriction;
        if (!ReferenceEquals(collider, FL) && !ReferenceEquals(collider, FR))
        {
            float sidewaysStiffness = sideways.stiffness;
            float forwardStiffness = forward.stiffness;
            WheelGrip.AdjustRear(WheelGrip.SlideMeasure(localVel), ref sidewaysStiffness, ref forwardStiffness);
            sideways.stiffness = sidewaysStiffness;
            forward.stiffness = forwardStiffness;
        }

        collider.forwardFriction = forward;
        collider.sidewaysFriction = sideways;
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
