// A socket event as the link queues it: a value, so that a busy link allocates nothing per message beyond the message.
namespace Plume.Host;

/// <summary>A queued socket event: its type and data, and the record it was queued as when it came in as one.</summary>
readonly struct QueuedEvent
{
    public readonly EmSocketEventType Type;
    /// <summary>For a received frame whose message is not built yet: where its id starts in Data, a copy of the received bytes; else -1.</summary>
    public readonly int FrameAt;
    public readonly byte[]? Data;
    public readonly CSocketEvent? Record;

    public QueuedEvent(EmSocketEventType type, byte[]? data)
    {
        Type = type;
        Data = data;
        FrameAt = -1;
    }

    QueuedEvent(byte[] received, int frameAt)
    {
        Type = EmSocketEventType.emSocketEventType_Receive;
        Data = received;
        FrameAt = frameAt;
    }

    public static QueuedEvent Frame(byte[] received, int frameAt) => new(received, frameAt);

    public QueuedEvent(CSocketEvent record)
    {
        Type = record.eEventType;
        Data = record.byData;
        Record = record;
        FrameAt = -1;
    }
}
