// A movie file with only the boxes a player needs to know its length (ftyp, free, moov with its mvhd).
using System.Buffers.Binary;

namespace Plume.Engine.Tests;

public static class TestMovie
{
    /// <summary>A movie of duration / timescale seconds, its header in version 0 (32-bit) or 1 (64-bit) form.</summary>
    public static byte[] Bytes(uint timescale, ulong duration, int version)
    {
        var ms = new MemoryStream();
        void Box(string type, byte[] body)
        {
            Span<byte> h = stackalloc byte[8];
            BinaryPrimitives.WriteUInt32BigEndian(h, (uint)(8 + body.Length));
            System.Text.Encoding.ASCII.GetBytes(type, h[4..]);
            ms.Write(h);
            ms.Write(body);
        }
        var mvhd = new byte[version == 1 ? 32 + 80 : 20 + 80];
        mvhd[0] = (byte)version;
        if (version == 1)
        {
            BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(20), timescale);
            BinaryPrimitives.WriteUInt64BigEndian(mvhd.AsSpan(24), duration);
        }
        else
        {
            BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(12), timescale);
            BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(16), (uint)duration);
        }
        var inner = new byte[8 + mvhd.Length];
        BinaryPrimitives.WriteUInt32BigEndian(inner, (uint)inner.Length);
        System.Text.Encoding.ASCII.GetBytes("mvhd", inner.AsSpan(4));
        mvhd.CopyTo(inner, 8);
        Box("ftyp", System.Text.Encoding.ASCII.GetBytes("isom\0\0\0\0isom"));
        Box("free", new byte[5]);
        Box("moov", inner);
        return ms.ToArray();
    }
}
