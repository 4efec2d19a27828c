namespace Groundweave.Engine;

/// <summary>The steps of one frame, in the order they run.</summary>
internal enum FramePhase
{
    Input = 1,
    FixedSteps = 2,
    Update = 3,
    TimedRoutines = 4,
    Render = 5,
    EndOfFrame = 6,
    Cleanup = 7,
}
