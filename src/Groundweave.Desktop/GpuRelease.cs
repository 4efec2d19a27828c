namespace Groundweave.Desktop;

/// <summary>When the renderers let go of GPU copies nothing drew for a while: one policy for every cache.</summary>
internal static class GpuRelease
{
    /// <summary>Frames a copy may go unused before it is released.</summary>
    public const int FramesUnused = 120;

    /// <summary>Frames between sweeps for unused copies; a sweep walks every entry, so it is not done every frame.</summary>
    private const int SweepInterval = 60;

    public static bool IsSweepFrame(int frame) => frame % SweepInterval == 0;
}
