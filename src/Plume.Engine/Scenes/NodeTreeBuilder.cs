// Makes nodes from a checked document: the whole tree first, every reference resolved, then creation handlers.
namespace Plume.Engine;

static class NodeTreeBuilder
{
    /// <summary>
    /// Builds the document's roots under the parent (or at the root of the active scene). Roots stay
    /// inactive until everything is resolved; with activate they then take their own active flag, which
    /// runs Awake and OnEnable in the engine's order. A reference that does not resolve destroys what was
    /// built and throws with every problem.
    /// </summary>
    public static List<Node> Build(NodeDocument doc, IAssetResolver? assets, Node? parent, bool activate)
    {
        var nodes = new Dictionary<string, Node>(StringComparer.Ordinal);
        var made = new List<(NodeModel model, Node node)>();
        var roots = new List<Node>();
        foreach (var model in doc.Roots)
        {
            var root = Create(model, null, nodes, made);
            if (parent != null) root.SetParent(parent, false);
            roots.Add(root);
        }
        var ctx = new ResolveContext(doc.File, nodes, assets, doc.RenderTextures);
        foreach (var (model, node) in made)
        {
            Apply(node.Transform, model.TransformFields, ctx, model.Path);
            for (int i = 0; i < model.Components.Count; i++)
                Apply(node.Components[i + 1], model.Components[i].Fields, ctx, model.Path);
        }
        if (ctx.Problems.Count > 0)
        {
            foreach (var r in roots) Engine.Require().DestroyNow(r);
            throw new ContentException(ctx.Problems);
        }
        if (activate)
            for (int i = 0; i < roots.Count; i++) roots[i].SetActive(doc.Roots[i].Active);
        return roots;
    }

    // Components are added while the node is inactive (a root is held inactive; a child sits under it),
    // so none is awoken before the whole tree has its fields.
    static Node Create(NodeModel model, Node? parent, Dictionary<string, Node> nodes, List<(NodeModel, Node)> made)
    {
        var node = new Node(model.Name, (Transform)StoredTypes.Create(model.TransformType))
        {
            Layer = model.Layer,
            Tag = model.Tag,
        };
        if (parent == null) node.SetActive(false);
        else
        {
            node.SetParent(parent, false);
            if (!model.Active) node.SetActive(false);
        }
        nodes.TryAdd(model.Path, node);
        made.Add((model, node));
        foreach (var c in model.Components)
        {
            var comp = node.AddComponent(c.Type);
            comp.Enabled = c.Enabled;
        }
        foreach (var childModel in model.Children) Create(childModel, node, nodes, made);
        return node;
    }

    static void Apply(Component target, List<FieldPlan> fields, ResolveContext ctx, string nodePath)
    {
        foreach (var f in fields)
        {
            int before = ctx.Problems.Count;
            var value = f.Plan.Make(ctx, nodePath, f.Field);
            if (ctx.Problems.Count != before) continue;
            try { f.Member.Set(target, value); }
            catch (Exception ex) when (ex is ArgumentException or System.Reflection.TargetInvocationException)
            {
                ctx.Problems.Add(new ContentProblem(ctx.File, nodePath, f.Field, $"cannot be set: {(ex.InnerException ?? ex).Message}"));
            }
        }
    }
}
