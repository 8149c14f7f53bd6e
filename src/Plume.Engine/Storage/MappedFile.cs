// A whole file mapped read-only: its pages are read from the page cache as they are touched, instead of the file
// being copied onto the managed heap (where every byte stays resident until a collection, and longer).
using System.IO.MemoryMappedFiles;

namespace Plume.Engine;

public sealed unsafe class MappedFile : IDisposable
{
    readonly MemoryMappedViewAccessor m_view;
    readonly byte* m_start;
    bool m_disposed;

    MappedFile(MemoryMappedViewAccessor view, byte* start, int length)
    {
        m_view = view;
        m_start = start;
        Length = length;
    }

    /// <summary>
    /// The file mapped, or null when it is empty (there is nothing to map). The file must not change while mapped.
    /// Throws what opening the file throws; a file past 2 GiB is an IOException. Undisposed, the mapping stays
    /// for the rest of the process (a span of it is never left pointing at unmapped memory).
    /// </summary>
    public static MappedFile? Open(string path)
    {
        using var handle = File.OpenHandle(path);
        long length = RandomAccess.GetLength(handle);
        if (length == 0) return null;
        if (length > int.MaxValue) throw new IOException($"'{path}' is too large to map ({length} bytes)");
        MemoryMappedViewAccessor view;
        using (var file = MemoryMappedFile.CreateFromFile(handle, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true))
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        return new MappedFile(view, start + view.PointerOffset, (int)length);
    }

    public int Length { get; }

    public ReadOnlySpan<byte> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            return new ReadOnlySpan<byte>(m_start, Length);
        }
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        m_view.SafeMemoryMappedViewHandle.ReleasePointer();
        m_view.Dispose();
    }
}
