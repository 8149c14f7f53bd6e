// The binding areas the command's Lua hosts register: the script host's catalogue, and for `plume lua` the runtime's samples first.
using Plume.Lua;

namespace Plume.Cli;

public static class LuaBindings
{
    /// <summary>What game scripts see: the engine's areas and the host's; the script reference lists these.</summary>
    public static readonly Action<LuaState>[] Scripts = Plume.Host.LuaBindingCatalogue.All;

    /// <summary>`plume lua` adds the runtime's sample classes.</summary>
    public static readonly Action<LuaState>[] All = [Plume.Lua.Samples.SampleBindings.Register, .. Scripts];
}
