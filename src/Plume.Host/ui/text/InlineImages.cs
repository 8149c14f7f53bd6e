// The pool of child images that the rich texts show their inline sprites with.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

static class InlineImages
{
    static readonly List<Image> s_found = new();

    /// <summary>Drops destroyed images; an empty pool takes the images already on the active nodes below the text.</summary>
    public static void Refresh(List<Image> pool, Node text)
    {
        pool.RemoveAll(static i => EngineObject.IsNone(i));
        if (pool.Count > 0) return;
        s_found.Clear();
        text.GetComponentsInChildren(s_found);
        pool.AddRange(s_found);
        s_found.Clear();
    }

    /// <summary>A new child image at the parent's origin, left out of automatic layout and of pointer hits.</summary>
    public static Image Create(Node parent)
    {
        var rt = new RectTransform();
        var node = new Node("Image", rt) { Layer = parent.Layer };
        node.AddComponent<LayoutElement>().IgnoreLayout = true;
        node.SetParent(parent, false);
        // Anchored at the text's pivot, so anchored positions are in the glyph vertices' space.
        if (parent.Transform is RectTransform text) rt.SetAnchors(text.Pivot, text.Pivot);
        rt.LocalPosition = Vector3.Zero;
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = Vector3.One;
        var image = node.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }
}
