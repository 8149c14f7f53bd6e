// The build target: copies of the sample content folder, each mutated a few ways (bytes flipped, files cut short,
// invalid UTF-8, random bytes, files removed or duplicated, deep JSON, a link back to the folder), built in this
// process. Problems are what a build should answer with; an exception other than a disk fault ends the child, and
// the parent counts it as a death.
using Plume.Engine;

namespace Plume.Cli.Fuzz;

public static class ContentFuzz
{
    public static int Run(int seed, int inputs)
    {
        string sample = RepoPaths.Find("samples/content") ?? throw new DirectoryNotFoundException("samples/content not found beside the program");
        string runtime = Path.Combine(Path.GetTempPath(), "runtime-scripts");
        Plume.Lua.LuaStateResources.WriteRunekoScripts(runtime);
        var rng = new Random(seed);
        int failedBuilds = 0;
        for (int i = 0; i < inputs; i++)
        {
            string work = Path.Combine(Path.GetTempPath(), "content-" + i), output = Path.Combine(Path.GetTempPath(), "out");
            if (Directory.Exists(work)) Directory.Delete(work, true);
            Copy(sample, work);
            var mutations = new List<string>();
            for (int m = rng.Next(1, 4); m > 0; m--) mutations.Add(Mutate(work, rng));
            // The last line a hung child printed says what it was building.
            Console.WriteLine($"fuzz: input {i + 1}: {string.Join("; ", mutations)}");
            try
            {
                var result = ContentBuilder.Build(new ContentBuildOptions { ContentFolder = work, OutputFolder = output, RuntimeScriptsFolder = runtime });
                if (!result.Succeeded) failedBuilds++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { failedBuilds++; }
            Directory.Delete(work, true);
            Console.WriteLine($"fuzz: tried {i + 1} ({failedBuilds} refused)");
        }
        return 0;
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    static readonly byte[][] Hostile =
    {
        new byte[] { 0xFF }, new byte[] { 0xC3, 0x28 }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xF4, 0x90, 0x80, 0x80 },
        "\"\\ud800\""u8.ToArray(), new byte[] { 0 }, "1e999999"u8.ToArray(), "-0"u8.ToArray(), "{\"\":"u8.ToArray(),
        "]]]]"u8.ToArray(), "\"../../../x\""u8.ToArray(), "null"u8.ToArray(),
    };

    /// <summary>Changes one file (or adds a link), and says what it did.</summary>
    static string Mutate(string folder, Random rng)
    {
        // Links made by earlier mutations are not followed here: the build is what should cope with them.
        var files = Directory.GetFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint });
        if (files.Length == 0) return "nothing left";
        string file = files[rng.Next(files.Length)];
        string name = Path.GetRelativePath(folder, file);
        if (new FileInfo(file).LinkTarget != null) return "nothing";
        var bytes = File.ReadAllBytes(file).ToList();
        int kind = rng.Next(9);
        switch (kind)
        {
            case 0:
                for (int k = rng.Next(1, 8); k > 0 && bytes.Count > 0; k--) bytes[rng.Next(bytes.Count)] ^= (byte)(1 << rng.Next(8));
                break;
            case 1:
                int cut = rng.Next(bytes.Count + 1);
                bytes.RemoveRange(cut, bytes.Count - cut);
                break;
            case 2: bytes.InsertRange(rng.Next(bytes.Count + 1), Hostile[rng.Next(Hostile.Length)]); break;
            case 3:
                var junk = new byte[rng.Next(0, 2000)];
                rng.NextBytes(junk);
                bytes = junk.ToList();
                break;
            case 4: File.Delete(file); return "deleted " + name;
            case 5:
                File.Copy(file, Path.Combine(Path.GetDirectoryName(file)!, "copy" + rng.Next(100) + Path.GetFileName(file)), true);
                return "copied " + name;
            case 6:
                int depth = rng.Next(100, 50000);
                bytes.InsertRange(rng.Next(bytes.Count + 1), System.Text.Encoding.ASCII.GetBytes(new string('[', depth) + new string(']', rng.Next(2) * depth)));
                break;
            case 7:
                // A folder link back up: a build that follows links walks forever.
                string link = Path.Combine(Path.GetDirectoryName(file)!, "loop" + rng.Next(100));
                if (!Path.Exists(link)) Directory.CreateSymbolicLink(link, folder);
                return "link to the folder beside " + name;
            default:
                // A value replaced by one of the hostile ones, at a random spot.
                int pos = rng.Next(bytes.Count + 1), len = Math.Min(rng.Next(1, 12), bytes.Count - pos);
                bytes.RemoveRange(pos, len);
                bytes.InsertRange(pos, Hostile[rng.Next(Hostile.Length)]);
                break;
        }
        File.WriteAllBytes(file, bytes.ToArray());
        return new[] { "bits flipped in", "cut short", "hostile bytes into", "random bytes for", "", "", "deep nesting into", "", "a value replaced in" }[kind] + " " + name;
    }
}
