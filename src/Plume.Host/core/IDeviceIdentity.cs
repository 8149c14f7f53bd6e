// What the device layer answers about the phone: telephony ids and secure settings.
namespace Plume.Host;

public interface IDeviceIdentity
{
    /// <summary>The IMEI of a SIM slot from the telephony service ("phone"); null or empty when there is none.</summary>
    string? GetImei(int slot);

    /// <summary>A secure setting such as "android_id".</summary>
    string? GetSecureSetting(string name);
}
