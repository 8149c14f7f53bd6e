// The fuzz targets: a Lua script run in the script host (src/Plume.Cli/Fuzz/lua), or C# that drives the target itself.
namespace Plume.Cli.Fuzz;

/// <param name="Script">The Lua file under fuzz/ beside the program, or null when Run drives the target.</param>
/// <param name="Short">Inputs of the short pass (`plume fuzz TARGET` without --n), a few seconds.</param>
/// <param name="PerChild">The most inputs one child tries in a longer run.</param>
public sealed record FuzzTarget(string Name, string Summary, string? Script, int Short, int PerChild, double TimeoutSeconds,
    Func<int, int, int>? Run = null);

public static class FuzzTargets
{
    public static readonly FuzzTarget[] All =
    {
        new("pb.decode", "mutated and random bytes decoded as every message type", "pb_decode.lua", 4000, 20000, 120),
        new("pb.load", "mutated descriptor sets loaded, then used", "pb_load.lua", 2000, 10000, 120),
        new("bytebuffer", "ByteBuffer reads of every width over random bytes", "bytebuffer.lua", 8000, 50000, 120),
        new("cjson", "cjson decoding of mutated documents, encoding of hostile tables", "cjson.lua", 4000, 20000, 120),
        new("xml", "CLuaFunction.LoadXmlForText of mutated, deep and entity-laden documents", "xml.lua", 400, 5000, 120),
        new("text", "CLuaFunction's text conversions (unicode escapes, bytes, numbers, splits)", "text.lua", 4000, 50000, 120),
        new("members", "every bound member called with hostile arguments, inside pcall", "members.lua", 8000, 20000, 180),
        new("build", "content builds of mutated content folders", null, 8, 50, 180, ContentFuzz.Run),
        new("net", "frame streams from a hostile peer over TCP on 127.0.0.1", "net.lua", 40, 500, 180),
    };

    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}
