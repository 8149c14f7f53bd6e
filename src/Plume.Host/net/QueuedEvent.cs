// A socket event as the link queues it: a value, so that a busy link allocates nothing per message beyond the message.
namespace Plume.Host;

/// <summary>A queued socket event: its type and data, and the record it was queued as when it came in as one.</summary>
readonly struct QueuedEvent
{
    public readonly EmSocketEventType Type;
    public readonly byte[]? Data;
    public readonly CSocketEvent? Record;

    public QueuedEvent(EmSocketEventType type, byte[]? data)
    {
        Type = type;
        Data = data;
    }

    public QueuedEvent(CSocketEvent record)
    {
        Type = record.eEventType;
        Data = record.byData;
        Record = record;
    }
}
