// Any C# value to Lua and back: primitives, strings, byte strings, references, value types, objects as userdata.
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Plume.Engine;
using Plume.Lua.Native;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

public sealed unsafe partial class LuaState
{
    /// <summary>Pushes a value of any type, choosing its Lua form by its run-time type.</summary>
    public void Push(nint L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case int i: lua_pushnumber(L, i); return;
            case double d: lua_pushnumber(L, d); return;
            case float f: lua_pushnumber(L, f); return;
            case long l: lua_pushnumber(L, l); return;
            case uint u: lua_pushnumber(L, u); return;
            case short s: lua_pushnumber(L, s); return;
            case ushort us: lua_pushnumber(L, us); return;
            case byte by: lua_pushnumber(L, by); return;
            case sbyte sb: lua_pushnumber(L, sb); return;
            case ulong ul: lua_pushnumber(L, ul); return;
            case char c: lua_pushnumber(L, c); return;
            case decimal m: lua_pushnumber(L, (double)m); return;
            case string str: LuaMarshal.PushString(L, str); return;
            case byte[] bytes: LuaMarshal.PushBytes(L, bytes); return;
            case LuaRef r: r.Push(L); return;
            case Vector2 v2: ValueTypes.Push(L, v2); return;
            case Vector3 v3: ValueTypes.Push(L, v3); return;
            case Vector4 v4: ValueTypes.Push(L, v4); return;
            case Color col: ValueTypes.Push(L, col); return;
            case Rect rect: ValueTypes.Push(L, rect); return;
            case Array arr: PushArray(L, arr); return;
            case IList list when list.GetType().IsGenericType: PushList(L, list); return;
            default: PushObject(L, value); return;
        }
    }

    void PushArray(nint L, Array arr)
    {
        lua_createtable(L, arr.Length, 0);
        for (int i = 0; i < arr.Length; i++)
        {
            Push(L, arr.GetValue(i));
            lua_rawseti(L, -2, i + 1);
        }
    }

    void PushList(nint L, IList list)
    {
        lua_createtable(L, list.Count, 0);
        for (int i = 0; i < list.Count; i++)
        {
            Push(L, list[i]);
            lua_rawseti(L, -2, i + 1);
        }
    }

    public void Push(nint L, Vector2 v) => ValueTypes.Push(L, v);
    public void Push(nint L, Vector3 v) => ValueTypes.Push(L, v);
    public void Push(nint L, Vector4 v) => ValueTypes.Push(L, v);
    public void Push(nint L, Color v) => ValueTypes.Push(L, v);
    public void Push(nint L, Rect v) => ValueTypes.Push(L, v);
    public Vector2 CheckVector2(nint L, int idx) => ValueTypes.CheckVector2(L, idx);
    public Vector3 CheckVector3(nint L, int idx) => ValueTypes.CheckVector3(L, idx);
    public Vector4 CheckVector4(nint L, int idx) => ValueTypes.CheckVector4(L, idx);
    public Color CheckColor(nint L, int idx) => ValueTypes.CheckColor(L, idx);
    public Rect CheckRect(nint L, int idx) => ValueTypes.CheckRect(L, idx);

    /// <summary>Pushes a typed array as a Lua array (1-based).</summary>
    public void PushArray<T>(nint L, IReadOnlyList<T>? items)
    {
        if (items is null) { lua_pushnil(L); return; }
        lua_createtable(L, items.Count, 0);
        for (int i = 0; i < items.Count; i++)
        {
            Push(L, items[i]);
            lua_rawseti(L, -2, i + 1);
        }
    }

    /// <summary>Pushes a C# object as its userdata: the same object always gives the same Lua value.</summary>
    public void PushObject(nint L, object? o)
    {
        if (o is null) { lua_pushnil(L); return; }
        int id = Objects.Find(o);
        if (id != 0)
        {
            if (LuaShim.PushCached(L, m_cache, id) != 0) return;
            // Collected by Lua since: nothing can reach the old userdata, so its slot is free again.
            Objects.Remove(id);
        }
        if (Objects.SweepDue) Objects.Sweep(L, m_cache);
        id = Objects.Reserve(out int generation);
        LuaShim.NewObject(L, m_cache, Classes.MetatableFor(o.GetType()), ObjectTable.Magic, id, generation);
        Objects.Commit(id, o);
    }

    /// <summary>The C# object of our userdata at idx, or null for anything else.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? ToObject(nint L, int idx) => Objects.ObjectAt(L, idx);

    /// <summary>An argument that must be a T (nil gives null).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? CheckObject<T>(nint L, int idx) where T : class
    {
        object? o = ToObject(L, idx);
        if (o is T t) return t;
        if (o is null && lua_type(L, idx) == LUA_TNIL) return null;
        if (o is null && StandIn(L, idx) is T s) return s;
        throw LuaMarshal.ArgError(L, idx, ClassRegistry.LuaName(typeof(T)));
    }

    /// <summary>An argument that must be a T, for a parameter that takes no nil (its name goes into the message).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T CheckObjectGiven<T>(nint L, int idx, string parameter) where T : class
    {
        object? o = ToObject(L, idx);
        if (o is T t) return t;
        if (o is null && StandIn(L, idx) is T s) return s;
        throw LuaMarshal.ArgError(L, idx, ClassRegistry.LuaName(typeof(T)), parameter);
    }

    /// <summary>
    /// The object a table stands in for, or null: a script-side view of a C# object (one that serves the common calls
    /// in Lua and becomes the object when C# needs it) has a metatable whose __object gives the object.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public object? StandIn(nint L, int idx)
    {
        if (lua_type(L, idx) != LUA_TTABLE || lua_getmetatable(L, idx) == 0) return null;
        if (idx < 0) idx = lua_gettop(L) + idx;   // below the metatable pushed above it
        int top = lua_gettop(L) - 1;
        LuaMarshal.RawGetField(L, -1, "__object");
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_settop(L, top);
            return null;
        }
        lua_pushvalue(L, idx);
        if (lua_pcall(L, 1, 1, 0) != LUA_OK)
        {
            string error = LuaMarshal.ToStringValue(L, -1);
            lua_settop(L, top);
            throw new InvalidOperationException(error);
        }
        object? o = ToObject(L, -1);
        lua_settop(L, top);
        return o;
    }

    /// <summary>The receiver of an instance member: must be a live T.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T CheckSelf<T>(nint L) where T : class
    {
        if (ToObject(L, 1) is T t) return t;
        if (StandIn(L, 1) is T s) return s;
        throw SelfError(L, typeof(T));
    }

    /// <summary>The receiver of a struct's member: a copy of the boxed value.</summary>
    public T CheckValueSelf<T>(nint L) where T : struct
    {
        if (ToObject(L, 1) is T t) return t;
        throw SelfError(L, typeof(T));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static LuaArgumentException SelfError(nint L, Type expected)
    {
        string hint = lua_type(L, 1) == LUA_TUSERDATA ? "" : "; call instance members with ':'";
        return new($"bad argument #1 ({ClassRegistry.LuaName(expected)} expected, got {LuaMarshal.TypeName(L, 1)}{hint})");
    }

    /// <summary>The error for using a member of a destroyed engine object.</summary>
    public static LuaArgumentException Destroyed(object o) =>
        new($"the {ClassRegistry.LuaName(o.GetType())} has been destroyed (it equals nil; check with IsNil or Equals(nil))");

    /// <summary>Whether the value at idx can be passed where T is expected (used to pick among overloads).</summary>
    public bool Is<T>(nint L, int idx) => Is(L, idx, typeof(T));

    public bool Is(nint L, int idx, Type type)
    {
        int t = lua_type(L, idx);
        if (Nullable.GetUnderlyingType(type) is { } inner) return t == LUA_TNIL || Is(L, idx, inner);
        if (type == typeof(object)) return t != LUA_TNONE;
        if (type == typeof(bool)) return t == LUA_TBOOLEAN;
        if (type == typeof(string)) return t == LUA_TSTRING || t == LUA_TNIL;
        if (type == typeof(byte[])) return t == LUA_TSTRING || t == LUA_TNIL;
        if (type.IsEnum) return t == LUA_TNUMBER || (t == LUA_TUSERDATA && ToObject(L, idx)?.GetType() == type);
        if (type.IsPrimitive || type == typeof(decimal)) return t == LUA_TNUMBER;
        if (type == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(type))
            return t == LUA_TFUNCTION || t == LUA_TNIL || (t == LUA_TUSERDATA && type.IsInstanceOfType(ToObject(L, idx)));
        if (type == typeof(LuaTable)) return t == LUA_TTABLE || t == LUA_TNIL;
        if (type == typeof(Type)) return t == LUA_TNIL || Classes.TypeOfClassTable(L, idx) != null || ToObject(L, idx) is Type;
        if (LuaValueTypes.Handles(type)) return t == LUA_TTABLE;
        if (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return t == LUA_TTABLE || t == LUA_TNIL || t == LUA_TUSERDATA && type.IsInstanceOfType(ToObject(L, idx));
        if (t == LUA_TNIL) return !type.IsValueType;
        if (t == LUA_TTABLE) return type.IsInstanceOfType(StandIn(L, idx));
        return t == LUA_TUSERDATA && type.IsInstanceOfType(ToObject(L, idx));
    }

    // Results of script calls are mostly flags and small counts: their boxes are shared instead of allocated.
    static readonly object s_true = true, s_false = false;
    static readonly object[] s_smallNumbers = Enumerable.Range(-16, 273).Select(i => (object)(double)i).ToArray();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static object Box(double d)
    {
        int i = (int)d;
        return i == d && i >= -16 && i <= 256 && !(d == 0 && double.IsNegative(d)) ? s_smallNumbers[i + 16] : d;
    }

    /// <summary>The value at idx in its natural C# form: numbers as double, tables and functions as references.</summary>
    public object? ToAny(nint L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TBOOLEAN: return lua_toboolean(L, idx) != 0 ? s_true : s_false;
            case LUA_TNUMBER: return Box(lua_tonumber(L, idx));
            case LUA_TSTRING: return LuaMarshal.ToStringValue(L, idx);
            case LUA_TTABLE:
                lua_pushvalue(L, idx);
                return new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX));
            case LUA_TFUNCTION:
                lua_pushvalue(L, idx);
                return new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX));
            case LUA_TUSERDATA: return ToObject(L, idx);
            default: return null;
        }
    }

    /// <summary>The value at idx converted to the given type (arguments of reflection-free generic paths and Lua-to-C# calls).</summary>
    public object? To(nint L, int idx, Type type)
    {
        if (type == typeof(object)) return ToAny(L, idx);
        if (Nullable.GetUnderlyingType(type) is { } inner) return lua_isnoneornil(L, idx) ? null : To(L, idx, inner);
        if (type == typeof(string)) return LuaMarshal.CheckString(L, idx);
        if (type == typeof(byte[])) return LuaMarshal.CheckBytes(L, idx);
        if (type == typeof(bool)) return LuaMarshal.CheckBoolean(L, idx);
        if (type.IsEnum) return CheckEnum(L, idx, type);
        if (type == typeof(int)) return LuaMarshal.CheckInt32(L, idx);
        if (type == typeof(double)) return LuaMarshal.CheckDouble(L, idx);
        if (type == typeof(float)) return LuaMarshal.CheckSingle(L, idx);
        if (type == typeof(long)) return LuaMarshal.CheckInt64(L, idx);
        if (type == typeof(short)) return LuaMarshal.CheckInt16(L, idx);
        if (type == typeof(byte)) return LuaMarshal.CheckByte(L, idx);
        if (type == typeof(uint)) return LuaMarshal.CheckUInt32(L, idx);
        if (type == typeof(ushort)) return LuaMarshal.CheckUInt16(L, idx);
        if (type == typeof(sbyte)) return LuaMarshal.CheckSByte(L, idx);
        if (type == typeof(ulong)) return LuaMarshal.CheckUInt64(L, idx);
        if (type == typeof(char)) return LuaMarshal.CheckChar(L, idx);
        if (type == typeof(decimal)) return LuaMarshal.CheckDecimal(L, idx);
        if (type == typeof(Vector2)) return ValueTypes.CheckVector2(L, idx);
        if (type == typeof(Vector3)) return ValueTypes.CheckVector3(L, idx);
        if (type == typeof(Vector4)) return ValueTypes.CheckVector4(L, idx);
        if (type == typeof(Color)) return ValueTypes.CheckColor(L, idx);
        if (type == typeof(Rect)) return ValueTypes.CheckRect(L, idx);
        if (type == typeof(LuaFunction)) return CheckFunction(L, idx);
        if (type == typeof(LuaTable)) return CheckTable(L, idx);
        if (type == typeof(Type)) return CheckType(L, idx);
        if (typeof(Delegate).IsAssignableFrom(type)) return Delegates.CheckDelegate(L, idx, type);
        if (type.IsArray) return CheckArray(L, idx, type);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CheckList(L, idx, type);
        object? o = ToObject(L, idx);
        if (o is null && lua_isnoneornil(L, idx) && !type.IsValueType) return null;
        if (type.IsInstanceOfType(o)) return o;
        throw LuaMarshal.ArgError(L, idx, ClassRegistry.LuaName(type));
    }

    public T CheckEnum<T>(nint L, int idx) where T : struct, Enum => (T)CheckEnum(L, idx, typeof(T));

    /// <summary>An enum argument: one of its userdata values, or a number (read as integer parameters are).</summary>
    public object CheckEnum(nint L, int idx, Type type)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNUMBER) return Enum.ToObject(type, LuaMarshal.CheckInt64(L, idx));
        if (t == LUA_TUSERDATA && ToObject(L, idx) is { } o && o.GetType() == type) return o;
        throw LuaMarshal.ArgError(L, idx, ClassRegistry.LuaName(type));
    }

    /// <summary>A type argument: a bound class's table (Text, Image, ...) stands for its C# type; nil gives null.</summary>
    public Type? CheckType(nint L, int idx)
    {
        if (Classes.TypeOfClassTable(L, idx) is { } t) return t;
        if (ToObject(L, idx) is Type o) return o;
        if (lua_isnoneornil(L, idx)) return null;
        throw LuaMarshal.ArgError(L, idx, "class table");
    }

    /// <summary>A type argument for a parameter that takes no nil: a misspelt class name (nil) is refused by name.</summary>
    public Type CheckTypeGiven(nint L, int idx, string parameter) =>
        CheckType(L, idx) ?? throw LuaMarshal.ArgError(L, idx, "class", parameter);

    public LuaFunction? CheckFunction(nint L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNIL || t == LUA_TNONE) return null;
        if (t != LUA_TFUNCTION) throw LuaMarshal.ArgError(L, idx, "function");
        lua_pushvalue(L, idx);
        return new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    public LuaTable? CheckTable(nint L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNIL || t == LUA_TNONE) return null;
        if (t != LUA_TTABLE) throw LuaMarshal.ArgError(L, idx, "table");
        lua_pushvalue(L, idx);
        return new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    Array? CheckArray(nint L, int idx, Type arrayType)
    {
        var element = arrayType.GetElementType()!;
        if (HeldArray(L, idx, element) is { } held) return held;
        if (TableLength(L, ref idx) is not int n) return null;
        // Made from the array type itself: no code for a new array type is needed at run time.
        var arr = Array.CreateInstanceFromArrayType(arrayType, n);
        for (int i = 0; i < n; i++) arr.SetValue(ArrayItem(L, idx, i, element), i);
        return arr;
    }

    /// <summary>A Lua array as a typed C# array (nil gives null).</summary>
    public T[]? CheckArray<T>(nint L, int idx) => (T[]?)CheckArray(L, idx, typeof(T[]));

    IList? CheckList(nint L, int idx, Type listType)
    {
        if (HeldList(L, idx) is { } held && listType.IsInstanceOfType(held)) return held;
        var element = listType.GetGenericArguments()[0];
        IList? array = HeldArray(L, idx, element);
        int n;
        if (array != null) n = array.Count;
        else if (TableLength(L, ref idx) is int length) n = length;
        else return null;
        var list = Plume.Engine.StoredTypes.NewCollection(listType, n);
        for (int i = 0; i < n; i++) list.Add(array != null ? array[i] : ArrayItem(L, idx, i, element));
        return list;
    }

    // A C# array that scripts hold, of that element type, goes as it is.
    Array? HeldArray(nint L, int idx, Type element) =>
        lua_type(L, idx) == LUA_TUSERDATA && ToObject(L, idx) is Array a && a.GetType().GetElementType() == element ? a : null;

    // The length of the Lua array at idx (made absolute), or null for nil; any other value is refused.
    int? TableLength(nint L, ref int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNIL || t == LUA_TNONE) return null;
        if (t != LUA_TTABLE) throw LuaMarshal.ArgError(L, idx, "table");
        if (idx < 0) idx = lua_gettop(L) + idx + 1;
        return (int)lua_objlen(L, idx);
    }

    // Item i (from 0) of the Lua array at idx as the element type; a wrong one is named by its position.
    object? ArrayItem(nint L, int idx, int i, Type element)
    {
        lua_rawgeti(L, idx, i + 1);
        try { return To(L, -1, element); }
        catch (LuaArgumentException) { throw new LuaArgumentException($"bad argument #{idx} (element {i + 1} is not a {ClassRegistry.LuaName(element)})"); }
        finally { lua_pop(L, 1); }
    }

    public List<T>? CheckList<T>(nint L, int idx) =>
        HeldList(L, idx) as List<T> ?? (CheckArray<T>(L, idx) is { } a ? new List<T>(a) : null);

    // A list the scripts hold as an object (one made for C# to fill, such as a hit list) goes by reference, not as a copy.
    IList? HeldList(nint L, int idx) => lua_type(L, idx) == LUA_TUSERDATA ? ToObject(L, idx) as IList : null;

    /// <summary>A C# value as Lua would print it, for messages.</summary>
    internal static string Describe(object? o) => o switch
    {
        null => "nil",
        EngineObject eo when eo.IsDestroyed => "null (destroyed " + eo.GetType().Name + ")",
        _ => o.ToString() ?? o.GetType().Name,
    };
}
