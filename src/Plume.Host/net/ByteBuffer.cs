// Binary reader/writer for game-server messages: integers little-endian, floats big-endian, strings as a 16-bit byte count plus UTF-8.
using System.Buffers.Binary;
using System.Text;

namespace Plume.Host;

public sealed class ByteBuffer
{
    MemoryStream? stream;
    BinaryWriter? writer;
    BinaryReader? reader;

    /// <summary>A writing buffer over a growable empty stream.</summary>
    public ByteBuffer()
    {
        stream = new MemoryStream();
        writer = new BinaryWriter(stream);
    }

    /// <summary>A reading buffer over the caller's bytes, read in place; null data gives a writing buffer.</summary>
    public ByteBuffer(byte[]? data)
    {
        if (data == null)
        {
            stream = new MemoryStream();
            writer = new BinaryWriter(stream);
            return;
        }
        stream = new MemoryStream(data, false);
        reader = new BinaryReader(stream);
    }

    public ByteBuffer(byte[]? data, int index, int count)
    {
        if (data == null)
        {
            stream = new MemoryStream();
            writer = new BinaryWriter(stream);
            return;
        }
        stream = new MemoryStream(data, index, count, false);
        reader = new BinaryReader(stream);
    }

    // A reading buffer has no writer and a writing one no reader; using the missing one is a null-object error.
    BinaryWriter W => writer ?? throw new NullReferenceException("ByteBuffer: no writer (the buffer is closed or was created over data)");
    BinaryReader R => reader ?? throw new NullReferenceException("ByteBuffer: no reader (the buffer is closed or was created for writing)");

    public void Close()
    {
        writer?.Close();
        reader?.Close();
        stream?.Close();
        writer = null;
        reader = null;
        stream = null;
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

    public byte ReadByte() => R.ReadByte();
    public ushort ReadShort() => (ushort)R.ReadInt16();
    public int ReadInt() => R.ReadInt32();
    public long ReadLong() => R.ReadInt64();
    public float ReadFloat() => BitConverter.Int32BitsToSingle(BinaryPrimitives.ReverseEndianness(R.ReadInt32()));
    public double ReadDouble() => BitConverter.Int64BitsToDouble(BinaryPrimitives.ReverseEndianness(R.ReadInt64()));

    /// <summary>Decodes the counted UTF-8 bytes, or only those that remain when the data ends early.</summary>
    public string ReadString()
    {
        var r = R;
        int len = r.ReadUInt16();
        return Encoding.UTF8.GetString(r.ReadBytes(len));
    }

    /// <summary>The counted bytes, or only those that remain when the data ends early.</summary>
    public byte[] ReadBytes()
    {
        var r = R;
        int len = r.ReadInt32();
        return r.ReadBytes(len);
    }

    public byte[] ReadBuffer() => ReadBytes();

    /// <summary>A copy of every byte written so far.</summary>
    public byte[] ToBytes()
    {
        var w = W;
        w.Flush();
        return stream!.ToArray();
    }

    public void Flush() => W.Flush();
}
