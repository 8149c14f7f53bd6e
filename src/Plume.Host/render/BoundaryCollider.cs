// Sizes the node's 2D box collider to its parent rect at start-up, in the dimensions asked for.
using Plume.Engine;

namespace Plume.Host;

public class BoundaryCollider : Component
{
    public bool widthMatching;
    public bool heightMatching;

    protected override void Start()
    {
        var box = GetComponent<BoxCollider2D>();
        var parent = Node.Parent?.Transform as RectTransform;
        if (IsNone(box) || parent == null)
        {
            Log.Warning($"BoundaryCollider on '{Node.Path}': {(IsNone(box) ? "no 2D box collider on the node" : "the parent is no rect node")}; nothing resized");
            return;
        }
        var size = box!.Size;
        var rect = parent.Rect;
        if (widthMatching) size.X = rect.width;
        if (heightMatching) size.Y = rect.height;
        box.Size = size;
    }
}
