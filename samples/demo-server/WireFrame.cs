// The game-server wire frame: frame length, message id and body length (signed 16-bit little-endian), then the body.
using System.Buffers.Binary;

namespace Plume.DemoServer;

public static class WireFrame
{
    public const int HeaderSize = 6;
    public const int MaxBody = short.MaxValue - HeaderSize;

    public static byte[] Build(short id, ReadOnlySpan<byte> body)
    {
        if (body.Length > MaxBody) throw new ArgumentException($"a frame body holds at most {MaxBody} bytes, not {body.Length}");
        var frame = new byte[HeaderSize + body.Length];
        BinaryPrimitives.WriteInt16LittleEndian(frame, (short)frame.Length);
        BinaryPrimitives.WriteInt16LittleEndian(frame.AsSpan(2), id);
        BinaryPrimitives.WriteInt16LittleEndian(frame.AsSpan(4), (short)body.Length);
        body.CopyTo(frame.AsSpan(HeaderSize));
        return frame;
    }

    /// <summary>Reads the next frame, or null at the end of the stream. Headers with a negative body length are skipped.</summary>
    public static async Task<(short Id, byte[] Body)?> ReadAsync(Stream stream, CancellationToken cancel)
    {
        var header = new byte[HeaderSize];
        while (true)
        {
            try { await stream.ReadExactlyAsync(header, cancel); }
            catch (EndOfStreamException) { return null; }
            short id = BinaryPrimitives.ReadInt16LittleEndian(header.AsSpan(2));
            short length = BinaryPrimitives.ReadInt16LittleEndian(header.AsSpan(4));
            if (length < 0) continue;
            var body = new byte[length];
            try { await stream.ReadExactlyAsync(body, cancel); }
            catch (EndOfStreamException) { return null; }
            return (id, body);
        }
    }
}
