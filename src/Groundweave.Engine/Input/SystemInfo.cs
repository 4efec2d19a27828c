namespace Groundweave.Engine;

/// <summary>What kind of device the game runs on.</summary>
public static class SystemInfo
{
    public static DeviceType deviceType =>
        Application.isMobilePlatform ? DeviceType.Handheld : DeviceType.Desktop;

    public static int processorCount => Environment.ProcessorCount;
}
