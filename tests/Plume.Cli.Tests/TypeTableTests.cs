// The generated type tables say what reflection over the same types says: every component and stored record of the
// engine, runtime, host and device is listed, with the same stored members in the same order, the same ticks, and
// every public method a message could reach by name.
using System.Reflection;
using Plume.Engine;

namespace Plume.Cli.Tests;

public class TypeTableTests
{
    /// <summary>
    /// One known type stands for each assembly; the tests then walk all the types of that assembly,
    /// so a new component there is checked without a change here.
    /// </summary>
    static readonly Assembly[] Tabled =
        [typeof(Component).Assembly, typeof(Plume.Lua.LuaState).Assembly, typeof(Plume.Host.CGameMain).Assembly, typeof(Plume.Device.DeviceProfile).Assembly];

    // Compiler-made types (closures, the table's own file class) are no content.
    static IEnumerable<Type> TypesOf(Assembly asm) => asm.GetTypes().Where(t => !t.IsGenericTypeDefinition && (t.IsClass || t.IsValueType) && !t.IsEnum
        && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) && !t.Name.StartsWith('<'));

    /// <summary>
    /// Yields the type itself first and then its bases, stopping short of the engine's own roots. A
    /// record stops at object or ValueType instead, so both kinds share this walk.
    /// </summary>
    static IEnumerable<Type> ChainBelowComponent(Type t)
    {
        for (var at = t; at != null && at != typeof(Component) && at != typeof(EngineObject) && at != typeof(object) && at != typeof(ValueType); at = at.BaseType)
            yield return at;
    }

    /// <summary>
    /// Writes members in their stored order, such as "speed:Single, title:String", so that
    /// comparing two strings compares names, types and order at once.
    /// </summary>
    static string Describe(IEnumerable<SerializedMember> members) => string.Join(", ", members.Select(m => $"{m.Name}:{m.Type.Name}"));

    [Fact]
    public void Every_component_and_record_has_the_members_reflection_finds()
    {
        var problems = new List<string>();
        int components = 0, records = 0;
        foreach (var t in Tabled.SelectMany(TypesOf))
        {
            // An abstract component can't be made and is skipped here, but its members are still
            // compared through the chain of each concrete type below it.
            bool component = typeof(Component).IsAssignableFrom(t) && !t.IsAbstract;
            // The attribute must stand on the type itself (inherit is false), so a plain class
            // derived from a record does not count as one.
            bool record = !typeof(Component).IsAssignableFrom(t) && SerializedMembers.IsStorable(t) && t.IsDefined(typeof(SerializableAttribute), false);
            if (!component && !record) continue;
            if (component) components++; else records++;
            var entry = StoredTypes.Find(t);
            // Problems are collected instead of asserted one by one, so one run names every type
            // that is wrong. The continue also keeps the lines below from using a missing entry.
            if (entry?.Create == null) { problems.Add($"{t.FullName}: not in a table (or no maker)"); continue; }
            if (entry.Create().GetType() != t) problems.Add($"{t.FullName}: the maker makes another type");
            foreach (var at in ChainBelowComponent(t))
            {
                // A base with no table entry reads as an empty list, which passes only when
                // reflection finds no stored members in it either.
                string table = Describe(StoredTypes.Find(at)?.Declared ?? []), reflected = Describe(UntabledTypes.DeclaredMembers(at));
                if (table != reflected) problems.Add($"{at.FullName}: table [{table}], reflection [{reflected}]");
            }
            if (component && entry.Traits != UntabledTypes.Traits(t)) problems.Add($"{t.FullName}: traits {entry.Traits}, reflection {UntabledTypes.Traits(t)}");
        }
        Assert.Empty(problems);
        // Guards against an empty pass: if the filters above matched nothing, there would be no
        // problems to report.
        Assert.True(components > 100 && records > 0, $"{components} components, {records} records");
    }

    [Fact]
    public void Every_public_method_of_a_component_with_at_most_one_argument_is_a_message_target()
    {
        var problems = new List<string>();
        foreach (var t in Tabled.SelectMany(TypesOf).Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract))
        {
            // A null parameter type stands for a method without arguments, so overloads stay
            // apart: Hit() is ("Hit", null) and Hit(int) is ("Hit", typeof(int)).
            var listed = new HashSet<(string, Type?)>();
            // Unlike ChainBelowComponent this climbs through Component and EngineObject too,
            // because GetMethods below also returns the public methods inherited from them.
            for (var at = t; at != null && at != typeof(object); at = at.BaseType)
                foreach (var m in StoredTypes.Find(at)?.Messages ?? []) listed.Add((m.Name, m.Parameter));
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                var ps = m.GetParameters();
                // Special names are property and event accessors. ToString and its like are
                // skipped only while object declares them; an override has another declaring type
                // and must be listed.
                if (m.IsSpecialName || m.IsGenericMethodDefinition || ps.Length > 1 || m.DeclaringType == typeof(object)) continue;
                // By-ref, pointer and ref struct arguments can't be boxed, so no message could
                // carry them as an object.
                if (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].ParameterType.IsPointer || ps[0].ParameterType.IsByRefLike)) continue;
                if (!listed.Contains((m.Name, ps.Length == 1 ? ps[0].ParameterType : null))) problems.Add($"{t.FullName}.{m.Name}");
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Stored_lists_are_made_from_the_table()
    {
        // Only the type of the list is checked, while the array must also have the asked length,
        // as its size can't change later.
        var list = StoredTypes.NewCollection(typeof(List<Plume.Engine.Color>), 3);
        Assert.IsType<List<Plume.Engine.Color>>(list);
        var array = StoredTypes.NewCollection(typeof(string[]), 2);
        Assert.Equal(2, ((string[])array).Length);
    }
}
