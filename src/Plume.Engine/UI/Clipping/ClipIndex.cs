// A clipping parent's culling index. Clippables are grouped by the branch they sit in (the child of the clipping
// node above them) with their rects in that branch's space, sorted along the branch's longer axis. When only a
// branch moves (a scroll view's content), a pass maps the clip rect into branch space, finds the few rects near
// it by binary search and sends cull calls only to those and to the ones shown before, so its cost follows what
// is in view, not how long the list is. Local changes below a branch re-sort that branch on the next pass.
using System.Numerics;

namespace Plume.Engine;

/// <summary>What changed about a rect, as far as clipping cares.</summary>
enum RectChange { Placement, Shape, Parent }

sealed class ClipIndex
{
    struct Entry
    {
        public IClippable Clippable;
        public float Min0, Min1, Max0, Max1;
        public int Stamp;
    }

    sealed class Branch
    {
        public Node Root = null!;
        public Entry[] Entries = Array.Empty<Entry>();
        public int Count, Axis;
        public float MaxExtent;
        public bool Dirty = true;
        public List<int> Shown = new(), NextShown = new();
    }

    readonly Node m_owner;
    readonly Dictionary<Node, Branch> m_branches = new();
    readonly List<Branch> m_branchList = new();
    readonly List<IClippable> m_always = new();
    static readonly Dictionary<Type, bool> s_customCull = new();
    bool m_dirty = true;
    int m_pass;

    public ClipIndex(Node owner) => m_owner = owner;

    public void MarkAllDirty() => m_dirty = true;

    /// <summary>A rect below the owner changed; its branch sorts again (a branch root's own move changes nothing,
    /// and a move to another parent may change the branch, so everything regroups).</summary>
    public void MarkChanged(Node changed, Node branchRoot, RectChange change)
    {
        if (m_dirty) return;
        if (change == RectChange.Parent) { m_dirty = true; return; }
        if (changed == branchRoot && change == RectChange.Placement) return;
        if (m_branches.TryGetValue(branchRoot, out var b)) b.Dirty = true;
        else m_dirty = true;
    }

    public void Run(List<IClippable> clippables, Rect clip, bool valid, bool clipChanged, Canvas? root)
    {
        m_pass++;
        if (m_dirty) Regroup(clippables);
        for (int i = 0; i < m_always.Count; i++)
        {
            m_always[i].SetClipRect(clip, valid);
            m_always[i].Cull(clip, valid);
        }
        var toRoot = root != null ? root.Transform.WorldToLocalMatrix : Matrix4x4.Identity;
        for (int i = 0; i < m_branchList.Count; i++) RunBranch(m_branchList[i], clip, valid, clipChanged, toRoot);
    }

    void RunBranch(Branch b, Rect clip, bool valid, bool clipChanged, Matrix4x4 toRoot)
    {
        bool full = b.Dirty || clipChanged || !valid;
        if (b.Dirty) Sort(b);
        var m = b.Root.Transform.LocalToWorldMatrix * toRoot;
        // Only plain scale and translation map a rect to a rect; anything else sends every call.
        if (!valid || m.M12 != 0 || m.M21 != 0 || m.M11 == 0 || m.M22 == 0)
        {
            for (int i = 0; i < b.Count; i++)
            {
                b.Entries[i].Clippable.SetClipRect(clip, valid);
                b.Entries[i].Clippable.Cull(clip, valid);
            }
            b.Shown.Clear();
            for (int i = 0; i < b.Count; i++) b.Shown.Add(i);
            return;
        }

        // The clip rect in branch space, a unit wider all round so edge cases go to the graphics' own test.
        float x0 = (clip.xMin - m.M41) / m.M11, x1 = (clip.xMax - m.M41) / m.M11;
        float y0 = (clip.yMin - m.M42) / m.M22, y1 = (clip.yMax - m.M42) / m.M22;
        float q0Min = MathF.Min(x0, x1) - 1, q0Max = MathF.Max(x0, x1) + 1, q1Min = MathF.Min(y0, y1) - 1, q1Max = MathF.Max(y0, y1) + 1;
        float qMin = b.Axis == 0 ? q0Min : q1Min, qMax = b.Axis == 0 ? q0Max : q1Max;

        int lo = Bound(b, qMin - b.MaxExtent, false), hi = Bound(b, qMax, true);
        if (full) { lo = 0; hi = b.Count; }
        var next = b.NextShown;
        next.Clear();
        for (int i = lo; i < hi; i++)
        {
            ref var e = ref b.Entries[i];
            bool near = e.Max0 >= q0Min && e.Min0 <= q0Max && e.Max1 >= q1Min && e.Min1 <= q1Max;
            if (!near && !full) continue;
            e.Stamp = m_pass;
            e.Clippable.SetClipRect(clip, valid);
            e.Clippable.Cull(clip, valid);
            if (near) next.Add(i);
        }
        // Those shown before and not near now leave the view.
        for (int k = 0; k < b.Shown.Count; k++)
        {
            int i = b.Shown[k];
            if (i >= b.Count || b.Entries[i].Stamp == m_pass) continue;
            b.Entries[i].Clippable.Cull(clip, valid);
        }
        b.NextShown = b.Shown;
        b.Shown = next;
    }

    /// <summary>The first entry whose minimum is at least the value (or, for an upper bound, above it).</summary>
    static int Bound(Branch b, float value, bool upper)
    {
        int lo = 0, hi = b.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            float key = b.Axis == 0 ? b.Entries[mid].Min0 : b.Entries[mid].Min1;
            if (key < value || (upper && key == value)) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    void Regroup(List<IClippable> clippables)
    {
        m_dirty = false;
        foreach (var b in m_branchList) { b.Count = 0; b.Dirty = true; b.Shown.Clear(); }
        m_always.Clear();
        foreach (var c in clippables)
        {
            var root = BranchRootOf(c.Node);
            if (root == null || HasCustomCull(c)) { m_always.Add(c); continue; }
            if (!m_branches.TryGetValue(root, out var b))
            {
                b = new Branch { Root = root };
                m_branches[root] = b;
                m_branchList.Add(b);
            }
            if (b.Count == b.Entries.Length) Array.Resize(ref b.Entries, Math.Max(8, b.Count * 2));
            b.Entries[b.Count++] = new Entry { Clippable = c };
        }
        for (int i = m_branchList.Count - 1; i >= 0; i--)
        {
            var b = m_branchList[i];
            if (b.Count > 0) continue;
            m_branches.Remove(b.Root);
            m_branchList.RemoveAt(i);
        }
    }

    Node? BranchRootOf(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.Parent == m_owner) return n;
        return null;
    }

    /// <summary>Entries' rects in branch space, from the local placements between them and the branch root.</summary>
    static void Sort(Branch b)
    {
        b.Dirty = false;
        b.Shown.Clear();
        Span<Vector3> corners = stackalloc Vector3[4];
        float min0 = float.MaxValue, max0 = float.MinValue, min1 = float.MaxValue, max1 = float.MinValue;
        for (int i = 0; i < b.Count; i++)
        {
            ref var e = ref b.Entries[i];
            var rect = e.Clippable.RectTransform;
            var m = Matrix4x4.Identity;
            for (Transform t = rect; t.Node != b.Root; t = t.Parent!) m *= t.LocalMatrix;
            rect.GetLocalCorners(corners);
            e.Min0 = e.Min1 = float.MaxValue;
            e.Max0 = e.Max1 = float.MinValue;
            for (int k = 0; k < 4; k++)
            {
                var p = Vector3.Transform(corners[k], m);
                e.Min0 = MathF.Min(e.Min0, p.X); e.Max0 = MathF.Max(e.Max0, p.X);
                e.Min1 = MathF.Min(e.Min1, p.Y); e.Max1 = MathF.Max(e.Max1, p.Y);
            }
            e.Stamp = 0;
            min0 = MathF.Min(min0, e.Min0); max0 = MathF.Max(max0, e.Min0);
            min1 = MathF.Min(min1, e.Min1); max1 = MathF.Max(max1, e.Min1);
        }
        b.Axis = max1 - min1 > max0 - min0 ? 1 : 0;
        float extent = 0;
        for (int i = 0; i < b.Count; i++)
        {
            ref var e = ref b.Entries[i];
            extent = MathF.Max(extent, b.Axis == 0 ? e.Max0 - e.Min0 : e.Max1 - e.Min1);
        }
        b.MaxExtent = extent;
        // A comparison made once: sorting with a comparer object makes a delegate of it on every call.
        new Span<Entry>(b.Entries, 0, b.Count).Sort(b.Axis == 0 ? s_byMin0 : s_byMin1);
    }

    /// <summary>Clippables that are not plain maskable graphics (a proxy forwarding its calls) hear every pass.</summary>
    static bool HasCustomCull(IClippable c)
    {
        if (c is not MaskableGraphic) return true;
        var type = c.GetType();
        if (s_customCull.TryGetValue(type, out bool custom)) return custom;
        custom = StoredTypes.TraitsOf(type).HasFlag(TypeTraits.CustomClip);
        s_customCull[type] = custom;
        return custom;
    }

    static readonly Comparison<Entry> s_byMin0 = static (a, b) => a.Min0.CompareTo(b.Min0);
    static readonly Comparison<Entry> s_byMin1 = static (a, b) => a.Min1.CompareTo(b.Min1);
}
