// Told by a rect node when it moved or changed size: graphics, canvases and layout listen.
namespace Plume.Engine;

public interface IRectListener
{
    /// <summary>The node's world placement changed (it or an ancestor moved, turned or scaled).</summary>
    void OnRectPlacementChanged();

    /// <summary>The computed rect changed size or offset.</summary>
    void OnRectSizeChanged();

    /// <summary>The node moved to another parent or sibling place.</summary>
    void OnRectHierarchyChanged();
}
