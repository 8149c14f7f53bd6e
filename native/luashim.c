/*
 * The native half of the Lua runtime: the C functions Lua calls in front of every C# function.
 *
 * LuaJIT raises errors by unwinding the native stack, which .NET frames do not survive. A C# function therefore never
 * raises: it returns the number of its results, or PLUME_ERROR with the message on top of the stack, and the C code
 * here raises the error once the C# frame has returned, so the unwind only ever crosses C frames.
 *
 * Every closure made here keeps the state's slot (a light userdata) as upvalue 1, which is how C# finds its LuaState.
 * Built by ./plume into .build/native/libplumeshim.so; the lua_* names resolve against LuaJIT, loaded globally first.
 */
#include <stddef.h>

typedef struct lua_State lua_State;
typedef int (*lua_CFunction)(lua_State *L);

#define LUA_REGISTRYINDEX (-10000)
#define LUA_GLOBALSINDEX (-10002)
#define lua_upvalueindex(i) (LUA_GLOBALSINDEX - (i))
#define LUA_TNIL 0
#define LUA_TLIGHTUSERDATA 2
#define LUA_TNUMBER 3
#define LUA_TSTRING 4
#define LUA_TTABLE 5
#define LUA_TUSERDATA 7

extern int lua_gettop(lua_State *L);
extern void lua_settop(lua_State *L, int idx);
extern void lua_pushvalue(lua_State *L, int idx);
extern void lua_insert(lua_State *L, int idx);
extern void lua_replace(lua_State *L, int idx);
extern void lua_pushnil(lua_State *L);
extern void lua_pushnumber(lua_State *L, double n);
extern double lua_tonumber(lua_State *L, int idx);
extern int lua_type(lua_State *L, int idx);
extern void *lua_touserdata(lua_State *L, int idx);
extern void *lua_newuserdata(lua_State *L, size_t size);
extern int lua_setmetatable(lua_State *L, int idx);
extern int lua_getmetatable(lua_State *L, int idx);
extern void lua_createtable(lua_State *L, int narr, int nrec);
extern void lua_setfield(lua_State *L, int idx, const char *k);
extern void lua_rawgeti(lua_State *L, int idx, int n);
extern void lua_rawseti(lua_State *L, int idx, int n);
extern const char *lua_tolstring(lua_State *L, int idx, size_t *len);
extern void lua_pushcclosure(lua_State *L, lua_CFunction fn, int n);
extern const char *lua_pushfstring(lua_State *L, const char *fmt, ...);
extern void lua_rawget(lua_State *L, int idx);
extern void lua_rawset(lua_State *L, int idx);
extern void lua_gettable(lua_State *L, int idx);
extern void lua_getfield(lua_State *L, int idx, const char *k);
extern void lua_concat(lua_State *L, int n);
extern int lua_error(lua_State *L);
extern void luaL_where(lua_State *L, int lvl);

#define PLUME_ERROR (-1)

/* Raises the message on top of the stack, prefixed with the script position that called the running C function. */
static int raise_at_caller(lua_State *L)
{
    if (lua_type(L, -1) == LUA_TSTRING) {
        luaL_where(L, 1);
        lua_insert(L, -2);
        lua_concat(L, 2);
    }
    return lua_error(L);
}

static int finish(lua_State *L, int n)
{
    return n >= 0 ? n : raise_at_caller(L);
}

/* Looks key (at idx) up in the table at upvalue `up`; leaves the value on top. */
static int rawlookup(lua_State *L, int up, int idx)
{
    lua_pushvalue(L, idx);
    lua_rawget(L, lua_upvalueindex(up));
    return lua_type(L, -1);
}

/* A C# function: upvalues (slot, C# function pointer). */
int plume_trampoline(lua_State *L)
{
    lua_CFunction fn = (lua_CFunction)lua_touserdata(L, lua_upvalueindex(2));
    return finish(L, fn(L));
}

/*
 * Instance properties: binder.lua's __index and __newindex look the accessor up themselves (LuaJIT compiles those
 * lookups into the calling trace) and call these with (object, accessor[, value]), upvalue (slot). An accessor is a
 * light userdata, the C# function: a getter reads the object at 1 and pushes the value, a setter reads the value at 3.
 */
static int instance_access(lua_State *L)
{
    lua_CFunction access = (lua_CFunction)lua_touserdata(L, 2);
    return finish(L, access(L));
}

/* Looks key (at 2) up in field `part` of the class record at rec; leaves the value on top. */
static int record_lookup(lua_State *L, int rec, const char *part)
{
    lua_getfield(L, rec, part);
    lua_pushvalue(L, 2);
    lua_rawget(L, -2);
    return lua_type(L, -1);
}

/*
 * Class table __index: upvalues (slot, constants, static getters, methods, class record). The bases' tables are walked
 * raw, so a name no class of the chain has fails naming this class. "New" and metamethod names ("__eq") read nil
 * where there is none: scripts ask a class table that way whether it is constructible or comparable.
 */
static int class_index(lua_State *L)
{
    if (rawlookup(L, 2, 2) != LUA_TNIL) return 1;
    lua_settop(L, 2);
    if (rawlookup(L, 3, 2) == LUA_TLIGHTUSERDATA) {
        lua_CFunction get = (lua_CFunction)lua_touserdata(L, -1);
        lua_settop(L, 2);
        return finish(L, get(L));
    }
    lua_settop(L, 2);
    /* Instance methods are reachable from the class table too: Class.Method(obj, ...); they include the bases'. */
    if (rawlookup(L, 4, 2) != LUA_TNIL) return 1;
    lua_settop(L, 2);
    lua_getfield(L, lua_upvalueindex(5), "base");
    while (lua_type(L, -1) != LUA_TNIL) {
        int rec = lua_gettop(L);
        if (record_lookup(L, rec, "cls") != LUA_TNIL || record_lookup(L, rec, "sconsts") != LUA_TNIL) return 1;
        if (record_lookup(L, rec, "sgetters") == LUA_TLIGHTUSERDATA) {
            lua_CFunction get = (lua_CFunction)lua_touserdata(L, -1);
            lua_settop(L, 2);
            return finish(L, get(L));
        }
        lua_settop(L, rec);
        lua_getfield(L, rec, "base");
        lua_replace(L, rec);
        lua_settop(L, rec);
    }
    lua_settop(L, 2);
    size_t len;
    const char *key = lua_type(L, 2) == LUA_TSTRING ? lua_tolstring(L, 2, &len) : NULL;
    if (key != NULL && ((len == 3 && key[0] == 'N' && key[1] == 'e' && key[2] == 'w') || (len > 2 && key[0] == '_' && key[1] == '_'))) {
        lua_pushnil(L);
        return 1;
    }
    lua_getfield(L, lua_upvalueindex(5), "name");
    lua_pushfstring(L, "%s has no member '%s'", lua_tolstring(L, -1, NULL), key != NULL ? key : "?");
    return raise_at_caller(L);
}

/* Class table __newindex: upvalues (slot, static setters, constants, static getters, class name). Setters read the value at 3. */
static int class_newindex(lua_State *L)
{
    lua_settop(L, 3);
    if (rawlookup(L, 2, 2) == LUA_TLIGHTUSERDATA) {
        lua_CFunction set = (lua_CFunction)lua_touserdata(L, -1);
        return finish(L, set(L));
    }
    int readonly = rawlookup(L, 3, 2) != LUA_TNIL || rawlookup(L, 4, 2) != LUA_TNIL;
    lua_settop(L, 3);
    if (readonly) {
        const char *name = lua_tolstring(L, lua_upvalueindex(5), NULL);
        const char *key = lua_type(L, 2) == LUA_TSTRING ? lua_tolstring(L, 2, NULL) : "?";
        lua_pushfstring(L, "property '%s' of %s is read-only", key, name);
        return raise_at_caller(L);
    }
    /* Scripts may extend class tables with their own helpers. */
    lua_rawset(L, 1);
    return 0;
}

/* Makers for binder.lua: each closes over its arguments, in order, as the new function's upvalues. */
#define MAKER(name, fn, n) static int name(lua_State *L) { lua_settop(L, n); lua_pushcclosure(L, fn, n); return 1; }
MAKER(make_instance_access, instance_access, 1)
MAKER(make_class_index, class_index, 5)
MAKER(make_class_newindex, class_newindex, 5)

/* Returns the makers of the instance property accessor call, the class table's __index and its __newindex. */
int plume_makers(lua_State *L)
{
    lua_pushcclosure(L, make_instance_access, 0);
    lua_pushcclosure(L, make_class_index, 0);
    lua_pushcclosure(L, make_class_newindex, 0);
    return 3;
}

/*
 * Userdata of C# objects: a body of (tag, slot, generation), the class's instance metatable, and an entry in the weak-valued cache
 * of userdata by slot. They have no __gc: C# learns that one was collected when its cache entry has gone (plume_sweep).
 * Each is one native call from C#, where the same steps through the API would be seven.
 */

/* Pushes a new object userdata and stores it at cache[slot]; cache and meta are registry references. */
void plume_newobject(lua_State *L, int cache, int meta, int tag, int slot, int generation)
{
    int *p = (int *)lua_newuserdata(L, 3 * sizeof(int));
    p[0] = tag;
    p[1] = slot;
    p[2] = generation;
    lua_rawgeti(L, LUA_REGISTRYINDEX, meta);
    lua_setmetatable(L, -2);
    lua_rawgeti(L, LUA_REGISTRYINDEX, cache);
    lua_pushvalue(L, -2);
    lua_rawseti(L, -2, slot);
    lua_settop(L, -2);
}

/* Pushes cache[slot] and returns 1 when that userdata is still there; otherwise pushes nothing and returns 0. */
int plume_pushcached(lua_State *L, int cache, int slot)
{
    lua_rawgeti(L, LUA_REGISTRYINDEX, cache);
    lua_rawgeti(L, -1, slot);
    if (lua_type(L, -1) == LUA_TUSERDATA) {
        lua_insert(L, -2);
        lua_settop(L, -2);
        return 1;
    }
    lua_settop(L, -3);
    return 0;
}

/*
 * Collection cycles, counted without a finaliser per object: one garbage userdata whose __gc (C, never .NET) adds one
 * to the state's counter and leaves a new garbage sentinel for the next cycle. C# sweeps only after a cycle has ended.
 */
static void new_sentinel(lua_State *L, int *counter)
{
    int **p = (int **)lua_newuserdata(L, sizeof(int *));
    *p = counter;
    lua_insert(L, -2);
    lua_setmetatable(L, -2);
    lua_settop(L, -2);
}

static int sentinel_gc(lua_State *L)
{
    int *counter = *(int **)lua_touserdata(L, 1);
    ++*counter;
    lua_getmetatable(L, 1);
    new_sentinel(L, counter);
    return 0;
}

/* Starts counting the state's finished collection cycles into *counter (memory that outlives the state). */
void plume_countcycles(lua_State *L, int *counter)
{
    lua_createtable(L, 0, 1);
    lua_pushcclosure(L, sentinel_gc, 0);
    lua_setfield(L, -2, "__gc");
    new_sentinel(L, counter);
}

/* For slots 1 to n - 1: gone[i] = 1 when cache[i] is empty (its userdata was collected, or the slot is unused). */
void plume_sweep(lua_State *L, int cache, unsigned char *gone, int n)
{
    lua_rawgeti(L, LUA_REGISTRYINDEX, cache);
    for (int i = 1; i < n; i++) {
        lua_rawgeti(L, -1, i);
        gone[i] = lua_type(L, -1) == LUA_TNIL;
        lua_settop(L, -2);
    }
    lua_settop(L, -2);
}

/*
 * Value classes (vectors, colours, rects) cross as plain tables whose fields are read and written here in one native
 * call, where the same steps through the API would be five calls per field. `keys` is a registry reference to the
 * class's field names as an array (1 to n).
 */

/* Reads fields 1 to n of the table at idx into out. Returns -1 when the value is no table, else a mask with bit i set
 * when field i + 1 is no number (its out is left as it was): the caller knows which fields have defaults. It never
 * allocates, so it cannot run a finaliser. */
int plume_tonumbers(lua_State *L, int idx, int keys, int n, double *out)
{
    if (lua_type(L, idx) != LUA_TTABLE) return -1;
    if (idx < 0 && idx > LUA_REGISTRYINDEX) idx = lua_gettop(L) + idx + 1;
    lua_rawgeti(L, LUA_REGISTRYINDEX, keys);
    int missing = 0;
    for (int i = 0; i < n; i++) {
        lua_rawgeti(L, -1, i + 1);
        lua_rawget(L, idx);
        if (lua_type(L, -1) == LUA_TNUMBER) out[i] = lua_tonumber(L, -1);
        else missing |= 1 << i;
        lua_settop(L, -2);
    }
    lua_settop(L, -2);
    return missing;
}

/* Pushes a new table with the metatable at registry reference meta and fields 1 to n set to values. */
void plume_pushnumbers(lua_State *L, int meta, int keys, int n, const double *values)
{
    lua_createtable(L, 0, n);
    lua_rawgeti(L, LUA_REGISTRYINDEX, meta);
    lua_setmetatable(L, -2);
    lua_rawgeti(L, LUA_REGISTRYINDEX, keys);
    for (int i = 0; i < n; i++) {
        lua_rawgeti(L, -1, i + 1);
        lua_pushnumber(L, values[i]);
        lua_rawset(L, -4);
    }
    lua_settop(L, -2);
}
