namespace Groundweave.Engine;

/// <summary>Whether a rigid body's collisions are found only at the step's poses or along its motion.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts at the poses of each step; a very fast body may pass through thin shapes.</summary>
    Discrete,

    /// <summary>Contacts predicted along the motion of the step (continuous detection).</summary>
    Continuous,

    /// <summary>As <see cref="Continuous"/>.</summary>
    ContinuousDynamic,

    /// <summary>As <see cref="Continuous"/>.</summary>
    ContinuousSpeculative,
}
