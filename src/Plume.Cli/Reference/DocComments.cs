// The /// summaries of bound classes and members, read from the XML file the compiler writes beside each assembly,
// for the script reference. A member without one (or an assembly without the file) has none.
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Plume.Cli;

/// <summary>
/// Summary turns a reflected type or member into the id the compiler gives it in its XML
/// documentation, and Find looks that id up in a table kept per assembly. The table is loaded on
/// the first request for the assembly, with each summary already flattened by Text. An id that
/// differs in one character finds nothing and yields null, not an error, so TypeId has to follow
/// the compiler's spelling exactly.
/// </summary>
static class DocComments
{
    /// <summary>
    /// Read and filled under a lock on itself. An assembly without documentation is stored with an
    /// empty table, so the disk is not searched again for it.
    /// </summary>
    static readonly Dictionary<Assembly, Dictionary<string, string>> s_byAssembly = new();

    public static string? Summary(Type t) => Find(t.Assembly, "T:" + TypeId(t, inSignature: false));

    public static string? Summary(MemberInfo m)
    {
        var owner = m.DeclaringType!;
        // Ids name the generic definition, such as List`1, so a constructed owner is reduced to
        // its definition first.
        string prefix = TypeId(owner.IsGenericType ? owner.GetGenericTypeDefinition() : owner, inSignature: false);
        // Node.Find(string) in Plume.Engine becomes "M:Plume.Engine.Node.Find(System.String)"; a
        // method with one type parameter of its own gets ``1 after its name. Other kinds of member
        // give null.
        string? id = m switch
        {
            ConstructorInfo c => $"M:{prefix}.#ctor{Parameters(c)}",
            MethodInfo mi => $"M:{prefix}.{mi.Name}{(mi.IsGenericMethod ? "``" + mi.GetGenericArguments().Length : "")}{Parameters(mi)}",
            PropertyInfo p => $"P:{prefix}.{p.Name}",
            FieldInfo f => $"F:{prefix}.{f.Name}",
            _ => null,
        };
        return id is null ? null : Find(owner.Assembly, id);
    }

    static string Parameters(MethodBase m)
    {
        var ps = m.GetParameters();
        // A method without parameters has no parentheses in its id, not an empty pair.
        return ps.Length == 0 ? "" : "(" + string.Join(",", ps.Select(p => TypeId(p.ParameterType, inSignature: true))) + ")";
    }

    // The compiler's ids: nested types joined with '.', generic arguments in braces, by-ref as '@'.
    static string TypeId(Type t, bool inSignature)
    {
        // By-ref and array types are unwrapped before the name is read, since their own names
        // carry the suffix: ref int[] gives "System.Int32[]@".
        if (t.IsByRef) return TypeId(t.GetElementType()!, inSignature) + "@";
        if (t.IsArray) return TypeId(t.GetElementType()!, inSignature) + "[" + new string(',', t.GetArrayRank() - 1) + "]";
        if (t.IsGenericParameter) return (t.DeclaringMethod != null ? "``" : "`") + t.GenericParameterPosition;
        string outer = t.DeclaringType != null && !t.IsGenericParameter
            ? TypeId(t.DeclaringType.IsGenericType && inSignature ? t.DeclaringType.GetGenericTypeDefinition() : t.DeclaringType, false) + "."
            : (string.IsNullOrEmpty(t.Namespace) ? "" : t.Namespace + ".");
        string name = t.Name;
        // As a parameter, List<string> is written System.Collections.Generic.List{System.String};
        // as the owner of a member it keeps its tick, List`1.
        if (inSignature && t.IsGenericType && !t.IsGenericTypeDefinition)
        {
            int tick = name.IndexOf('`');
            if (tick >= 0) name = name[..tick];
            return outer + name + "{" + string.Join(",", t.GetGenericArguments().Select(a => TypeId(a, true))) + "}";
        }
        return outer + name;
    }

    static string? Find(Assembly assembly, string id)
    {
        Dictionary<string, string>? docs;
        // Loading happens inside the lock, so two threads never parse the same file twice. The
        // lookup after it needs no lock because a stored table is not changed again.
        lock (s_byAssembly)
            if (!s_byAssembly.TryGetValue(assembly, out docs)) s_byAssembly[assembly] = docs = Load(assembly);
        return docs.TryGetValue(id, out var s) ? s : null;
    }

    static Dictionary<string, string> Load(Assembly assembly)
    {
        var docs = new Dictionary<string, string>();
        // An assembly loaded from memory has no location, hence no folder to look in.
        if (string.IsNullOrEmpty(assembly.Location)) return docs;
        string file = Path.ChangeExtension(assembly.Location, ".xml");
        if (!File.Exists(file)) return docs;
        foreach (var member in XDocument.Load(file).Descendants("member"))
            if (member.Attribute("name")?.Value is { } name && member.Element("summary") is { } summary)
                docs[name] = Text(summary);
        return docs;
    }

    // One line of Markdown: <see cref="X.Y"/> and <c>..</c> as code, other tags by their text, whitespace collapsed.
    static string Text(XElement summary)
    {
        var sb = new StringBuilder();
        foreach (var node in summary.Nodes())
            sb.Append(node switch
            {
                XText text => text.Value,
                XElement { Name.LocalName: "see" or "seealso" } see => "`" + Short(see.Attribute("cref")?.Value ?? see.Attribute("langword")?.Value ?? see.Value) + "`",
                XElement { Name.LocalName: "paramref" or "typeparamref" } p => "`" + p.Attribute("name")?.Value + "`",
                XElement { Name.LocalName: "c" } c => "`" + c.Value + "`",
                XElement e => e.Value,
                _ => "",
            });
        // Line breaks have to go: the summary ends up in a Markdown table cell, where one would
        // end the row.
        return Regex.Replace(sb.ToString(), @"\s+", " ").Trim();
    }

    // "M:Plume.Engine.Node.Find(System.String)" -> "Node.Find", "T:Plume.Engine.Node" -> "Node".
    static string Short(string cref)
    {
        bool type = cref.StartsWith("T:", StringComparison.Ordinal);
        string s = cref.Length > 2 && cref[1] == ':' ? cref[2..] : cref;
        // The parameter list is cut before splitting, because its type names contain dots too. A
        // langword such as "null" has neither prefix nor dot and comes back whole.
        int paren = s.IndexOf('(');
        if (paren >= 0) s = s[..paren];
        var parts = s.Split('.');
        return parts.Length >= 2 && !type ? parts[^2] + "." + parts[^1] : parts[^1];
    }
}
