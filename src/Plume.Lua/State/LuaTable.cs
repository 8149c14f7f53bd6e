// A Lua table held from C#. Reads and writes are raw (no metamethods), so they cannot raise Lua errors.
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

/// <summary>
/// Members that touch the Lua stack call State.CheckThread first and, on return, leave the stack as
/// high as they found it. Push(L) puts this table on top, so it sits at -1 until a value goes over
/// it.
/// </summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference) : base(state, reference) { }

    public object? this[string key]
    {
        get
        {
            State.CheckThread();
            nint L = State.Handle;
            int top = lua_gettop(L);
            Push(L);
            LuaMarshal.RawGetField(L, -1, key);
            var v = State.ToAny(L, -1);
            lua_settop(L, top);
            return v;
        }
        set
        {
            State.CheckThread();
            nint L = State.Handle;
            int top = lua_gettop(L);
            Push(L);
            State.Push(L, value);
            LuaMarshal.RawSetField(L, -2, key);
            lua_settop(L, top);
        }
    }

    public object? this[int index]
    {
        get
        {
            State.CheckThread();
            nint L = State.Handle;
            int top = lua_gettop(L);
            Push(L);
            // The index goes to Lua as given, so 1 is the first element of an ordinary array; an
            // absent key reads as nil.
            lua_rawgeti(L, -1, index);
            var v = State.ToAny(L, -1);
            lua_settop(L, top);
            return v;
        }
        set
        {
            State.CheckThread();
            nint L = State.Handle;
            int top = lua_gettop(L);
            Push(L);
            State.Push(L, value);
            lua_rawseti(L, -2, index);
            lua_settop(L, top);
        }
    }

    /// <summary>The length operator's value (border of the array part).</summary>
    public int Length
    {
        get
        {
            State.CheckThread();
            nint L = State.Handle;
            Push(L);
            // With gaps the border is not unique: a table with only the keys 1, 2 and 4 may answer
            // 2 or 4.
            int n = (int)lua_objlen(L, -1);
            lua_pop(L, 1);
            return n;
        }
    }

    /// <summary>Every key and value (pairs order).</summary>
    public List<KeyValuePair<object, object?>> Entries()
    {
        State.CheckThread();
        nint L = State.Handle;
        int top = lua_gettop(L);
        var list = new List<KeyValuePair<object, object?>>();
        Push(L);
        lua_pushnil(L);
        // The table is named by its absolute slot, top + 1, because the key and value pushed above
        // it would shift a relative index.
        while (lua_next(L, top + 1) != 0)
        {
            var k = State.ToAny(L, -2);
            var v = State.ToAny(L, -1);
            if (k != null) list.Add(new(k, v));
            // Pops just the value; the key stays on top because lua_next needs it to find the next
            // entry.
            lua_pop(L, 1);
        }
        lua_settop(L, top);
        return list;
    }

    public override string ToString() => "table";
}
