// A socket event as the link queues it: a value, so that a busy link allocates nothing per message beyond the message.
namespace Plume.Host;

/// <summary>A queued socket event: its type and data, and the record it was queued as when it came in as one.</summary>
readonly struct QueuedEvent
{
    public readonly EmSocketEventType Type;
    /// <summary>For received frames whose messages are not built yet: how many, their messages one after the other in Data; else 0.</summary>
    public readonly int Frames;
    public readonly byte[]? Data;
    public readonly CSocketEvent? Record;

    public QueuedEvent(EmSocketEventType type, byte[]? data)
    {
        Type = type;
        Data = data;
    }

    QueuedEvent(byte[] copy, int frames)
    {
        Type = EmSocketEventType.emSocketEventType_Receive;
        Data = copy;
        Frames = frames;
    }

    public static QueuedEvent FramesIn(byte[] copy, int frames) => new(copy, frames);

    public QueuedEvent(CSocketEvent record)
    {
        Type = record.eEventType;
        Data = record.byData;
        Record = record;
    }
}
