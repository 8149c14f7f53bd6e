// A socket event as the link queues it: a value, so that a busy link allocates nothing per message beyond the message.
namespace Plume.Host;

/// <summary>A queued socket event: its type and data, and the record it was queued as when it came in as one.</summary>
readonly struct QueuedEvent
{
    public readonly EmSocketEventType Type;
    /// <summary>For received frames whose messages are not built yet: how many, their messages one after the other in Data; else 0.</summary>
    public readonly int Frames;
    /// <summary>For those frames: how many bytes of Data their messages fill.</summary>
    public readonly int Length;
    public readonly byte[]? Data;
    public readonly CSocketEvent? Record;

    public QueuedEvent(EmSocketEventType type, byte[]? data)
    {
        Type = type;
        Data = data;
    }

    QueuedEvent(byte[] copy, int frames, int length)
    {
        Type = EmSocketEventType.emSocketEventType_Receive;
        Data = copy;
        Frames = frames;
        Length = length;
    }

    public static QueuedEvent FramesIn(byte[] copy, int frames, int length) => new(copy, frames, length);

    public QueuedEvent(CSocketEvent record)
    {
        Type = record.eEventType;
        Data = record.byData;
        Record = record;
    }
}
