// The members of a type that content stores and cloning copies, found once per type by reflection.
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Plume.Engine;

/// <summary>
/// Decides which fields and properties of a type are stored in content and copied by cloning, and
/// gives uniform access to them. Collect reflects over the inheritance chain and wraps each
/// accepted member in a SerializedMember, whose Get and Set hide whether it is a field or a
/// property. IsStorable judges the member's type. Both results are cached per type, and Of hands
/// out the cached array itself, so callers must not change it.
/// </summary>
public sealed class SerializedMember
{
    /// <summary>
    /// Exactly one of these two is set, which the private constructor and the two Of factories
    /// ensure.
    /// </summary>
    readonly FieldInfo? m_field;
    readonly PropertyInfo? m_property;

    SerializedMember(string name, Type type, FieldInfo? field, PropertyInfo? property)
    {
        Name = name;
        Type = type;
        m_field = field;
        m_property = property;
    }

    public string Name { get; }
    public Type Type { get; }

    public object? Get(object target) => m_field != null ? m_field.GetValue(target) : m_property!.GetValue(target);
    /// <summary>
    /// For a struct record the target must be a box the caller keeps, since reflection writes into
    /// that box.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (m_field != null) m_field.SetValue(target, value);
        else m_property!.SetValue(target, value);
    }

    internal static SerializedMember Of(FieldInfo f, string name) => new(name, f.FieldType, f, null);
    internal static SerializedMember Of(PropertyInfo p) => new(p.Name, p.PropertyType, null, p);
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
        // Pushed from derived to base and popped in reverse, so base members come first. Members
        // declared by the types that stop the loop are left out.
        var chain = new Stack<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Push(t);
        bool isComponent = typeof(Component).IsAssignableFrom(type);
        var list = new List<SerializedMember>();
        // DeclaredOnly keeps inherited members from being listed again at each level, and visiting
        // each level reaches the private fields of base classes.
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NotSerializedAttribute))) continue;
                bool marked = f.IsDefined(typeof(SerializedAttribute));
                if (!f.IsPublic && !marked) continue;
                if (!IsStorable(f.FieldType)) continue;
                // For example, the backing field <Speed>k__BackingField has '>' at index 6, so the
                // slice from 1 to 6 gives Speed.
                string name = f.Name;
                // [field: Serialized] on an auto-property stores it under the property's name.
                if (name.StartsWith('<') && name.IndexOf('>') is int end and > 1) name = name[1..end];
                list.Add(SerializedMember.Of(f, name));
            }
            if (!isComponent) continue;
            foreach (var p in t.GetProperties(Declared))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true) continue;
                if (p.IsDefined(typeof(NotSerializedAttribute)) || !IsStorable(p.PropertyType)) continue;
                // An override is skipped here and left to the class that first declared the
                // property; setting it through that class still runs the override.
                if (p.GetMethod.GetBaseDefinition().DeclaringType != p.DeclaringType) continue;
                list.Add(SerializedMember.Of(p));
            }
        }
        return list.ToArray();
    }

    static readonly ConcurrentDictionary<Type, bool> s_storable = new();

    /// <summary>Whether content can hold a value of the type (plain data, references, lists and [Serializable] records).</summary>
    public static bool IsStorable(Type t) => s_storable.GetOrAdd(t, static t => IsStorableUncached(t, 0));

    /// <summary>
    /// Depth counts nested arrays and lists, up to eight around an element. A record's own fields
    /// are not examined here; Collect filters them when that record type is asked for.
    /// </summary>
    static bool IsStorableUncached(Type t, int depth)
    {
        if (depth > 8) return false;
        // IntPtr and UIntPtr count as primitive in reflection, so they are ruled out by name.
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return t != typeof(IntPtr) && t != typeof(UIntPtr);
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
            || t == typeof(Color) || t == typeof(Color32) || t == typeof(Rect)) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsStorableUncached(t.GetElementType()!, depth + 1);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsStorableUncached(t.GetGenericArguments()[0], depth + 1);
        // A record class needs a public parameterless constructor because cloning creates it
        // through Activator. Types in System namespaces are refused even when marked
        // [Serializable].
        if (t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract && !t.IsGenericTypeDefinition && !typeof(Delegate).IsAssignableFrom(t)
            && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null))
            return t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
        return false;
    }
}
