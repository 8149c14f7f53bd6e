// Sizes its own rect, per axis, to the minimum or preferred size of the layout elements on its node (usually a
// layout group). Switched off, the rect keeps the size it had.
namespace Plume.Engine;

public sealed class ContentSizeFitter : Component, ILayoutRebuildable, IRectListener
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    FitMode m_horizontal, m_vertical;

    public FitMode HorizontalFit { get => m_horizontal; set { if (m_horizontal != value) { m_horizontal = value; SetDirty(); } } }
    public FitMode VerticalFit { get => m_vertical; set { if (m_vertical != value) { m_vertical = value; SetDirty(); } } }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"size fitter '{Name}' needs a rect node");

    public void RebuildLayout()
    {
        if (IsActiveAndEnabled) ApplySize();
    }

    internal void ApplySize()
    {
        var rect = RectTransform;
        Fit(rect, 0, m_horizontal);
        // Heights can depend on the width just set (wrapped text, flexible grids).
        Fit(rect, 1, m_vertical);
    }

    static void Fit(RectTransform rect, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }

    void SetDirty()
    {
        if (IsActiveAndEnabled) UiSystem.Current.MarkLayoutDirty(RectTransform);
    }

    protected internal override void OnEnable()
    {
        RectTransform.AddListener(this);
        SetDirty();
    }

    protected internal override void OnDisable() => RectTransform.RemoveListener(this);

    void IRectListener.OnRectPlacementChanged() { }
    void IRectListener.OnRectSizeChanged() { }
    void IRectListener.OnRectHierarchyChanged() => SetDirty();
}
