// Binary reader/writer for game-server messages: integers little-endian, floats big-endian, strings as a 16-bit byte count plus UTF-8.
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Plume.Host;

public sealed class ByteBuffer
{
    // A writing buffer writes through a binary writer into a growable stream. A reading buffer reads the
    // caller's array in place from a cursor: messages are read once per frame by the thousand, so a reading
    // buffer is one small object (the array or the writer in one field, 32 bytes in all).
    object? m_data;   // the array read from, or the writer (over its stream); null once closed
    int m_position, m_end;

    /// <summary>A writing buffer over a growable empty stream.</summary>
    public ByteBuffer() => m_data = new BinaryWriter(new MemoryStream());

    /// <summary>A reading buffer over the caller's bytes, read in place; null data gives a writing buffer.</summary>
    public ByteBuffer(byte[]? data) : this(data, 0, data?.Length ?? 0) { }

    public ByteBuffer(byte[]? data, int index, int count)
    {
        if (data == null)
        {
            m_data = new BinaryWriter(new MemoryStream());
            return;
        }
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (data.Length - index < count) throw new ArgumentException($"ByteBuffer: {count} bytes at {index} run past the {data.Length}-byte array");
        m_data = data;
        m_position = index;
        m_end = index + count;
    }

    // A reading buffer has no writer and a writing one nothing to read; using the missing one is a null-object error.
    BinaryWriter W => m_data as BinaryWriter ?? throw new NullReferenceException("ByteBuffer: no writer (the buffer is closed or was created over data)");

    // Every read of every message comes here: exact type tests (the field holds an array or our own writer)
    // and the throws kept out of line, so that it inlines into each read.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ReadOnlySpan<byte> Take(int n)
    {
        object? data = m_data;
        if (data == null || data.GetType() == typeof(BinaryWriter)) throw NothingToRead();
        if (m_end - m_position < n) throw PastTheEnd();
        var span = new ReadOnlySpan<byte>(Unsafe.As<byte[]>(data), m_position, n);
        m_position += n;
        return span;
    }

    static NullReferenceException NothingToRead() => new("ByteBuffer: nothing to read (the buffer is closed or was created for writing)");
    static EndOfStreamException PastTheEnd() => new("ByteBuffer: read past the end of the data");

    // What is left when a counted read asks for more than remains.
    ReadOnlySpan<byte> TakeUpTo(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        return Take(Math.Min(n, m_end - m_position));
    }

    public void Close()
    {
        // the writer closes its stream with it
        (m_data as BinaryWriter)?.Close();
        m_data = null;
    }

    public void WriteByte(byte v) => W.Write(v);
    public void WriteInt(int v) => W.Write(v);
    public void WriteShort(ushort v) => W.Write(v);
    public void WriteLong(long v) => W.Write(v);
    public void WriteFloat(float v) => W.Write(BinaryPrimitives.ReverseEndianness(BitConverter.SingleToInt32Bits(v)));
    public void WriteDouble(double v) => W.Write(BinaryPrimitives.ReverseEndianness(BitConverter.DoubleToInt64Bits(v)));

    public void WriteString(string v)
    {
        var w = W;
        byte[] bytes = Encoding.UTF8.GetBytes(v);
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    public void WriteBytes(byte[] v)
    {
        var w = W;
        w.Write(v.Length);
        w.Write(v);
    }

    /// <summary>The scripts' byte string (a Lua string holding raw bytes), framed like WriteBytes.</summary>
    public void WriteBuffer(byte[] strBuffer) => WriteBytes(strBuffer);

    public byte ReadByte() => Take(1)[0];
    public ushort ReadShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public float ReadFloat() => BinaryPrimitives.ReadSingleBigEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleBigEndian(Take(8));

    /// <summary>Decodes the counted UTF-8 bytes, or only those that remain when the data ends early.</summary>
    public string ReadString()
    {
        int len = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        return Encoding.UTF8.GetString(TakeUpTo(len));
    }

    /// <summary>The counted bytes, or only those that remain when the data ends early.</summary>
    public byte[] ReadBytes() => ReadByteSpan().ToArray();

    /// <summary>What ReadBytes reads, as a view of the data: the scripts' ReadBytes copies it into a Lua string directly.</summary>
    public ReadOnlySpan<byte> ReadByteSpan()
    {
        int len = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        return TakeUpTo(len);
    }

    public byte[] ReadBuffer() => ReadBytes();

    /// <summary>A copy of every byte written so far.</summary>
    public byte[] ToBytes()
    {
        var w = W;
        w.Flush();
        return ((MemoryStream)w.BaseStream).ToArray();
    }

    public void Flush() => W.Flush();
}
