using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua.Pb;

/// <summary>
/// The Lua module "pb": protocol buffers described by serialised FileDescriptorSets.
/// <code>
/// pb.load(bytes)                  true, or false and a message
/// pb.encode(type, table)          bytes, or nil and a message
/// pb.decode(type[, bytes[, t]])   a table, or nil and a message; with t, decoded into t (merged as protobuf merges)
/// pb.clear([type])                forgets every type, or one
/// pb.types()                      iterator of name, basename, kind ("message", "enum" or "map")
/// pb.type(name)                   name, basename, kind; or nil
/// pb.fields(type)                 iterator of name, number, type
/// pb.field(type, name|number)     name, number, type, default, label, oneof name; or nil
/// pb.enum(type, name|number)      the number of a name or the name of a number; or nil
/// pb.defaults(type[, t])          the default values of the type's scalar and enum fields (written into t for keys t lacks)
/// pb.option(name, ...)            "enum_as_name" (default) / "enum_as_value";
///                                 "int64_as_number" (default) / "int64_as_string" / "int64_as_hexstring";
///                                 "auto_default_values" (default) / "use_default_values" / "no_default_values"
/// </code>
/// Type names are full names with or without the leading dot; the module reports them with it. Messages are tables
/// keyed by field name, repeated fields Lua arrays, maps tables keyed by the map key, strings and bytes Lua strings;
/// 64-bit integers follow <see cref="PbInteger"/>. Each state has its own types and options.
/// </summary>
public static unsafe class PbModule
{
    private static readonly ConditionalWeakTable<LuaState, Instance> Instances = new();

    private sealed class Instance
    {
        public readonly PbPool Pool = new();
        public readonly PbOptions Options = new();
        public int TypesIterator, FieldsIterator;
    }

    /// <summary>Builds the module for the state and stores it as package.loaded["pb"], so that require "pb" finds it.</summary>
    public static void Open(LuaState lua)
    {
        lua.CheckThread();
        PbPool.WarmUpInBackground();
        var L = lua.Handle;
        var top = lua_gettop(L);
        var instance = new Instance();
        lua.PushFunction(L, &TypesNext);
        instance.TypesIterator = luaL_ref(L, LUA_REGISTRYINDEX);
        lua.PushFunction(L, &FieldsNext);
        instance.FieldsIterator = luaL_ref(L, LUA_REGISTRYINDEX);
        Instances.AddOrUpdate(lua, instance);

        lua_createtable(L, 0, 11);
        Add(lua, L, "load", &Load);
        Add(lua, L, "encode", &Encode);
        Add(lua, L, "decode", &Decode);
        Add(lua, L, "clear", &Clear);
        Add(lua, L, "types", &Types);
        Add(lua, L, "type", &Type);
        Add(lua, L, "fields", &Fields);
        Add(lua, L, "field", &Field);
        Add(lua, L, "enum", &Enum);
        Add(lua, L, "defaults", &Defaults);
        Add(lua, L, "option", &Option);
        LuaMarshal.RawGetField(L, LUA_REGISTRYINDEX, "_LOADED");
        lua_pushvalue(L, -2);
        LuaMarshal.RawSetField(L, -2, "pb");
        lua_settop(L, top);
    }

    private static void Add(LuaState lua, nint L, string name, delegate* unmanaged[Cdecl]<nint, int> fn)
    {
        lua.PushFunction(L, fn);
        LuaMarshal.RawSetField(L, -2, name);
    }

    private static Instance Of(nint L) =>
        Instances.TryGetValue(LuaState.Of(L), out var i) ? i : throw new InvalidOperationException("pb is not open in this state");

    // Entry points: a C# exception never crosses into Lua; the trampoline raises it as a Lua error instead.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Load(nint L) => Guard(L, "pb.load", &LoadBody);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Encode(nint L) => Guard(L, "pb.encode", &EncodeBody);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Decode(nint L) => Guard(L, "pb.decode", &DecodeBody);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Clear(nint L) => Guard(L, "pb.clear", &ClearBody);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Types(nint L) => Guard(L, "pb.types", &TypesBody);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int TypesNext(nint L) => Guard(L, "pb.types", &TypesNextBody);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Type(nint L) => Guard(L, "pb.type", &TypeBody);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Fields(nint L) => Guard(L, "pb.fields", &FieldsBody);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FieldsNext(nint L) => Guard(L, "pb.fields", &FieldsNextBody);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Field(nint L) => Guard(L, "pb.field", &FieldBody);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Enum(nint L) => Guard(L, "pb.enum", &EnumBody);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Defaults(nint L) => Guard(L, "pb.defaults", &DefaultsBody);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Option(nint L) => Guard(L, "pb.option", &OptionBody);

    private static int Guard(nint L, string member, delegate*<nint, int> body)
    {
        try
        {
            return body(L);
        }
        catch (Exception e)
        {
            return LuaState.Of(L).Fail(L, e, member);
        }
    }

    private static int NilAnd(nint L, string message)
    {
        lua_pushnil(L);
        LuaMarshal.PushString(L, message);
        return 2;
    }

    private static string CheckName(nint L, int idx) =>
        lua_type(L, idx) == LUA_TSTRING ? LuaMarshal.ToStringValue(L, idx) : throw LuaMarshal.ArgError(L, idx, "string");

    private static bool OptionalTable(nint L, int idx) => lua_type(L, idx) switch
    {
        LUA_TTABLE => true,
        LUA_TNIL or LUA_TNONE => false,
        _ => throw LuaMarshal.ArgError(L, idx, "table"),
    };

    private static void PushName(nint L, string s) => LuaMarshal.PushString(L, s);

    private static int LoadBody(nint L)
    {
        var bytes = LuaMarshal.PeekBytes(L, 1).ToArray();
        try
        {
            Of(L).Pool.Load(bytes);
        }
        catch (PbException e)
        {
            lua_pushboolean(L, 0);
            LuaMarshal.PushString(L, e.Message);
            return 2;
        }
        lua_pushboolean(L, 1);
        return 1;
    }

    private static int EncodeBody(nint L)
    {
        var pb = Of(L);
        var name = CheckName(L, 1);
        if (lua_type(L, 2) != LUA_TTABLE) throw LuaMarshal.ArgError(L, 2, "table");
        var type = pb.Pool.FindMessage(name);
        if (type is null) return NilAnd(L, $"unknown type '{name}'");
        byte[] bytes;
        try
        {
            bytes = PbEncoder.Encode(type, PbLuaValues.ToTable(L, 2));
        }
        catch (PbException e)
        {
            return NilAnd(L, e.Message);
        }
        LuaMarshal.PushBytes(L, bytes);
        return 1;
    }

    private static int DecodeBody(nint L)
    {
        var pb = Of(L);
        var name = CheckName(L, 1);
        var bytes = lua_isnoneornil(L, 2) ? [] : LuaMarshal.PeekBytes(L, 2).ToArray();
        var into = OptionalTable(L, 3);
        var type = pb.Pool.FindMessage(name);
        if (type is null) return NilAnd(L, $"unknown type '{name}'");
        if (!into)
        {
            PbTable decoded;
            try
            {
                decoded = PbDecoder.Decode(type, bytes, pb.Options);
            }
            catch (PbException e)
            {
                return NilAnd(L, e.Message);
            }
            PbLuaValues.Push(L, decoded);
            return 1;
        }
        // Decoding works on a copy; the script's tables change only once the bytes decoded in full.
        using var origins = new PbLuaValues.Origins(L);
        try
        {
            var merged = PbDecoder.Decode(type, bytes, pb.Options, PbLuaValues.ToTable(L, 3, origins));
            PbLuaValues.Refill(L, 3, merged, origins);
        }
        catch (PbException e)
        {
            return NilAnd(L, e.Message);
        }
        lua_pushvalue(L, 3);
        return 1;
    }

    private static int ClearBody(nint L)
    {
        var pb = Of(L);
        if (lua_isnoneornil(L, 1)) pb.Pool.Clear();
        else pb.Pool.Remove(CheckName(L, 1));
        return 0;
    }

    private static (string Name, string BaseName, string Kind) Describe(object type) => type switch
    {
        PbMessageType m => (m.FullName, m.Name, m.IsMapEntry ? "map" : "message"),
        PbEnumType e => (e.FullName, e.Name, "enum"),
        _ => throw new InvalidOperationException("not a type"),
    };

    private static int PushType(nint L, object? type)
    {
        if (type is null)
        {
            lua_pushnil(L);
            return 1;
        }
        var (name, baseName, kind) = Describe(type);
        PushName(L, name);
        PushName(L, baseName);
        PushName(L, kind);
        return 3;
    }

    private static int TypesBody(nint L)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, Of(L).TypesIterator);
        return 1;
    }

    // The generic-for step of pb.types: the type after the one named by the control value.
    private static int TypesNextBody(nint L)
    {
        var types = Of(L).Pool.Types;
        var at = 0;
        if (lua_type(L, 2) == LUA_TSTRING)
        {
            var previous = LuaMarshal.ToStringValue(L, 2);
            at = 1 + IndexOf(types, t => Describe(t).Name == previous);
            if (at == 0) return 0;
        }
        return at < types.Count ? PushType(L, types[at]) : 0;
    }

    private static int IndexOf<T>(IReadOnlyList<T> list, Func<T, bool> match)
    {
        for (var i = 0; i < list.Count; i++)
            if (match(list[i])) return i;
        return -1;
    }

    private static int TypeBody(nint L)
    {
        var pb = Of(L);
        var name = CheckName(L, 1);
        return PushType(L, (object?)pb.Pool.FindMessage(name) ?? pb.Pool.FindEnum(name));
    }

    private static int FieldsBody(nint L)
    {
        var pb = Of(L);
        var name = CheckName(L, 1);
        var type = pb.Pool.FindMessage(name);
        lua_rawgeti(L, LUA_REGISTRYINDEX, pb.FieldsIterator);
        if (type is null) lua_pushnil(L);
        else PushName(L, type.FullName);
        return 2;
    }

    // The generic-for step of pb.fields: the field after the one named by the control value.
    private static int FieldsNextBody(nint L)
    {
        if (lua_type(L, 1) != LUA_TSTRING) return 0;
        var type = Of(L).Pool.FindMessage(LuaMarshal.ToStringValue(L, 1));
        if (type is null) return 0;
        var at = 0;
        if (lua_type(L, 2) == LUA_TSTRING)
        {
            var previous = LuaMarshal.ToStringValue(L, 2);
            at = 1 + IndexOf(type.Fields, f => f.Name == previous);
            if (at == 0) return 0;
        }
        if (at >= type.Fields.Count) return 0;
        var field = type.Fields[at];
        PushName(L, field.Name);
        lua_pushnumber(L, field.Number);
        PushName(L, field.TypeName);
        return 3;
    }

    private static int FieldBody(nint L)
    {
        var pb = Of(L);
        var type = pb.Pool.FindMessage(CheckName(L, 1));
        var field = lua_type(L, 2) switch
        {
            LUA_TSTRING => type?.FieldByName(LuaMarshal.ToStringValue(L, 2)),
            LUA_TNUMBER => type?.FieldByNumber((int)lua_tonumber(L, 2)),
            _ => throw LuaMarshal.ArgError(L, 2, "string or number"),
        };
        if (field is null)
        {
            lua_pushnil(L);
            return 1;
        }
        PushName(L, field.Name);
        lua_pushnumber(L, field.Number);
        PushName(L, field.TypeName);
        PbLuaValues.Push(L, field.DefaultValue(pb.Options));
        PushName(L, field.Label);
        if (field.Oneof is null) lua_pushnil(L);
        else PushName(L, field.Oneof);
        return 6;
    }

    private static int EnumBody(nint L)
    {
        var e = Of(L).Pool.FindEnum(CheckName(L, 1));
        switch (lua_type(L, 2))
        {
            case LUA_TSTRING:
                if (e is not null && e.TryGetNumber(LuaMarshal.ToStringValue(L, 2), out var number)) lua_pushnumber(L, number);
                else lua_pushnil(L);
                return 1;
            case LUA_TNUMBER:
                var d = lua_tonumber(L, 2);
                var integral = d >= int.MinValue && d <= int.MaxValue && Math.Floor(d) == d;
                LuaMarshal.PushBytes(L, integral ? e?.NameOf((int)d) : null);
                return 1;
            default:
                throw LuaMarshal.ArgError(L, 2, "string or number");
        }
    }

    private static int DefaultsBody(nint L)
    {
        var pb = Of(L);
        var name = CheckName(L, 1);
        var into = OptionalTable(L, 2);
        var type = pb.Pool.FindMessage(name);
        if (type is null) return NilAnd(L, $"unknown type '{name}'");
        if (!into) lua_createtable(L, 0, type.Fields.Count);
        else lua_pushvalue(L, 2);
        foreach (var f in type.Fields)
        {
            if (f.Oneof is not null || f.DefaultValue(pb.Options) is not { } value) continue;
            LuaMarshal.PushBytes(L, f.Key);
            lua_rawget(L, -2);
            var absent = lua_isnil(L, -1);
            lua_pop(L, 1);
            if (!absent) continue;
            LuaMarshal.PushBytes(L, f.Key);
            PbLuaValues.Push(L, value);
            lua_rawset(L, -3);
        }
        return 1;
    }

    private static int OptionBody(nint L)
    {
        var options = Of(L).Options;
        var n = lua_gettop(L);
        if (n == 0) throw LuaMarshal.ArgError(L, 1, "string");
        for (var i = 1; i <= n; i++)
        {
            var name = CheckName(L, i);
            if (!options.Set(name))
                throw new LuaArgumentException($"bad argument #{i} (unknown option '{name}'; known: {string.Join(", ", PbOptions.Names)})");
        }
        return 0;
    }
}
