// The message buffer's byte layout, read-back of every type, and the failures of the wrong direction.
namespace Plume.Host.Tests;

public class ByteBufferTests
{
    /// <summary>
    /// The layout mixes byte orders: float and double are big-endian (1.0f is 3F800000), while
    /// integers and length prefixes are little-endian. A string has a 2-byte length that counts
    /// UTF-8 bytes, not characters, so 中 gives 0300 and then three bytes. Byte arrays and buffers
    /// have a 4-byte length.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer>, string> Encodings => new()
    {
        { "float 1.0", b => b.WriteFloat(1.0f), "3F800000" },
        { "int 1", b => b.WriteInt(1), "01000000" },
        { "int -2", b => b.WriteInt(-2), "FEFFFFFF" },
        { "short 1", b => b.WriteShort(1), "0100" },
        { "short 65535", b => b.WriteShort(65535), "FFFF" },
        { "byte 200", b => b.WriteByte(200), "C8" },
        { "long 1", b => b.WriteLong(1), "0100000000000000" },
        { "double 1.0", b => b.WriteDouble(1.0), "3FF0000000000000" },
        { "empty string", b => b.WriteString(""), "0000" },
        { "string AB", b => b.WriteString("AB"), "02004142" },
        { "string 中", b => b.WriteString("中"), "0300E4B8AD" },
        { "bytes", b => b.WriteBytes(new byte[] { 7, 8, 9 }), "03000000070809" },
        { "buffer", b => b.WriteBuffer(new byte[] { 1 }), "0100000001" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Writes_the_fixed_byte_layout(string what, Action<ByteBuffer> write, string hex)
    {
        var b = new ByteBuffer();
        write(b);
        // Compared as a bool so that a failure shows the name of the case.
        Assert.True(hex == Convert.ToHexString(b.ToBytes()), what);
    }

    [Fact]
    public void Every_type_reads_back_what_was_written()
    {
        var w = new ByteBuffer();
        w.WriteByte(255); w.WriteShort(40000); w.WriteInt(int.MinValue); w.WriteLong(long.MaxValue);
        w.WriteFloat(-3.25f); w.WriteDouble(Math.PI); w.WriteString("héllo 世界"); w.WriteBytes(new byte[] { 1, 2 }); w.WriteBuffer(Array.Empty<byte>());
        // The bytes carry no type tags, so the reads below must follow the order of the writes
        // exactly.
        var r = new ByteBuffer(w.ToBytes());
        Assert.Equal(255, r.ReadByte());
        Assert.Equal(40000, r.ReadShort());
        Assert.Equal(int.MinValue, r.ReadInt());
        Assert.Equal(long.MaxValue, r.ReadLong());
        Assert.Equal(-3.25f, r.ReadFloat());
        Assert.Equal(Math.PI, r.ReadDouble());
        Assert.Equal("héllo 世界", r.ReadString());
        Assert.Equal(new byte[] { 1, 2 }, r.ReadBytes());
        Assert.Empty(r.ReadBuffer());
        // A byte read past the last value throws instead of returning a default.
        Assert.Throws<EndOfStreamException>(() => r.ReadByte());
    }

    [Fact]
    public void Reading_reads_in_place_and_counted_reads_stop_at_the_end()
    {
        var data = new byte[] { 0xFF, 0xFF, 9, 2, 0, 0x41, 0x42 };
        // Offset 3 and count 4 select 02 00 41 42: a length of 2, then "AB". The bytes before the
        // offset are not looked at.
        var r = new ByteBuffer(data, 3, 4);
        Assert.Equal("AB", r.ReadString());

        // FF FF comes back as 65535 and not -1: ReadShort gives the unsigned value, unlike the
        // signed ids in message frames.
        Assert.Equal(65535, new ByteBuffer(data).ReadShort());
        // a count larger than what is left yields what is left
        Assert.Equal(new byte[] { 5 }, new ByteBuffer(new byte[] { 9, 0, 0, 0, 5 }).ReadBytes());
        Assert.Equal("A", new ByteBuffer(new byte[] { 9, 0, 0x41 }).ReadString());
        // Fixed-size values are not shortened the way counted ones are: three bytes cannot make an
        // int, so the read throws.
        Assert.Throws<EndOfStreamException>(() => new ByteBuffer(new byte[] { 1, 2, 3 }).ReadInt());
    }

    [Fact]
    public void Wrong_direction_and_closed_buffers_fail()
    {
        // A buffer works in one direction. One made from an array only reads, one made without
        // arguments only writes, and using the other side raises NullReferenceException. Close
        // ends the writing side in the same way.
        Assert.Throws<NullReferenceException>(() => new ByteBuffer(new byte[4]).ToBytes());
        Assert.Throws<NullReferenceException>(() => new ByteBuffer(new byte[4]).WriteInt(1));
        Assert.Throws<NullReferenceException>(() => new ByteBuffer().ReadInt());
        Assert.Throws<NullReferenceException>(() => new ByteBuffer(null).ReadInt());
        var closed = new ByteBuffer();
        closed.WriteInt(1);
        closed.Close();
        Assert.Throws<NullReferenceException>(() => closed.ToBytes());
        Assert.Throws<NullReferenceException>(() => closed.WriteInt(1));
    }
}
