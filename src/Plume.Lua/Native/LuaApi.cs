// The Lua 5.1 C API of LuaJIT through unmanaged function pointers resolved once (no marshalling stubs).
// Entries marked SuppressGCTransition never allocate in Lua, so they cannot run a finalizer that calls back into .NET.
// None of these may raise a Lua error while a managed frame is on the stack: callbacks use only raw access and conversions.
#pragma warning disable IDE1006 // the C names are kept so the API reads as its manual does
using System.Runtime.CompilerServices;

namespace Plume.Lua.Native;

/// <summary>
/// Calls LuaJIT's C API straight through unmanaged function pointers. Static initialisers fill each
/// private p_ field from LuaJitLibrary.Symbol, whose first lookup loads the library; an absent
/// export throws there, and then the whole type fails to initialise, not just that one function.
/// Each pointer is wrapped by an inlined public method with the C name, and a few small helpers do
/// what the C header does with macros. Values pass over the Lua stack of the given L, so callers
/// must track what each call pushes and pops, as CJsonModule does by saving lua_gettop and
/// restoring it with lua_settop.
/// </summary>
public static unsafe class LuaApi
{
    /// <summary>
    /// Pseudo-indices: they name tables that are not on the stack, so they stay the same however
    /// many values are pushed or popped.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -10000, LUA_ENVIRONINDEX = -10001, LUA_GLOBALSINDEX = -10002;
    /// <summary>
    /// Passed as nresults to lua_pcall to keep every result; the caller then finds their number by
    /// comparing lua_gettop before and after.
    /// </summary>
    public const int LUA_MULTRET = -1;
    /// <summary>
    /// Statuses of lua_pcall and luaL_loadbuffer: LUA_OK is the success value, and after an error
    /// status the message is on top of the stack.
    /// </summary>
    public const int LUA_OK = 0, LUA_YIELD = 1, LUA_ERRRUN = 2, LUA_ERRSYNTAX = 3, LUA_ERRMEM = 4, LUA_ERRERR = 5;
    /// <summary>
    /// LUA_TNONE means the index holds no value at all, LUA_TNIL that it holds nil. Both lie below
    /// the other types, which lua_isnoneornil relies on.
    /// </summary>
    public const int LUA_TNONE = -1, LUA_TNIL = 0, LUA_TBOOLEAN = 1, LUA_TLIGHTUSERDATA = 2, LUA_TNUMBER = 3, LUA_TSTRING = 4,
        LUA_TTABLE = 5, LUA_TFUNCTION = 6, LUA_TUSERDATA = 7, LUA_TTHREAD = 8;
    /// <summary>
    /// Values for the what argument of lua_gc. The memory in use is split over two of them:
    /// LUA_GCCOUNT gives whole kilobytes and LUA_GCCOUNTB the remaining bytes, so 3 and 100 mean 3
    /// * 1024 + 100 = 3172 bytes.
    /// </summary>
    public const int LUA_GCCOLLECT = 2, LUA_GCCOUNT = 3, LUA_GCCOUNTB = 4;
    /// <summary>
    /// Special results of reference handling: luaL_ref gives LUA_REFNIL for a nil value, and
    /// LUA_NOREF is a number it never returns, fit to mark "no reference held".
    /// </summary>
    public const int LUA_REFNIL = -1, LUA_NOREF = -2;

    /// <summary>
    /// Upvalues are numbered from 1 and lie just below the globals index: upvalue 1 is -10003 and
    /// upvalue 2 is -10004. They mean something only inside the running C function they belong to.
    /// </summary>
    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;
    /// <summary>
    /// A negative index to lua_settop names the value that becomes the new top: n = 1 gives -2,
    /// which drops one value, and n = 0 gives -1, which changes nothing. The stack must hold at
    /// least n values.
    /// </summary>
    public static void lua_pop(nint L, int n) => lua_settop(L, -n - 1);
    public static void lua_newtable(nint L) => lua_createtable(L, 0, 0);
    public static void lua_pushcfunction(nint L, delegate* unmanaged[Cdecl]<nint, int> fn) => lua_pushcclosure(L, fn, 0);
    public static bool lua_isnil(nint L, int idx) => lua_type(L, idx) == LUA_TNIL;
    /// <summary>
    /// One comparison covers both cases, as LUA_TNONE is -1 and LUA_TNIL is 0, so an argument left
    /// out and an explicit nil look alike.
    /// </summary>
    public static bool lua_isnoneornil(nint L, int idx) => lua_type(L, idx) <= LUA_TNIL;

    /// <summary>
    /// Returns 0 when the state cannot be allocated, so check it before any other call; a state
    /// obtained here is to be ended with lua_close.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint> p_luaL_newstate = (delegate* unmanaged[Cdecl]<nint>)LuaJitLibrary.Symbol("luaL_newstate");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static nint luaL_newstate() { return p_luaL_newstate(); }
    /// <summary>
    /// Closing runs the pending __gc metamethods, which may call back into .NET, so what they use
    /// must still be alive, and the call keeps its GC transition. L and every pointer into the
    /// state are invalid afterwards.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, void> p_lua_close = (delegate* unmanaged[Cdecl]<nint, void>)LuaJitLibrary.Symbol("lua_close");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_close(nint L) { p_lua_close(L); }
    static readonly delegate* unmanaged[Cdecl]<nint, void> p_luaL_openlibs = (delegate* unmanaged[Cdecl]<nint, void>)LuaJitLibrary.Symbol("luaL_openlibs");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void luaL_openlibs(nint L) { p_luaL_openlibs(L); }
    /// <summary>
    /// The height is also the index of the top value, and 0 means an empty stack. In this and other
    /// entries SuppressGCTransition leaves the thread in managed mode, so a garbage collection has
    /// to wait until the call returns: it suits only short calls that do not block.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int> p_lua_gettop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int>)LuaJitLibrary.Symbol("lua_gettop");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_gettop(nint L) { return p_lua_gettop(L); }
    /// <summary>
    /// Sets the height: raising it fills the new slots with nil, and 0 clears the stack. Restoring
    /// a saved height drops whatever was pushed since.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void> p_lua_settop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void>)LuaJitLibrary.Symbol("lua_settop");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_settop(nint L, int idx) { p_lua_settop(L, idx); }
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void> p_lua_pushvalue = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void>)LuaJitLibrary.Symbol("lua_pushvalue");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushvalue(nint L, int idx) { p_lua_pushvalue(L, idx); }
    /// <summary>
    /// Closes the gap by moving the values above idx down, so their positive indices drop by one;
    /// lua_insert moves the top value into idx and shifts the others up. Neither takes a
    /// pseudo-index.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void> p_lua_remove = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void>)LuaJitLibrary.Symbol("lua_remove");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_remove(nint L, int idx) { p_lua_remove(L, idx); }
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void> p_lua_insert = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void>)LuaJitLibrary.Symbol("lua_insert");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_insert(nint L, int idx) { p_lua_insert(L, idx); }
    /// <summary>
    /// Pops the top value and writes it over the one at idx, so the other values keep their places.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void> p_lua_replace = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void>)LuaJitLibrary.Symbol("lua_replace");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_replace(nint L, int idx) { p_lua_replace(L, idx); }
    /// <summary>
    /// Makes room for n more values and returns 0 if the stack cannot grow that far. Pushing does
    /// not check for room, so call it before pushing many values in a loop.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, int, int> p_lua_checkstack = (delegate* unmanaged[Cdecl]<nint, int, int>)LuaJitLibrary.Symbol("lua_checkstack");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_checkstack(nint L, int n) { return p_lua_checkstack(L, n); }
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int> p_lua_type = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int>)LuaJitLibrary.Symbol("lua_type");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_type(nint L, int idx) { return p_lua_type(L, idx); }
    /// <summary>
    /// Also 1 for a string that converts to a number, such as "10", just as lua_isstring is 1 for a
    /// number. Use lua_type where the exact type matters.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int> p_lua_isnumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int>)LuaJitLibrary.Symbol("lua_isnumber");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_isnumber(nint L, int idx) { return p_lua_isnumber(L, idx); }
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int> p_lua_isstring = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int>)LuaJitLibrary.Symbol("lua_isstring");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_isstring(nint L, int idx) { return p_lua_isstring(L, idx); }
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int, int> p_lua_rawequal = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int, int>)LuaJitLibrary.Symbol("lua_rawequal");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_rawequal(nint L, int a, int b) { return p_lua_rawequal(L, a, b); }
    /// <summary>
    /// Gives 0 for a value that does not convert, so 0 alone does not tell a real zero from a wrong
    /// type; test with lua_isnumber or lua_type first.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, double> p_lua_tonumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, double>)LuaJitLibrary.Symbol("lua_tonumber");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static double lua_tonumber(nint L, int idx) { return p_lua_tonumber(L, idx); }
    /// <summary>
    /// The C type lua_Integer is pointer sized, hence long in a 64-bit process. A fraction is cut
    /// off, and a value that does not convert gives 0.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, long> p_lua_tointeger = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, long>)LuaJitLibrary.Symbol("lua_tointeger");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static long lua_tointeger(nint L, int idx) { return p_lua_tointeger(L, idx); }
    /// <summary>
    /// Only false, nil and a missing value give 0; the number 0 and the empty string count as true
    /// in Lua.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int> p_lua_toboolean = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int>)LuaJitLibrary.Symbol("lua_toboolean");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_toboolean(nint L, int idx) { return p_lua_toboolean(L, idx); }
    /// <summary>
    /// Turns a number into a string in its own stack slot, which allocates and would confuse
    /// lua_next if done to a key during a traversal. Returns null for other types. The bytes belong
    /// to Lua and last only while the string is reachable; they may contain zeros, so use len.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, int, nuint*, byte*> p_lua_tolstring = (delegate* unmanaged[Cdecl]<nint, int, nuint*, byte*>)LuaJitLibrary.Symbol("lua_tolstring");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static byte* lua_tolstring(nint L, int idx, nuint* len) { return p_lua_tolstring(L, idx, len); }
    /// <summary>
    /// Gives the bytes of a string, the length of a table without metamethods, or the block size of
    /// a userdata. A number is measured as a string, which can allocate.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, int, nuint> p_lua_objlen = (delegate* unmanaged[Cdecl]<nint, int, nuint>)LuaJitLibrary.Symbol("lua_objlen");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static nuint lua_objlen(nint L, int idx) { return p_lua_objlen(L, idx); }
    /// <summary>
    /// Gives the block address of a full userdata or the stored pointer of a light one, and null
    /// for any other type.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void*> p_lua_touserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void*>)LuaJitLibrary.Symbol("lua_touserdata");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void* lua_touserdata(nint L, int idx) { return p_lua_touserdata(L, idx); }
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, nint> p_lua_tothread = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, nint>)LuaJitLibrary.Symbol("lua_tothread");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static nint lua_tothread(nint L, int idx) { return p_lua_tothread(L, idx); }
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void*> p_lua_topointer = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void*>)LuaJitLibrary.Symbol("lua_topointer");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void* lua_topointer(nint L, int idx) { return p_lua_topointer(L, idx); }
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, void> p_lua_pushnil = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, void>)LuaJitLibrary.Symbol("lua_pushnil");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushnil(nint L) { p_lua_pushnil(L); }
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, double, void> p_lua_pushnumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, double, void>)LuaJitLibrary.Symbol("lua_pushnumber");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushnumber(nint L, double n) { p_lua_pushnumber(L, n); }
    /// <summary>
    /// Lua numbers here are doubles, so an integer beyond 2^53 can lose its low digits:
    /// 9007199254740993 arrives as 9007199254740992.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, long, void> p_lua_pushinteger = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, long, void>)LuaJitLibrary.Symbol("lua_pushinteger");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushinteger(nint L, long n) { p_lua_pushinteger(L, n); }
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void> p_lua_pushboolean = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void>)LuaJitLibrary.Symbol("lua_pushboolean");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushboolean(nint L, int b) { p_lua_pushboolean(L, b); }
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, void*, void> p_lua_pushlightuserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, void*, void>)LuaJitLibrary.Symbol("lua_pushlightuserdata");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushlightuserdata(nint L, void* p) { p_lua_pushlightuserdata(L, p); }
    /// <summary>
    /// Takes a copy of exactly len bytes, zeros included, so the buffer need only stay pinned
    /// during the call. lua_pushstring instead stops at the first zero byte.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, byte*, nuint, void> p_lua_pushlstring = (delegate* unmanaged[Cdecl]<nint, byte*, nuint, void>)LuaJitLibrary.Symbol("lua_pushlstring");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushlstring(nint L, byte* s, nuint len) { p_lua_pushlstring(L, s, len); }
    static readonly delegate* unmanaged[Cdecl]<nint, byte*, void> p_lua_pushstring = (delegate* unmanaged[Cdecl]<nint, byte*, void>)LuaJitLibrary.Symbol("lua_pushstring");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushstring(nint L, byte* s) { p_lua_pushstring(L, s); }
    /// <summary>
    /// Pops n values, which become upvalues 1 to n of the new function. Lua keeps the bare address
    /// fn, so it must stay valid as long as the closure can be called.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int>, int, void> p_lua_pushcclosure = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int>, int, void>)LuaJitLibrary.Symbol("lua_pushcclosure");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushcclosure(nint L, delegate* unmanaged[Cdecl]<nint, int> fn, int n) { p_lua_pushcclosure(L, fn, n); }
    /// <summary>
    /// The key k must end in a zero byte, as "_LOADED\0" does in CJsonModule. This read honours
    /// __index and can therefore run Lua code or raise; lua_rawget and lua_rawgeti do not.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, int, byte*, void> p_lua_getfield = (delegate* unmanaged[Cdecl]<nint, int, byte*, void>)LuaJitLibrary.Symbol("lua_getfield");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_getfield(nint L, int idx, byte* k) { p_lua_getfield(L, idx, k); }
    /// <summary>
    /// Replaces the key on top of the stack with its value, so the height stays the same; an absent
    /// key gives nil.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void> p_lua_rawget = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, void>)LuaJitLibrary.Symbol("lua_rawget");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_rawget(nint L, int idx) { p_lua_rawget(L, idx); }
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int, void> p_lua_rawgeti = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int, void>)LuaJitLibrary.Symbol("lua_rawgeti");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_rawgeti(nint L, int idx, int n) { p_lua_rawgeti(L, idx, n); }
    /// <summary>
    /// narr and nrec only reserve room for array and hash entries; the table starts empty and can
    /// still grow.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, int, int, void> p_lua_createtable = (delegate* unmanaged[Cdecl]<nint, int, int, void>)LuaJitLibrary.Symbol("lua_createtable");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_createtable(nint L, int narr, int nrec) { p_lua_createtable(L, narr, nrec); }
    /// <summary>
    /// Pushes the userdata and returns its block. Lua owns the memory, so the address is good only
    /// while the userdata stays reachable.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, nuint, void*> p_lua_newuserdata = (delegate* unmanaged[Cdecl]<nint, nuint, void*>)LuaJitLibrary.Symbol("lua_newuserdata");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void* lua_newuserdata(nint L, nuint size) { return p_lua_newuserdata(L, size); }
    /// <summary>
    /// Pushes the metatable and returns nonzero, or pushes nothing and returns 0, so pop only after
    /// a nonzero result.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int> p_lua_getmetatable = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int>)LuaJitLibrary.Symbol("lua_getmetatable");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_getmetatable(nint L, int idx) { return p_lua_getmetatable(L, idx); }
    /// <summary>
    /// Expects the key below the value on top and pops both; a nil key raises an error. With the
    /// table at -1 before those two pushes, its index is -3 at the call. lua_rawseti takes the key
    /// as n and pops just the value.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, int, void> p_lua_rawset = (delegate* unmanaged[Cdecl]<nint, int, void>)LuaJitLibrary.Symbol("lua_rawset");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_rawset(nint L, int idx) { p_lua_rawset(L, idx); }
    static readonly delegate* unmanaged[Cdecl]<nint, int, int, void> p_lua_rawseti = (delegate* unmanaged[Cdecl]<nint, int, int, void>)LuaJitLibrary.Symbol("lua_rawseti");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_rawseti(nint L, int idx, int n) { p_lua_rawseti(L, idx, n); }
    static readonly delegate* unmanaged[Cdecl]<nint, int, int> p_lua_setmetatable = (delegate* unmanaged[Cdecl]<nint, int, int>)LuaJitLibrary.Symbol("lua_setmetatable");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_setmetatable(nint L, int idx) { return p_lua_setmetatable(L, idx); }
    /// <summary>
    /// Expects the function and then nargs arguments on the stack and pops them all. Success leaves
    /// nresults values, failure a single message, whatever nresults was. An errfunc of 0 leaves the
    /// message as it is; otherwise it is the stack index of a handler.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, int, int, int, int> p_lua_pcall = (delegate* unmanaged[Cdecl]<nint, int, int, int, int>)LuaJitLibrary.Symbol("lua_pcall");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_pcall(nint L, int nargs, int nresults, int errfunc) { return p_lua_pcall(L, nargs, nresults, errfunc); }
    /// <summary>
    /// Only compiles: it pushes the chunk as a function for lua_pcall to run, or the message on a
    /// nonzero status. The name ends in a zero byte and appears in error messages.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, byte*, nuint, byte*, int> p_luaL_loadbuffer = (delegate* unmanaged[Cdecl]<nint, byte*, nuint, byte*, int>)LuaJitLibrary.Symbol("luaL_loadbuffer");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int luaL_loadbuffer(nint L, byte* buf, nuint size, byte* name) { return p_luaL_loadbuffer(L, buf, size, name); }
    // LuaJIT's own: (L, idx, mode); mode 0 turns the whole compiler of the state off, as jit.off() does.
    static readonly delegate* unmanaged[Cdecl]<nint, int, int, int> p_luaJIT_setmode = (delegate* unmanaged[Cdecl]<nint, int, int, int>)LuaJitLibrary.Symbol("luaJIT_setmode");
    /// <summary>
    /// Returns 0 when the mode could not be set, so the result is the only sign of failure.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int luaJIT_setmode(nint L, int idx, int mode) { return p_luaJIT_setmode(L, idx, mode); }
    static readonly delegate* unmanaged[Cdecl]<nint, int, int, int> p_lua_gc = (delegate* unmanaged[Cdecl]<nint, int, int, int>)LuaJitLibrary.Symbol("lua_gc");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_gc(nint L, int what, int data) { return p_lua_gc(L, what, data); }
    /// <summary>
    /// Pops a key and pushes the next key and value, or pushes nothing and returns 0 at the end.
    /// Start with nil, pop just the value between rounds, and assign to no absent field during the
    /// traversal.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, int, int> p_lua_next = (delegate* unmanaged[Cdecl]<nint, int, int>)LuaJitLibrary.Symbol("lua_next");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_next(nint L, int idx) { return p_lua_next(L, idx); }
    /// <summary>
    /// Pops the top value, stores it in the table at t and returns its integer key, which
    /// lua_rawgeti reads back. The reference keeps the value from being collected until luaL_unref
    /// frees it.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, int, int> p_luaL_ref = (delegate* unmanaged[Cdecl]<nint, int, int>)LuaJitLibrary.Symbol("luaL_ref");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int luaL_ref(nint L, int t) { return p_luaL_ref(L, t); }
    /// <summary>
    /// After this the integer may be handed out again by luaL_ref, so a kept copy could reach
    /// another value. LUA_NOREF and LUA_REFNIL are ignored.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<nint, int, int, void> p_luaL_unref = (delegate* unmanaged[Cdecl]<nint, int, int, void>)LuaJitLibrary.Symbol("luaL_unref");
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void luaL_unref(nint L, int t, int r) { p_luaL_unref(L, t, r); }
}
