// A read-only view of a file from a byte offset on, so the archive after a bundle's prefix reads as if it began at 0.
namespace Plume.Engine;

/// <summary>
/// Shifts positions by the offset between the caller and the inner stream, which holds the only
/// cursor. With offset 8 over a 100-byte file, Length is 92 and position 0 is byte 8 of the file.
/// </summary>
sealed class OffsetStream(Stream inner, long offset) : Stream
{
    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => inner.Length - offset;

    public override long Position
    {
        get => inner.Position - offset;
        set => inner.Position = value + offset;
    }

    public override int Read(byte[] buffer, int index, int count) => inner.Read(buffer, index, count);
    public override int Read(Span<byte> buffer) => inner.Read(buffer);

    /// <summary>
    /// Only Begin adds the offset going in, as the other origins are relative; the result is always
    /// shifted back. In that file, Seek(-4, End) moves to byte 96 and returns 88.
    /// </summary>
    public override long Seek(long position, SeekOrigin origin) => origin switch
    {
        SeekOrigin.Begin => inner.Seek(position + offset, SeekOrigin.Begin) - offset,
        SeekOrigin.Current => inner.Seek(position, SeekOrigin.Current) - offset,
        _ => inner.Seek(position, SeekOrigin.End) - offset,
    };

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int index, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // This stream owns the inner one, so disposing the archive over it also closes the file.
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
