// The snapping list: a scroll view that recycles a line of cells and, when a drag ends, moves its content by a whole
// number of item steps with a short quadratic ease-in. Serves as a carousel with arrow buttons and a centring jump.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

/// <summary>
/// Keeps one CellInfo per item, holding its position and, while it is in the window, its cell. Init
/// measures the template and the view and subscribes ScrollRectListener; ShowList then builds the
/// records, and each scroll change trades cells between the records and the pool. OnEndDrag and
/// MoveToTargetByBtnClick work out mTargetPos from mBeginDragPos in whole steps of effectLength,
/// and MoveToTarget tweens the content there. A cell's name holds its 0-based item index, which
/// Bind reads back and passes to the callback plus 1. Init has to succeed before ShowList does
/// anything.
/// </summary>
public class ScrollRectExtend : ScrollView
{
    /// <summary>An event without arguments; the list creates one and never raises it.</summary>
    public class AutoMoveEndEvent : UiEvent;

    public bool m_bAutoMove = true;
    /// <summary>
    /// The time for one item step; MoveToTarget scales it by the distance to cover.
    /// </summary>
    float moveTime = 0.1f;
    public float m_moveTime { get => moveTime; set => moveTime = FloatChecks.NotNegative(value, nameof(m_moveTime)); }
    float paddingLeft = 106f;
    public float m_paddingLeft { get => paddingLeft; set => paddingLeft = FloatChecks.Finite(value, nameof(m_paddingLeft)); }
    float paddingRight = 106f;
    public float m_paddingRight { get => paddingRight; set => paddingRight = FloatChecks.Finite(value, nameof(m_paddingRight)); }
    public int m_Row = 1;
    /// <summary>
    /// A negative spacing makes neighbouring cells overlap: cells 120 wide then start 90 apart.
    /// </summary>
    float spacing = -30f;
    public float m_Spacing { get => spacing; set => spacing = FloatChecks.Finite(value, nameof(m_Spacing)); }
    public Sprite? m_SelectIcon;
    public Sprite? m_NormalIcon;
    public Node? m_ObjNavigation;
    public Node? m_CellItem;
    public AutoMoveEndEvent onAutoMoveEnd = new();
    public int mItemDisplayCount = 3;

    /// <summary>The item step: (int)(template width + m_Spacing), set at Init.</summary>
    public int effectLength { get; set; }

    protected Action? m_OnDragBegin, m_OnDrag, m_OnDragEnd;
    protected RectTransform? m_ContentRect;
    protected Node? m_Content;
    protected int minMoveLength;
    /// <summary>
    /// mBeginDragPos is the content position from which steps are counted, and mTargetPos is where
    /// the next move ends.
    /// </summary>
    protected Vector2 mBeginDragPos, mTargetPos;
    protected Tween? m_MoveTween;
    /// <summary>
    /// False from the start of a move until its tween completes; drags and buttons read it to tell
    /// whether a move has to be stopped first.
    /// </summary>
    protected bool m_IsMoveComplete = true;
    protected bool m_IsDragging;
    bool m_isInited;
    protected Action<Node, int>? m_FuncCallBackFunc;
    protected float m_itemWidth, m_itemHeight;
    protected float m_PlaneWidth, m_PlaneHeight;
    protected float m_ContentWidth, m_ContentHeight;
    /// <summary>
    /// Starts at -1 so that the first ShowList, even one of no items, counts as a change of length
    /// and puts the content at its start.
    /// </summary>
    protected int m_MaxCount = -1;
    protected CellInfo[] m_CellInfos = Array.Empty<CellInfo>();
    protected bool m_IsShowList;
    protected bool m_IsClearList;
    protected Stack<Node> poolsObj = new();
    Action<Vector2>? m_onScroll;

    // ---- set-up and layout ----------------------------------------------------------------------

    public void Init(Node? cellItem, Action<Node, int>? callBack)
    {
        // A repeated Init resets these three as well, so a caller's own values belong after the
        // call. effectLength is worked out from the default spacing and has to be set along with a
        // different one.
        m_Spacing = -30f;
        m_paddingLeft = 106f;
        m_paddingRight = 106f;
        m_FuncCallBackFunc = callBack;
        // Past this point the work is done once: a later Init replaces the callback but keeps the
        // first measurements. A failed Init leaves the flag false, so it can be tried again.
        if (m_isInited) return;
        if (Content == null)
        {
            ListCalls.Problem(this, "the scroll view has no content");
            return;
        }
        m_ContentRect = Content;
        m_Content = Content.Node;
        // A template already set in m_CellItem wins over the argument.
        if (EngineObject.IsNone(m_CellItem)) m_CellItem = cellItem;
        if (EngineObject.IsNone(m_CellItem) || m_CellItem!.Transform is not RectTransform cellRect)
        {
            ListCalls.Problem(this, "no cell template: set m_CellItem or pass a rect node to Init");
            return;
        }
        m_itemWidth = cellRect.Rect.width;
        m_itemHeight = cellRect.Rect.height;
        var own = ((RectTransform)Transform).Rect;
        m_PlaneWidth = own.width;
        m_PlaneHeight = own.height;
        m_ContentWidth = m_ContentRect.Rect.width;
        m_ContentHeight = m_ContentRect.Rect.height;
        m_ContentRect.Pivot = new Vector2(0, 1);
        m_onScroll ??= ScrollRectListener;
        // This drops every listener added to the scroll view earlier, so other code has to
        // subscribe after the first Init.
        OnValueChanged.RemoveAllListeners();
        OnValueChanged.AddListener(m_onScroll);
        minMoveLength = (int)m_PlaneWidth;
        // The cast drops any fraction: a cell 120.5 wide with spacing -30 gives a step of 90.
        effectLength = (int)(m_itemWidth + m_Spacing);
        m_isInited = true;
    }

    /// <summary>One record per element (only the count matters); cells of the common prefix keep their places.</summary>
    public virtual CellInfo[] ShowList(int[]? dataList)
    {
        // A null list counts as an empty one, which sends all shown cells back to the pool.
        int n = dataList?.Length ?? 0;
        if (!m_isInited || m_ContentRect == null)
        {
            ListCalls.Problem(this, "ShowList before Init: call Init first");
            return m_CellInfos;
        }
        if (n > UILoopScrollView.MaxItemCount)
        {
            ListCalls.Problem(this, $"ShowList of {n} items refused: at most {UILoopScrollView.MaxItemCount}; the list keeps its {Math.Max(0, m_MaxCount)} items");
            return m_CellInfos;
        }
        int row = Row;
        int lines = Mathf.CeilToInt(n / (float)row);
        var size = m_ContentRect.SizeDelta;
        if (Horizontal)
        {
            // The last line needs no gap after it, so one spacing is taken off again. Twelve cells
            // of 120 in one row give 106 + 90 * 12 + 30 + 106 = 1322.
            float length = m_paddingLeft + (m_Spacing + m_itemWidth) * lines - m_Spacing + m_paddingRight;
            m_ContentRect.SizeDelta = new Vector2(MathF.Max(length, m_PlaneWidth), 320f);
        }
        else
        {
            float length = (m_Spacing + m_itemHeight) * lines;
            m_ContentRect.SizeDelta = new Vector2(size.X, MathF.Max(length, m_PlaneHeight));
        }
        // A new length rewinds the list to its start, while a refresh with the same length keeps
        // the scroll position.
        if (n != m_MaxCount)
        {
            var p = m_ContentRect.AnchoredPosition;
            m_ContentRect.AnchoredPosition = Horizontal ? new Vector2(0, p.Y) : new Vector2(p.X, 0);
        }
        int keep = 0;
        var old = m_CellInfos;
        if (m_IsShowList)
        {
            // Items past the new length give up their cells before the loop below asks the pool
            // for any, so those cells can be reused at once.
            keep = Math.Min(n, m_MaxCount);
            for (int i = keep; i < old.Length; i++)
                if (old[i].obj != null) SetPoolsObj(old[i].obj);
        }
        var records = new CellInfo[n];
        for (int i = 0; i < n; i++)
        {
            int r = i / row, c = i % row;
            Node? cell = null;
            Vector3 pos;
            if (i < keep)
            {
                pos = old[i].pos;
                cell = old[i].obj;
            }
            else
                pos = Horizontal
                    ? new Vector3(m_paddingLeft + r * (m_itemWidth + m_Spacing), -c * (m_itemHeight + m_Spacing), 0)
                    : new Vector3(c * (m_itemWidth + m_Spacing), -r * (m_itemHeight + m_Spacing), 0);
            records[i].pos = pos;
            if (IsOutRange(pos))
            {
                if (cell != null) SetPoolsObj(cell);
                continue;
            }
            cell ??= GetPoolsObj();
            if (cell == null) continue;
            ((RectTransform)cell.Transform).AnchoredPosition = new Vector2(pos.X, pos.Y);
            cell.Name = CellNames.Of(i);
            cell.SetActive(true);
            records[i].obj = cell;
            // Kept cells are bound again too, since the data behind an item may have changed while
            // its index did not.
            Bind(cell);
        }
        // The records are swapped in only after the loop, so a bind callback that calls UpdateCell
        // during it still works on the old ones.
        m_CellInfos = records;
        m_MaxCount = n;
        m_IsShowList = true;
        return records;
    }

    int Row
    {
        // Never returns less than 1, which protects the divisions by the row count in ShowList.
        get
        {
            if (m_Row >= 1) return m_Row;
            ListCalls.Problem(this, $"m_Row is {m_Row}; it must be at least 1, so 1 is used");
            return 1;
        }
    }

    // Strict on both sides: an item touching the window's edge counts as inside.
    bool IsOutRange(Vector3 pos)
    {
        var a = m_ContentRect!.AnchoredPosition;
        if (Horizontal)
        {
            // The item's left edge measured from the window's. With the content at -200, an item
            // at 106 sits at -94 and a 120 wide cell still shows; it leaves once the content
            // passes -226.
            float p = a.X + pos.X;
            return p < -m_itemWidth || p > (int)m_PlaneWidth;
        }
        float q = a.Y + pos.Y;
        return q < -m_itemHeight || q > (int)m_PlaneHeight;
    }

    void Bind(Node cell)
    {
        if (m_FuncCallBackFunc == null) return;
        // The index comes from the node's name, so a cell has to be named before it is bound, and
        // one whose name cannot be read is skipped.
        if (!CellNames.TryRead(cell.Name, out int index)) return;
        ListCalls.Run(this, "bind callback", m_FuncCallBackFunc, cell, index + 1);
    }

    /// <summary>The recycling pass, run on every scroll change.</summary>
    public virtual void ScrollRectListener(Vector2 value)
    {
        if (m_ContentRect == null) return;
        // Records are visited in index order. Scrolling forward frees the leading cells before a
        // later item asks for one; scrolling back, the earlier item asks first and may need a new
        // clone.
        for (int i = 0; i < m_CellInfos.Length; i++)
        {
            ref var record = ref m_CellInfos[i];
            bool outside = IsOutRange(record.pos);
            if (outside && record.obj != null)
            {
                SetPoolsObj(record.obj);
                record.obj = null;
            }
            else if (!outside && record.obj == null)
            {
                var cell = GetPoolsObj();
                if (cell == null) continue;
                // Taken again after the pool call, so that the writes below go to the array the
                // field holds now.
                record = ref m_CellInfos[i];
                var local = record.pos;
                local.Y = 0;
                cell.Transform.LocalPosition = local;
                cell.Name = CellNames.Of(i);
                // Stored before Bind, so a callback that calls UpdateCell for this item finds its
                // cell.
                record.obj = cell;
                Bind(cell);
            }
        }
    }

    public void UpdateList()
    {
        if (m_ContentRect == null) return;
        foreach (var record in m_CellInfos)
            if (record.obj != null && !IsOutRange(record.pos)) Bind(record.obj);
    }

    /// <summary>Re-binds the item with this 1-based index when its cell is in the window.</summary>
    public void UpdateCell(int index)
    {
        if (index < 1 || index > m_CellInfos.Length)
        {
            ListCalls.Problem(this, $"UpdateCell({index}) is outside 1 to {m_CellInfos.Length}; nothing was updated");
            return;
        }
        var record = m_CellInfos[index - 1];
        if (record.obj != null && !IsOutRange(record.pos)) Bind(record.obj);
    }

    /// <summary>
    /// Only the callback is dropped: cells stay and go on being recycled, but Bind does nothing
    /// until Init supplies a new callback.
    /// </summary>
    public void DisposeAll() => m_FuncCallBackFunc = null;

    protected override void OnDestroy() => DisposeAll();

    // ---- pool ---------------------------------------------------------------------------------

    public virtual Node? GetPoolsObj()
    {
        // The template is cloned only when the pool yields no cell, so the number of nodes follows
        // the window's size and not the item count.
        var cell = CellPools.PopLive(poolsObj);
        if (cell == null)
        {
            if (EngineObject.IsNone(m_CellItem))
            {
                ListCalls.Problem(this, "the cell template was destroyed; no cell can be made");
                return null;
            }
            cell = NodeCloner.Clone(m_CellItem!, m_Content, false);
        }
        return CellPools.Show(cell, m_Content);
    }

    public virtual void SetPoolsObj(Node? cell) => CellPools.Put(poolsObj, cell);

    // ---- drags and snapping ---------------------------------------------------------------------

    // Kept as plain actions, made once here, so a drag frame calls them without making one.
    public void SetDragBeginCallBack(OnDragBegin? callBack) => m_OnDragBegin = callBack == null ? null : callBack.Invoke;
    public void SetDragCallBack(OnDrag? callBack) => m_OnDrag = callBack == null ? null : callBack.Invoke;
    public void SetDragEndCallBack(OnDragEnd? callBack) => m_OnDragEnd = callBack == null ? null : callBack.Invoke;

    public override void OnBeginDrag(PointerEventData? eventData)
    {
        // A null event skips the scroll view's own drag handling but still runs the callback and
        // the snapping state.
        if (eventData != null) base.OnBeginDrag(eventData);
        ListCalls.Run(this, "drag-begin callback", m_OnDragBegin);
        m_IsDragging = true;
        // Catching the content in mid-move keeps the old mBeginDragPos, so the next snap still
        // counts whole steps from where that move began and not from a point between two items.
        if (m_MoveTween != null && !m_IsMoveComplete) m_MoveTween.Kill();
        else if (m_ContentRect != null) mBeginDragPos = m_ContentRect.AnchoredPosition;
    }

    public override void OnDrag(PointerEventData? eventData)
    {
        if (eventData != null) base.OnDrag(eventData);
        ListCalls.Run(this, "drag callback", m_OnDrag);
    }

    public override void OnEndDrag(PointerEventData? eventData)
    {
        if (eventData != null) base.OnEndDrag(eventData);
        m_IsDragging = false;
        if (m_bAutoMove)
        {
            // A view measured with no width ends the drag here, with neither the callback nor a
            // move.
            if (minMoveLength <= 0 || m_ContentRect == null) return;
            var cur = m_ContentRect.AnchoredPosition;
            float L = effectLength;
            if (Horizontal)
            {
                // With a step of 90, a drag of -200 is 2.2 steps and snaps to 180 left of the
                // start; a drag of -30 rounds to none and goes back to it.
                float d = cur.X - mBeginDragPos.X;
                float k = Steps(d, L);
                if (d > 0) mTargetPos = new Vector2(mBeginDragPos.X + k * L, 0);
                else if (d < 0) mTargetPos = new Vector2(mBeginDragPos.X - k * L, 0);
                else
                {
                    mTargetPos = new Vector2(mBeginDragPos.X, 0);
                    mBeginDragPos.Y = 0;
                }
            }
            else
            {
                float d = cur.Y - mBeginDragPos.Y;
                float k = Steps(d, L);
                mTargetPos = d > 0 ? new Vector2(mBeginDragPos.X, mBeginDragPos.Y + k * L)
                    : d < 0 ? new Vector2(mBeginDragPos.X, mBeginDragPos.Y - k * L)
                    : mBeginDragPos;
            }
        }
        // Runs before the move starts, so the callback sees the content where the drag left it.
        ListCalls.Run(this, "drag-end callback", m_OnDragEnd);
        MoveToTarget();
    }

    // Whole steps in a distance, halves to the even count; no steps at all while the step is not positive.
    static float Steps(float distance, float step) => step > 0 ? Mathf.Round(MathF.Abs(distance) / step) : 0;

    void MoveToTarget()
    {
        if (m_ContentRect == null) return;
        float L = effectLength;
        bool horizontal = Horizontal;
        float current = horizontal ? m_ContentRect.AnchoredPosition.X : m_ContentRect.AnchoredPosition.Y;
        float target = horizontal ? mTargetPos.X : mTargetPos.Y;
        // With the default time and a step of 90, a move of 180 takes 0.2 seconds and one of 45
        // takes 0.05. A step that is not positive gives a duration of 0, which also avoids the
        // division.
        float duration = L > 0 ? m_moveTime * MathF.Abs(target - current) / L : 0f;
        // The scroll view's own glide would carry the content past the step the move aims at.
        StopMovement();
        // Cleared before the tween is made, so a completion can only come after it and set the
        // flag back to true.
        m_IsMoveComplete = false;
        var tween = horizontal ? m_ContentRect.TweenLocalPositionX(target, duration) : m_ContentRect.TweenLocalPositionY(target, duration);
        m_MoveTween = tween.SetEase(Ease.InQuad).OnComplete(() => m_IsMoveComplete = true);
    }

    /// <summary>Moves by num item steps; left brings earlier items into view.</summary>
    public void MoveToTargetByBtnClick(bool left, int num)
    {
        if (m_ContentRect == null) return;
        // At rest, steps count from the current position. During a move they count from that
        // move's start, so two quick presses to the right from 0 with a step of 90 both aim at
        // -90.
        if (m_MoveTween == null || m_IsMoveComplete) mBeginDragPos = m_ContentRect.AnchoredPosition;
        else m_MoveTween.Kill();
        mTargetPos = new Vector2(left ? mBeginDragPos.X + num * effectLength : mBeginDragPos.X - num * effectLength, mBeginDragPos.Y);
        MoveToTarget();
    }

    /// <summary>Puts the item with this 1-based index in the middle slot of mItemDisplayCount, without a tween.</summary>
    public void SetRectPosByChooseIndex(int index)
    {
        if (m_ContentRect == null) return;
        // The 1-based middle slot, which is 2 for three displayed items. With a step of 90, index
        // 5 puts the content at (2 - 5) * 90 = -270, and indexes up to 2 leave it at 0, since no
        // earlier items exist to fill the slots before them.
        int a = mItemDisplayCount / 2 + 1;
        var p = m_ContentRect.AnchoredPosition;
        m_ContentRect.AnchoredPosition = new Vector2(index > a ? (a - index) * effectLength : 0, p.Y);
    }
}
