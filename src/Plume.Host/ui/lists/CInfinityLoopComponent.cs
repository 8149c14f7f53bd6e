// The endless loop container: a fixed set of child nodes shows a long run of items. It sits on a scroll view's
// content, whose grid laid the children out; as the user scrolls, a child that left the view on one side moves to
// the far end on the other and takes the next item index, and scripts hear of it through onDragMove.
using System.Globalization;
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

/// <summary>
/// Shows a long run of items with few nodes by moving the child rects itself once the grid has
/// placed them and been switched off. InitChildren records the children's places and slots, which
/// the rest of the code depends on. OnScroll takes the direction from the content's last position,
/// picks the end children through FindEnds and lets Advance or StepBack renumber the one it moved.
/// The children's positions, m_nRealIndex and m_arrRealIndex describe the same window of items, so
/// they must change together. AutoMoveTo, and SetAmount when the old window no longer fits, first
/// return to the start layout through Clear.
/// </summary>
public class CInfinityLoopComponent : Component
{
    /// <summary>A child took a new item: (child slot, item index).</summary>
    public class DragMoveEvent : UiEvent<int, int>;

    /// <summary>After a jump: the item index of every child slot.</summary>
    public class AutoMoveToEvent : UiEvent<List<uint>>;

    public DragMoveEvent onDragMove = new();
    public AutoMoveToEvent onAutoMoveTo = new();
    protected int m_nMinAmount;
    public int m_nAmount = 100;
    /// <summary>
    /// Highest item index handed out in the current window. With 5 children it starts at 4; one
    /// step forward makes it 5, and the children then show items 1 to 5.
    /// </summary>
    protected int m_nRealIndex = -1;
    protected bool m_bHasInit;
    protected RectTransform? mRectTransform;
    protected GridLayoutGroup? mGridLayoutGroup;
    protected ContentSizeFitter? mContentSizeFitter;
    protected ScrollView? mScrollRect;
    protected Vector2 mScrollContentSize;
    protected Vector2 mScrollContentPos;
    /// <summary>
    /// Content position at the last handled scroll event, from which OnScroll reads the direction;
    /// mScrollContentPos keeps the start-up place instead.
    /// </summary>
    protected Vector2 mStartPosition;
    protected List<RectTransform> mChildren = new();
    protected Dictionary<Node, Vector2> mChildsAnchoredPosition = new();
    /// <summary>
    /// Child slot as recorded at start-up. Looping changes positions only, so this stays the key
    /// into m_arrRealIndex and the first value of onDragMove.
    /// </summary>
    protected Dictionary<Node, int> mChildsSiblingIndex = new();
    protected List<uint> m_arrRealIndex = new();
    Action<Vector2>? m_onScroll;

    /// <summary>A grid with a fixed column count scrolls vertically; any other constraint horizontally.</summary>
    bool IsVertical => mGridLayoutGroup?.Constraint == GridLayoutGroup.ConstraintKind.FixedColumnCount;
    int Lines => mGridLayoutGroup?.ConstraintCount ?? 1;
    Vector2 Cell => mGridLayoutGroup?.CellSize ?? Vector2.Zero;
    Vector2 Gap => mGridLayoutGroup?.Spacing ?? Vector2.Zero;

    protected override void Start() => InitChildren();

    /// <summary>
    /// Does its work once. m_bHasInit is set only after the parts are found, so a call that misses
    /// one reports it and a later call can try again. SetAmount and AutoMoveTo call it too, as they
    /// may run before Start.
    /// </summary>
    public void InitChildren()
    {
        if (m_bHasInit) return;
        mRectTransform = Transform as RectTransform;
        mGridLayoutGroup = GetComponent<GridLayoutGroup>();
        mContentSizeFitter = GetComponent<ContentSizeFitter>();
        mScrollRect = Node.Parent?.Parent?.GetComponent<ScrollView>();
        if (mRectTransform == null || mGridLayoutGroup == null || mScrollRect == null)
        {
            ListCalls.Problem(this, mRectTransform == null || mGridLayoutGroup == null
                ? "the content needs a rect and a grid layout group"
                : "no scroll view on the content's grandparent (content, viewport, scroll view)");
            return;
        }
        m_onScroll ??= OnScroll;
        mScrollRect.OnValueChanged.AddListener(m_onScroll);
        m_nMinAmount = Node.ChildCount;
        // The grid places the children once more, so their recorded places are current even on the frame they were made.
        if (mContentSizeFitter is { Enabled: true }) mContentSizeFitter.RebuildLayout();
        if (mGridLayoutGroup.Enabled) mGridLayoutGroup.RebuildLayout();
        // From here on this class owns the positions and the content size. An enabled grid would
        // lay moved children out in child order again, and the fitter could overwrite the sizes
        // set below.
        mGridLayoutGroup.Enabled = false;
        if (mContentSizeFitter != null) mContentSizeFitter.Enabled = false;
        mScrollContentPos = mRectTransform.AnchoredPosition;
        var view = ((RectTransform)mScrollRect.Transform).Rect;
        mRectTransform.SizeDelta = new Vector2(Cell.X + Gap.X + 0.1f, view.height + Gap.Y + 0.1f);
        mScrollContentSize = mRectTransform.SizeDelta;
        m_arrRealIndex.Clear();
        mChildren.Clear();
        for (int i = 0; i < m_nMinAmount; i++)
        {
            var child = Node.GetChild(i);
            var rect = (RectTransform)child.Transform;
            mChildsAnchoredPosition[child] = rect.AnchoredPosition;
            mChildsSiblingIndex[child] = child.SiblingIndex;
            m_arrRealIndex.Add((uint)i);
            child.SetActive(true);
            mChildren.Add(rect);
        }
        mStartPosition = mRectTransform.AnchoredPosition;
        m_bHasInit = true;
        m_nRealIndex = m_nMinAmount - 1;
        for (int i = 0; i < mChildren.Count; i++) mChildren[i].Node.SetActive(i < m_nAmount);
        // Whole lines without items; integer division ignores a partly filled line. With 12
        // children, 7 items and 3 per line, 5 / 3 gives 1, so the content loses one line.
        int empty = (m_nMinAmount - m_nAmount) / Lines;
        if (empty > 0)
        {
            var size = mRectTransform.SizeDelta;
            mRectTransform.SizeDelta = IsVertical
                ? new Vector2(size.X, size.Y - empty * (Cell.Y + Gap.Y))
                : new Vector2(size.X - empty * (Cell.X + Gap.X), size.Y);
        }
    }

    /// <summary>
    /// Moves at most one child per event. Both directions check the item range before the edges, so
    /// no index handed out here is below 0 or above m_nAmount - 1.
    /// </summary>
    void OnScroll(Vector2 value)
    {
        if (mRectTransform == null || mScrollRect == null || Node.ChildCount < m_nMinAmount) return;
        var p = mRectTransform.AnchoredPosition;
        var s = mStartPosition;
        int n = m_nMinAmount;
        if (!FindEnds(out var low, out var high)) return;
        var cell = Cell;
        var gap = Gap;
        if (!IsVertical)
        {
            // low: leftmost, high: rightmost
            if (p.X - s.X < 0)
            {
                // The content moved left: the leftmost child is reused once its right edge, X plus
                // the cell width, reaches the scroll view's origin.
                if (m_nRealIndex < m_nAmount - 1
                    && Rounded(World(mRectTransform, low.AnchoredPosition.X + cell.X, low.AnchoredPosition.Y).X) <= Rounded(World(mScrollRect.Transform, 0, 0).X))
                {
                    low.AnchoredPosition = new Vector2(high.AnchoredPosition.X + cell.X + gap.X, low.AnchoredPosition.Y);
                    Advance(low);
                }
            }
            else if (p.X - s.X > 0 && n < m_nRealIndex + 1
                && Rounded(World(mRectTransform, high.AnchoredPosition.X, high.AnchoredPosition.Y).X) >= Rounded(World(mScrollRect.Transform, ViewWidth + gap.X, 0).X))
            {
                high.AnchoredPosition = new Vector2(low.AnchoredPosition.X - cell.X - gap.X, high.AnchoredPosition.Y);
                StepBack(high);
            }
        }
        else
        {
            // low: bottommost, high: topmost
            if (p.Y - s.Y > 0)
            {
                // Y grows upward, so the top child's lower edge is its Y minus the cell height,
                // and scrolling on raises that edge past the scroll view's origin.
                if (m_nRealIndex < m_nAmount - 1
                    && Rounded(World(mRectTransform, high.AnchoredPosition.X, high.AnchoredPosition.Y - cell.Y).Y) >= Rounded(World(mScrollRect.Transform, 0, 0).Y))
                {
                    high.AnchoredPosition = new Vector2(high.AnchoredPosition.X, low.AnchoredPosition.Y - cell.Y - gap.Y);
                    Advance(high);
                }
            }
            else if (n < m_nRealIndex + 1
                && Rounded(World(mRectTransform, low.AnchoredPosition.X, low.AnchoredPosition.Y).Y) < Rounded(World(mScrollRect.Transform, 0, -ViewHeight - gap.Y).Y))
            {
                low.AnchoredPosition = new Vector2(low.AnchoredPosition.X, high.AnchoredPosition.Y + cell.Y + gap.Y);
                StepBack(low);
            }
        }
        // Stored even when no child moved, because the direction is measured from event to event.
        mStartPosition = p;
    }

    float ViewWidth => ((RectTransform)mScrollRect!.Transform).Rect.width;
    float ViewHeight => ((RectTransform)mScrollRect!.Transform).Rect.height;

    static Vector3 World(Transform t, float x, float y) => t.TransformPoint(new Vector3(x, y, 0));

    // World coordinates are compared as their two-decimal text reads back ("0.00"), so float noise cannot move a child.
    static float Rounded(float value)
    {
        // The longest finite float needs 43 characters here: a sign, 39 digits, the point and two
        // decimals. The stack buffer avoids making a string per comparison.
        Span<char> text = stackalloc char[48];
        return value.TryFormat(text, out int written, "0.00", CultureInfo.InvariantCulture)
            ? float.Parse(text[..written], CultureInfo.InvariantCulture)
            : value;
    }

    // The children at both ends along the axis (the first in child order on ties); false when one is missing.
    bool FindEnds(out RectTransform low, out RectTransform high)
    {
        low = high = null!;
        int axis = IsVertical ? 1 : 0;
        foreach (var child in mChildren)
        {
            if (child.IsDestroyed) continue;
            float v = child.AnchoredPosition[axis];
            if (low == null || v < low.AnchoredPosition[axis]) low = child;
            if (high == null || v > high.AnchoredPosition[axis]) high = child;
        }
        return low != null && high != null;
    }

    void Advance(RectTransform child)
    {
        m_nRealIndex += 1;
        if (!mChildsSiblingIndex.TryGetValue(child.Node, out int slot)) return;
        m_arrRealIndex[slot] = (uint)m_nRealIndex;
        onDragMove.Invoke(slot, m_nRealIndex);
    }

    /// <summary>
    /// The child takes the item just before the window. In one line of 5 children showing 5 to 9,
    /// it gets 9 - 5 = 4, and the highest index then drops to 8, so the subtraction must come
    /// first. OnScroll calls this only while m_nRealIndex is at least m_nMinAmount, which keeps the
    /// cast to uint from wrapping.
    /// </summary>
    void StepBack(RectTransform child)
    {
        child.Node.SetActive(true);
        if (mChildsSiblingIndex.TryGetValue(child.Node, out int slot))
        {
            m_arrRealIndex[slot] = (uint)(m_nRealIndex - m_nMinAmount);
            onDragMove.Invoke(slot, m_nRealIndex - m_nMinAmount);
        }
        m_nRealIndex -= Lines;
    }

    /// <summary>Sets the number of items; fewer than before (or a first count reaching the children) starts over.</summary>
    public void SetAmount(int count)
    {
        if (count < 0 || count > UILoopScrollView.MaxItemCount)
        {
            ListCalls.Problem(this, $"SetAmount({count}) refused: the count must be 0 to {UILoopScrollView.MaxItemCount}; the loop keeps its {m_nAmount} items");
            return;
        }
        InitChildren();
        if (!m_bHasInit || mRectTransform == null || mScrollRect == null) return;
        // Growing from 100 to 120 keeps the scroll position, as the window is still valid. A
        // smaller count could leave children on items that are gone, and an old count below the
        // number of children left some hidden.
        if (count < m_nAmount || m_nAmount < m_nMinAmount)
        {
            Clear();
            for (int i = 0; i < mChildren.Count; i++) mChildren[i].Node.SetActive(i < count);
        }
        m_nAmount = count;
        if ((m_nMinAmount - count) / Lines <= 0)
            mRectTransform.SizeDelta = IsVertical ? new Vector2(0, count * (Cell.Y + Gap.Y)) : new Vector2(count * (Cell.X + Gap.X), 0);
        else
        {
            var own = ((RectTransform)mScrollRect.Transform).SizeDelta;
            mRectTransform.SizeDelta = IsVertical ? new Vector2(0, own.Y) : new Vector2(own.X, 0);
        }
        // Clear restores this size, so without the update the next AutoMoveTo would bring back the
        // length of an older count.
        mScrollContentSize = mRectTransform.SizeDelta;
    }

    /// <summary>Puts the content and every child back where they were at start-up.</summary>
    public void Clear()
    {
        if (mRectTransform == null) return;
        mRectTransform.AnchoredPosition = mScrollContentPos;
        mStartPosition = mScrollContentPos;
        mRectTransform.SizeDelta = mScrollContentSize;
        m_nRealIndex = m_nMinAmount - 1;
        m_arrRealIndex.Clear();
        for (int i = 0; i < Node.ChildCount; i++) m_arrRealIndex.Add((uint)i);
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (mChildsAnchoredPosition.TryGetValue(child, out var pos)) ((RectTransform)child.Transform).AnchoredPosition = pos;
            else Log.Error("mChildsAnchoredPosition no contain " + child.Name);
        }
    }

    /// <summary>Jumps so that the view starts at the item index; the children then cover the items from there.</summary>
    public void AutoMoveTo(int index)
    {
        InitChildren();
        if (!m_bHasInit || mRectTransform == null) return;
        Clear();
        int n = m_nMinAmount;
        // The bound lets the view start one item past the last full window: with 20 items and 5
        // children, index 50 becomes 16.
        int k = Math.Clamp(index, 0, Math.Max(0, m_nAmount - n + 1));
        var step = Cell + Gap;
        float shift = k * (IsVertical ? step.Y : step.X);
        m_nRealIndex = Math.Min(k + n - 1, m_nAmount - 1);
        // For that last start the children would cover 16 to 20, but item 20 does not exist. They
        // cover 15 to 19 instead, while the content still shifts by 16 steps.
        int first = k + n - 1 == m_nAmount ? k - 1 : k;
        // Children move by whole windows, which keeps their slots. For first = 7 and n = 5, d is 1
        // and e is 2: slots 0 and 1 move two windows to items 10 and 11, slots 2 to 4 move one to
        // items 7 to 9.
        int d = first / n, e = first % n;
        for (int j = 0; j < n && j < mChildren.Count && j < m_arrRealIndex.Count; j++)
        {
            int f = j < e ? d + 1 : d;
            m_arrRealIndex[j] += (uint)(f * n);
            var child = mChildren[j];
            var pos = child.AnchoredPosition;
            child.AnchoredPosition = IsVertical ? new Vector2(pos.X, pos.Y - f * n * step.Y) : new Vector2(pos.X + f * n * step.X, pos.Y);
        }
        var p = mRectTransform.AnchoredPosition;
        mRectTransform.AnchoredPosition = IsVertical ? new Vector2(p.X, p.Y + shift) : new Vector2(p.X - shift, p.Y);
        // Without this the next scroll event would compare with the place Clear stored and take
        // the jump itself for scrolling.
        mStartPosition = mRectTransform.AnchoredPosition;
        onAutoMoveTo.Invoke(m_arrRealIndex);
    }
}
