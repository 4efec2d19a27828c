namespace Groundweave.Engine;

/// <summary>How a rigid body's drawn pose is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the pose of the last physics step.</summary>
    None,

    /// <summary>The transform shows a blend of the last two steps' poses, one step behind.</summary>
    Interpolate,

    /// <summary>The transform shows the last step's pose moved on by the body's velocity.</summary>
    Extrapolate,
}
