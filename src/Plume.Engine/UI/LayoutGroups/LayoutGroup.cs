// Base of layout groups: lays out the active child rects that do not ignore layout, inside the padding, and
// reports its own minimum, preferred and flexible sizes to the group or size fitter above. Switched off, it
// leaves the children where it last put them.
using System.Numerics;

namespace Plume.Engine;

public abstract class LayoutGroup : Component, ILayoutRebuildable, ILayoutElement, IRectListener
{
    readonly List<RectTransform> m_children = new();
    Vector2 m_totalMin, m_totalPreferred, m_totalFlexible;
    RectOffset m_padding = new();
    TextAnchor m_childAlignment = TextAnchor.UpperLeft;

    public RectOffset Padding { get => m_padding; set { m_padding = value ?? new RectOffset(); SetDirty(); } }

    /// <summary>Where children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment { get => m_childAlignment; set { if (m_childAlignment != value) { m_childAlignment = value; SetDirty(); } } }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"layout group '{Name}' needs a rect node");

    /// <summary>The children the group lays out (as of the last calculation).</summary>
    protected List<RectTransform> RectChildren => m_children;

    // ---- sizes for the layout above ---------------------------------------------------------

    public float MinWidth => Input(0).min;
    public float PreferredWidth => Input(0).preferred;
    public float FlexibleWidth => Input(0).flexible;
    public float MinHeight => Input(1).min;
    public float PreferredHeight => Input(1).preferred;
    public float FlexibleHeight => Input(1).flexible;
    public int LayoutPriority => 0;

    (float min, float preferred, float flexible) Input(int axis)
    {
        CollectChildren();
        CalculateLayoutInputHorizontal();
        if (axis == 1) CalculateLayoutInputVertical();
        return (m_totalMin[axis], m_totalPreferred[axis], m_totalFlexible[axis]);
    }

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        m_totalMin = WithAxis(m_totalMin, axis, totalMin);
        m_totalPreferred = WithAxis(m_totalPreferred, axis, totalPreferred);
        m_totalFlexible = WithAxis(m_totalFlexible, axis, totalFlexible);
    }

    static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    protected float GetTotalMinSize(int axis) => m_totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => m_totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => m_totalFlexible[axis];

    public abstract void CalculateLayoutInputHorizontal();
    public abstract void CalculateLayoutInputVertical();
    protected abstract void SetLayoutHorizontal();
    protected abstract void SetLayoutVertical();

    // ---- the layout pass ------------------------------------------------------------------------

    public void RebuildLayout()
    {
        if (IsActiveAndEnabled) Arrange(true);
    }

    void Arrange(bool fit)
    {
        // A size fitter on this node sizes the group first, so children are placed in the final rect.
        if (fit && Node.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fitter) fitter.ApplySize();
        CollectChildren();
        CalculateLayoutInputHorizontal();
        SetLayoutHorizontal();
        CalculateLayoutInputVertical();
        SetLayoutVertical();
    }

    void CollectChildren()
    {
        m_children.Clear();
        var node = Node;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.ActiveInHierarchy || child.Transform is not RectTransform rect) continue;
            if (LayoutUtility.IgnoresLayout(rect)) continue;
            m_children.Add(rect);
        }
    }

    /// <summary>Where content of the given size starts along the axis, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? m_padding.Horizontal : m_padding.Vertical);
        float available = RectTransform.Rect.size[axis];
        float surplus = available - required;
        return (axis == 0 ? m_padding.Left : m_padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 at the left (or top), 0.5 in the middle, 1 at the right (or bottom).</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)m_childAlignment % 3 * 0.5f : (int)m_childAlignment / 3 * 0.5f;

    /// <summary>Places a child from the group's left (axis 0) or top (axis 1) edge and sets its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        SetEdgeAnchors(rect, axis);
        var sizeDelta = rect.SizeDelta;
        sizeDelta[axis] = size;
        rect.SizeDelta = sizeDelta;
        PlaceAlongAxis(rect, axis, pos, size);
    }

    /// <summary>Places a child from the edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        SetEdgeAnchors(rect, axis);
        PlaceAlongAxis(rect, axis, pos, rect.SizeDelta[axis]);
    }

    static void SetEdgeAnchors(RectTransform rect, int axis)
    {
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        float edge = axis == 0 ? 0f : 1f;
        if (min[axis] == edge && max[axis] == edge) return;
        min[axis] = edge;
        max[axis] = edge;
        rect.SetAnchors(min, max);
    }

    static void PlaceAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        var p = rect.AnchoredPosition;
        p[axis] = axis == 0 ? pos + size * rect.Pivot.X : -pos - size * (1f - rect.Pivot.Y);
        rect.AnchoredPosition = p;
    }

    // ---- dirty marks ----------------------------------------------------------------------------

    protected void SetDirty()
    {
        if (IsActiveAndEnabled) UiSystem.Current.MarkLayoutDirty(RectTransform);
    }

    protected void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        SetDirty();
    }

    protected internal override void OnEnable()
    {
        RectTransform.AddListener(this);
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        RectTransform.RemoveListener(this);
        // A layout asked for and not yet done is done now, in the rect as it is (a fitter no longer sees this
        // group), so the children keep the arrangement the group was given even when it is switched off in the
        // frame it was built; from then on they stay put.
        if (UiSystem.Current.IsLayoutQueued(this) && Node.ActiveInHierarchy) Arrange(false);
        if (Node.Parent?.Transform is RectTransform parent) UiSystem.Current.MarkLayoutDirty(parent);
    }

    void IRectListener.OnRectPlacementChanged() { }
    void IRectListener.OnRectSizeChanged() => SetDirty();
    void IRectListener.OnRectHierarchyChanged() => SetDirty();
}
