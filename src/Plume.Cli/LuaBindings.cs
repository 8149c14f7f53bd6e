// Every binding area the command's Lua hosts register, in order.
using Plume.Lua;

namespace Plume.Cli;

public static class LuaBindings
{
    /// <summary>What game scripts see: the engine's areas and the host's; the script reference lists these.</summary>
    public static readonly Action<LuaState>[] Scripts =
    [
        .. EngineBindings.Areas,
        Plume.Host.ScriptServiceBindings.Register,
        Plume.Host.NetBindings.Register,
        Plume.Host.CoreBindings.Register,
        Plume.Host.AssetBindings.Register,
    ];

    /// <summary>`plume lua` adds the runtime's sample classes.</summary>
    public static readonly Action<LuaState>[] All = [Plume.Lua.Samples.SampleBindings.Register, .. Scripts];
}
