// Copies a node tree: same components, every stored field copied, references into the copied tree remapped.
using System.Collections;

namespace Plume.Engine;

public static class NodeCloner
{
    /// <summary>Clones the node under the parent (or at the root of the active scene), with the original's active flag.</summary>
    public static Node Clone(Node original, Node? parent = null) => Clone(original, parent, original.ActiveSelf);

    /// <summary>
    /// Clones with the given active flag for the copy's root. The copy is complete, fields and remapped
    /// references included, before any of its components is awoken.
    /// </summary>
    public static Node Clone(Node original, Node? parent, bool active)
    {
        if (EngineObject.IsNone(original)) throw new ArgumentException("cannot clone a destroyed node");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var root = CreateCopy(original, null, map, pairs);
        if (parent != null) root.SetParent(parent, false);
        foreach (var (from, to) in pairs)
            foreach (var m in SerializedMembers.Of(from.GetType()))
                m.Set(to, Remap(m.Get(from), map));
        root.SetActive(active);
        return root;
    }

    static Node CreateCopy(Node from, Node? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var node = new Node(from.Name, (Transform)StoredTypes.Create(from.Transform.GetType()))
        {
            Layer = from.Layer,
            Tag = from.Tag,
        };
        if (parent == null) node.SetActive(false);
        else
        {
            node.SetParent(parent, false);
            if (!from.ActiveSelf) node.SetActive(false);
        }
        map[from] = node;
        map[from.Transform] = node.Transform;
        // A copy of a tree made from a file draws into render textures of its own, as each tree made from the file does.
        foreach (var t in from.OwnRenderTextures)
        {
            if (t.IsDestroyed) continue;
            var own = new RenderTexture(t.Width, t.Height, t.Depth) { Name = t.Name };
            node.Own(own);
            map[t] = own;
        }
        pairs.Add((from.Transform, node.Transform));
        foreach (var c in from.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = node.AddComponent(c.GetType());
            copy.Enabled = c.Enabled;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in from.Children)
            if (!child.IsDestroyed) CreateCopy(child, node, map, pairs);
        return node;
    }

    static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null or string: return value;
            case EngineObject o: return map.TryGetValue(o, out var mapped) ? mapped : o;
            case Array a:
                var array = StoredTypes.NewCollection(a.GetType(), a.Length);
                for (int i = 0; i < a.Length; i++) array[i] = Remap(a.GetValue(i), map);
                return array;
            case IList list when value.GetType().IsGenericType:
                var copy = StoredTypes.NewCollection(value.GetType(), list.Count);
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
        }
        var t = value.GetType();
        if (t.IsPrimitive || t.IsEnum || !t.IsDefined(typeof(SerializableAttribute), false)) return value;
        // A stored record gets its own copy, so the clone does not share it with the original.
        var record = StoredTypes.Create(t);
        foreach (var m in SerializedMembers.Of(t)) m.Set(record, Remap(m.Get(value), map));
        return record;
    }
}
