namespace Groundweave.Engine;

/// <summary>What the front end has uploaded and draws, so the game can keep a loading cover up until a frame is whole.</summary>
/// <remarks>
/// Main thread. The front end sets these every frame after drawing, together with each terrain's <c>drawn…Version</c>
/// fields. Without a front end (headless runs) nothing reports: <see cref="active"/> stays false and there is nothing to wait for.
/// </remarks>
public static class DrawReport
{
    /// <summary>True once a front end reports what it draws in this engine.</summary>
    public static bool active
    {
        get => GameEngine.Current?.drawReported ?? false;
        set => GameEngine.Require().drawReported = value;
    }

    /// <summary>True when no grass patch near the camera still waits for its instances to be built or uploaded.</summary>
    public static bool grassSettled
    {
        get => GameEngine.Current?.grassSettled ?? false;
        set => GameEngine.Require().grassSettled = value;
    }
}
