// The members of a type that content stores and cloning copies: the generated table's readers and writers, per type
// in its base-class chain.
using System.Collections.Concurrent;
using System.Numerics;

namespace Plume.Engine;

/// <summary>One stored field or property: its name in content, its type, and how to read and write it on an instance.</summary>
public sealed class SerializedMember(string name, Type type, Func<object, object?> get, Action<object, object?> set)
{
    readonly Func<object, object?> m_get = get;
    readonly Action<object, object?> m_set = set;

    public string Name { get; } = name;
    public Type Type { get; } = type;

    public object? Get(object target) => m_get(target);
    public void Set(object target, object? value) => m_set(target, value);
}

public static class SerializedMembers
{
    static readonly ConcurrentDictionary<Type, SerializedMember[]> s_cache = new();

    /// <summary>
    /// Public fields and [Serialized] fields of storable types; for components also their public
    /// settable properties (transform kinds are set through those). Base-class members come first.
    /// </summary>
    public static SerializedMember[] Of(Type type) => s_cache.GetOrAdd(type, Collect);

    /// <summary>Finds a member by name: exact case first, then ignoring case.</summary>
    public static SerializedMember? Find(Type type, string name)
    {
        // Two passes let an exact match win wherever it stands: with members speed and Speed,
        // "Speed" finds the second, while "SPEED" finds whichever is listed first.
        var all = Of(type);
        foreach (var m in all) if (m.Name == name) return m;
        foreach (var m in all) if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }

    static SerializedMember[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Push(t);
        var list = new List<SerializedMember>();
        foreach (var t in chain)
        {
            if (StoredTypes.Find(t) is { } table) list.AddRange(table.Declared);
            else if (UntabledTypes.IsSupported) list.AddRange(UntabledTypes.DeclaredMembers(t));
        }
        return list.ToArray();
    }

    static readonly ConcurrentDictionary<Type, bool> s_storable = new();

    /// <summary>Whether content can hold a value of the type (plain data, references, lists and [Serializable] records).</summary>
    public static bool IsStorable(Type t) => s_storable.GetOrAdd(t, static t => IsStorableUncached(t, 0));

    static bool IsStorableUncached(Type t, int depth)
    {
        if (depth > 8) return false;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return t != typeof(IntPtr) && t != typeof(UIntPtr);
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
            || t == typeof(Color) || t == typeof(Color32) || t == typeof(Rect)) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsStorableUncached(t.GetElementType()!, depth + 1);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsStorableUncached(t.GetGenericArguments()[0], depth + 1);
        if (t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract && !t.IsGenericTypeDefinition && !typeof(Delegate).IsAssignableFrom(t)
            && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            // The table lists a record exactly when it can be made empty.
            if (StoredTypes.Find(t) is { } table) return table.Create != null;
            return UntabledTypes.IsSupported && UntabledTypes.CanCreate(t);
        }
        return false;
    }
}
