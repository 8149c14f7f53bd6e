// The script authors' reference page, read from the binding areas' declarations: every bound class, enum and
// callback with its members as scripts call them. Member lookup follows the generator's rules.
using System.Numerics;
using System.Reflection;
using System.Text;
using Plume.Engine;
using Plume.Lua;

namespace Plume.Cli;

/// <summary>
/// Write reads the binding attributes on the classes that declare the given Register methods,
/// without calling those methods, and returns the whole page as Markdown. It first maps each bound
/// type to its script name, then lets one AreaPage per area append its section to a shared builder.
/// AreaPage resolves member names through Find, renders C# types through LuaType and takes
/// summaries from DocComments. The areas must be given as method groups: a lambda's declaring type
/// is a generated class without the attributes, so its area would drop out.
/// </summary>
public static class ScriptReference
{
    const BindingFlags PublicMembers = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
    /// <summary>
    /// Shared by the parameters of all areas, since the context caches what it has read.
    /// </summary>
    static readonly NullabilityInfoContext s_nullability = new();

    /// <summary>The page for the areas whose Register methods are given, in that order (give the areas themselves,
    /// e.g. ScriptBindingAreas.Declared, rather than a method that registers several).</summary>
    public static string Write(IEnumerable<Action<LuaState>> areas, string intro)
    {
        // A method that only calls other areas' Register declares nothing itself and adds no section.
        var types = areas.Select(a => a.Method.DeclaringType!).Distinct()
            .Where(t => t.IsDefined(typeof(LuaClassAttribute)) || t.IsDefined(typeof(LuaEnumAttribute)) || t.IsDefined(typeof(LuaCallbackAttribute)))
            .ToList();
        // Filled from all areas before any section is written, so a class in the first area can
        // name, or inherit from, one bound in the last. A type bound twice keeps the later name.
        var names = new Dictionary<Type, string>();
        foreach (var area in types)
        {
            foreach (var c in area.GetCustomAttributes<LuaClassAttribute>()) names[c.Type] = c.Name ?? c.Type.Name;
            foreach (var e in area.GetCustomAttributes<LuaEnumAttribute>()) names[e.Type] = e.Name ?? e.Type.Name;
        }
        var sb = new StringBuilder();
        sb.Append(intro.TrimEnd()).Append("\n\n");
        sb.Append("Areas: ").Append(string.Join(", ", types.Select(t => $"[{Title(t)}](#{Anchor(Title(t))})"))).Append(".\n");
        foreach (var area in types) new AreaPage(area, names, sb).Write();
        return sb.ToString();
    }

    // "ScriptServiceBindings" -> "Script service".
    static string Title(Type area)
    {
        // Words split only between a lower-case and an upper-case letter, so "UIBindings" becomes
        // "ui" and is put back to "UI" below.
        string words = System.Text.RegularExpressions.Regex.Replace(area.Name.EndsWith("Bindings") ? area.Name[..^8] : area.Name,
            "(?<=[a-z])(?=[A-Z])", " ").ToLowerInvariant();
        words = System.Text.RegularExpressions.Regex.Replace(words, @"\bui\b", "UI");
        return char.ToUpperInvariant(words[0]) + words[1..];
    }

    /// <summary>
    /// Has to match the anchor that Markdown viewers derive from the heading: "Script service"
    /// gives "script-service". The links in the Areas line break otherwise.
    /// </summary>
    static string Anchor(string title) => title.ToLowerInvariant().Replace(' ', '-');

    /// <summary>
    /// The name map is only read here, and the builder is shared by the areas, so sections appear
    /// in the order the pages are written.
    /// </summary>
    sealed class AreaPage(Type area, Dictionary<Type, string> names, StringBuilder sb)
    {
        public void Write()
        {
            sb.Append($"\n## {Title(area)}\n\nRegistered by `{area.FullName}`.\n");
            foreach (var c in area.GetCustomAttributes<LuaClassAttribute>()) WriteClass(c);
            var enums = area.GetCustomAttributes<LuaEnumAttribute>().ToList();
            if (enums.Count > 0)
            {
                sb.Append("\n### Enums\n\nValues are read-only fields of the table; `IntToEnum(n)` turns a number into a value and `v:ToInt()` back.\n\n");
                sb.Append("| Enum | Values |\n|---|---|\n");
                foreach (var e in enums)
                    sb.Append($"| `{Placed(e.Type, e.Name ?? e.Type.Name, e.Namespace)}` | {string.Join(", ", Enum.GetNames(e.Type))} |\n");
            }
            var callbacks = area.GetCustomAttributes<LuaCallbackAttribute>().ToList();
            if (callbacks.Count > 0)
            {
                sb.Append("\n### Callback constructors\n\n`Name(f[, self])` wraps a function (called as `f(self, ...)` when `self` is given) where a callback of that kind is expected.\n\n");
                sb.Append("| Constructor | Called with |\n|---|---|\n");
                foreach (var cb in callbacks)
                {
                    // A callback with an outer class is reached through that class's table, so its
                    // constructor is shown as Outer.Name.
                    string where = cb.Outer != null ? LuaType(cb.Outer) + "." + cb.Name : cb.Name;
                    sb.Append($"| `{where}(f[, self])` | {Code(FunctionType(cb.DelegateType))} |\n");
                }
            }
        }

        string Placed(Type t, string name, string? ns)
        {
            // A type nested in a bound class is placed under that class, whatever namespace its
            // attribute gives.
            if (t.DeclaringType is { } outer && names.ContainsKey(outer)) return LuaType(outer) + "." + name;
            return string.IsNullOrEmpty(ns) ? name : ns + "." + name;
        }

        void WriteClass(LuaClassAttribute c)
        {
            string name = Placed(c.Type, c.Name ?? c.Type.Name, c.Namespace);
            sb.Append($"\n### {name}\n\n");
            var facts = new List<string>();
            // A C# static class is abstract and sealed in metadata; no other class can be both.
            facts.Add(c.Type.IsAbstract && c.Type.IsSealed ? "static table" : $"C# `{CsName(c.Type)}`");
            if (c.NoTable) facts.Add("no global table: met only as a value of other members");
            var bound = BoundBase(c.Type);
            if (bound != null) facts.Add($"inherits the members of `{LuaType(bound)}`");
            sb.Append(string.Join("; ", facts)).Append(".\n\n");
            if (DocComments.Summary(c.Type) is { } about) sb.Append(about).Append("\n\n");
            var rows = new List<(string Member, string Kind, string? Summary)>();
            if (c.Constructible)
                foreach (var ctor in c.Type.GetConstructors())
                    rows.Add(($"{name}.New({Parameters(ctor.GetParameters())}) → {LuaType(c.Type)}", "constructor", DocComments.Summary(ctor)));
            var readOnly = new HashSet<string>(c.ReadOnly ?? Array.Empty<string>());
            // Instance members are shown on an example receiver made from the last part of the
            // name: "UI.Text" gives "text", as in text:Method().
            string self = name[(name.LastIndexOf('.') + 1)..];
            self = char.ToLowerInvariant(self[0]) + self[1..];
            foreach (var entry in c.Members)
            {
                // An entry is either one name for both sides or "lua=csharp": "size=Length" shows
                // the C# member Length to scripts as size.
                int eq = entry.IndexOf('=');
                string lname = eq < 0 ? entry : entry[..eq], cname = eq < 0 ? entry : entry[(eq + 1)..];
                var found = Find(c.Type, cname);
                // The second type is asked only when the class itself has no such member, and only
                // its static members count.
                if (found.Count == 0 && c.StaticsFrom != null) found = Find(c.StaticsFrom, cname).Where(IsStatic).ToList();
                if (found.Count == 0) continue;   // the generator has already refused the build
                // Find returns either methods alone or a single property or field, so the first
                // item decides for the whole list and the cast cannot fail.
                if (found[0] is MethodInfo)
                {
                    // As the generator does: generic and span overloads are not bound.
                    foreach (var m in found.Cast<MethodInfo>().Where(m => !m.IsGenericMethod && !TakesSpan(m)))
                    {
                        string call = m.IsStatic ? $"{name}.{lname}" : $"{self}:{lname}";
                        // The return value comes first, then each by-ref parameter in order: bool
                        // TryGet(string key, out int value) is shown as (key: string) → boolean,
                        // number.
                        var results = new List<string>();
                        if (m.ReturnType != typeof(void)) results.Add(LuaType(m.ReturnType));
                        results.AddRange(m.GetParameters().Where(p => p.ParameterType.IsByRef).Select(p => LuaType(p.ParameterType.GetElementType()!)));
                        string ret = results.Count > 0 ? " → " + string.Join(", ", results) : "";
                        rows.Add(($"{call}({Parameters(m.GetParameters())}){ret}", m.IsStatic ? "function" : "method", DocComments.Summary(m)));
                    }
                }
                else
                {
                    // A property counts as writable only with a public setter that is not
                    // init-only; a field must be neither readonly nor const. The static test goes
                    // through the getter, so a bound property needs one.
                    var (type, writable, isStatic) = found[0] switch
                    {
                        PropertyInfo p => (p.PropertyType, p.SetMethod is { IsPublic: true } s && !IsInitOnly(s), p.GetMethod!.IsStatic),
                        FieldInfo f => (f.FieldType, !f.IsInitOnly && !f.IsLiteral, f.IsStatic),
                        _ => throw new InvalidOperationException(),
                    };
                    // A struct's members are read-only: scripts hold a boxed copy.
                    writable &= !readOnly.Contains(lname) && !readOnly.Contains(cname) && !c.Type.IsValueType;
                    string access = isStatic ? $"{name}.{lname}" : $"{self}.{lname}";
                    rows.Add(($"{access}: {LuaType(type)}", (isStatic ? "static " : "") + (writable ? "property" : "read-only property"), DocComments.Summary(found[0])));
                }
            }
            // A class can be bound without entries of its own, for instance to serve as a base; a
            // table with only a header is avoided.
            if (rows.Count == 0) { sb.Append("No members of its own.\n"); return; }
            // Summaries written on the C# members (///) come along in a third column where any member has one.
            if (rows.All(r => r.Summary is null))
            {
                sb.Append("| Member | Kind |\n|---|---|\n");
                foreach (var (member, kind, _) in rows) sb.Append($"| {Code(member)} | {kind} |\n");
                return;
            }
            sb.Append("| Member | Kind | Summary |\n|---|---|---|\n");
            // A pipe in a summary would start a new column, so it is escaped; a missing summary
            // leaves the cell empty.
            foreach (var (member, kind, summary) in rows) sb.Append($"| {Code(member)} | {kind} | {summary?.Replace("|", "\\|")} |\n");
        }

        // As the generator binds them: no span parameters, and no span result except a byte span (a byte string in Lua).
        static bool TakesSpan(MethodInfo m) =>
            (m.ReturnType.IsByRefLike && m.ReturnType != typeof(ReadOnlySpan<byte>)) || m.GetParameters().Any(p => p.ParameterType.IsByRefLike);

        Type? BoundBase(Type t)
        {
            // Walks upward and stops at the nearest bound ancestor; unbound classes between are
            // passed over.
            for (var b = t.BaseType; b != null; b = b.BaseType)
                if (names.ContainsKey(b)) return b;
            return null;
        }

        /// <summary>
        /// Out parameters are left out because callers do not pass them; they appear among the
        /// results. A ref parameter appears in both places.
        /// </summary>
        string Parameters(ParameterInfo[] ps) => string.Join(", ", ps.Where(p => !p.IsOut).Select(p =>
        {
            var t = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            // Returns before the optional and nil handling: params object[] args becomes "...:
            // any".
            if (p.GetCustomAttribute<ParamArrayAttribute>() != null) return $"...: {LuaType(t.GetElementType()!)}";
            string s = $"{p.Name}: {LuaType(t)}";
            // As the wrappers check: a class or object parameter takes nil only when declared with '?' (or optional).
            if (!p.IsOptional && (t == typeof(Type) || names.ContainsKey(t)) && s_nullability.Create(p).ReadState == NullabilityState.Nullable)
                s += "?";
            // The brackets already say that an argument may be missing, so '?' is added to
            // required parameters only.
            if (!p.IsOptional) return s;
            // int count = 3 gives [count: number = 3], and a null default gives the brackets
            // without a value. The invariant culture keeps 0.5 from turning into 0,5 on some
            // machines.
            return p.DefaultValue switch
            {
                bool b => $"[{s} = {(b ? "true" : "false")}]",
                string str => $"[{s} = \"{str}\"]",
                null or DBNull => $"[{s}]",
                Enum e => $"[{s} = {LuaType(t)}.{e}]",
                var v => $"[{s} = {Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)}]",
            };
        }));

        string FunctionType(Type delegateType)
        {
            // A delegate's signature is that of its Invoke method. A delegate among its parameters
            // comes back here through LuaType and is written out in turn.
            var invoke = delegateType.GetMethod("Invoke")!;
            string args = string.Join(", ", invoke.GetParameters().Select(p => $"{p.Name}: {LuaType(p.ParameterType)}"));
            return invoke.ReturnType == typeof(void) ? $"function({args})" : $"function({args}) → {LuaType(invoke.ReturnType)}";
        }

        /// <summary>
        /// The order of the tests matters. bool is a primitive, so it must be caught before
        /// "number", and byte[] before the array case, or it would read {number}. Delegates are
        /// written as functions before the name map is consulted. Enums are not primitive and reach
        /// the map.
        /// </summary>
        string LuaType(Type t)
        {
            if (Nullable.GetUnderlyingType(t) is { } inner) return LuaType(inner) + "?";
            if (t == typeof(bool)) return "boolean";
            if (t == typeof(string) || t == typeof(byte[]) || t == typeof(ReadOnlySpan<byte>)) return "string";
            if (t.IsPrimitive || t == typeof(decimal)) return "number";
            if (t == typeof(object)) return "any";
            if (t == typeof(Type)) return "class";
            if (t == typeof(LuaFunction)) return "function";
            if (t == typeof(LuaTable)) return "table";
            if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Color) || t == typeof(Rect)) return t.Name;
            if (typeof(Delegate).IsAssignableFrom(t)) return FunctionType(t);
            if (t.IsArray) return "{" + LuaType(t.GetElementType()!) + "}";
            // List<Node> reads {Node}. A dictionary has two type arguments and falls through to
            // the names below.
            if (t.IsGenericType && t.GetGenericArguments().Length == 1 && typeof(System.Collections.IEnumerable).IsAssignableFrom(t))
                return "{" + LuaType(t.GetGenericArguments()[0]) + "}";
            if (names.TryGetValue(t, out var n)) return t.DeclaringType is { } o && names.ContainsKey(o) ? LuaType(o) + "." + n : n;
            // A type that no area binds is shown by its bare C# name.
            return t.Name;
        }
    }

    /// <summary>
    /// A generic type's name ends in a tick and a count, which is cut off: List`1 of Node reads
    /// List&lt;Node&gt;.
    /// </summary>
    static string CsName(Type t) => t.IsGenericType
        ? t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", t.GetGenericArguments().Select(CsName)) + ">"
        : t.Name;

    static bool IsStatic(MemberInfo m) => m switch
    {
        MethodInfo mi => mi.IsStatic,
        PropertyInfo p => p.GetMethod?.IsStatic == true,
        FieldInfo f => f.IsStatic,
        _ => false,
    };

    static bool IsInitOnly(MethodInfo setter) =>
        setter.ReturnParameter.GetRequiredCustomModifiers().Any(m => m.FullName == "System.Runtime.CompilerServices.IsExternalInit");

    // Public members of the name along the base chain: methods of one kind (static or instance), or the first property or field.
    static List<MemberInfo> Find(Type type, string name)
    {
        var result = new List<MemberInfo>();
        // Goes from the derived class to its bases, taking only what each declares, so the most
        // derived version of a member is met first.
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var m in t.GetMember(name, PublicMembers | BindingFlags.DeclaredOnly))
            {
                switch (m)
                {
                    // Property accessors and operators are special names and are not offered as
                    // methods.
                    case MethodInfo mi when !mi.IsSpecialName:
                        // The first method found fixes the kind, static or instance. This break
                        // leaves the switch, not the loop, so the search goes on.
                        if (result.Count > 0 && IsStatic(result[0]) != mi.IsStatic) break;
                        // An override was added before its base version is reached, so the base
                        // version is dropped here.
                        if (!result.OfType<MethodInfo>().Any(r => SameSignature(r, mi))) result.Add(mi);
                        break;
                    case PropertyInfo p when p.GetIndexParameters().Length == 0:
                    case FieldInfo:
                        // Counts only if no method of that name was found nearer the derived
                        // class.
                        if (result.Count == 0) return new List<MemberInfo> { m };
                        break;
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Return types are ignored, so a method redeclared with another return type still hides the
    /// one in the base.
    /// </summary>
    static bool SameSignature(MethodInfo a, MethodInfo b) =>
        a.GetParameters().Select(p => p.ParameterType).SequenceEqual(b.GetParameters().Select(p => p.ParameterType));

    // Table cells: pipes escaped, so signatures with function types stay in their column.
    static string Code(string s) => "`" + s.Replace("|", "\\|") + "`";
}
