// Where the scripts' print goes: the engine log by default, stdout for `plume lua`.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Plume.Lua;

/// <summary>
/// Carries print text from Lua to a host delegate, kept on the state so that the static Write
/// callback can find it.
/// </summary>
public sealed unsafe class PrintSink
{
    readonly Action<string> m_write;

    PrintSink(Action<string> write) => m_write = write;

    public static void Install(LuaState lua, Action<string> write)
    {
        lua.Attach(new PrintSink(write));
        lua.RunRuntimeScript("print.lua", &Write);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Write(nint L)
    {
        var lua = LuaState.Of(L);
        try
        {
            // Without an attached sink the text is dropped silently; a null string reaches the
            // delegate as empty text.
            lua.Find<PrintSink>()?.m_write(LuaMarshal.CheckString(L, 1) ?? "");
            return 0;
        }
        catch (Exception ex) { return lua.Fail(L, ex, "print"); }
    }
}
