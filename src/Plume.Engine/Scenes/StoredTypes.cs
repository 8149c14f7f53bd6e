// The table of types that content names or stores, written by the build (the generator in src/Plume.Lua.Generator):
// per type how to make one, the members it declares itself that content stores, the methods messages reach by name,
// and which ticks it overrides. Assemblies without a table (test assemblies) are read by reflection in the JIT build.
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Plume.Engine;

/// <summary>Which per-frame ticks a component type overrides, and whether it clips itself (a proxy forwarding clips).</summary>
[Flags]
public enum TypeTraits { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4, CustomClip = 8 }

/// <summary>A public instance method of a component that a message reaches by name; Parameter is null when it takes none.</summary>
public sealed class MessageTarget(string name, Type? parameter, Action<object, object?> invoke)
{
    public string Name { get; } = name;
    public Type? Parameter { get; } = parameter;
    public Action<object, object?> Invoke { get; } = invoke;
}

/// <summary>What the build knows of one type declared in the tree.</summary>
public sealed class StoredType(Type type, Func<object>? create, SerializedMember[] declared,
    MessageTarget[]? messages = null, TypeTraits traits = TypeTraits.None)
{
    public Type Type { get; } = type;
    /// <summary>Makes an instance (null for abstract types).</summary>
    public Func<object>? Create { get; } = create;
    /// <summary>Stored members the type declares itself (its base types' come from their own entries).</summary>
    public SerializedMember[] Declared { get; } = declared;
    public MessageTarget[] Messages { get; } = messages ?? [];
    public TypeTraits Traits { get; } = traits;
}

public static class StoredTypes
{
    static readonly ConcurrentDictionary<Type, StoredType> s_types = new();
    static readonly ConcurrentDictionary<Type, Func<int, IList>> s_lists = new();
    static readonly ConcurrentDictionary<Assembly, bool> s_tabled = new();

    /// <summary>Called by each assembly's generated table when the assembly starts.</summary>
    public static void Register(Assembly assembly, StoredType[] types, (Type List, Func<int, IList> Make)[] lists)
    {
        foreach (var t in types) s_types[t.Type] = t;
        foreach (var (list, make) in lists) s_lists.TryAdd(list, make);
        s_tabled[assembly] = true;
        Interlocked.Increment(ref s_version);
    }

    static int s_version;
    /// <summary>Grows with every table registered (the name map of component types is rebuilt then).</summary>
    internal static int Version => Volatile.Read(ref s_version);

    internal static bool HasTable(Assembly assembly) => s_tabled.ContainsKey(assembly);

    internal static IEnumerable<StoredType> All => s_types.Values;

    /// <summary>The entry of a type, or null when no table has one (then <see cref="UntabledTypes"/> may read it).</summary>
    public static StoredType? Find(Type type)
    {
        if (s_types.TryGetValue(type, out var t)) return t;
        UntabledTypes.StartTables(type.Assembly);
        return s_types.TryGetValue(type, out t) ? t : null;
    }

    /// <summary>A new instance of a component, transform or stored record type.</summary>
    public static object Create(Type type)
    {
        if (Find(type)?.Create is { } make) return make();
        if (UntabledTypes.IsSupported) return UntabledTypes.Create(type);
        throw new InvalidOperationException($"'{type.FullName}' is in no type table: the build did not write how to make one");
    }

    /// <summary>A list or array of the stored collection type, with room for n items (arrays come filled with defaults).</summary>
    public static IList NewCollection(Type collectionType, int n)
    {
        if (collectionType.IsArray) return Array.CreateInstanceFromArrayType(collectionType, n);
        if (s_lists.TryGetValue(collectionType, out var make)) return make(n);
        UntabledTypes.StartTables(collectionType.GetGenericArguments()[0].Assembly);
        if (s_lists.TryGetValue(collectionType, out make)) return make(n);
        if (UntabledTypes.IsSupported) return UntabledTypes.NewList(collectionType, n);
        throw new InvalidOperationException($"'{collectionType}' is in no type table: the build did not write how to make one");
    }

    /// <summary>The traits of a type: its own entry, or reflection for an untabled type.</summary>
    public static TypeTraits TraitsOf(Type type)
    {
        if (Find(type) is { } t) return t.Traits;
        return UntabledTypes.IsSupported ? UntabledTypes.Traits(type) : TypeTraits.None;
    }
}
