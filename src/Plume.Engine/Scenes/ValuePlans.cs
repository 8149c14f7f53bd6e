// A field value read from content, kept until the tree exists: plain values, or references to resolve.
using System.Collections;

namespace Plume.Engine;

/// <summary>What a value refers to while a tree is being made: the nodes built so far and where assets come from.</summary>
sealed class ResolveContext(string file, IReadOnlyDictionary<string, Node> nodes, IAssetResolver? assets,
    IReadOnlyDictionary<string, RenderTextureModel>? renderTextures = null)
{
    readonly Dictionary<string, RenderTexture> m_renderTextures = new(StringComparer.Ordinal);

    public string File { get; } = file;
    public IReadOnlyDictionary<string, Node> Nodes { get; } = nodes;
    public IAssetResolver? Assets { get; } = assets;
    public List<ContentProblem> Problems { get; } = new();

    /// <summary>The file's render texture of that name, made on first use; it goes with the tree of the node that
    /// names it first.</summary>
    public RenderTexture RenderTexture(string name, string nodePath)
    {
        if (m_renderTextures.TryGetValue(name, out var made)) return made;
        var m = renderTextures![name];
        made = new RenderTexture(m.Width, m.Height, m.Depth) { Name = name };
        m_renderTextures[name] = made;
        int slash = nodePath.IndexOf('/');
        Nodes[slash < 0 ? nodePath : nodePath[..slash]].Own(made);
        return made;
    }
}

/// <summary>
/// Plans nest: the list and record plans call Make on the plans they hold, so one call at the top
/// builds the whole value. The field argument grows on the way down, for example to
/// "path[2].speed", so a problem found deep inside still names its place.
/// </summary>
abstract class ValuePlan
{
    /// <summary>The value for the field; problems go to the context (the site names node path and field).</summary>
    public abstract object? Make(ResolveContext ctx, string nodePath, string field);
}

/// <summary>
/// Gives back the same object on each call to Make, with no use of the context.
/// </summary>
sealed class ConstantPlan(object? value) : ValuePlan
{
    public override object? Make(ResolveContext ctx, string nodePath, string field) => value;
}

sealed class NodeRefPlan(string path) : ValuePlan
{
    public string Path { get; } = path;
    /// <summary>
    /// The indexer throws for a path that is not in Nodes, so paths must be checked before Make
    /// runs; ReadSite.NodeRefs lists these plans for that.
    /// </summary>
    public override object? Make(ResolveContext ctx, string nodePath, string field) => ctx.Nodes[Path];
}

sealed class ComponentRefPlan(string path, Type type) : ValuePlan
{
    public string Path { get; } = path;
    public Type Type { get; } = type;
    public override object? Make(ResolveContext ctx, string nodePath, string field) => ctx.Nodes[Path].GetComponent(Type);
}

/// <summary>A render texture the file describes under "renderTextures".</summary>
sealed class RenderTexturePlan(string name) : ValuePlan
{
    public string Name { get; } = name;
    public override object? Make(ResolveContext ctx, string nodePath, string field) => ctx.RenderTexture(Name, nodePath);
}

sealed class AssetRefPlan(AssetReference reference, Type wanted) : ValuePlan
{
    public AssetReference Reference { get; } = reference;
    public Type Wanted { get; } = wanted;

    public override object? Make(ResolveContext ctx, string nodePath, string field)
    {
        var found = ctx.Assets?.Resolve(Reference, Wanted);
        // A context without a resolver ends here too. The problem is recorded and null returned
        // rather than thrown, so the rest of the tree is still made and further problems are
        // found.
        if (found == null)
            ctx.Problems.Add(new ContentProblem(ctx.File, nodePath, field, $"{Wanted.Name} '{Reference}' does not resolve (is its bundle open?)"));
        return found;
    }
}

sealed class ListPlan(Type collectionType, List<ValuePlan> items) : ValuePlan
{
    public override object? Make(ResolveContext ctx, string nodePath, string field)
    {
        var list = StoredTypes.NewCollection(collectionType, items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i].Make(ctx, nodePath, $"{field}[{i}]");
            if (collectionType.IsArray) list[i] = item; else list.Add(item);
        }
        return list;
    }
}

sealed class RecordPlan(Type type, List<(SerializedMember member, ValuePlan plan)> fields) : ValuePlan
{
    public override object? Make(ResolveContext ctx, string nodePath, string field)
    {
        var record = StoredTypes.Create(type);
        foreach (var (member, plan) in fields) member.Set(record, plan.Make(ctx, nodePath, $"{field}.{member.Name}"));
        return record;
    }
}
