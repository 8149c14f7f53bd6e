// A rectangular clipping parent: the maskable graphics below it are clipped to its rect (within any clipping
// parents above it) and culled when they lie wholly outside; each pass sends them the cull and clip-rect calls.
using System.Numerics;

namespace Plume.Engine;

public class RectClipper : Component, IClipper
{
    static readonly List<MaskableGraphic> s_below = new();

    readonly List<IClippable> m_clippables = new();
    readonly HashSet<IClippable> m_known = new();
    ClipIndex? m_index;
    bool m_clipKnown;
    RectClipper? m_parentClipper;
    bool m_parentKnown;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"clipping parent '{Name}' needs a rect node");

    public IReadOnlyList<IClippable> Clippables => m_clippables;

    /// <summary>The clip rect of the last pass, in root canvas space, and whether it had any area.</summary>
    public Rect LastClipRect { get; private set; }
    public bool LastClipValid { get; private set; }

    ClipIndex Index => m_index ??= new ClipIndex(Node);

    public void AddClippable(IClippable clippable)
    {
        if (!m_known.Add(clippable)) return;
        m_clippables.Add(clippable);
        Index.MarkAllDirty();
    }

    public void RemoveClippable(IClippable clippable)
    {
        if (!m_known.Remove(clippable)) return;
        m_clippables.Remove(clippable);
        Index.MarkAllDirty();
        clippable.SetClipRect(default, false);
    }

    /// <summary>A rect moved, turned, scaled, resized or changed parent: the clipping parent above it re-sorts that branch.</summary>
    internal static void OnRectChanged(RectTransform rect, RectChange change)
    {
        if (!UiSystem.Current.HasClippers) return;
        for (var n = rect.Node; n.Parent is { } parent; n = parent)
        {
            var comps = parent.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not RectClipper clipper || !clipper.IsActiveAndEnabled) continue;
                clipper.Index.MarkChanged(rect.Node, n, change);
                return;
            }
        }
    }

    /// <summary>This clipper's rect in root canvas space, cut down by the clipping parents above.</summary>
    public Rect CanvasClipRect(out bool valid)
    {
        var rect = RootCanvasRect(ClipArea());
        valid = rect.width > 0 && rect.height > 0;
        var parent = ParentClipper;
        if (parent != null)
        {
            var outer = parent.CanvasClipRect(out bool outerValid);
            rect = Intersect(rect, outer);
            valid = valid && outerValid && rect.width > 0 && rect.height > 0;
        }
        return rect;
    }

    /// <summary>The rect clipped to: this node's rect (a mask uses its graphic's rect, which is the same).</summary>
    protected virtual RectTransform ClipArea() => RectTransform;

    RectClipper? ParentClipper
    {
        get
        {
            if (!m_parentKnown)
            {
                m_parentClipper = null;
                for (var n = Node.Parent; n != null && m_parentClipper == null; n = n.Parent)
                    foreach (var c in n.Components)
                        if (c is RectClipper r && r.IsActiveAndEnabled) { m_parentClipper = r; break; }
                m_parentKnown = true;
            }
            return m_parentClipper is { IsActiveAndEnabled: true } p ? p : null;
        }
    }

    public virtual void PerformClipping()
    {
        // Graphics leave through RemoveClippable when disabled or destroyed, so no scan for the dead is needed.
        var clip = CanvasClipRect(out bool valid);
        bool changed = !m_clipKnown || clip != LastClipRect || valid != LastClipValid;
        LastClipRect = clip;
        LastClipValid = valid;
        m_clipKnown = true;
        Index.Run(m_clippables, clip, valid, changed, Graphic.FindCanvas(Node)?.RootCanvas);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    Rect RootCanvasRect(RectTransform rect)
    {
        return RectTransformUtility.BoundsInCanvas(rect, Graphic.FindCanvas(Node)?.RootCanvas);
    }

    /// <summary>Graphics below look for their nearest clipping parent again (this one coming or going).</summary>
    void ReclipBelow()
    {
        s_below.Clear();
        Node.GetComponentsInChildren(s_below);
        foreach (var g in s_below) g.RecalculateClipping();
        s_below.Clear();
        foreach (var r in Node.GetComponentsInChildren<RectClipper>(true)) r.m_parentKnown = false;
    }

    protected internal override void OnEnable()
    {
        m_parentKnown = false;
        m_clipKnown = false;
        Index.MarkAllDirty();
        UiSystem.Current.RegisterClipper(this);
        ReclipBelow();
    }

    protected internal override void OnDisable()
    {
        UiSystem.Current.UnregisterClipper(this);
        foreach (var c in m_clippables.ToArray()) c.SetClipRect(default, false);
        ReclipBelow();
        // Graphics that found no other clipper are shown again in full.
        foreach (var c in m_clippables.ToArray())
            if (c is MaskableGraphic g) g.RecalculateClipping();
    }
}
