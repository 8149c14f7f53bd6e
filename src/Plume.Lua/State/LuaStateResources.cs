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
