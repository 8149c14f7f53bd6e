// A file mapped read-only: the same bytes as reading it, nothing for an empty file, no reading after disposal.
using Plume.Engine;

namespace Plume.Engine.Tests.Core;

public class MappedFileTests
{
    [Fact]
    public void A_mapped_file_holds_the_files_bytes_until_disposed()
    {
        string dir = Directory.CreateTempSubdirectory("plume-mapped-").FullName;
        try
        {
            // Sizes around a page, so the view's offset inside its first page and its last partial page both show.
            foreach (int size in new[] { 1, 4095, 4096, 4097, 100_000 })
            {
                string path = Path.Combine(dir, $"{size}.bin");
                var bytes = new byte[size];
                new Random(size).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                var mapped = MappedFile.Open(path)!;
                Assert.Equal(size, mapped.Length);
                Assert.True(mapped.Span.SequenceEqual(bytes), $"{size} bytes");
                mapped.Dispose();
                mapped.Dispose();
                Assert.Throws<ObjectDisposedException>(() => mapped.Span.Length);
            }
            string empty = Path.Combine(dir, "empty.bin");
            File.WriteAllBytes(empty, []);
            Assert.Null(MappedFile.Open(empty));
            Assert.Throws<FileNotFoundException>(() => MappedFile.Open(Path.Combine(dir, "missing.bin")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
