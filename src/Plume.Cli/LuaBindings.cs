// Every binding area the command's Lua hosts register, in order: the runtime's samples, then the host's catalogue.
using Plume.Lua;

namespace Plume.Cli;

public static class LuaBindings
{
    public static readonly Action<LuaState>[] All = [Plume.Lua.Samples.SampleBindings.Register, .. Plume.Host.LuaBindingCatalogue.All];
}
