// Every binding area the command's Lua hosts register, in order.
using Plume.Lua;

namespace Plume.Cli;

public static class LuaBindings
{
    public static readonly Action<LuaState>[] All =
    {
        Plume.Lua.Samples.SampleBindings.Register,
        Plume.Host.ScriptServiceBindings.Register,
        Plume.Host.NetBindings.Register,
        Plume.Host.CoreBindings.Register,
    };
}
