// A node template asset: a tree read from a .node.json file, kept inactive out of every scene, cloned on use.
namespace Plume.Engine;

public sealed class NodeTemplate : EngineObject
{
    NodeTemplate(Node root, bool rootActive, string name)
    {
        Root = root;
        RootActive = rootActive;
        Name = name;
    }

    /// <summary>The template's own tree; it stays inactive and outside the loaded scenes.</summary>
    public Node Root { get; }
    /// <summary>The active flag its copies get.</summary>
    public bool RootActive { get; }

    /// <summary>Builds the template tree from a document with one root, resolving asset references now.</summary>
    public static NodeTemplate Create(NodeDocument doc, IAssetResolver? assets, string name)
    {
        if (doc.RootCount != 1)
            throw new ContentException(new ContentProblem(doc.File, null, "nodes", $"a node template has exactly one root node, not {doc.RootCount}"));
        return FromTree(NodeTreeBuilder.Build(doc, assets, null, false)[0], name, doc.Roots[0].Active);
    }

    /// <summary>A template of a tree made in code (an imported model): its root must be inactive and have no parent.</summary>
    internal static NodeTemplate FromTree(Node root, string name, bool rootActive = true)
    {
        root.MoveRootTo(Engine.Require().Scenes.Templates);
        return new NodeTemplate(root, rootActive, name);
    }

    /// <summary>A copy of the template under the parent (or at the root of the active scene).</summary>
    public Node Instantiate(Node? parent = null)
    {
        if (IsDestroyed) throw new InvalidOperationException($"node template '{Name}' is destroyed (its bundle was unloaded)");
        return NodeCloner.Clone(Root, parent, RootActive);
    }

    protected internal override void OnObjectDestroyed() => Engine.Current?.DestroyNow(Root);
}
