// Values crossing the boundary from C#: what each C# value becomes in Lua, and what comes back.
using System.Numerics;
using Plume.Engine;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua.Tests;

/// <summary>
/// Sends C# values into a Lua state and checks them from both sides: a Lua expression judges what
/// arrived, and a C# assertion judges what is read back. Values travel through globals, function
/// arguments and results, or directly over the Lua stack with a requested target type. Tables and
/// functions come back as references into the state, while numbers come back as doubles whatever
/// their C# type was. Each test creates its own state, so globals and bound classes do not carry
/// over.
/// </summary>
public class MarshallingTests
{
    // A nested class bound before its outer class (their areas registered in either order) ends up in the outer's table.
    [Fact]
    public void NestedClassBoundBeforeItsOuterClassIsKept()
    {
        using var lua = new LuaState();
        // Step is closed before SampleCounter is begun, so the outer table has to exist by then
        // and the later Begin must fill that same table. Replacing it would lose Step, and rawget
        // would give nil.
        lua.Classes.Begin(typeof(Samples.SampleCounter.Step), "Step", outer: typeof(Samples.SampleCounter)).End();
        lua.Classes.Begin(typeof(Samples.SampleCounter), "SampleCounter").End();
        Assert.Equal(new object?[] { true, true }, lua.DoString("return rawget(SampleCounter, 'Step') ~= nil, getmetatable(SampleCounter) ~= nil"));
    }

    [Fact]
    public void ValuesArriveInTheirLuaFormAndComeBack()
    {
        using var lua = new LuaState();
        // A null Back beside a non-null Value means the return trip is not compared. Strings cross
        // as UTF-8, so the check counts bytes: 6 for the two Chinese characters, 5 for ' and ', 1
        // for the zero and 7 for ' inside' make 19. The byte array crosses unchanged, but its lone
        // 255 is not valid UTF-8 and reads back as U+FFFD.
        var cases = new (object? Value, string LuaCheck, object? Back)[]
        {
            (null, "v == nil", null),
            (true, "v == true", true),
            (42, "v == 42 and type(v) == 'number'", 42.0),
            (-7L, "v == -7", -7.0),
            ((byte)255, "v == 255", 255.0),
            (0.5f, "v == 0.5", 0.5),
            (1e300, "v == 1e300", 1e300),
            ("汉字 and \0 inside", "v == '汉字 and \\0 inside' and #v == 19", "汉字 and \0 inside"),
            (new byte[] { 0, 255, 10, 0 }, "v == '\\0\\255\\n\\0'", "\0\uFFFD\n\0"),
            (new Vector3(1, 2, 3), "getmetatable(v) == Vector3 and v.z == 3", null),
            (new Color(1, 0, 0, 0.5f), "getmetatable(v) == Color and v.a == 0.5", null),
            (new Rect(1, 2, 3, 4), "v.width == 3 and v.height == 4", null),
            (new[] { 3, 4, 5 }, "#v == 3 and v[1] == 3 and v[3] == 5", null),
            (new List<string> { "a", "b" }, "#v == 2 and v[2] == 'b'", null),
        };
        foreach (var (value, check, back) in cases)
        {
            lua.SetGlobal("v", value);
            Assert.True(lua.DoString($"return {check}")[0] is true, $"{value ?? "null"}: {check}");
            if (back != null || value == null) Assert.Equal(back, lua.GetGlobal("v"));
        }
    }

    [Fact]
    public void TablesAndFunctionsComeBackAsReferences()
    {
        using var lua = new LuaState();
        var t = (LuaTable)lua.DoString("return { 1, 2, x = 'y', [true] = false }")[0]!;
        // Length counts the sequence 1, 2 only, whereas Entries also includes 'x' and the key
        // true, whose value false still makes an entry: 4 in total.
        Assert.Equal(2, t.Length);
        Assert.Equal("y", t["x"]);
        Assert.Equal(2.0, t[2]);
        Assert.Equal(4, t.Entries().Count);
        t["z"] = 9;
        lua.SetGlobal("t", t);
        Assert.Equal(9.0, lua.DoString("return t.z")[0]);
        var f = (LuaFunction)lua.DoString("return function(a, b) return b, a end")[0]!;
        Assert.Equal(new object?[] { "b", 1.0 }, f.Call(1, "b"));
        Assert.Equal(2.0, ((LuaFunction)lua.DoString("return function(x) return x * 2 end")[0]!).Invoke(1));
        f.Dispose();
        Assert.Throws<ObjectDisposedException>(() => f.Call());
    }

    // A Lua array becomes the typed array or list a C# parameter takes; a C# array scripts hold goes as it is, or
    // copied into a list; a wrong item is named by its position.
    [Fact]
    public void LuaArraysArriveAsTypedArraysAndLists()
    {
        using var lua = new LuaState();
        nint L = lua.Handle;
        // Converts the value on top of the stack and pops it even when the conversion throws, so a
        // failing case cannot disturb the next. The push action must leave exactly one value.
        object? Arrive(Action push, Type type)
        {
            push();
            try { return lua.To(L, -1, type); }
            finally { lua_pop(L, 1); }
        }
        var table = lua.DoString("return { 3, 4, 5 }")[0];
        Action pushTable = () => lua.Push(L, table);
        var held = new[] { "a", "b" };
        Action pushHeld = () => lua.PushObject(L, held);
        Assert.Equal(new[] { 3, 4, 5 }, Arrive(pushTable, typeof(int[])));
        Assert.Equal(new double?[] { 3, 4, 5 }, Arrive(pushTable, typeof(double?[])));
        Assert.Equal(new List<int> { 3, 4, 5 }, Arrive(pushTable, typeof(List<int>)));
        // The array type matches, so the very same object comes back, whereas the List case below
        // needs a new object holding its items.
        Assert.Same(held, Arrive(pushHeld, typeof(string[])));
        Assert.Equal(new List<string> { "a", "b" }, Arrive(pushHeld, typeof(List<string>)));
        Assert.Null(Arrive(() => lua_pushnil(L), typeof(int[])));
        Assert.Null(Arrive(() => lua_pushnil(L), typeof(List<int>)));
        Assert.Equal(0, lua_gettop(L));

        var mixed = lua.DoString("return { 1, 'x' }")[0];
        foreach (var type in new[] { typeof(int[]), typeof(List<int>) })
        {
            var ex = Assert.Throws<LuaArgumentException>(() => Arrive(() => lua.Push(L, mixed), type));
            // Positions in the message are Lua's, counted from 1: the 'x' in { 1, 'x' } is element
            // 2.
            Assert.Contains("(element 2 is not a ", ex.Message);
            Assert.Throws<LuaArgumentException>(() => Arrive(pushHeld, type));   // a held array of other items
            Assert.Throws<LuaArgumentException>(() => Arrive(() => lua.Push(L, 7), type));
        }
    }
}
