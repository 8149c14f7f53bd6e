// The "pb" module's codec, which works from descriptors at run time, against Google.Protobuf's generated code for
// the same message: descriptor.proto's own FileDescriptorProto (strings, enums, nested and repeated messages).
// From Lua, a small message through pb.encode and pb.decode against the same table through the native lua-cjson.
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Plume.Lua;
using Plume.Lua.Pb;

namespace Plume.Bench;

/// <summary>
/// Times the run-time descriptor codec against generated code on one large message, then a small
/// message's round trip from Lua against JSON. The C# half loads a schema into a PbPool, decodes
/// the bytes to a table and encodes that table again. The Lua half defines two global functions in
/// a LuaState and calls them from C#.
/// </summary>
sealed class PbCodecBench : IBenchmark
{
    public string Name => "pb codec";

    public IEnumerable<BenchResult> Run()
    {
        // These bytes play two parts: they are the schema the pool loads and also the message
        // being decoded, since descriptor.proto describes its own message types.
        var bytes = DescriptorReflection.Descriptor.SerializedData.ToByteArray();
        var pool = new PbPool();
        // Load gets a FileDescriptorSet, so the single file is wrapped in one.
        pool.Load(new FileDescriptorSet { File = { FileDescriptorProto.Parser.ParseFrom(bytes) } }.ToByteArray());
        var type = pool.FindMessage("google.protobuf.FileDescriptorProto")!;
        var options = new PbOptions();
        var table = PbDecoder.Decode(type, bytes, options);
        var generated = FileDescriptorProto.Parser.ParseFrom(bytes);

        const int n = 200;
        // Best's seconds cover n messages. A best of 0.01 s over 200 messages is 50 microseconds
        // each, after the factor 1e6 below.
        double decode = Measure.Best(5, () => { for (int i = 0; i < n; i++) PbDecoder.Decode(type, bytes, options); }) / n;
        double decodeGenerated = Measure.Best(5, () => { for (int i = 0; i < n; i++) FileDescriptorProto.Parser.ParseFrom(bytes); }) / n;
        double encode = Measure.Best(5, () => { for (int i = 0; i < n; i++) PbEncoder.Encode(type, table); }) / n;
        double encodeGenerated = Measure.Best(5, () => { for (int i = 0; i < n; i++) generated.ToByteArray(); }) / n;
        var note = $"{bytes.Length} bytes per message";
        yield return new BenchResult("decode a FileDescriptorProto", decode * 1e6, decodeGenerated * 1e6, "us", 8.0, Note: note);
        yield return new BenchResult("encode a FileDescriptorProto", encode * 1e6, encodeGenerated * 1e6, "us", 8.0, Note: note);

        using var lua = new LuaState();
        PbModule.Open(lua);
        CJsonModule.Open(lua);
        lua.SetGlobal("DESC", new FileDescriptorSet { File = { FileDescriptorProto.Parser.ParseFrom(bytes) } }.ToByteArray());
        // T and msg are locals captured by both functions, so building the table is not timed; the
        // functions are global so that GetFunction can find them.
        lua.DoString("""
            pb, cjson = require "pb", require "cjson"
            assert(pb.load(DESC))
            local T = "google.protobuf.FieldDescriptorProto"
            local msg = { name = "player_id", number = 3, label = "LABEL_OPTIONAL", type = "TYPE_INT64", json_name = "playerId" }
            function viaPb(n) for i = 1, n do pb.decode(T, pb.encode(T, msg)) end end
            function viaJson(n) for i = 1, n do cjson.decode(cjson.encode(msg)) end end
            """, "=bench");
        const int m = 20_000;
        var viaPb = lua.GetFunction("viaPb")!;
        var viaJson = lua.GetFunction("viaJson")!;
        // The loop runs inside Lua, so one call from C# is spread over 20,000 round trips.
        double lPb = Measure.Best(5, () => viaPb.Call(m)) / m;
        double lJson = Measure.Best(5, () => viaJson.Call(m)) / m;
        yield return new BenchResult("Lua pb.encode + pb.decode of a small message, vs lua-cjson", lPb * 1e6, lJson * 1e6, "us", 4.0);
    }
}
