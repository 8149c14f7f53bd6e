// Alpha, interactable and raycast-blocking for a node and everything below it; nested groups multiply and
// combine unless one ignores its parents.
namespace Plume.Engine;

public sealed class CanvasGroup : Component
{
    static readonly List<Graphic> s_graphics = new();
    static readonly List<Selectable> s_selectables = new();

    float m_alpha = 1f;
    bool m_interactable = true, m_blocksRaycasts = true, m_ignoreParentGroups;

    public float Alpha
    {
        get => m_alpha;
        set
        {
            value = Mathf.Clamp01(FloatChecks.Finite(value, "alpha"));
            if (m_alpha == value) return;
            m_alpha = value;
            if (IsActiveAndEnabled) RedrawBelow();
        }
    }

    /// <summary>When off, selectables below cannot be used.</summary>
    public bool Interactable
    {
        get => m_interactable;
        set { if (m_interactable != value) { m_interactable = value; if (IsActiveAndEnabled) TellSelectables(); } }
    }

    /// <summary>When off, raycasts pass through the graphics below as if they were not there.</summary>
    public bool BlocksRaycasts { get => m_blocksRaycasts; set => m_blocksRaycasts = value; }

    /// <summary>This group's settings replace those of the groups above instead of combining with them.</summary>
    public bool IgnoreParentGroups
    {
        get => m_ignoreParentGroups;
        set
        {
            if (m_ignoreParentGroups == value) return;
            m_ignoreParentGroups = value;
            if (!IsActiveAndEnabled) return;
            RedrawBelow();
            TellSelectables();
        }
    }

    /// <summary>The product of the alphas of the live groups on the node and above it.</summary>
    public static float InheritedAlpha(Node node)
    {
        float alpha = 1f;
        for (var n = node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g.m_alpha;
                if (g.m_ignoreParentGroups) return alpha;
            }
        }
        return alpha;
    }

    /// <summary>False when a live group on the node or above blocks no raycasts.</summary>
    public static bool AllowsRaycasts(Node node) => Combined(node, static g => g.m_blocksRaycasts);

    /// <summary>False when a live group on the node or above is not interactable.</summary>
    public static bool AllowsInteraction(Node node) => Combined(node, static g => g.m_interactable);

    static bool Combined(Node node, Func<CanvasGroup, bool> flag)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!flag(g)) return false;
                if (g.m_ignoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>Graphics below build their streams again with the alpha as it now stands.</summary>
    void RedrawBelow()
    {
        s_graphics.Clear();
        Node.GetComponentsInChildren(s_graphics);
        foreach (var g in s_graphics) g.SetVerticesDirty();
        s_graphics.Clear();
    }

    void TellSelectables()
    {
        s_selectables.Clear();
        Node.GetComponentsInChildren(s_selectables);
        foreach (var s in s_selectables) s.OnCanvasGroupChanged();
        s_selectables.Clear();
    }

    protected internal override void OnEnable()
    {
        RedrawBelow();
        TellSelectables();
    }

    protected internal override void OnDisable()
    {
        RedrawBelow();
        TellSelectables();
    }
}
