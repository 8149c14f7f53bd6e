// Puts a UI subtree into its own drawing order on the "uiLayer" sorting layer. Every canvas takes pointer events here,
// so the subtree keeps receiving them without a raycaster of its own.
using Plume.Engine;

namespace Plume.Host;

public class CSetUIOrder : Component
{
    public int m_order = 3;

    protected override void Start()
    {
        var canvas = GetComponent<Canvas>() ?? AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = m_order;
        canvas.SortingLayerName = "uiLayer";
    }
}
