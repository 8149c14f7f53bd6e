// docs/guide.md runs as written: each block headed by a file's path ("-- samples/..." or "// tests/...") is that file,
// or a part of it when the path is followed by "(excerpt)"; every Lua block is so headed; and each command of a sh
// block runs (in this process, from the repository root) with exit 0 and prints the lines of the text block after it.
using System.Text.RegularExpressions;

namespace Plume.Cli.Tests;

public partial class GuidePageTests
{
    /// <summary>
    /// Text begins after the opening fence's line and keeps the newline before the closing fence,
    /// so it can equal a file that ends in a newline.
    /// </summary>
    record Block(string Language, string Text);

    /// <summary>
    /// Files are compared first, then the commands run in page order. They share one scratch
    /// folder, so a later command can use what an earlier one wrote.
    /// </summary>
    [Fact]
    public void EveryExampleOnThePageRunsAsShown()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the page's window examples need a display: run them through ./plume test, which starts Xvfb");
        string root = Path.GetDirectoryName(RepoPaths.Find("docs") ?? throw new InvalidOperationException("no docs/ above the tests"))!;
        var blocks = Blocks(File.ReadAllText(Path.Combine(root, "docs", "guide.md")));
        Assert.Contains(blocks, b => b.Language == "sh");

        int files = 0;
        foreach (var block in blocks)
        {
            var header = FileHeader().Match(block.Text);
            Assert.True(header.Success || block.Language != "lua", "a Lua block without its file as the first line:\n" + block.Text);
            if (!header.Success) continue;
            string file = File.ReadAllText(Path.Combine(root, header.Groups[1].Value)), shown = block.Text[header.Length..];
            if (header.Groups[2].Success) Assert.True(file.Contains(shown, StringComparison.Ordinal), $"not a part of {header.Groups[1].Value}:\n{shown}");
            else Assert.Equal(file, shown);
            files++;
        }
        // A minimum count keeps the test from passing on nothing if the page's layout or the
        // header pattern changes; the commands have the same guard below.
        Assert.True(files >= 8, $"only {files} blocks of files found on the page");

        // Paths the page writes to go to a scratch folder; the rest are read from the repository.
        string scratch = Path.Combine(Path.GetTempPath(), "plume-guide-" + Guid.NewGuid().ToString("N"));
        // Both values belong to the whole process, so they are saved here and put back in the
        // finally block even when a command fails.
        string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME"), cwd = Environment.CurrentDirectory;
        try
        {
            Directory.CreateDirectory(scratch);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(scratch, "data"));
            Environment.CurrentDirectory = root;
            int commands = 0;
            for (int i = 0; i < blocks.Count; i++)
            {
                if (blocks[i].Language != "sh") continue;
                var output = new StringWriter();
                foreach (var line in blocks[i].Text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    // The prefix is dropped because the verb runs in this process, on the display
                    // checked for at the top.
                    string command = line.StartsWith("xvfb-run -a ", StringComparison.Ordinal) ? line["xvfb-run -a ".Length..] : line;
                    Assert.StartsWith("./plume ", command);
                    // Arguments are split at single spaces with no shell quoting, so commands on
                    // the page must not rely on quotes, variables or doubled spaces.
                    var args = command["./plume ".Length..].Split(' ').Select(a => Scratch(a, scratch)).ToList();
                    int code = Captured.Verb(args[0], args.Skip(1), out string printed, out string errors);
                    // Output gathers over all commands of the block, and the text block after it
                    // is checked against the sum.
                    output.Write(printed);
                    Assert.True(code == 0, $"{line} exited {code}:\n{printed}\n{errors}");
                    commands++;
                }
                if (i + 1 < blocks.Count && blocks[i + 1].Language == "text")
                {
                    var printed = output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
                    foreach (var expected in blocks[i + 1].Text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                    {
                        int at = printed.IndexOf(expected);
                        Assert.True(at >= 0, $"'{expected}' was not printed by\n{blocks[i].Text}\noutput:\n{output}");
                        // Dropping everything up to the match makes the next search start after
                        // it. With x, A, y, B printed and A, B expected, A is found at 1, y and B
                        // remain, and B is found at 1. Unlisted lines in between are allowed.
                        printed.RemoveRange(0, at + 1);   // in order
                    }
                }
            }
            Assert.True(commands >= 10, $"only {commands} commands found on the page");
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
            Directory.Delete(scratch, true);
        }
    }

    /// <summary>
    /// "/tmp/a.png" becomes a.png in the scratch folder and "out/demo" becomes out/demo there. The
    /// /tmp/ case must come first: Path.Combine returns a rooted second path unchanged, so the .png
    /// case would leave "/tmp/a.png" where it was.
    /// </summary>
    static string Scratch(string arg, string scratch) =>
        arg.StartsWith("/tmp/", StringComparison.Ordinal) ? Path.Combine(scratch, arg["/tmp/".Length..])
        : arg.StartsWith("out/", StringComparison.Ordinal) || arg.EndsWith(".png", StringComparison.Ordinal) ? Path.Combine(scratch, arg)
        : arg;

    /// <summary>
    /// Line ends are normalised first because the fence and header patterns match only "\n".
    /// </summary>
    static List<Block> Blocks(string page) =>
        Fence().Matches(page.Replace("\r\n", "\n")).Select(m => new Block(m.Groups[1].Value, m.Groups[2].Value)).ToList();

    /// <summary>
    /// The lazy body stops at the first line that starts with a fence, and an opening fence needs a
    /// language to count as a block.
    /// </summary>
    [GeneratedRegex(@"^```(\w+)\n(.*?)^```", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex Fence();

    /// <summary>
    /// \A ties the header to the block's first line, and the second group succeeds only when
    /// "(excerpt)" is present, which selects the looser comparison.
    /// </summary>
    [GeneratedRegex(@"\A(?:--|//) ((?:samples|tests)/\S+)( \(excerpt\))?\n")]
    private static partial Regex FileHeader();
}
