namespace Groundweave.Engine;

/// <summary>A routine yielding this resumes at the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>A routine yielding this resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
}

/// <summary>A routine yielding this resumes once the given seconds of scaled game time have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>A routine yielding this resumes once the given seconds of real (unscaled) time have passed.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}
