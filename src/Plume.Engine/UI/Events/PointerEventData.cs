// The pointer's state as handlers see it: where it is and was pressed, what it pressed, enters and drags.
using System.Numerics;

namespace Plume.Engine;

public enum PointerButton { Left, Right, Middle }

public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    /// <summary>Screen point in pixels from the bottom-left corner.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame, y up.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public PointerButton Button { get; set; } = PointerButton.Left;
    public int ClickCount { get; set; }
    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; set; }

    /// <summary>The node that took the press (the down handler, or the click handler when none takes down).</summary>
    public Node? PointerPress { get; set; }
    /// <summary>The node hit by the press itself, whether or not it handles anything.</summary>
    public Node? RawPointerPress { get; set; }
    /// <summary>The node the pointer is over (the last one sent enter).</summary>
    public Node? PointerEnter { get; set; }
    public Node? PointerDrag { get; set; }
    /// <summary>Nodes that were sent enter and not yet exit, innermost first.</summary>
    public List<Node> Hovered { get; } = new();

    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The camera of the canvas the press hit; null on overlay canvases.</summary>
    public IUiCamera? PressEventCamera => PointerPressRaycast.EventCamera;
    public IUiCamera? EnterEventCamera => PointerCurrentRaycast.EventCamera;

    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    /// <summary>A drag begins only past the event system's threshold; handlers may clear it on the potential-drag event.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"position {Position}, press {PressPosition}, delta {Delta}, press target {PointerPress?.Name ?? "none"}, over {PointerEnter?.Name ?? "none"}";
}
