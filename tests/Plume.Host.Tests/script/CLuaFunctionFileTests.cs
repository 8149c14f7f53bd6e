/*
 * Runs CLuaFunction's file helpers against real files: folders, whole-file writers, text reading,
 * numbered stream modes and image loading. xUnit creates a new instance of the class for each test
 * case, so every case gets its own HeadlessHost and Dispose releases it afterwards. Paths are
 * built with P inside the folder obtained from that host. Several checks go through System.IO
 * directly, so that they do not rest on the helpers being tested.
 */
using System.Text;
using Plume.Engine;

namespace Plume.Host.Tests;

public class CLuaFunctionFileTests : IDisposable
{
    readonly HeadlessHost m_host = new();
    readonly string m_dir;

    public CLuaFunctionFileTests() => m_dir = m_host.Folder("files");

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Expects a relative path, because Path.Combine drops m_dir when the second part is rooted.
    /// </summary>
    string P(string rel) => Path.Combine(m_dir, rel);

    [Fact]
    public void Folders_are_made_listed_and_cleared()
    {
        CLuaFunction.CreateDirectory(P("a/b/c"));
        // Creating a folder that already exists must not throw.
        CLuaFunction.CreatFolder(P("a/b/c"));
        CLuaFunction.CreatFolder(P("d"));
        Assert.True(CLuaFunction.DirectoryExists(P("a/b/c")) && CLuaFunction.DirectoryExists(P("d")));
        CLuaFunction.WriteAllText(P("a/one.txt"), "1");
        CLuaFunction.WriteAllText(P("a/b/c/two.txt"), "2");
        // Files in nested folders are listed too. The result is sorted ordinally so the check does
        // not depend on listing order; "b" sorts before "o".
        Assert.Equal(new[] { P("a/b/c/two.txt"), P("a/one.txt") }, CLuaFunction.GetAllFiles(P("a")).Order(StringComparer.Ordinal));
        CLuaFunction.ClearFolder(P("a"));
        Assert.True(Directory.Exists(P("a")));
        Assert.Empty(Directory.GetFileSystemEntries(P("a")));
        // Clearing a missing folder neither throws nor creates it.
        CLuaFunction.ClearFolder(P("missing"));
        Assert.False(Directory.Exists(P("missing")));
        Assert.Equal(m_dir, CLuaFunction.GetDirectoryName(P("x.txt")));
    }

    [Fact]
    public void Every_writer_replaces_the_whole_file()
    {
        // Lambdas bring differing signatures into one shape: WriteByteFile takes the bytes before
        // the path, and WriteAllText takes a string.
        var writers = new (string name, Action<string, byte[]> write)[]
        {
            ("WriteAllBytes", CLuaFunction.WriteAllBytes),
            ("WriteBytesByFileStream", CLuaFunction.WriteBytesByFileStream),
            ("WriteByteFile", (p, b) => CLuaFunction.WriteByteFile(b, p)),
            ("WriteBundle", CLuaFunction.WriteBundle),
            ("WriteAllText", (p, b) => CLuaFunction.WriteAllText(p, Encoding.UTF8.GetString(b))),
        };
        foreach (var (name, write) in writers)
        {
            string path = P(name + ".bin");
            write(path, Encoding.UTF8.GetBytes("a much longer first content"));
            // Three UTF-8 bytes over 27: a writer that did not cut the file would leave the old
            // tail. The exact byte comparison also rules out an added byte order mark.
            write(path, Encoding.UTF8.GetBytes("短"));
            Assert.True(CLuaFunction.FileExists(path), name);
            Assert.Equal(Encoding.UTF8.GetBytes("短"), CLuaFunction.ReadByteFile(path));
            Assert.Equal("短", CLuaFunction.FileReadAllText(path));
        }
        CLuaFunction.DeleteFile(P("WriteBundle.bin"));
        // Deleting a file that is already gone must pass silently, as must a path whose folder
        // does not exist.
        CLuaFunction.DeleteFile(P("WriteBundle.bin"));
        Assert.False(CLuaFunction.FileExists(P("WriteBundle.bin")));
        CLuaFunction.DeleteFile(P("no/such/folder/file"));
    }

    [Fact]
    public void Text_reading_honours_a_byte_order_mark_and_errors_reach_the_caller()
    {
        File.WriteAllBytes(P("bom.txt"), new byte[] { 0xEF, 0xBB, 0xBF, 0x41 });
        Assert.Equal("A", CLuaFunction.FileReadAllText(P("bom.txt")));
        Assert.Throws<FileNotFoundException>(() => CLuaFunction.FileReadAllText(P("none.txt")));
        // The writer does not create missing parent folders.
        Assert.Throws<DirectoryNotFoundException>(() => CLuaFunction.WriteAllBytes(P("no/such/x"), new byte[1]));
    }

    /// <summary>
    /// The numbers are those of .NET's FileMode and FileAccess (1 read, 2 write, 3 both). Append is
    /// paired with 2 because .NET allows it for writing only.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "CreateNew")]
    [InlineData(2, 3, "Create")]
    [InlineData(4, 3, "OpenOrCreate")]
    [InlineData(6, 2, "Append")]
    public void File_streams_take_numeric_modes(int mode, int access, string expectedMode)
    {
        string path = P(expectedMode + ".dat");
        using (var s = CLuaFunction.CreateFileStream(path, mode, access)) s.Write(new byte[] { 1, 2 }, 0, 2);
        // 3 and 1 stand for Open and Read.
        using (var s = CLuaFunction.CreateFileStream(path, 3, 1))
        {
            Assert.True(s.CanRead);
            Assert.False(s.CanWrite);
            Assert.Equal(2, s.Length);
        }
        // CreateNew must fail now that the file exists.
        if (mode == 1) Assert.Throws<IOException>(() => CLuaFunction.CreateFileStream(path, 1, 2));
        // Mode 5 is Truncate, so opening alone cuts the two bytes to none.
        using (CLuaFunction.CreateFileStream(path, 5, 2)) { }
        Assert.Equal(0, new FileInfo(path).Length);
    }

    /// <summary>
    /// Each row lies just outside a valid range, 1 to 6 for the mode and 1 to 3 for the access, and
    /// the exception must name the argument at fault.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "fileMode")]
    [InlineData(7, 1, "fileMode")]
    [InlineData(2, 0, "fileAccess")]
    [InlineData(2, 4, "fileAccess")]
    public void File_stream_refuses_unknown_numbers(int mode, int access, string field)
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => CLuaFunction.CreateFileStream(P("x"), mode, access));
        Assert.Equal(field, ex.ParamName);
    }

    [Fact]
    public void LoadTexture_decodes_to_the_image_size()
    {
        // A missing file gives null, whereas one that cannot be decoded throws with the file's
        // name in the message.
        Assert.Null(CLuaFunction.LoadTexture(P("missing.png"), 4, 4));
        var source = new Texture(3, 2);
        // A single coloured pixel in the last column and row would reveal a flipped or shifted
        // image.
        source.SetPixel(2, 1, new Color32(10, 20, 30, 255));
        File.WriteAllBytes(P("img.png"), source.EncodeToPng());
        // The 64 × 64 asked for gives way to the image's own 3 × 2.
        var tex = CLuaFunction.LoadTexture(P("img.png"), 64, 64)!;
        Assert.Equal((3, 2), (tex.Width, tex.Height));
        Assert.Equal(new Color32(10, 20, 30, 255), tex.GetPixel(2, 1));
        File.WriteAllText(P("bad.png"), "not an image");
        var ex = Assert.Throws<InvalidDataException>(() => CLuaFunction.LoadTexture(P("bad.png"), 1, 1));
        Assert.Contains("bad.png", ex.Message);
        Assert.Equal(new byte[5], CLuaFunction.CreateByteArr(5));
    }
}
