// Builds a hot update: an overlay content folder laid over the game's content, built like the game, and every file of
// StreamingAssets that differs from the game's own build written as one update package, with the version file that
// announces it (its version, package name, size and SHA-256).
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Plume.Engine;

namespace Plume.Cli;

public static class UpdatePackageBuild
{
    /// <summary>The overlay's own file: { "resVersion": N }, the version the update brings (the game ships 1).</summary>
    public const string OverlaySettingsFile = "update.json";
    public const string VersionFile = "version.json";
    const string Raw = "StreamingAssets";
    const string Player = "Data";

    public sealed record Result(string VersionFile, string Package, IReadOnlyList<string> Files, long Size);

    /// <summary>
    /// Writes the package and version file into the output folder. The base build must be the game's current build
    /// of baseContent. Problems (a build error, an overlay that changes what only a new player can carry) raise an
    /// error naming the file; the output folder is then left as it was.
    /// </summary>
    public static Result Build(string baseContent, string overlay, string baseBuild, string output, string? runtimeScripts, Action<string>? progress = null)
    {
        int version = ReadVersion(Path.Combine(overlay, OverlaySettingsFile));
        CheckLua(overlay);
        string work = Path.Combine(Path.GetTempPath(), "plume-update-" + Guid.NewGuid().ToString("N"));
        try
        {
            string merged = Path.Combine(work, "content");
            CopyTree(baseContent, merged, skip: null);
            CopyTree(overlay, merged, skip: OverlaySettingsFile);
            string built = Path.Combine(work, "build");
            var result = ContentBuilder.Build(new ContentBuildOptions
            {
                ContentFolder = merged,
                OutputFolder = built,
                RuntimeScriptsFolder = runtimeScripts,
                Progress = progress,
            });
            if (!result.Succeeded)
                throw new InvalidDataException($"the update content '{overlay}' over '{baseContent}' does not build:\n" + string.Join("\n", result.Problems));

            var changedPlayer = Changed(Path.Combine(baseBuild, Player), Path.Combine(built, Player));
            if (changedPlayer.Count > 0)
                throw new InvalidDataException($"'{overlay}' changes {string.Join(", ", changedPlayer.Select(f => Player + "/" + f))}: scenes, "
                    + "resources and settings are built into the player, so only a new package of the game can carry them");
            var files = Changed(Path.Combine(baseBuild, Raw), Path.Combine(built, Raw));
            if (files.Count == 0) throw new InvalidDataException($"'{overlay}' changes nothing in the game's bundles");

            string packageName = $"update-{version}.pak";
            byte[] package = Package(Path.Combine(built, Raw), files);
            Directory.CreateDirectory(output);
            File.WriteAllBytes(Path.Combine(output, packageName), package);
            // The version file goes last: a reader never sees it announce a package that is not there yet.
            string versionFile = Path.Combine(output, VersionFile);
            File.WriteAllText(versionFile, JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["resVersion"] = version,
                ["package"] = packageName,
                ["size"] = package.LongLength,
                ["sha256"] = Convert.ToHexStringLower(SHA256.HashData(package)),
            }) + "\n");
            return new Result(versionFile, Path.Combine(output, packageName), files, package.LongLength);
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>The records of the update package, in the order given: hex name length, name, hex data length, data.</summary>
    public static byte[] Package(string folder, IEnumerable<string> names)
    {
        using var bytes = new MemoryStream();
        foreach (var name in names)
        {
            byte[] encoded = Encoding.UTF8.GetBytes(name);
            if (encoded.Length > 255) throw new InvalidDataException($"'{name}': a name in an update package has at most 255 bytes");
            byte[] data = File.ReadAllBytes(Path.Combine(folder, name));
            bytes.Write(Encoding.ASCII.GetBytes(encoded.Length.ToString("x2")));
            bytes.Write(encoded);
            bytes.Write(Encoding.ASCII.GetBytes(data.Length.ToString("x8")));
            bytes.Write(data);
        }
        return bytes.ToArray();
    }

    /// <summary>Compiles every Lua file the overlay brings: a syntax error would only show on the phones after the update.</summary>
    static void CheckLua(string overlay)
    {
        string lua = Path.Combine(overlay, "lua");
        if (!Directory.Exists(lua)) return;
        var problems = new List<string>();
        using var state = new Plume.Lua.LuaState();
        foreach (var file in Directory.GetFiles(lua, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            try { state.Load(File.ReadAllBytes(file), "@" + Path.GetRelativePath(overlay, file).Replace('\\', '/')); }
            catch (Plume.Lua.LuaException ex) { problems.Add(ex.Message); }
        }
        if (problems.Count > 0) throw new InvalidDataException($"the update's Lua does not compile:\n" + string.Join("\n", problems));
    }

    static int ReadVersion(string file)
    {
        if (!File.Exists(file)) throw new FileNotFoundException($"{file}: missing (an update content folder names its version there: {{ \"resVersion\": 2 }})", file);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("resVersion", out var v)
                && v.TryGetInt32(out int version) && version >= 2) return version;
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{file}: not valid JSON ({ex.Message})", ex);
        }
        throw new InvalidDataException($"{file}: \"resVersion\" must be a whole number of 2 or more (the game ships version 1)");
    }

    /// <summary>Files of the new tree, relative with '/', that the old tree lacks or holds with other bytes, in ordinal order.</summary>
    static List<string> Changed(string oldTree, string newTree)
    {
        var changed = new List<string>();
        foreach (var file in Directory.GetFiles(newTree, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(newTree, file).Replace('\\', '/');
            string old = Path.Combine(oldTree, rel);
            if (!File.Exists(old) || !File.ReadAllBytes(old).AsSpan().SequenceEqual(File.ReadAllBytes(file))) changed.Add(rel);
        }
        changed.Sort(StringComparer.Ordinal);
        return changed;
    }

    static void CopyTree(string from, string to, string? skip)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(from, file);
            if (rel == skip) continue;
            string dest = Path.Combine(to, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest, true);
        }
    }
}
