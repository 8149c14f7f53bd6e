// Where the scripts' print goes: the engine log by default, stdout for `plume lua`.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

public sealed unsafe class PrintSink
{
    readonly Action<string> m_write;

    PrintSink(Action<string> write) => m_write = write;

    public static void Install(LuaState lua, Action<string> write)
    {
        lua.Attach(new PrintSink(write));
        var chunk = lua.Load(LuaStateResources.Read("print.lua"), "=print");
        nint L = lua.Handle;
        int top = lua_gettop(L);
        lua.PushHandler(L);
        chunk.Push(L);
        lua.PushFunction(L, &Write);
        lua.PCall(L, top + 1, 1, 0);
        lua_settop(L, top);
        chunk.Dispose();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Write(nint L)
    {
        var lua = LuaState.Of(L);
        try
        {
            lua.Find<PrintSink>()?.m_write(LuaMarshal.CheckString(L, 1) ?? "");
            return 0;
        }
        catch (Exception ex) { return lua.Fail(L, ex, "print"); }
    }
}
