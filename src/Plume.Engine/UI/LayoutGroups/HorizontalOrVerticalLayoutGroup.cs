// Lays children out in one row or column with spacing: sizes them from their layout sizes when it controls
// them, shares surplus space by their flexible sizes, and can force them to expand.
namespace Plume.Engine;

/// <summary>
/// Handles each axis in two passes: one adds up the children's minimum, preferred and flexible
/// sizes and hands the totals to the base class, the other reads them back to place the children.
/// The totals must therefore be current before placing starts. Both passes get sizes from
/// ChildSizes and compare IsVertical with the axis to choose between stacking children along the
/// group's direction and fitting each one separately across it. Subclasses supply only the
/// direction.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float m_spacing;
    bool m_forceExpandWidth = true, m_forceExpandHeight = true, m_controlWidth = true, m_controlHeight = true, m_reverse;

    public float Spacing { get => m_spacing; set => Set(ref m_spacing, FloatChecks.Finite(value, "spacing")); }
    public bool ChildForceExpandWidth { get => m_forceExpandWidth; set => Set(ref m_forceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => m_forceExpandHeight; set => Set(ref m_forceExpandHeight, value); }
    /// <summary>When off, children keep their own width and are only placed.</summary>
    public bool ChildControlWidth { get => m_controlWidth; set => Set(ref m_controlWidth, value); }
    public bool ChildControlHeight { get => m_controlHeight; set => Set(ref m_controlHeight, value); }
    /// <summary>Lays the last child out first.</summary>
    public bool ReverseArrangement { get => m_reverse; set => Set(ref m_reverse, value); }

    /// <summary>
    /// Must stay constant between the two passes, since totals summed for one direction would
    /// misplace children in the other.
    /// </summary>
    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal() => CalcAlongAxis(0);
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    protected override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    protected override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    void CalcAlongAxis(int axis)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? m_controlWidth : m_controlHeight;
        bool expand = axis == 0 ? m_forceExpandWidth : m_forceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True when the axis is perpendicular to the stacking: a row (IsVertical false) gives
        // false for axis 0 and true for axis 1.
        bool across = IsVertical ^ (axis == 1);
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, control, expand, out float min, out float preferred, out float flexible);
            if (across)
            {
                // Across the stack children don't add up, so the largest one decides.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + m_spacing;
                totalPreferred += preferred + m_spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a gap after each child, one too many: three children of 50 with spacing
        // 10 and padding 20 give 200, less 10 is 190. An empty group stays at its padding.
        if (!across && children.Count > 0)
        {
            totalMin -= m_spacing;
            totalPreferred -= m_spacing;
        }
        // Keeps preferred from falling below minimum, so the divisor in the placing pass is never
        // negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    void SetChildrenAlongAxis(int axis)
    {
        float size = RectTransform.Rect.size[axis];
        bool control = axis == 0 ? m_controlWidth : m_controlHeight;
        bool expand = axis == 0 ? m_forceExpandWidth : m_forceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool across = IsVertical ^ (axis == 1);
        var children = RectChildren;
        int count = children.Count;
        if (across)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int k = 0; k < count; k++)
            {
                var child = children[k];
                ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner size, others stop at their preferred size; with
                // inner 180 and preferred 50 that is 180 or 50.
                float required = Mathf.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                // An uncontrolled child keeps its size and is shifted inside its slot: 50 in a
                // slot of 180 at alignment 0.5 moves by 65.
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.SizeDelta[axis]) * alignment);
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0;
        float totalPreferred = GetTotalPreferredSize(axis), totalMin = GetTotalMinSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // With nothing flexible to absorb the surplus, the children are aligned as one block;
            // otherwise a surplus of 60 over flexible sizes 1 and 2 adds 20 and 40.
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else flexibleMultiplier = surplus / totalFlexible;
        }
        // Between the totals, children shrink in step: minimum 100, preferred 200 and size 150
        // give 0.5. Below the minimum it stays 0, so children overflow rather than shrink further.
        // Equal totals would divide by zero.
        float minMaxLerp = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (int k = 0; k < count; k++)
        {
            var child = children[m_reverse ? count - 1 - k : k];
            ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = Mathf.LerpUnclamped(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.SizeDelta[axis]) * alignment);
            // Advances by the slot, not the child's own size, so uncontrolled children keep their
            // share of the surplus.
            pos += childSize + m_spacing;
        }
    }

    static void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows though they don't. A larger
        // flexible size, such as 3, is kept.
        if (expand) flexible = MathF.Max(flexible, 1);
    }
}
