// A rect node's transform: anchors in the parent rect, pivot, size delta and anchored position.
using System.Numerics;

namespace Plume.Engine;

public sealed class RectTransform : Transform, IAnchoredPosition
{
    Vector2 m_anchorMin = new(0.5f, 0.5f), m_anchorMax = new(0.5f, 0.5f), m_pivot = new(0.5f, 0.5f);
    Vector2 m_sizeDelta = new(100, 100), m_anchoredPosition;
    Rect m_rect = new(-50, -50, 100, 100);
    bool m_driving, m_attached;
    // The first listener (mostly the node's graphic) in a field of its own: every move tells it, and a list would be
    // two more objects to visit each time. Later ones, in the order they came, in the list.
    IRectListener? m_listener;
    List<IRectListener>? m_moreListeners;

    public Vector2 AnchorMin { get => m_anchorMin; set { if (m_anchorMin != value) { m_anchorMin = value; Recalculate(); } } }
    public Vector2 AnchorMax { get => m_anchorMax; set { if (m_anchorMax != value) { m_anchorMax = value; Recalculate(); } } }
    public Vector2 Pivot { get => m_pivot; set { if (m_pivot != value) { m_pivot = value; Recalculate(); } } }
    public Vector2 SizeDelta { get => m_sizeDelta; set { if (m_sizeDelta != value) { m_sizeDelta = value; Recalculate(); } } }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => m_anchoredPosition;
        set { if (m_anchoredPosition != value) { m_anchoredPosition = value; Recalculate(); } }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => m_anchoredPosition - m_sizeDelta * m_pivot;
        set
        {
            // Moves this corner and leaves OffsetMax alone. With size 100, pivot 0.5 and position
            // 0, going from -50 to -30 gives delta 20, size 80 and position 10, so the upper
            // corner stays at 50.
            var delta = value - OffsetMin;
            m_sizeDelta -= delta;
            m_anchoredPosition += delta * (Vector2.One - m_pivot);
            Recalculate();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => m_anchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
        set
        {
            var delta = value - OffsetMax;
            m_sizeDelta += delta;
            m_anchoredPosition += delta * m_pivot;
            Recalculate();
        }
    }

    /// <summary>The computed rectangle in local space (origin at the pivot).</summary>
    public Rect Rect => m_rect;

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        // Both fields are set before the one Recalculate, so listeners don't see a half-changed
        // pair.
        m_anchorMin = min;
        m_anchorMax = max;
        Recalculate();
    }

    /// <summary>Sets the size along one axis (0 x, 1 y) while keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect.size;
        var s = m_sizeDelta;
        // Inverts the size formula in Recalculate: for a parent 400 wide and anchors 0.25 to 0.75,
        // size 300 needs a delta of 300 - 200 = 100.
        if (axis == 0) s.X = size - parentSize.X * (m_anchorMax.X - m_anchorMin.X);
        else s.Y = size - parentSize.Y * (m_anchorMax.Y - m_anchorMin.Y);
        SizeDelta = s;
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        // The span needs room for four corners; they are written in local space, then transformed
        // in place.
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = m_rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    public void AddListener(IRectListener listener)
    {
        if (ReferenceEquals(m_listener, listener) || m_moreListeners?.Contains(listener) == true) return;
        if (m_listener == null && (m_moreListeners == null || m_moreListeners.Count == 0)) m_listener = listener;
        else (m_moreListeners ??= new List<IRectListener>()).Add(listener);
    }

    public void RemoveListener(IRectListener listener)
    {
        if (ReferenceEquals(m_listener, listener)) m_listener = null;
        else m_moreListeners?.Remove(listener);
    }

    /// <summary>
    /// Without a rect parent this is empty, so anchors add nothing and the size equals the size
    /// delta.
    /// </summary>
    Rect ParentRect => m_attached && Parent is RectTransform p ? p.m_rect : default;

    Vector2 AnchorReference()
    {
        var pr = ParentRect;
        // The pivot picks the point between the anchors: with anchors 0.25 and 0.75, pivot 0 gives
        // 0.25 and pivot 0.5 gives 0.5 of the parent.
        var anchor = m_anchorMin + (m_anchorMax - m_anchorMin) * m_pivot;
        return pr.min + pr.size * anchor;
    }

    /// <summary>Recomputes the rect and local position from the anchors; children follow.</summary>
    void Recalculate()
    {
        var parentSize = ParentRect.size;
        var size = parentSize * (m_anchorMax - m_anchorMin) + m_sizeDelta;
        var rect = new Rect(-m_pivot.X * size.X, -m_pivot.Y * size.Y, size.X, size.Y);
        bool sizeChanged = rect != m_rect;
        m_rect = rect;
        var p = AnchorReference() + m_anchoredPosition;
        m_driving = true;
        try { LocalPosition = new Vector3(p.X, p.Y, LocalPosition.Z); }
        finally { m_driving = false; }
        if (!sizeChanged) return;
        if (m_attached) RectClipper.OnRectChanged(this, RectChange.Shape);
        m_listener?.OnRectSizeChanged();
        if (m_moreListeners != null)
            for (int i = 0; i < m_moreListeners.Count; i++) m_moreListeners[i].OnRectSizeChanged();
        if (m_attached)
            for (int i = 0; i < ChildCount; i++)
                if (GetChild(i) is RectTransform child) child.Recalculate();
    }

    internal override void AttachTo(Node node)
    {
        base.AttachTo(node);
        m_attached = true;
    }

    protected override void OnLocalPositionSet()
    {
        // Keeps the anchored position in step with outside writes: reference x -100 and local x
        // -70 give 30.
        if (!m_driving && m_attached) m_anchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - AnchorReference();
    }

    protected internal override void OnChildrenChanged() => UiSystem.Current.MarkLayoutDirty(this);

    protected override void OnLocalPlacementChanged()
    {
        if (m_attached) RectClipper.OnRectChanged(this, RectChange.Placement);
    }

    protected override void OnPlacementChanged()
    {
        m_listener?.OnRectPlacementChanged();
        if (m_moreListeners != null)
            for (int i = 0; i < m_moreListeners.Count; i++) m_moreListeners[i].OnRectPlacementChanged();
    }

    protected internal override void OnHierarchyChanged()
    {
        base.OnHierarchyChanged();
        RectClipper.OnRectChanged(this, RectChange.Parent);
        // The anchored position is kept and LocalPosition follows the new parent's rect; this runs
        // before the notification so listeners read the updated rect.
        Recalculate();
        NotifyHierarchyChanged();
    }

    /// <summary>Descendants are told too: their canvas and drawing place may have changed with this node.</summary>
    void NotifyHierarchyChanged()
    {
        m_listener?.OnRectHierarchyChanged();
        if (m_moreListeners != null)
            for (int i = 0; i < m_moreListeners.Count; i++) m_moreListeners[i].OnRectHierarchyChanged();
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child) child.NotifyHierarchyChanged();
    }
}
