// A rectangular clipping parent: the maskable graphics below it are clipped to its rect (within any clipping
// parents above it) and culled when they lie wholly outside; each pass sends them the cull and clip-rect calls.
using System.Numerics;

namespace Plume.Engine;

public class RectClipper : Component, IClipper
{
    static readonly List<MaskableGraphic> s_below = new();

    readonly List<IClippable> m_clippables = new();
    readonly HashSet<IClippable> m_known = new();
    RectClipper? m_parentClipper;
    bool m_parentKnown;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"clipping parent '{Name}' needs a rect node");

    public IReadOnlyList<IClippable> Clippables => m_clippables;

    /// <summary>The clip rect of the last pass, in root canvas space, and whether it had any area.</summary>
    public Rect LastClipRect { get; private set; }
    public bool LastClipValid { get; private set; }

    public void AddClippable(IClippable clippable)
    {
        if (m_known.Add(clippable)) m_clippables.Add(clippable);
    }

    public void RemoveClippable(IClippable clippable)
    {
        if (!m_known.Remove(clippable)) return;
        m_clippables.Remove(clippable);
        clippable.SetClipRect(default, false);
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
        var clip = CanvasClipRect(out bool valid);
        LastClipRect = clip;
        LastClipValid = valid;
        for (int i = m_clippables.Count - 1; i >= 0; i--)
        {
            var c = m_clippables[i];
            if (c is Component { IsDestroyed: true })
            {
                m_known.Remove(c);
                m_clippables.RemoveAt(i);
                continue;
            }
            c.SetClipRect(clip, valid);
            c.Cull(clip, valid);
        }
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    Rect RootCanvasRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var root = Graphic.FindCanvas(Node)?.RootCanvas;
        if (root != null)
        {
            var toRoot = root.Transform.WorldToLocalMatrix;
            for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], toRoot);
        }
        float minX = corners[0].X, minY = corners[0].Y, maxX = minX, maxY = minY;
        for (int i = 1; i < 4; i++)
        {
            minX = MathF.Min(minX, corners[i].X); maxX = MathF.Max(maxX, corners[i].X);
            minY = MathF.Min(minY, corners[i].Y); maxY = MathF.Max(maxY, corners[i].Y);
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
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
