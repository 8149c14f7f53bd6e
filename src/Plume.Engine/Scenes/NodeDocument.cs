// A scene or node-template file read and checked: the node tree with component types and field plans.
using System.Text.Json;

namespace Plume.Engine;

/// <summary>
/// One node as read from the file, before any live node exists. ReadNode fills it and
/// NodeTreeBuilder turns it into a Node, so the same model can be built from more than once.
/// </summary>
sealed class NodeModel
{
    /// <summary>
    /// Path is the names from the root down joined by '/', such as "Root/Child"; a root's path is
    /// its bare name. References and problem messages both use it.
    /// </summary>
    public required string Name, Path;
    /// <summary>
    /// For a root this flag is not applied while building: NodeTreeBuilder holds roots inactive and
    /// sets it last, and a template hands it to its copies instead.
    /// </summary>
    public bool Active = true;
    public int Layer;
    public string Tag = "Untagged";
    /// <summary>
    /// Stays a plain Transform unless the node has a "transform" or "rect" key that names another
    /// kind.
    /// </summary>
    public Type TransformType = typeof(Transform);
    public readonly List<FieldPlan> TransformFields = new();
    /// <summary>
    /// Order matters: NodeTreeBuilder matches entry i here with the live node's component i + 1, as
    /// the transform takes index 0. Reordering or filtering one side alone would put fields on the
    /// wrong component.
    /// </summary>
    public readonly List<ComponentModel> Components = new();
    public readonly List<NodeModel> Children = new();
}

sealed class ComponentModel(Type type)
{
    public Type Type { get; } = type;
    public bool Enabled = true;
    public readonly List<FieldPlan> Fields = new();
}

/// <summary>
/// A value still to be made: the builder calls Plan.Make with the nodes and assets of that build,
/// then writes the result through Member. Field is only the "Type.Member" label for problem
/// messages.
/// </summary>
sealed record FieldPlan(SerializedMember Member, ValuePlan Plan, string Field);

/// <summary>A render texture a file describes: each tree made from the file gets its own.</summary>
readonly record struct RenderTextureModel(int Width, int Height, int Depth);

/// <summary>
/// {"nodes": [{"name", "active", "layer", "tag", "transform": {"type"?, fields...} or "rect": {fields...},
/// "components": [{"type", "enabled"?, "fields": {...}}], "children": [...]}]}.
/// References: {"node": "Root/Child"}, {"node": "Root/Child", "component": "Type"}, {"asset": "assets/...", "sprite": "name"},
/// {"renderTexture": "name"} for one of the file's "renderTextures": {"name": {"width", "height", "depth"?}}.
/// </summary>
public sealed class NodeDocument
{
    /// <summary>
    /// Kept in file order, because NodeTreeBuilder pairs root i here with the i-th node it made
    /// when it sets the active flags.
    /// </summary>
    readonly List<NodeModel> m_roots = new();
    /// <summary>
    /// Ordinal keys, so "Root/child" and "Root/Child" are different nodes. NodeTreeBuilder keeps a
    /// map of live nodes by the same first-wins rule, so a path checked here names the matching
    /// node there.
    /// </summary>
    readonly Dictionary<string, NodeModel> m_byPath = new(StringComparer.Ordinal);
    readonly List<ContentReference> m_assetRefs = new();
    readonly Dictionary<string, RenderTextureModel> m_renderTextures = new(StringComparer.Ordinal);

    NodeDocument(string file) => File = file;

    public string File { get; }
    internal IReadOnlyList<NodeModel> Roots => m_roots;
    internal IReadOnlyDictionary<string, NodeModel> ByPath => m_byPath;
    /// <summary>Every asset the file refers to, for the build's dependency and existence checks.</summary>
    public IReadOnlyList<ContentReference> AssetReferences => m_assetRefs;
    public int RootCount => m_roots.Count;
    internal IReadOnlyDictionary<string, RenderTextureModel> RenderTextures => m_renderTextures;

    /// <summary>
    /// Strict form of TryRead: it lets the whole file be read first, then throws one exception with
    /// every problem. The non-null return relies on a null document having left at least one
    /// problem in the list.
    /// </summary>
    public static NodeDocument Read(ReadOnlySpan<byte> json, string file)
    {
        var problems = new List<ContentProblem>();
        var doc = TryRead(json, file, problems);
        if (problems.Count > 0) throw new ContentException(problems);
        return doc!;
    }

    /// <summary>Reads the file adding every problem found to the list; null when it is not a node tree at all.</summary>
    public static NodeDocument? TryRead(ReadOnlySpan<byte> json, string file, List<ContentProblem> problems)
    {
        var parsed = ContentJson.TryParse(json.ToArray(), file, problems, ContentJson.HandWritten);
        if (parsed == null) return null;
        // Elements of a JsonDocument cannot be used once it is disposed, so whatever the models
        // keep must be taken out of the JSON inside this block.
        using (parsed)
        {
            var root = parsed.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("nodes", out var nodes) || nodes.ValueKind != JsonValueKind.Array)
            {
                problems.Add(new ContentProblem(file, null, "nodes", "a scene or node template is an object with a \"nodes\" array"));
                return null;
            }
            var doc = new NodeDocument(file);
            // Shared by the whole read: it takes the problems and gathers the references met in
            // fields, which are checked and copied out after the last node.
            var site = new ReadSite(file, problems);
            if (root.TryGetProperty("renderTextures", out var textures)) doc.ReadRenderTextures(textures, site);
            int i = 0;
            foreach (var n in nodes.EnumerateArray())
            {
                // The index moves on for a rejected node too, so "nodes[2]" in a message is the
                // third entry in the file even if an earlier one was dropped.
                var model = doc.ReadNode(n, null, $"nodes[{i++}]", site);
                if (model != null) doc.m_roots.Add(model);
            }
            // Has to wait until every node is read, since a field may point to a node further down
            // the file.
            doc.CheckReferences(site);
            doc.m_assetRefs.AddRange(site.AssetRefs);
            return doc;
        }
    }

    void ReadRenderTextures(JsonElement e, ReadSite site)
    {
        if (e.ValueKind != JsonValueKind.Object) { site.Problem("", "renderTextures", "must be an object of names to {\"width\", \"height\", \"depth\"}"); return; }
        foreach (var entry in e.EnumerateObject())
        {
            string where = $"renderTextures.{entry.Name}";
            if (entry.Value.ValueKind != JsonValueKind.Object) { site.Problem("", where, "must be an object with \"width\", \"height\" and \"depth\""); continue; }
            // Zero width or height means "not given", as valid sizes start at 1. Depth may be left
            // out and is then 24.
            int width = 0, height = 0, depth = 24;
            bool ok = true;
            foreach (var prop in entry.Value.EnumerateObject())
            {
                // TryGetInt32 throws on anything but a number, hence the kind check first. It
                // returns false for 1.5 or 3000000000, which then fall to the error cases below.
                bool whole = prop.Value.ValueKind == JsonValueKind.Number && prop.Value.TryGetInt32(out _);
                int n = whole ? prop.Value.GetInt32() : 0;
                switch (prop.Name)
                {
                    // The guarded case must come before the plain one with the same names: a width
                    // of 512 stops here if MaxSize allows it, while 0 or "512" in quotes drops to
                    // the next case and is reported.
                    case "width" or "height" when whole && n is >= 1 and <= RenderTexture.MaxSize:
                        if (prop.Name == "width") width = n; else height = n;
                        break;
                    case "width" or "height":
                        site.Problem("", $"{where}.{prop.Name}", $"must be a whole number from 1 to {RenderTexture.MaxSize}");
                        ok = false;
                        break;
                    case "depth" when whole && n is 0 or 16 or 24 or 32:
                        depth = n;
                        break;
                    case "depth":
                        site.Problem("", $"{where}.depth", "must be 0, 16, 24 or 32 (bits)");
                        ok = false;
                        break;
                    default:
                        site.Problem("", $"{where}.{prop.Name}", "unknown render texture field (there are width, height, depth)");
                        ok = false;
                        break;
                }
            }
            // Only checked when no field was bad, so a width of -5 gives its own message and not a
            // second one about a missing width.
            if (ok && (width == 0 || height == 0)) { site.Problem("", where, "needs a \"width\" and a \"height\""); ok = false; }
            if (ok) m_renderTextures[entry.Name] = new RenderTextureModel(width, height, depth);
        }
    }

    /// <summary>
    /// Returns null only when the entry is not an object or has no usable name, as no path can be
    /// formed then; its children are skipped with it. Other bad values are reported and leave the
    /// default in place, so one read finds as many problems as it can.
    /// </summary>
    NodeModel? ReadNode(JsonElement e, NodeModel? parent, string where, ReadSite site)
    {
        if (e.ValueKind != JsonValueKind.Object) { site.Problem(parent?.Path ?? "", where, "a node must be an object"); return null; }
        string? name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        // A slash inside a name would make paths ambiguous: a root "A/B" would read the same as
        // child "B" of root "A".
        if (string.IsNullOrEmpty(name) || name.Contains('/'))
        {
            site.Problem(parent?.Path ?? "", where + ".name", name == null ? "a node needs a name" : $"node name '{name}' may not contain '/'");
            return null;
        }
        string path = parent == null ? name : parent.Path + "/" + name;
        var model = new NodeModel { Name = name, Path = path };
        // The first of several same-named siblings is the one a path names.
        m_byPath.TryAdd(path, model);
        foreach (var prop in e.EnumerateObject())
        {
            var v = prop.Value;
            switch (prop.Name)
            {
                case "name": break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) model.Active = v.GetBoolean();
                    else site.Problem(path, "active", "must be true or false");
                    break;
                case "layer":
                    // 31 is accepted; 32, -1 and 2.5 are reported and the layer stays 0.
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int layer) && layer is >= 0 and < 32) model.Layer = layer;
                    else site.Problem(path, "layer", "must be a whole number from 0 to 31");
                    break;
                case "tag":
                    if (v.ValueKind == JsonValueKind.String) model.Tag = v.GetString()!;
                    else site.Problem(path, "tag", "must be a string");
                    break;
                case "transform" or "rect":
                    ReadTransform(v, prop.Name, model, site);
                    break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) { site.Problem(path, "components", "must be an array"); break; }
                    int ci = 0;
                    foreach (var c in v.EnumerateArray()) ReadComponent(c, model, ci++, site);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) { site.Problem(path, "children", "must be an array"); break; }
                    int ki = 0;
                    foreach (var c in v.EnumerateArray())
                    {
                        // The recursion passes this model as parent, which gives the child its
                        // path; the child's index in messages is relative to this node.
                        var child = ReadNode(c, model, $"children[{ki++}]", site);
                        if (child != null) model.Children.Add(child);
                    }
                    break;
                default:
                    site.Problem(path, prop.Name, "unknown node field");
                    break;
            }
        }
        return model;
    }

    /// <summary>
    /// The key sets the default kind, and a "type" string overrides it. The kind is settled before
    /// the loop because the fields are looked up on that type, wherever "type" stands in the
    /// object.
    /// </summary>
    static void ReadTransform(JsonElement v, string key, NodeModel model, ReadSite site)
    {
        if (v.ValueKind != JsonValueKind.Object) { site.Problem(model.Path, key, "must be an object"); return; }
        string typeName = key == "rect" ? "RectTransform" : "Transform";
        if (v.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String) typeName = t.GetString()!;
        string? error = null;
        // Plain Transform skips the component lookup; in the other branch a null type comes with
        // the error text reported below.
        Type? type = typeName == "Transform" ? typeof(Transform) : ComponentTypes.Find(typeName, out error);
        if (type == null) { site.Problem(model.Path, key + ".type", error!); return; }
        if (!typeof(Transform).IsAssignableFrom(type)) { site.Problem(model.Path, key + ".type", $"{type.Name} is not a transform kind"); return; }
        model.TransformType = type;
        foreach (var prop in v.EnumerateObject())
        {
            if (prop.Name == "type") continue;
            ReadField(type, prop, model.Path, model.TransformFields, site);
        }
    }

    static void ReadComponent(JsonElement c, NodeModel model, int index, ReadSite site)
    {
        string where = $"components[{index}]";
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
        {
            site.Problem(model.Path, where, "a component is an object with a \"type\" name");
            return;
        }
        var type = ComponentTypes.Find(t.GetString()!, out var error);
        if (type == null) { site.Problem(model.Path, where + ".type", error!); return; }
        // A node is created with its transform already in place, so one listed here would be a
        // second.
        if (typeof(Transform).IsAssignableFrom(type)) { site.Problem(model.Path, where + ".type", "the transform is set with \"transform\" or \"rect\", not as a component"); return; }
        var comp = new ComponentModel(type);
        foreach (var prop in c.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "type": break;
                case "enabled":
                    if (prop.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) comp.Enabled = prop.Value.GetBoolean();
                    else site.Problem(model.Path, $"{type.Name}.enabled", "must be true or false");
                    break;
                case "fields":
                    if (prop.Value.ValueKind != JsonValueKind.Object) { site.Problem(model.Path, $"{type.Name}.fields", "must be an object"); break; }
                    foreach (var f in prop.Value.EnumerateObject()) ReadField(type, f, model.Path, comp.Fields, site);
                    break;
                default:
                    site.Problem(model.Path, $"{where}.{prop.Name}", "unknown component key (fields go inside \"fields\")");
                    break;
            }
        }
        model.Components.Add(comp);
    }

    /// <summary>
    /// Turns one JSON property into a plan on the given type. A property with no matching member,
    /// or whose value yields no plan, adds nothing to the list.
    /// </summary>
    static void ReadField(Type type, JsonProperty prop, string nodePath, List<FieldPlan> into, ReadSite site)
    {
        string field = $"{type.Name}.{prop.Name}";
        var member = SerializedMembers.Find(type, prop.Name);
        if (member == null) { site.Problem(nodePath, field, $"{type.Name} has no stored field '{prop.Name}'"); return; }
        // The lookup also matches ignoring case, so from here on messages use the member's own
        // spelling: key "speed" matching a member Speed is reported as "Type.Speed".
        field = $"{type.Name}.{member.Name}";
        var plan = ValueReader.Read(prop.Value, member.Type, site, nodePath, field);
        if (plan != null) into.Add(new FieldPlan(member, plan, field));
    }

    /// <summary>
    /// Checks names only, against the models, so bad references show up without building a node.
    /// Assets are not looked up here; they are listed in AssetReferences.
    /// </summary>
    void CheckReferences(ReadSite site)
    {
        foreach (var (plan, nodePath, field) in site.RenderTextureRefs)
            if (!m_renderTextures.ContainsKey(plan.Name)) site.Problem(nodePath, field, $"render texture '{plan.Name}' is not among the file's \"renderTextures\"");
        foreach (var (plan, nodePath, field) in site.NodeRefs)
            if (!m_byPath.ContainsKey(plan.Path)) site.Problem(nodePath, field, $"node '{plan.Path}' is not in this file");
        foreach (var (plan, nodePath, field) in site.ComponentRefs)
        {
            if (!m_byPath.TryGetValue(plan.Path, out var target)) { site.Problem(nodePath, field, $"node '{plan.Path}' is not in this file"); continue; }
            // A base type is enough: a reference of type Transform is met by a node of any
            // transform kind. The transform is tested apart because it is not in Components.
            bool has = plan.Type.IsAssignableFrom(target.TransformType) || target.Components.Any(c => plan.Type.IsAssignableFrom(c.Type));
            if (!has) site.Problem(nodePath, field, $"node '{plan.Path}' has no {plan.Type.Name}");
        }
    }
}
