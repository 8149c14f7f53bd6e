// Reads a movie's duration from the header box ("moov/mvhd") of an MP4 or MOV file.
using System.Buffers.Binary;

namespace Plume.Engine;

/// <summary>
/// Boxes nest, each opening with a big-endian size that counts its own header, then a four-letter
/// type. The stream's position carries the state between the methods, so the stream must be
/// seekable and start at the first box.
/// </summary>
public static class Mp4Header
{
    /// <summary>Duration in seconds, or null when the file has no readable movie header.</summary>
    public static double? ReadDuration(Stream stream)
    {
        // The order matters: finding "moov" leaves the stream at its first child, and its end then
        // bounds the search for "mvhd".
        return FindBox(stream, stream.Length, "moov") is long moovEnd && FindBox(stream, moovEnd, "mvhd") is long mvhdEnd
            ? ReadMvhd(stream, mvhdEnd)
            : null;
    }

    /// <summary>Walks sibling boxes up to <paramref name="end"/>; leaves the stream inside the named box.</summary>
    static long? FindBox(Stream s, long end, string type)
    {
        Span<byte> head = stackalloc byte[16];
        while (s.Position + 8 <= end)
        {
            long start = s.Position;
            if (s.ReadAtLeast(head[..8], 8, throwOnEndOfStream: false) < 8) return null;
            long size = BinaryPrimitives.ReadUInt32BigEndian(head);
            string name = System.Text.Encoding.ASCII.GetString(head.Slice(4, 4));
            int headerLength = 8;
            // Size 1 means a 64-bit size follows the type; size 0 means the box runs to the end of
            // its parent.
            if (size == 1)
            {
                if (s.ReadAtLeast(head.Slice(8, 8), 8, throwOnEndOfStream: false) < 8) return null;
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(head.Slice(8, 8));
                headerLength = 16;
            }
            else if (size == 0) size = end - start;
            // A size below the header's would stall the walk or send it backwards, and one past
            // the parent's end would leave it, so both end the search.
            if (size < headerLength || start + size > end) return null;
            if (name == type) return start + size;
            s.Position = start + size;
        }
        return null;
    }

    static double? ReadMvhd(Stream s, long end)
    {
        Span<byte> b = stackalloc byte[32];
        if (s.ReadAtLeast(b[..4], 4, throwOnEndOfStream: false) < 4) return null;
        int version = b[0];
        // After version and flags come two times, the timescale and the duration: 8+8+4+8 bytes in
        // version 1, four 4-byte fields otherwise.
        int fields = version == 1 ? 28 : 16;
        if (s.Position + fields > end || s.ReadAtLeast(b[..fields], fields, throwOnEndOfStream: false) < fields) return null;
        uint timescale = version == 1 ? BinaryPrimitives.ReadUInt32BigEndian(b.Slice(16, 4)) : BinaryPrimitives.ReadUInt32BigEndian(b.Slice(8, 4));
        ulong duration = version == 1 ? BinaryPrimitives.ReadUInt64BigEndian(b.Slice(20, 8)) : BinaryPrimitives.ReadUInt32BigEndian(b.Slice(12, 4));
        if (timescale == 0) return null;
        // Duration counts timescale units: 1500 at 600 per second is 2.5 seconds.
        return duration / (double)timescale;
    }
}
