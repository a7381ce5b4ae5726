/*
 * Names the device classes; DeviceIdentifier sets only Phone or Tablet.
 */
namespace Corvella;

public enum EDeviceType
{
    Phone = 0,
    Tablet = 1,
    Standalone = 2,
    Console = 3,
}
