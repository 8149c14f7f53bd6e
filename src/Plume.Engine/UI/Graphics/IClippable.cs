// What a rectangular clipping parent asks of the graphics under it: cull and clip to a rect in canvas space.
namespace Plume.Engine;

public interface IClippable
{
    Node Node { get; }
    RectTransform RectTransform { get; }

    /// <summary>Looks for the nearest clipping parent again (after moving in the hierarchy).</summary>
    void RecalculateClipping();

    /// <summary>Hides the graphic when it lies wholly outside the clip rect (root canvas space), or when the rect is not valid.</summary>
    void Cull(Rect clipRect, bool validRect);

    /// <summary>Clips drawing to the rect (root canvas space); an invalid rect removes the clipping.</summary>
    void SetClipRect(Rect clipRect, bool validRect);
}

/// <summary>
/// A rectangular clipping parent: a component on an ancestor of maskable graphics. They add themselves when they are
/// enabled under it and remove themselves when they leave; the canvas system calls <see cref="PerformClipping"/> in
/// the rebuild step, after layout and before graphics rebuild, for clippers registered with it.
/// </summary>
public interface IClipper
{
    void AddClippable(IClippable clippable);
    void RemoveClippable(IClippable clippable);
    void PerformClipping();
}
