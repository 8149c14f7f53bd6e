// One socket event, made on an I/O thread and consumed once by CNetManager.Run on the main thread.
namespace Plume.Host;

public sealed class CSocketEvent
{
    public EmSocketEventType eEventType;
    /// <summary>Connect: one byte, 0 connected or 1 failed. Receive: the script message. Close: null.</summary>
    public byte[]? byData;

    public CSocketEvent(EmSocketEventType type, byte[]? data)
    {
        eEventType = type;
        byData = data;
    }
}
