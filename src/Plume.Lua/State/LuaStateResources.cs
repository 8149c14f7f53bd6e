// The runtime's Lua files embedded in this assembly (the binder, value classes and the runeko module).
namespace Plume.Lua;

public static class LuaStateResources
{
    /// <summary>Bytes of an embedded runtime script by file name ("binder.lua", "runeko/runeko.lua").</summary>
    public static byte[] Read(string name)
    {
        var data = TryRead(name);
        return data ?? throw new InvalidOperationException($"runtime script '{name}' is not embedded");
    }

    /// <summary>
    /// The runtime's bootstrap modules (module path without extension, bytes), which every content build packs under
    /// assets/encodelua/runeko/ so the script lookup finds them like any module ("runeko" is runeko.lua.bytes there).
    /// </summary>
    static IEnumerable<(string Module, byte[] Bytes)> RunekoScripts()
    {
        const string prefix = "Plume.Lua.Scripts/runeko/";
        foreach (var name in typeof(LuaStateResources).Assembly.GetManifestResourceNames().Order(StringComparer.Ordinal))
            if (name.StartsWith(prefix, StringComparison.Ordinal) && name.EndsWith(".lua", StringComparison.Ordinal))
                yield return (name[prefix.Length..^4], Read(name["Plume.Lua.Scripts/".Length..]));
    }

    /// <summary>Writes the runeko modules as Lua files under folder (the form a content build takes them in).</summary>
    public static void WriteRunekoScripts(string folder)
    {
        foreach (var (module, bytes) in RunekoScripts())
        {
            string file = Path.Combine(folder, module + ".lua");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
    }

    public static byte[]? TryRead(string name)
    {
        var asm = typeof(LuaStateResources).Assembly;
        using var s = asm.GetManifestResourceStream("Plume.Lua.Scripts/" + name);
        if (s is null) return null;
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }
}
