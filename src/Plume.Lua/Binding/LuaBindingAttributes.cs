// The declarations a binding area writes on a static partial class; the generator turns them into wrappers at build time.
namespace Plume.Lua;

/// <summary>
/// Makes a class visible to scripts with exactly the listed members. A member entry is "Name", or "LuaName=CSharpName"
/// where the script name differs. Methods, properties and fields are found by name (all public overloads of a method).
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class LuaClassAttribute(Type type, params string[] members) : Attribute
{
    public Type Type { get; } = type;
    public string[] Members { get; } = members;
    /// <summary>The class table's name (default: the C# name).</summary>
    public string? Name { get; set; }
    /// <summary>Dotted global path of the table the class goes under (default: a global of its own).</summary>
    public string? Namespace { get; set; }
    /// <summary>Registers "New" over the public constructors.</summary>
    public bool Constructible { get; set; }
    /// <summary>A static class whose public static members of the listed names join this class's table when the
    /// type itself has none of that name (Node.Instantiate from a helper class).</summary>
    public Type? StaticsFrom { get; set; }
    /// <summary>Properties or fields that scripts may read but not write.</summary>
    public string[]? ReadOnly { get; set; }
    /// <summary>No table in the globals: scripts meet such objects only as values of other members (value holders).</summary>
    public bool NoTable { get; set; }
}

/// <summary>An enum: its values as read-only fields of its class table, and IntToEnum.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class LuaEnumAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
    public string? Name { get; set; }
    public string? Namespace { get; set; }
}

/// <summary>
/// A callback type: a constructor function Name(func[, self]) that returns the delegate, as a global or, with
/// Outer, inside that class's table.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class LuaCallbackAttribute(Type delegateType, string name) : Attribute
{
    public Type DelegateType { get; } = delegateType;
    public string Name { get; } = name;
    public Type? Outer { get; set; }
}
