// Messages from a real peer on 127.0.0.1 as a script message callback gets them: read like a C# ByteBuffer over the
// same bytes (values, errors and cursor alike), and delivered once each and in order whatever the callback does to
// the link meanwhile.
using System.Buffers.Binary;
using System.Diagnostics;
using Plume.Lua;
using static Plume.Host.Tests.RawTcpServer;

namespace Plume.Host.Tests;

public sealed class ScriptMessageTests : IDisposable
{
    readonly HeadlessHost m_host = new();
    readonly LuaRuntime m_runtime;
    readonly RawTcpServer m_server = new();

    LuaState Lua => m_runtime.State;

    public ScriptMessageTests()
    {
        m_runtime = LuaRuntime.Create(new LuaRuntimeSetup
        {
            Source = new FileModuleSource(Path.Combine(m_host.Home, "?.lua")),
            Bindings = [NetBindings.Register],
        });
        Lua.DoString("""
            net = CNetManager.New()
            got = {}
            local connected
            net:SetOnConnectCallback(function(code) connected = code end)
            function isConnected() return connected == 0 end
            local function hex(s) return (s:gsub(".", function(c) return string.format("%02X", c:byte()) end)) end
            function record(msg) got[#got + 1] = msg:ReadInt() .. ":" .. hex(msg:ReadBytes()) end
            """, "=setup");
        Lua.SetGlobal("PORT", m_server.Port);
        Lua.DoString("assert(net:ConnectServer('127.0.0.1', PORT))");
        PumpUntil("isConnected()");
    }

    public void Dispose()
    {
        Lua.DoString("net:Destroy()");
        m_server.Dispose();
        m_runtime.Dispose();
        m_host.Dispose();
    }

    void PumpUntil(string condition)
    {
        var clock = Stopwatch.StartNew();
        while (Lua.DoString("net:Run() return " + condition, "=pump")[0] is not true)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("waiting for " + condition);
            Thread.Sleep(1);
        }
    }

    void PumpFor(int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            Lua.DoString("net:Run()", "=pump");
            Thread.Sleep(1);
        }
    }

    List<string> Got() => ((LuaTable)Lua.GetGlobal("got")!).Entries().OrderBy(e => (double)e.Key!).Select(e => (string)e.Value!).ToList();

    static byte[] Message(short id, byte[] body)
    {
        var message = new byte[8 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(message, id);
        BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(4), body.Length);
        body.CopyTo(message, 8);
        return message;
    }

    static byte[] Hex(string hex) => Convert.FromHexString(hex);

    // (id, body, reads): the reads run on the delivered message and on a C# ByteBuffer over the same message bytes,
    // from the same line, and every result and error must be the same.
    public static TheoryData<short, string, string> Reads() => new()
    {
        { 7, "FF" + "FEFF" + "80000000" + "0100000000000080" + "40490FDB" + "400921FB54442D18",
            "ReadInt ReadInt ReadByte ReadShort ReadInt ReadLong ReadFloat ReadDouble ReadByte" },
        { 3, Convert.ToHexString("abcdefgh"u8), "ReadInt ReadBytes ReadBytes" },
        // a count larger than what is left gives what is left; a negative count fails once it is read
        { 3, "10000000" + "414243", "ReadInt ReadInt ReadBuffer ReadInt ReadByte" },
        { -1, "00", "ReadBytes ReadInt ReadByte ReadByte" },
        // ASCII, UTF-8, bytes that are not UTF-8, and a count past the end
        { 5, "0300" + "616263" + "0600" + "E4BDA0E5A5BD" + "0300" + "61FF62" + "0900" + "7A",
            "ReadInt ReadInt ReadString ReadString ReadString ReadString ReadString" },
        { 2, "", "ReadInt ReadInt ReadInt ReadString ReadBytes ReadShort ReadByte" },
        // signed zero, denormals, extremes, then an infinity and a NaN
        { 6, "80000000" + "00000001" + "007FFFFF" + "7F7FFFFF" + "C0490FDB" + "7F800000" + "FFC00000",
            "ReadInt ReadInt ReadFloat ReadFloat ReadFloat ReadFloat ReadFloat ReadFloat ReadFloat ReadFloat" },
        { 8, "8000000000000000" + "0000000000000001" + "000FFFFFFFFFFFFF" + "7FEFFFFFFFFFFFFF" + "BFF0000000000001" + "7FF0000000000000" + "FFF8000000000000",
            "ReadInt ReadInt ReadDouble ReadDouble ReadDouble ReadDouble ReadDouble ReadDouble ReadDouble ReadDouble" },
        // longs a double cannot hold exactly round as C# rounds them
        { 10, "FFFFFFFFFFFFFF7F" + "0000000000000080" + "0100000000002000" + "FFFFFFFFFFFFFFFF", "ReadInt ReadInt ReadLong ReadLong ReadLong ReadLong ReadLong" },
        { 1, "01020304", "ReadInt ToBytes Flush WriteInt Close ReadInt ReadByte" },
        { 9, "0A000000" + "0B000000", "ReadInt static:ReadInt ReadInt static:ReadInt ReadInt" },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_message_reads_as_a_CSharp_ByteBuffer_over_its_bytes_does(short id, string body, string reads)
    {
        Lua.SetGlobal("READS", reads);
        Lua.SetGlobal("SAME", new ByteBuffer(Message(id, Hex(body))));
        Lua.DoString("""
            local function apply(buf, op)
              local static = op:match("^static:(.*)")
              local ok, value = pcall(function()
                local v
                if static then v = ByteBuffer[static](buf) elseif op == "WriteInt" then v = buf:WriteInt(1) else v = buf[op](buf) end
                return v
              end)
              return (ok and "" or "error: ") .. tostring(value)
            end
            net:SetServerMessageCallback(function(msg)
              for op in READS:gmatch("%S+") do
                local mine, theirs = apply(msg, op), apply(SAME, op)
                got[#got + 1] = op .. " -> " .. mine
                if mine ~= theirs then got[#got + 1] = "DIFFERS from " .. theirs end
              end
              got[#got + 1] = "done"
            end)
            """, "=reads");
        m_server.Write(Frame(id, Hex(body)));
        PumpUntil("got[#got] == 'done'");
        var lines = Got();
        Assert.True(!lines.Any(l => l.StartsWith("DIFFERS", StringComparison.Ordinal)), string.Join("\n", lines));
        Assert.Equal(reads.Split(' ').Length + 1, lines.Count);
        // a failed read names the script's line, as a C# buffer's does
        Assert.All(lines.Where(l => l.Contains("error: ")), l => Assert.Contains("error: reads:", l));
    }

    [Fact]
    public void A_message_given_to_CSharp_is_a_ByteBuffer_that_goes_on_from_where_the_script_stopped()
    {
        Lua.DoString("""
            local function fails(f, ...) local ok, e = pcall(f, ...) return ok and "ok" or e:gsub("^[^:]*:%d+: ", "") end
            net:SetServerMessageCallback(function(msg)
              got[#got + 1] = tostring(msg:ReadInt())
              got[#got + 1] = ByteBuffer.ReadInt(msg) .. "," .. msg:ReadByte() .. "," .. ByteBuffer.ReadByte(msg)
              got[#got + 1] = tostring(tostring(msg) == tostring(ByteBuffer.New()))
              got[#got + 1] = tostring(fails(net.Send, net, msg, 1) == fails(net.Send, net, ByteBuffer.New("x"), 1))
            end)
            """);
        m_server.Write(Frame(4, Hex("0102")));
        PumpUntil("#got == 4");
        Assert.Equal(new[] { "4", "2,1,2", "true", "true" }, Got());
    }

    static byte[] Frames(int from, int count) =>
        Enumerable.Range(from, count).SelectMany(i => Frame((short)i, Body(3 + i % 5, i))).ToArray();

    static IEnumerable<string> Expected(int from, int count) =>
        Enumerable.Range(from, count).Select(i => i + ":" + Convert.ToHexString(Body(3 + i % 5, i)));

    // A callback that fails, runs the link itself, or gives the link another callback: no message is lost, repeated
    // or reordered, and each goes to the callback set when it is delivered.
    [Theory]
    [InlineData("if i == 7 then error('script error') end")]
    [InlineData("if i % 4 == 1 then net:Run() end")]
    [InlineData("if i == 5 then net:SetServerMessageCallback(function(m) got[#got + 1] = 'second ' .. m:ReadInt() end) end")]
    [InlineData("if i == 5 then net:SetServerMessageCallback(OnServerMessage(function(m) record(m) end)) end")]
    [InlineData("if i == 5 then local owner = {} function owner:On(m) record(m) end net:SetServerMessageCallback(OnServerMessage(owner.On, owner)) end")]
    public void A_run_of_messages_survives_what_the_callback_does_to_the_link(string action)
    {
        Lua.DoString($$"""
            local i = 0
            function first(msg)
              i = i + 1
              record(msg)
              {{action}}
            end
            net:SetServerMessageCallback(first)
            """, "=callback");
        // one write: the frames arrive in one receive and go to the script as one run
        m_server.Write(Frames(0, 20));
        var clock = Stopwatch.StartNew();
        while (Got().Count < 20 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            try { Lua.DoString("net:Run()", "=pump"); }
            catch (LuaException ex) when (ex.Message.Contains("script error")) { }
            Thread.Sleep(1);
        }
        var expected = Expected(0, 20).ToList();
        if (action.Contains("second")) expected = expected.Take(5).Concat(Enumerable.Range(5, 15).Select(i => "second " + i)).ToList();
        Assert.Equal(expected, Got());
    }

    [Fact]
    public void A_new_link_made_inside_the_callback_drops_what_the_old_one_left()
    {
        using var next = new RawTcpServer();
        Lua.SetGlobal("NEXT_PORT", next.Port);
        Lua.DoString("""
            net:SetServerMessageCallback(function(msg)
              record(msg)
              if #got == 3 then net:Destroy() assert(net:ConnectServer("127.0.0.1", NEXT_PORT)) end
            end)
            """);
        m_server.Write(Frames(0, 10));
        PumpUntil("#got >= 3");
        next.Write(Frames(100, 2));
        PumpUntil("#got >= 5");
        PumpFor(50);
        Assert.Equal(Expected(0, 3).Concat(Expected(100, 2)), Got());
    }

    // Without Run for a while, a stream of many receives uses up the copies they are queued in, and later receives
    // queue each message on its own: both kinds reach the script in order.
    [Fact]
    public void Messages_queued_in_runs_and_one_by_one_arrive_in_order()
    {
        Lua.DoString("net:SetServerMessageCallback(record)");
        const int Writes = 40, PerWrite = 25;
        for (int w = 0; w < Writes; w++)
        {
            m_server.Write(Frames(w * PerWrite, PerWrite));
            Thread.Sleep(2);
        }
        Thread.Sleep(100);
        PumpUntil($"#got >= {Writes * PerWrite}");
        Assert.Equal(Expected(0, Writes * PerWrite), Got());
    }
}
