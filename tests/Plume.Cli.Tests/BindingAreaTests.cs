// No binding area is left out of what scripts see: every class that declares bindings, in any assembly of the tree,
// is among the areas `plume lua` registers (the game's areas plus the runtime's samples).
using System.Reflection;
using Plume.Lua;

namespace Plume.Cli.Tests;

public class BindingAreaTests
{
    [Fact]
    public void EveryDeclaredAreaIsRegistered()
    {
        var assemblies = new[] { typeof(LuaState).Assembly, typeof(Plume.Host.ScriptBindingAreas).Assembly, typeof(LuaBindings).Assembly };
        var declared = assemblies.SelectMany(a => a.GetTypes())
            .Where(t => t.IsDefined(typeof(LuaClassAttribute)) || t.IsDefined(typeof(LuaEnumAttribute)) || t.IsDefined(typeof(LuaCallbackAttribute)))
            .Select(t => t.FullName!).ToHashSet();
        var registered = LuaBindings.All.Select(a => a.Method.DeclaringType!.FullName!).ToHashSet();
        Assert.True(declared.Count > 10, "areas found");
        Assert.Empty(declared.Except(registered).Order());
        // Game scripts see all of them but the runtime's samples, the engine's areas first.
        var game = LuaBindings.Scripts.Select(a => a.Method.DeclaringType!).ToList();
        Assert.DoesNotContain(game, t => t.Namespace == "Plume.Lua.Samples");
        Assert.Equal(game.OrderBy(t => t.Assembly == typeof(LuaState).Assembly ? 0 : 1).ToList(), game);
    }
}
