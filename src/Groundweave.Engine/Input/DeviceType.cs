/*
 * SystemInfo.deviceType picks between Handheld and Desktop of these kinds.
 */
namespace Groundweave.Engine;

public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}
