namespace Plume.Host.Tests;

public class CopyDirectoryTests : IDisposable
{
    readonly HeadlessHost m_host = new();
    readonly string m_source, m_target;

    public CopyDirectoryTests()
    {
        m_source = m_host.Folder("src");
        m_target = Path.Combine(m_host.Home, "dst");
        Write(m_source, "a.txt", "new a");
        Write(m_source, "sub/b.bytes", "new b");
        Write(m_source, "sub/deep/c.txt", "new c");
        Write(m_source, "sub/b.bytes.meta", "meta");
        Write(m_source, ".DS_Store", "ds");
    }

    public void Dispose() => m_host.Dispose();

    static void Write(string root, string rel, string text)
    {
        string path = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    Dictionary<string, string> Target() =>
        Directory.Exists(m_target)
            ? Directory.GetFiles(m_target, "*", SearchOption.AllDirectories)
                .ToDictionary(f => Path.GetRelativePath(m_target, f).Replace('\\', '/'), File.ReadAllText)
            : new();

    // Before each case the target holds an old a.txt and a file the source lacks.
    [Theory]
    [InlineData(false, false, "*", "a.txt=old a|keep.txt=keep|sub/b.bytes=new b|sub/deep/c.txt=new c")]
    [InlineData(true, false, "*", "a.txt=new a|keep.txt=keep|sub/b.bytes=new b|sub/deep/c.txt=new c")]
    [InlineData(false, true, "*", "a.txt=new a|sub/b.bytes=new b|sub/deep/c.txt=new c")]
    [InlineData(true, true, "*", "a.txt=new a|sub/b.bytes=new b|sub/deep/c.txt=new c")]
    [InlineData(true, false, "*.txt", "a.txt=new a|keep.txt=keep|sub/deep/c.txt=new c")]
    [InlineData(false, true, "*.bytes", "sub/b.bytes=new b")]
    public void Flags_and_pattern_decide_what_is_copied(bool isDeleteExist, bool isReplace, string pattern, string expected)
    {
        Write(m_target, "a.txt", "old a");
        Write(m_target, "keep.txt", "keep");
        MiscUtils.CopyDirectory(m_source, m_target, isDeleteExist, isReplace, pattern);
        var files = Target();
        Assert.Equal(expected, string.Join("|", files.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)));
        Assert.DoesNotContain(files.Keys, k => k.EndsWith(".meta") || k.EndsWith(".DS_Store"));
    }

    [Fact]
    public void Sub_folder_repeating_the_source_name_keeps_its_place()
    {
        Write(m_source, "sub/src/again.txt", "nested");
        string relativeSource = Path.GetRelativePath(Environment.CurrentDirectory, m_source);
        MiscUtils.CopyDirectory(relativeSource, m_target, false, false, "again.txt");
        Assert.Equal("sub/src/again.txt=nested", string.Join("|", Target().Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void Missing_target_is_created()
    {
        MiscUtils.CopyDirectory(m_source, m_target, false, false, "*");
        Assert.Equal(3, Target().Count);
    }

    [Fact]
    public void Create_file_helpers_make_folders_and_report_failure()
    {
        string text = Path.Combine(m_host.Home, "x/y/z.txt");
        Assert.True(MiscUtils.CreateTextFile(text, "中文"));
        Assert.Equal(new byte[] { 0xE4, 0xB8, 0xAD, 0xE6, 0x96, 0x87 }, File.ReadAllBytes(text));
        Assert.True(MiscUtils.CreateBytesFile(text, new byte[] { 7 }));
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(text));

        var log = m_host.CaptureLog();
        // A file cannot be made below a file.
        Assert.False(MiscUtils.CreateTextFile(Path.Combine(text, "under.txt"), "x"));
        Assert.Contains(log, e => e.Message.StartsWith("创建文件失败："));
    }
}
