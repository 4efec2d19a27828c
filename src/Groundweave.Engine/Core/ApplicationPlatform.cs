/*
 * Tests the running operating system in turn and falls through to LinuxPlayer, so a system none of
 * the tests recognise, such as FreeBSD, also counts as Linux.
 */
namespace Groundweave.Engine;

internal static class ApplicationPlatform
{
    public static RuntimePlatform Detect()
    {
        if (OperatingSystem.IsWindows())
        {
            return RuntimePlatform.WindowsPlayer;
        }

        if (OperatingSystem.IsMacOS())
        {
            return RuntimePlatform.OSXPlayer;
        }

        if (OperatingSystem.IsAndroid())
        {
            return RuntimePlatform.Android;
        }

        return OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer : RuntimePlatform.LinuxPlayer;
    }
}
