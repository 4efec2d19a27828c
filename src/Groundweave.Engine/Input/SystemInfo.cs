namespace Groundweave.Engine;

/// <summary>What kind of device the game runs on.</summary>
public static class SystemInfo
{
    public static DeviceType deviceType =>
        Application.isMobilePlatform ? DeviceType.Handheld : DeviceType.Desktop;

    public static int processorCount => Environment.ProcessorCount;

    /// <summary>The graphics driver's name for the device that draws, once the front end opened its window; empty before.</summary>
    public static string graphicsDeviceName { get; private set; } = "";

    /// <summary>True when the scene is drawn by the processor (a software OpenGL driver), where every pixel costs.</summary>
    public static bool graphicsDeviceSoftware { get; private set; }

    internal static void SetGraphicsDevice(string name, bool software)
    {
        graphicsDeviceName = name;
        graphicsDeviceSoftware = software;
    }
}
