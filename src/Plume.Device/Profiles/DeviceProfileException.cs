// A device profile that cannot be used: names the file and the field (or line) at fault.
namespace Plume.Device;

public sealed class DeviceProfileException(string message) : Exception(message);
