// Kinds of socket events handed from I/O threads to the main thread.
namespace Plume.Host;

public enum EmSocketEventType
{
    emSocketEventType_None = 0,
    emSocketEventType_Connect = 1,
    emSocketEventType_Receive = 2,
    emSocketEventType_Close = 4,
}
