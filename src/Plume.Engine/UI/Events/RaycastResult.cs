// One UI hit under a screen point: the node and graphic hit, the canvas it belongs to and where.
using System.Numerics;

namespace Plume.Engine;

public struct RaycastResult
{
    public Node? Node;
    public Graphic? Graphic;
    public Canvas? Canvas;
    /// <summary>Distance from the event camera along its ray; 0 on overlay canvases.</summary>
    public float Distance;
    /// <summary>Place in the front-to-back list the hit came from (0 is the front-most).</summary>
    public int Index;
    /// <summary>Place of the graphic in its canvas's drawing order (higher draws later, in front).</summary>
    public int Depth;
    public int SortingLayer, SortingOrder;
    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;

    public readonly bool IsValid => Node is { IsDestroyed: false };

    /// <summary>The camera that sees the hit canvas, or null for overlay canvases.</summary>
    public readonly IUiCamera? EventCamera => Canvas is { IsDestroyed: false } c ? c.EventCamera : null;

    public void Clear() => this = default;

    public override readonly string ToString() => IsValid ? $"{Node!.Name} ({Graphic?.GetType().Name})" : "(none)";
}
