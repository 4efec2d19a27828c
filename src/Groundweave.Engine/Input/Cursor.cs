namespace Groundweave.Engine;

/// <summary>The mouse cursor's lock and visibility; the front end applies them.</summary>
public static class Cursor
{
    public static CursorLockMode lockState { get; set; }

    public static bool visible { get; set; } = true;
}
