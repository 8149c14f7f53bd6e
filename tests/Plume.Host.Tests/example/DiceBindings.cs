// What scripts see of the dice: one file, and no list to edit.
using Plume.Lua;

namespace Plume.Host.Tests;

[LuaClass(typeof(CDiceRoller), "Sides", "OnRolled", "Roll", "Most", Constructible = true)]
[LuaEnum(typeof(DiceKind))]
public static partial class DiceBindings;
