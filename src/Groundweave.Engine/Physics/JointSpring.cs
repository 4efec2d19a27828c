namespace Groundweave.Engine;

/// <summary>A spring with a damper, pulling toward a target position.</summary>
public struct JointSpring
{
    /// <summary>Stiffness in N/m.</summary>
    public float spring;

    /// <summary>Damping in N·s/m.</summary>
    public float damper;

    /// <summary>For a wheel: the rest position along the suspension travel, 0 fully extended to 1 fully compressed.</summary>
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
