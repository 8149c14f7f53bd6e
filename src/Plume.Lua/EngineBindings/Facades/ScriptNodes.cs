// Node helpers that scripts reach on the Node table: copies of nodes and templates, and rect nodes in one call.
using Plume.Engine;

namespace Plume.Lua;

public static class ScriptNodes
{
    /// <summary>A copy of a node, or a new tree from a node template, under the parent (the scene root when nil).</summary>
    public static Node Instantiate(EngineObject original, Node? parent = null) => original switch
    {
        NodeTemplate template when !template.IsDestroyed => template.Instantiate(parent),
        Node node when !node.IsDestroyed => NodeCloner.Clone(node, parent),
        null => throw new ArgumentNullException(nameof(original), "Instantiate needs a node or a node template"),
        _ => throw new ArgumentException($"cannot instantiate {original.GetType().Name} '{original.Name}': a live node or node template is needed"),
    };

    /// <summary>A rect node (laid out by a rect transform) under the parent, placed in the parent's space.</summary>
    public static Node NewRect(string name, Node? parent = null)
    {
        var node = new Node(name, new RectTransform());
        if (parent != null) node.SetParent(parent, keepWorldPlacement: false);
        return node;
    }
}
