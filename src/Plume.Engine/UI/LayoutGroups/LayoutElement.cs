// Sizes set by hand for one rect (overriding what its graphics say), or a request to be left out of layout.
namespace Plume.Engine;

/// <summary>
/// Holds size hints that layout code reads through the two interfaces. Setters go through Set,
/// which marks the node's rect for a new layout only when the value differs from the stored one;
/// enabling or disabling the component marks it regardless.
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    bool m_ignoreLayout;
    /// <summary>
    /// Negative means no opinion, so after setting only MinWidth = 50 the other five still leave
    /// the choice to other components; 0 would be a real request.
    /// </summary>
    float m_minWidth = -1, m_minHeight = -1, m_preferredWidth = -1, m_preferredHeight = -1, m_flexibleWidth = -1, m_flexibleHeight = -1;
    /// <summary>
    /// Above the 0 that LayoutGroup reports, so sizes set here beat a group on the same node by
    /// default.
    /// </summary>
    int m_layoutPriority = 1;

    public bool IgnoreLayout { get => m_ignoreLayout; set => Set(ref m_ignoreLayout, value); }
    public float MinWidth { get => m_minWidth; set => Set(ref m_minWidth, FloatChecks.Finite(value, "minWidth")); }
    public float MinHeight { get => m_minHeight; set => Set(ref m_minHeight, FloatChecks.Finite(value, "minHeight")); }
    public float PreferredWidth { get => m_preferredWidth; set => Set(ref m_preferredWidth, FloatChecks.Finite(value, "preferredWidth")); }
    public float PreferredHeight { get => m_preferredHeight; set => Set(ref m_preferredHeight, FloatChecks.Finite(value, "preferredHeight")); }
    public float FlexibleWidth { get => m_flexibleWidth; set => Set(ref m_flexibleWidth, FloatChecks.Finite(value, "flexibleWidth")); }
    public float FlexibleHeight { get => m_flexibleHeight; set => Set(ref m_flexibleHeight, FloatChecks.Finite(value, "flexibleHeight")); }
    public int LayoutPriority { get => m_layoutPriority; set => Set(ref m_layoutPriority, value); }

    void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        MarkDirty();
    }

    void MarkDirty()
    {
        // Without a RectTransform the new value is stored but no layout is queued.
        if (Transform is RectTransform rect) UiSystem.Current.MarkLayoutDirty(rect);
    }

    protected internal override void OnEnable() => MarkDirty();
    protected internal override void OnDisable() => MarkDirty();
}
