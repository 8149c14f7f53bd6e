// A graphic a rectangular clipping parent can cull and clip; the clip rect is in root canvas space.
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Keeps a graphic registered with its nearest active clipping ancestor and stores the cull and
/// clip state. RecalculateClipping picks the clipper when the graphic is enabled, disabled or moved
/// in the hierarchy, and swaps the registration if the choice changed. Cull and SetClipRect take
/// the resulting rects and dirty the geometry only when the state really changes. Without a clipper
/// both states are reset.
/// </summary>
public abstract class MaskableGraphic : Graphic, IClippable
{
    IClipper? m_clipper;
    Rect m_clipRect;
    bool m_clipValid, m_culled;

    /// <summary>Whether clipping parents may clip this graphic.</summary>
    public bool Maskable { get; set; } = true;

    public bool IsCulled => m_culled;
    public bool HasClipRect => m_clipValid;
    public Rect ClipRect => m_clipRect;

    /// <summary>Raised when culling hides or shows the graphic.</summary>
    public event Action<bool>? CullStateChanged;

    public virtual void Cull(Rect clipRect, bool validRect)
    {
        // An invalid rect hides the graphic here, while in SetClipRect it turns clipping off.
        bool cull = !validRect || !clipRect.Overlaps(RootCanvasRect());
        if (cull == m_culled) return;
        m_culled = cull;
        m_drawingCanvas?.OnCullChanged(this, cull);
        SetGeometryDirty();
        CullStateChanged?.Invoke(cull);
    }

    public virtual void SetClipRect(Rect clipRect, bool validRect)
    {
        if (validRect == m_clipValid && (!validRect || clipRect == m_clipRect)) return;
        m_clipValid = validRect;
        m_clipRect = clipRect;
        SetGeometryDirty();
    }

    /// <summary>The rect's bounds in the root canvas's local space, which clip rects use.</summary>
    public Rect RootCanvasRect()
    {
        return RectTransformUtility.BoundsInCanvas(RectTransform, Canvas?.RootCanvas);
    }

    public void RecalculateClipping()
    {
        // An inactive or non-maskable graphic resolves to null, so this same path also unregisters
        // it.
        var found = Maskable && IsActiveAndEnabled ? FindClipper() : null;
        if (ReferenceEquals(found, m_clipper)) return;
        m_clipper?.RemoveClippable(this);
        m_clipper = found;
        if (found != null) found.AddClippable(this);
        else
        {
            // No clipper is left to undo its state, so a graphic the old one culled would stay
            // hidden.
            SetClipRect(default, false);
            if (m_culled) { m_culled = false; m_drawingCanvas?.OnCullChanged(this, false); SetGeometryDirty(); CullStateChanged?.Invoke(false); }
        }
    }

    IClipper? FindClipper()
    {
        // Starts at the parent, so a clipper on the graphic's own node is not picked.
        for (var n = Node.Parent; n != null; n = n.Parent)
            foreach (var c in n.m_components)
                if (c is IClipper clipper && c.IsActiveAndEnabled) return clipper;
        return null;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RecalculateClipping();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        RecalculateClipping();
    }

    protected override void OnHierarchyMoved() => RecalculateClipping();
}
