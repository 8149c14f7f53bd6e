// Reflection over types no generated table covers (components declared in test assemblies, delegate types no binding
// takes). The JIT build has it; the native player is built with the switch off, so this code is cut from it and every
// type must be in a table.
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Plume.Engine;

public static class UntabledTypes
{
    const string Switch = "Plume.Engine.UntabledTypes.IsSupported";
    const string Why = "reads types that no generated table covers";

    [FeatureSwitchDefinition(Switch)]
    [FeatureGuard(typeof(RequiresUnreferencedCodeAttribute))]
    [FeatureGuard(typeof(RequiresDynamicCodeAttribute))]
    public static bool IsSupported { get; } = !AppContext.TryGetSwitch(Switch, out bool on) || on;

    /// <summary>
    /// A library's module initializer (its table) runs at its first use; content may name its types before that.
    /// The native player runs every initializer at start.
    /// </summary>
    public static void StartTables(Assembly assembly)
    {
        if (IsSupported && !StoredTypes.HasTable(assembly)) RunInitializer(assembly);
    }

    [RequiresUnreferencedCode(Why)]
    static void RunInitializer(Assembly assembly) => RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);

    /// <summary>Every loaded assembly built on the engine has had its table registered (or has none).</summary>
    [RequiresUnreferencedCode(Why)]
    public static IEnumerable<Assembly> EngineAssemblies()
    {
        var engine = typeof(Component).Assembly;
        string engineName = engine.GetName().Name!;
        try { Assembly.Load("Plume.Host"); } catch (IOException) { } catch (BadImageFormatException) { }
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm != engine && !asm.GetReferencedAssemblies().Any(a => a.Name == engineName)) continue;
            RunInitializer(asm);
            yield return asm;
        }
    }

    /// <summary>Component types of an assembly that has no table.</summary>
    [RequiresUnreferencedCode(Why)]
    public static IEnumerable<Type> ComponentTypesOf(Assembly asm)
    {
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
        return types.Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition);
    }

    [RequiresUnreferencedCode(Why)]
    public static object Create(Type type) => Activator.CreateInstance(type)!;

    [RequiresUnreferencedCode(Why)]
    [RequiresDynamicCode(Why)]
    public static IList NewList(Type listType, int n) => (IList)Activator.CreateInstance(listType, n)!;

    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Public and [Serialized] fields the type declares; for components also its public settable properties.</summary>
    [RequiresUnreferencedCode(Why)]
    public static SerializedMember[] DeclaredMembers(Type t)
    {
        var list = new List<SerializedMember>();
        foreach (var f in t.GetFields(Declared))
        {
            if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NotSerializedAttribute))) continue;
            bool marked = f.IsDefined(typeof(SerializedAttribute));
            if (!f.IsPublic && !marked) continue;
            if (!SerializedMembers.IsStorable(f.FieldType)) continue;
            string name = f.Name;
            // [field: Serialized] on an auto-property stores it under the property's name.
            if (name.StartsWith('<') && name.IndexOf('>') is int end and > 1) name = name[1..end];
            var field = f;
            list.Add(new SerializedMember(name, f.FieldType, o => field.GetValue(o), (o, v) => field.SetValue(o, v)));
        }
        if (!typeof(Component).IsAssignableFrom(t)) return list.ToArray();
        foreach (var p in t.GetProperties(Declared))
        {
            if (p.GetIndexParameters().Length > 0 || p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true) continue;
            if (p.IsDefined(typeof(NotSerializedAttribute)) || !SerializedMembers.IsStorable(p.PropertyType)) continue;
            if (p.GetMethod.GetBaseDefinition().DeclaringType != p.DeclaringType) continue;
            var property = p;
            list.Add(new SerializedMember(p.Name, p.PropertyType, o => property.GetValue(o), (o, v) => property.SetValue(o, v)));
        }
        return list.ToArray();
    }

    /// <summary>Whether a [Serializable] type can be made empty (a struct, or a class with a public parameterless constructor).</summary>
    [RequiresUnreferencedCode(Why)]
    public static bool CanCreate(Type t) => t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null;

    [RequiresUnreferencedCode(Why)]
    public static TypeTraits Traits(Type t)
    {
        var k = TypeTraits.None;
        if (Overrides(t, "Update")) k |= TypeTraits.Update;
        if (Overrides(t, "FixedUpdate")) k |= TypeTraits.FixedUpdate;
        if (Overrides(t, "LateUpdate")) k |= TypeTraits.LateUpdate;
        if (typeof(MaskableGraphic).IsAssignableFrom(t) && (Declares(t, nameof(IClippable.Cull)) || Declares(t, nameof(IClippable.SetClipRect))))
            k |= TypeTraits.CustomClip;
        return k;
    }

    [RequiresUnreferencedCode(Why)]
    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    [RequiresUnreferencedCode(Why)]
    static bool Declares(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, [typeof(Rect), typeof(bool)]);
        return m != null && m.DeclaringType != typeof(MaskableGraphic);
    }

    /// <summary>Public instance methods a message reaches on an untabled component type (no generic ones).</summary>
    [RequiresUnreferencedCode(Why)]
    public static MessageTarget[] Messages(Type t)
    {
        var list = new List<MessageTarget>();
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length > 1) continue;
            var method = m;
            list.Add(new MessageTarget(m.Name, ps.Length == 1 ? ps[0].ParameterType : null,
                (c, a) =>
                {
                    try { method.Invoke(c, ps.Length == 0 ? null : [a]); }
                    catch (TargetInvocationException ex) when (ex.InnerException != null) { System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException); }
                }));
        }
        return list.ToArray();
    }
}
