/*
 * Checks how CLuaFunction.UnpackUpdateFile writes the records of an update package into a folder,
 * and at which records it must stop. The tests compose a package with UpdatePackageWriter, through
 * Add for a name and its data or Raw for literal record text, save it with Package and unpack it
 * into m_target. What arrived is read back from disk, often through Files, which turns the target
 * tree into one comparable string. Records before a bad one stay written, and the bad one raises
 * InvalidDataException.
 */
namespace Plume.Host.Tests;

public class UnpackUpdateFileTests : IDisposable
{
    readonly HeadlessHost m_host = new();
    readonly string m_target;

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so a case gets its own host
    /// and target folder; the field initializer has set m_host before this body uses it.
    /// </summary>
    public UnpackUpdateFileTests() => m_target = m_host.Folder("persistent-target");

    public void Dispose() => m_host.Dispose();

    string Package(UpdatePackageWriter writer) => writer.Save(Path.Combine(m_host.Home, "update.pkg"));

    /// <summary>
    /// Directory.GetFiles promises no order, so the "path=content" entries are sorted ordinally to
    /// give one fixed string. Empty folders leave no entry.
    /// </summary>
    string Files() => string.Join("|", Directory.GetFiles(m_target, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(m_target, f) + "=" + File.ReadAllText(f)).OrderBy(s => s, StringComparer.Ordinal));

    [Fact]
    public void The_documented_record_layout_is_read()
    {
        // A 5-byte file named a/b.txt: the ASCII text 07a/b.txt00000005 and the data.
        string pkg = Package(new UpdatePackageWriter().Raw("07a/b.txt00000005hello"));
        CLuaFunction.UnpackUpdateFile(pkg, m_target);
        Assert.Equal("a/b.txt=hello", Files());
    }

    [Fact]
    public void Nested_folders_are_created_and_existing_files_replaced()
    {
        // The old text is longer than the new one: overwriting without truncating would leave "new
        // and longer" instead of "new".
        File.WriteAllText(Path.Combine(m_target, "top.txt"), "old and longer");
        var data = new byte[300_000];
        new Random(7).NextBytes(data);
        string pkg = Package(new UpdatePackageWriter()
            .Add("top.txt", "new")
            .Add("assets/ui/login/bg.bytes", data)
            .Add("assets/ui/login/empty.txt", "")
            .Add("lua/中文/名字.lua", "return 1")
            .Raw("0Eupper/CASE.txt0000000Aabcdefghij"));
        CLuaFunction.UnpackUpdateFile(pkg, m_target);
        Assert.Equal("new", File.ReadAllText(Path.Combine(m_target, "top.txt")));
        Assert.Equal(data, File.ReadAllBytes(Path.Combine(m_target, "assets/ui/login/bg.bytes")));
        Assert.Equal(0, new FileInfo(Path.Combine(m_target, "assets/ui/login/empty.txt")).Length);
        Assert.Equal("return 1", File.ReadAllText(Path.Combine(m_target, "lua/中文/名字.lua")));
        Assert.Equal("abcdefghij", File.ReadAllText(Path.Combine(m_target, "upper/CASE.txt")));
    }

    [Fact]
    public void Records_across_read_boundaries_are_exact()
    {
        // Sizes around 1 MiB put headers and data across the reader's window edges, and one file spans several windows.
        var random = new Random(3);
        // The first record is 2 + 9 + 8 header bytes and 1,048,560 of data, 1,048,579 in all, so
        // it ends 3 bytes past 1 MiB. ToArray matters: a lazy sequence would draw new random bytes
        // in the second loop, and the comparison would fail.
        var files = new[] { 1_048_560, 5, 2_621_440, 0, 1_048_576, 77 }
            .Select((size, i) => (name: $"big/{i}.bin", data: RandomBytes(random, size))).ToArray();
        var writer = new UpdatePackageWriter();
        foreach (var (name, data) in files) writer.Add(name, data);
        CLuaFunction.UnpackUpdateFile(Package(writer), m_target);
        foreach (var (name, data) in files)
            Assert.True(data.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(m_target, name))), name);
    }

    static byte[] RandomBytes(Random random, int size)
    {
        var bytes = new byte[size];
        random.NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void Zero_records_write_nothing()
    {
        CLuaFunction.UnpackUpdateFile(Package(new UpdatePackageWriter()), m_target);
        // Looks at folders as well as files, which Files would miss.
        Assert.Empty(Directory.GetFileSystemEntries(m_target));
    }

    [Fact]
    public void Missing_package_raises()
    {
        Assert.Throws<FileNotFoundException>(() => CLuaFunction.UnpackUpdateFile(Path.Combine(m_host.Home, "nope.pkg"), m_target));
    }

    // Each broken package starts with one good record, which must stay written.
    public static TheoryData<string, string> Broken => new()
    {
        { "07bad.txt0000000Aonly four", "record 2 at offset 21 ('bad.txt'): truncated, 10 data bytes announced but 9 left" },
        { "05b.txt000", "record 2 at offset 21 ('b.txt'): truncated in the data length (3 of 8 bytes)" },
        { "09b.t", "record 2 at offset 21: truncated in the name (3 of 9 bytes)" },
        { "0", "record 2 at offset 21: truncated in the name length (1 of 2 bytes)" },
        { "zzb.txt00000001x", "record 2 at offset 21: name length 'zz' is not 2 hexadecimal digits" },
        { "05b.txt0000g001x", "record 2 at offset 21 ('b.txt'): data length '0000g001' is not 8 hexadecimal digits" },
        { "05b.txt80000000", "record 2 at offset 21 ('b.txt'): data length 2147483648 is above 7FFFFFFF" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_records_stop_with_an_error_naming_them(string tail, string message)
    {
        // The good record takes 2 + 6 + 8 + 5 = 21 bytes, hence "record 2 at offset 21" in the
        // expected messages.
        string pkg = Package(new UpdatePackageWriter().Add("ok.txt", "first").Raw(tail));
        var ex = Assert.Throws<InvalidDataException>(() => CLuaFunction.UnpackUpdateFile(pkg, m_target));
        Assert.Equal($"update package '{pkg}', {message}", ex.Message);
        Assert.Equal("ok.txt=first", Files());
    }

    /// <summary>
    /// "a/.." and the empty name resolve to the target folder itself and are refused like those
    /// that climb out. Backslashes count as separators and a drive prefix is refused, even where
    /// the platform would take both as ordinary characters of a file name.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("a/..")]
    [InlineData("/etc/escape.txt")]
    [InlineData("a\\..\\..\\escape.txt")]
    [InlineData("C:/escape.txt")]
    [InlineData("c:escape.txt")]
    [InlineData("")]
    public void Names_that_would_leave_the_target_folder_are_refused(string name)
    {
        // The third record shows that unpacking ends at the refused name instead of skipping it:
        // after.txt must not appear.
        string pkg = Package(new UpdatePackageWriter().Add("ok.txt", "first").Add(name, "evil").Add("after.txt", "never"));
        var ex = Assert.Throws<InvalidDataException>(() => CLuaFunction.UnpackUpdateFile(pkg, m_target));
        Assert.Equal($"update package '{pkg}', record 2 at offset 21 ('{name}'): the name would write outside '{m_target}'; refused", ex.Message);
        Assert.Equal("ok.txt=first", Files());
        Assert.False(File.Exists(Path.Combine(m_host.Home, "escape.txt")));
    }

    [Fact]
    public void Dotted_names_that_stay_inside_are_written()
    {
        // "b..c" merely contains dots and is no step to the parent; "." and the doubled slash drop
        // out of the written paths.
        string pkg = Package(new UpdatePackageWriter().Add("a/./b..c/.hidden", "x").Add("a//d.txt", "y"));
        CLuaFunction.UnpackUpdateFile(pkg, m_target);
        Assert.Equal("a/b..c/.hidden=x|a/d.txt=y", Files());
    }

    [Fact]
    public void Records_through_a_symbolic_link_that_leaves_the_folder_are_refused()
    {
        string outside = m_host.Folder("outside");
        string inside = Directory.CreateDirectory(Path.Combine(m_target, "real")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(m_target, "link"), outside);
        Directory.CreateSymbolicLink(Path.Combine(m_target, "alias"), inside);
        // victim.txt is never created, so this link dangles; writing through it would create the
        // file in the outside folder.
        File.CreateSymbolicLink(Path.Combine(m_target, "file.txt"), Path.Combine(outside, "victim.txt"));
        // Leaves in two steps, hop to link to outside. The first step alone still points inside
        // m_target, so the whole chain has to be followed.
        Directory.CreateSymbolicLink(Path.Combine(m_target, "hop"), Path.Combine(m_target, "link"));
        foreach (var name in new[] { "link/evil9", "file.txt", "hop/deeper/evil", "alias/../link/evil" })
        {
            string pkg = Package(new UpdatePackageWriter().Add("alias/ok.txt", "first").Add(name, "evil"));
            var ex = Assert.Throws<InvalidDataException>(() => CLuaFunction.UnpackUpdateFile(pkg, m_target));
            Assert.Contains("record 2", ex.Message);
            Assert.Contains("refused", ex.Message);
            Assert.Empty(Directory.GetFileSystemEntries(outside));
        }
        // A link that stays inside the folder is followed.
        Assert.Equal("first", File.ReadAllText(Path.Combine(inside, "ok.txt")));
    }
}
