// The file stream CreateFileStream hands to a script, which owns and closes it. Lua byte arrays are strings and
// cannot be filled in place, so Read returns the filled copy beside the count. A read on a stream opened for writing
// only (or the reverse) and any use after Close fail with the file's path.
namespace Plume.Host;

public sealed class ScriptFileStream : IDisposable
{
    readonly FileStream m_stream;
    bool m_closed;

    public ScriptFileStream(string path, FileMode mode, FileAccess access)
    {
        Path = path;
        m_stream = new FileStream(path, mode, access);
    }

    public string Path { get; }
    public bool CanRead => !m_closed && m_stream.CanRead;
    public bool CanWrite => !m_closed && m_stream.CanWrite;
    public bool CanSeek => !m_closed && m_stream.CanSeek;

    public long Length => Open().Length;

    public long Position
    {
        get => Open().Position;
        set => Open().Position = value >= 0 ? value : throw new ArgumentException($"'{Path}': a position cannot be negative, got {value}");
    }

    /// <summary>Reads up to count bytes into buffer from offset; gives the number read and the buffer with them in.</summary>
    public int Read(byte[] buffer, int offset, int count, out byte[] filled)
    {
        CheckRange(buffer, offset, count);
        int n = Readable().Read(buffer, offset, count);
        filled = buffer;
        return n;
    }

    /// <summary>The next byte, or -1 at the end of the file.</summary>
    public int ReadByte() => Readable().ReadByte();

    /// <summary>Origin 0 is the start of the file, 1 the current position, 2 the end; gives the new position.</summary>
    public long Seek(long offset, int origin)
    {
        if (origin is < 0 or > 2) throw new ArgumentException($"'{Path}': seek origin must be 0 (start), 1 (current) or 2 (end), got {origin}");
        return Open().Seek(offset, (SeekOrigin)origin);
    }

    public void SetLength(long value)
    {
        if (value < 0) throw new ArgumentException($"'{Path}': a length cannot be negative, got {value}");
        Writable().SetLength(value);
    }

    public void Write(byte[] buffer, int offset, int count)
    {
        CheckRange(buffer, offset, count);
        Writable().Write(buffer, offset, count);
    }

    public void WriteByte(byte value) => Writable().WriteByte(value);

    public void Flush() => Open().Flush();

    /// <summary>Closing twice is harmless.</summary>
    public void Close()
    {
        m_closed = true;
        m_stream.Dispose();
    }

    public void Dispose() => Close();

    FileStream Open() => m_closed ? throw new ObjectDisposedException(null, $"'{Path}' is closed") : m_stream;

    FileStream Readable() =>
        Open().CanRead ? m_stream : throw new NotSupportedException($"'{Path}' was opened for writing only; it cannot be read");

    FileStream Writable() =>
        Open().CanWrite ? m_stream : throw new NotSupportedException($"'{Path}' was opened for reading only; it cannot be written");

    void CheckRange(byte[] buffer, int offset, int count)
    {
        if (offset < 0 || count < 0 || offset > buffer.Length - count)
            throw new ArgumentException($"'{Path}': offset {offset} and count {count} do not fit a buffer of {buffer.Length} bytes");
    }
}
