// The recycling list view: one position record per item, real cell nodes only for the records whose rectangle
// overlaps the list's own rectangle, idle cells in a pool. Scripts fill a cell in each time it is bound to an item.
// It sits on a scroll view's node; the content holds the cell template.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public class UILoopScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Items a list takes at most: records are plain values, but positions far out lose float precision.</summary>
    public const int MaxItemCount = 1_000_000;

    public Node? m_PointingFirstArrow;
    public Node? m_PointingEndArrow;
    public Scroll_Direction m_Direction = Scroll_Direction.Horizontal;
    public bool m_IsShowArrow = true;
    public bool m_endDragItemToTop;
    public int m_Row = 1;
    float rowSpacing;
    public float m_RowSpacing { get => rowSpacing; set => rowSpacing = FloatChecks.Finite(value, nameof(m_RowSpacing)); }
    float colSpacing;
    public float m_ColSpacing { get => colSpacing; set => colSpacing = FloatChecks.Finite(value, nameof(m_ColSpacing)); }
    public Node? m_CellGameObject;
    public List<Button> btnList = new();

    protected Action<Node, int>? m_FuncCallBackFunc;
    protected Action<Node, int>? m_FuncOnClickCallBack;
    protected Action<int, bool, Node>? m_FuncOnButtonClickCallBack;
    protected Action<Node>? m_FuncInCellCallBack;
    protected Action? m_FuncOnListenerCallBack;
    protected Action? m_FuncOnBeginDragCallBack;
    protected RectTransform? rectTrans;
    protected float m_PlaneWidth, m_PlaneHeight;
    protected float m_ContentWidth, m_ContentHeight;
    protected float m_CellObjectWidth, m_CellObjectHeight;
    protected Node? m_Content;
    protected RectTransform? m_ContentRectTrans;
    bool m_isInited;
    protected CellInfo[] m_CellInfos = Array.Empty<CellInfo>();
    protected bool m_IsInited;
    protected ScrollView? m_ScrollRect;
    protected int m_MaxCount = -1;
    protected Vector2[] itemsSize = Array.Empty<Vector2>();
    protected bool isdifferentSizes;
    protected bool m_IsClearList = true;
    protected Stack<Node> poolsObj = new();

    // The records that hold cells lie within [m_liveFirst, m_liveLast] (none while m_liveFirst > m_liveLast), so a
    // recycling pass only visits those and the records now in the window: records stand in index order along the
    // axis, and every other record is outside without a cell, which the pass leaves alone.
    int m_liveFirst, m_liveLast = -1;
    Tween? m_snapTween;
    bool m_holdPooled;
    Action<Vector2>? m_onScroll, m_onArrows;

    protected bool IsVertical => m_Direction == Scroll_Direction.Vertical;

    // ---- initialisation -------------------------------------------------------------------------

    public virtual void Init(Action<Node, int>? callBack) => Init(callBack, null);

    public void Init(Action<Node, int>? callBack, Action<Node, int>? onClickCallBack, Action<Node>? funcInCellCallBack)
    {
        if (funcInCellCallBack != null) m_FuncInCellCallBack = funcInCellCallBack;
        Init(callBack, onClickCallBack);
    }

    public virtual void Init(Action<Node, int>? callBack, Action<Node, int>? onClickCallBack)
    {
        isdifferentSizes = false;
        m_FuncCallBackFunc = null;
        m_FuncOnClickCallBack = null;
        m_FuncOnListenerCallBack = null;
        m_FuncOnBeginDragCallBack = null;
        m_FuncCallBackFunc = callBack;
        if (onClickCallBack != null) m_FuncOnClickCallBack = onClickCallBack;
        SetUp();
    }

    /// <summary>The one-time set-up: template, rects and scroll listeners. False while it cannot be done yet.</summary>
    protected bool SetUp()
    {
        if (m_isInited) return true;
        m_ScrollRect ??= GetComponent<ScrollView>();
        if (m_ScrollRect == null || m_ScrollRect.Content == null)
        {
            ListCalls.Problem(this, m_ScrollRect == null ? "no scroll view on the node" : "the scroll view has no content");
            return false;
        }
        m_ContentRectTrans = m_ScrollRect.Content;
        m_Content = m_ContentRectTrans.Node;
        if (EngineObject.IsNone(m_CellGameObject) && m_Content.ChildCount > 0) m_CellGameObject = m_Content.GetChild(0);
        if (EngineObject.IsNone(m_CellGameObject) || m_CellGameObject!.Transform is not RectTransform cellRect)
        {
            ListCalls.Problem(this, "no cell template: set m_CellGameObject or give the content a rect child");
            return false;
        }
        var template = m_CellGameObject;
        ListCalls.Run(this, "new-cell callback", m_FuncInCellCallBack, template);
        if (template.GetComponent<Button>() is { } button) button.OnClick.AddListener(() => OnClickCell(template));
        SetPoolsObj(template);

        cellRect.Pivot = new Vector2(0, 1);
        CheckAnchor(cellRect);
        cellRect.AnchoredPosition = Vector2.Zero;
        m_CellObjectWidth = cellRect.Rect.width;
        m_CellObjectHeight = cellRect.Rect.height;

        rectTrans = (RectTransform)Transform;
        m_PlaneHeight = rectTrans.Rect.height;
        m_PlaneWidth = rectTrans.Rect.width;
        m_ContentHeight = m_ContentRectTrans.Rect.height;
        m_ContentWidth = m_ContentRectTrans.Rect.width;
        m_ContentRectTrans.Pivot = new Vector2(0, 1);
        CheckAnchor(m_ContentRectTrans);

        m_onScroll ??= ScrollRectListener;
        m_ScrollRect.OnValueChanged.RemoveAllListeners();
        m_ScrollRect.OnValueChanged.AddListener(m_onScroll);
        if (m_PointingFirstArrow != null || m_PointingEndArrow != null)
        {
            m_onArrows ??= OnDragListener;
            m_ScrollRect.OnValueChanged.AddListener(m_onArrows);
            OnDragListener(m_ScrollRect.NormalizedPosition);
        }
        m_isInited = true;
        return true;
    }

    /// <summary>Top-left point or top edge stretch for vertical lists; top-left point or left edge stretch for horizontal ones.</summary>
    public void CheckAnchor(RectTransform rect)
    {
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        if (IsVertical)
        {
            if (min == new Vector2(0, 1) && (max == new Vector2(0, 1) || max == new Vector2(1, 1))) return;
            rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        }
        else
        {
            if ((min == new Vector2(0, 1) || min == new Vector2(0, 0)) && max == new Vector2(0, 1)) return;
            rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        }
    }

    public void SetListenerCallBack(Action? listenerCallBack) => m_FuncOnListenerCallBack = listenerCallBack;

    public void SetOnBeginDragCallBack(Action? onBeginDragCallBack) => m_FuncOnBeginDragCallBack = onBeginDragCallBack;

    // ---- layout -------------------------------------------------------------------------------

    public virtual void ShowList(string numStr) { }

    public virtual void ShowList(int num, Vector2[]? size)
    {
        itemsSize = size ?? Array.Empty<Vector2>();
        isdifferentSizes = true;
        ShowList(num);
    }

    public virtual void ShowList(int num) => LayOut(num);

    /// <summary>Layout and binding for num items; false (reported) when the count or the list's state refuses it.</summary>
    protected bool LayOut(int num)
    {
        if (!CheckCount(num) || !Ready("ShowList")) return false;
        var content = m_ContentRectTrans!;
        UpdateContentSize(num);
        if (num != m_MaxCount)
        {
            var p = content.AnchoredPosition;
            content.AnchoredPosition = IsVertical ? new Vector2(p.X, 0) : new Vector2(0, p.Y);
        }
        // Cells released here and bound again below stay active in between: switching a cell off and on costs
        // more than laying out every record. Whatever is still pooled at the end is switched off then.
        m_holdPooled = true;
        if (m_IsClearList && m_IsInited) ReleaseAllCells();

        if (m_CellInfos.Length != num) m_CellInfos = num == 0 ? Array.Empty<CellInfo>() : new CellInfo[num];
        if (isdifferentSizes) LayOutSizes(m_CellInfos, IsVertical);
        else LayOutGrid(m_CellInfos, Row, IsVertical, m_CellObjectWidth + (IsVertical ? m_RowSpacing : m_ColSpacing),
            m_CellObjectHeight + (IsVertical ? m_RowSpacing : m_ColSpacing));
        // Records stand in index order along the axis, so the ones in the window are one run, bound in index order.
        FindWindow(out int first, out int last);
        for (int i = first; i <= last; i++)
        {
            var cell = GetPoolsObj();
            if (cell == null) continue;
            var pos = m_CellInfos[i].pos;
            ((RectTransform)cell.Transform).AnchoredPosition = new Vector2(pos.X, pos.Y);
            cell.Name = CellNames.Of(i);
            if (isdifferentSizes) ((RectTransform)cell.Transform).SizeDelta = ItemSize(i);
            m_CellInfos[i].obj = cell;
            NoteLive(i);
            Func(m_FuncCallBackFunc, cell, false);
        }
        m_holdPooled = false;
        foreach (var idle in poolsObj)
            if (!idle.IsDestroyed && idle.ActiveSelf) idle.SetActive(false);
        m_MaxCount = num;
        m_IsInited = true;
        UpdateArrows();
        return true;
    }

    // Line r = i div row and column c = i mod row, advanced with the index rather than divided out per item.
    static void LayOutGrid(CellInfo[] records, int row, bool vertical, float stepX, float stepY)
    {
        int r = 0, c = 0;
        for (int i = 0; i < records.Length; i++)
        {
            records[i] = new CellInfo { pos = vertical ? new Vector3(c * stepX, -(r * stepY), 0) : new Vector3(r * stepX, -(c * stepY), 0) };
            if (++c == row) { c = 0; r++; }
        }
    }

    // Variable sizes: the first item one spacing in from the edge, every item advancing the offset whatever m_Row is.
    void LayOutSizes(CellInfo[] records, bool vertical)
    {
        int row = Row;
        float running = 0f, stepX = m_CellObjectWidth + m_RowSpacing, stepY = m_CellObjectHeight + m_ColSpacing;
        for (int i = 0, c = 0; i < records.Length; i++, c = c + 1 == row ? 0 : c + 1)
        {
            var size = ItemSize(i);
            if (vertical)
            {
                records[i] = new CellInfo { pos = new Vector3(c * stepX, -(running + m_RowSpacing), 0) };
                running += size.Y + m_RowSpacing;
            }
            else
            {
                records[i] = new CellInfo { pos = new Vector3(running + m_ColSpacing, -(c * stepY), 0) };
                running += size.X + m_ColSpacing;
            }
        }
    }

    /// <summary>Recomputes and applies the content length for num items.</summary>
    public void UpdateContentSize(int num)
    {
        if (m_ContentRectTrans == null) return;
        int row = Row;
        int gaps = Mathf.CeilToInt((num - 1) / (float)row), lines = Mathf.CeilToInt(num / (float)row);
        var size = m_ContentRectTrans.SizeDelta;
        if (IsVertical)
        {
            float length = m_RowSpacing * gaps + m_CellObjectHeight * lines;
            m_ContentHeight = length;
            m_ContentWidth = size.X;
            float applied = isdifferentSizes ? SumOfSizes(1, m_RowSpacing) : MathF.Max(length, m_PlaneHeight);
            m_ContentRectTrans.SizeDelta = new Vector2(size.X, applied);
        }
        else
        {
            float length = m_ColSpacing * gaps + m_CellObjectWidth * lines;
            m_ContentWidth = length;
            m_ContentHeight = size.Y;
            float applied = isdifferentSizes ? SumOfSizes(0, m_ColSpacing) : MathF.Max(length, m_PlaneWidth);
            m_ContentRectTrans.SizeDelta = new Vector2(applied, size.Y);
        }
    }

    float SumOfSizes(int axis, float spacing)
    {
        float sum = 0f;
        foreach (var s in itemsSize) sum += s[axis] + spacing;
        return sum;
    }

    /// <summary>An item's own size in variable-size mode; items past the given sizes take the template's.</summary>
    protected Vector2 ItemSize(int index) =>
        index < itemsSize.Length ? itemsSize[index] : new Vector2(m_CellObjectWidth, m_CellObjectHeight);

    /// <summary>The item's size along the axis: its own in variable-size mode, else the template's.</summary>
    protected float SizeAlongAxis(int index) =>
        isdifferentSizes ? (IsVertical ? ItemSize(index).Y : ItemSize(index).X) : (IsVertical ? m_CellObjectHeight : m_CellObjectWidth);

    /// <summary>m_Row as the layout uses it: a value below 1 is reported and 1 is used.</summary>
    protected int Row
    {
        get
        {
            if (m_Row >= 1) return m_Row;
            ListCalls.Problem(this, $"m_Row is {m_Row}; it must be at least 1, so 1 is used");
            return 1;
        }
    }

    bool CheckCount(int num)
    {
        if (num >= 0 && num <= MaxItemCount) return true;
        ListCalls.Problem(this, $"ShowList({num}) refused: the count must be 0 to {MaxItemCount}; the list keeps its {Math.Max(0, m_MaxCount)} items");
        return false;
    }

    protected bool Ready(string call)
    {
        if (m_isInited) return true;
        ListCalls.Problem(this, $"{call} before Init: call Init first");
        return false;
    }

    // ---- window test and recycling --------------------------------------------------------------

    public bool IsOutRange(float pos) => IsOutRange(pos, IsVertical ? m_CellObjectHeight : m_CellObjectWidth);

    public bool IsOutRange(float pos, float size)
    {
        if (m_ContentRectTrans == null) return true;
        var a = m_ContentRectTrans.AnchoredPosition;
        return IsVertical ? Outside(a.Y + pos, size, m_PlaneHeight, true) : Outside(a.X + pos, size, m_PlaneWidth, false);
    }

    // Vertical: wholly above (p >= size) or wholly below (p <= -height). Horizontal: wholly left (p <= -size) or
    // wholly right (p >= width). Touching the edge counts as outside.
    static bool Outside(float p, float size, float extent, bool vertical) =>
        vertical ? p >= size || p <= -extent : p <= -size || p >= extent;

    static bool Before(float p, float size, bool vertical) => vertical ? p >= size : p <= -size;
    static bool After(float p, float extent, bool vertical) => vertical ? p <= -extent : p >= extent;

    public virtual void ScrollRectListener(Vector2 value)
    {
        ListCalls.Run(this, "scrolled callback", m_FuncOnListenerCallBack);
        UpdateCheck();
    }

    /// <summary>The recycling pass: releases cells that left the window and binds cells to records that entered it.</summary>
    public void UpdateCheck()
    {
        if (m_CellInfos.Length == 0 || m_ContentRectTrans == null) return;
        FindWindow(out int first, out int last);
        int liveFirst = m_liveFirst, liveLast = m_liveLast;
        m_liveFirst = 0;
        m_liveLast = -1;
        if (liveFirst > liveLast) Visit(first, last);
        else if (first > last) Visit(liveFirst, liveLast);
        else if (first <= liveLast + 1 && liveFirst <= last + 1) Visit(Math.Min(first, liveFirst), Math.Max(last, liveLast));
        else if (liveFirst < first) { Visit(liveFirst, liveLast); Visit(first, last); }
        else { Visit(first, last); Visit(liveFirst, liveLast); }
    }

    // The records inside the window: those before it form a prefix, those after it a suffix. Each boundary is looked
    // for near the cells shown now (a scroll moves it a few records), by halving when it lies further away.
    void FindWindow(out int first, out int last)
    {
        bool live = m_liveFirst <= m_liveLast;
        first = Boundary(live ? m_liveFirst : 0, false);
        last = Boundary(live ? m_liveLast + 1 : first, true) - 1;
    }

    // The first record from which the test holds: "after the window" when after is set, else "not before it".
    int Boundary(int guess, bool after)
    {
        const int Walk = 32;
        int n = m_CellInfos.Length, i = Math.Clamp(guess, 0, n), lo, hi;
        if (i < n && Holds(i, after))
        {
            int stop = Math.Max(0, i - Walk);
            while (i > stop && Holds(i - 1, after)) i--;
            if (i > stop || i == 0) return i;
            (lo, hi) = (0, i);
        }
        else
        {
            int stop = Math.Min(n, i + Walk);
            while (i < stop && !Holds(i, after)) i++;
            if (i < stop || i == n) return i;
            (lo, hi) = (i, n);
        }
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Holds(mid, after)) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    bool Holds(int index, bool after)
    {
        bool vertical = IsVertical;
        var a = m_ContentRectTrans!.AnchoredPosition;
        float p = (vertical ? a.Y : a.X) + Axis(m_CellInfos[index].pos, vertical);
        return after ? After(p, vertical ? m_PlaneHeight : m_PlaneWidth, vertical) : !Before(p, SizeAlongAxis(index), vertical);
    }

    static float Axis(Vector3 pos, bool vertical) => vertical ? pos.Y : pos.X;

    void Visit(int from, int to)
    {
        bool vertical = IsVertical;
        var a = m_ContentRectTrans!.AnchoredPosition;
        float offset = vertical ? a.Y : a.X, extent = vertical ? m_PlaneHeight : m_PlaneWidth;
        for (int i = from; i <= to && i < m_CellInfos.Length; i++)
        {
            ref var record = ref m_CellInfos[i];
            bool outside = Outside(offset + Axis(record.pos, vertical), SizeAlongAxis(i), extent, vertical);
            if (outside)
            {
                if (record.obj == null) continue;
                SetPoolsObj(record.obj);
                record.obj = null;
                continue;
            }
            if (record.obj != null)
            {
                NoteLive(i);
                continue;
            }
            var cell = GetPoolsObj();
            if (cell == null) continue;
            record = ref m_CellInfos[i];
            cell.Transform.LocalPosition = record.pos;
            cell.Name = CellNames.Of(i);
            record.obj = cell;
            if (isdifferentSizes) ((RectTransform)cell.Transform).SizeDelta = ItemSize(i);
            NoteLive(i);
            Func(m_FuncCallBackFunc, cell, false);
        }
    }

    /// <summary>Records that a record now holds a cell (subclasses that place cells themselves call it too).</summary>
    protected void NoteLive(int index)
    {
        if (m_liveFirst > m_liveLast) { m_liveFirst = m_liveLast = index; return; }
        if (index < m_liveFirst) m_liveFirst = index;
        if (index > m_liveLast) m_liveLast = index;
    }

    /// <summary>Forgets which records hold cells; a subclass that re-lays the records out notes them again.</summary>
    protected void ForgetLive()
    {
        m_liveFirst = 0;
        m_liveLast = -1;
    }

    /// <summary>Every cell bound to a record goes back to the pool, in index order.</summary>
    protected void ReleaseAllCells()
    {
        for (int i = m_liveFirst; i <= m_liveLast && i < m_CellInfos.Length; i++)
        {
            if (m_CellInfos[i].obj is not { } cell) continue;
            SetPoolsObj(cell);
            m_CellInfos[i].obj = null;
        }
        ForgetLive();
    }

    // ---- pool ---------------------------------------------------------------------------------

    /// <summary>A cell from the pool, or a new copy of the template; null (reported) when there is no template.</summary>
    public virtual Node? GetPoolsObj()
    {
        var cell = CellPools.PopLive(poolsObj) ?? NewCell();
        return cell == null ? null : CellPools.Show(cell, m_Content);
    }

    // Apart from GetPoolsObj: the click listener's closure would otherwise be made on every take from the pool.
    Node? NewCell()
    {
        if (EngineObject.IsNone(m_CellGameObject))
        {
            ListCalls.Problem(this, "the cell template was destroyed; no cell can be made");
            return null;
        }
        var copy = NodeCloner.Clone(m_CellGameObject!, m_Content, false);
        if (copy.GetComponent<Button>() is { } button) button.OnClick.AddListener(() => OnClickCell(copy));
        ListCalls.Run(this, "new-cell callback", m_FuncInCellCallBack, copy);
        return copy;
    }

    public virtual void SetPoolsObj(Node? cell)
    {
        if (m_holdPooled && !EngineObject.IsNone(cell)) poolsObj.Push(cell!);
        else CellPools.Put(poolsObj, cell);
    }

    // ---- refresh and jumps ----------------------------------------------------------------------

    public virtual void UpdateList()
    {
        for (int i = m_liveFirst; i <= m_liveLast && i < m_CellInfos.Length; i++)
            if (m_CellInfos[i].obj is { } cell && !IsOutRange(Axis(m_CellInfos[i].pos, IsVertical)))
                Func(m_FuncCallBackFunc, cell, true);
    }

    /// <summary>Re-binds the item with this 1-based index if its cell is in the window.</summary>
    public void UpdateCell(int index)
    {
        if (index < 1 || index > m_CellInfos.Length)
        {
            ListCalls.Problem(this, $"UpdateCell({index}) is outside 1 to {m_CellInfos.Length}; nothing was updated");
            return;
        }
        if (m_CellInfos[index - 1].obj is { } cell && !IsOutRange(Axis(m_CellInfos[index - 1].pos, IsVertical)))
            Func(m_FuncCallBackFunc, cell, true);
    }

    /// <summary>Puts the leading edge of the item with this 0-based index at the window's leading edge.</summary>
    public void ToItem(int index)
    {
        if (index < 0 || index >= m_CellInfos.Length || m_ContentRectTrans == null)
        {
            ListCalls.Problem(this, $"ToItem({index}) is outside 0 to {m_CellInfos.Length - 1}; the list stays where it is");
            return;
        }
        var p = m_ContentRectTrans.AnchoredPosition;
        var pos = m_CellInfos[index].pos;
        m_ContentRectTrans.AnchoredPosition = IsVertical ? new Vector2(p.X, MathF.Abs(pos.Y)) : new Vector2(-MathF.Abs(pos.X), p.Y);
        UpdateCheck();
    }

    public void UpdateSize()
    {
        var rect = (RectTransform)Transform;
        m_PlaneWidth = rect.Rect.width;
        m_PlaneHeight = rect.Rect.height;
    }

    public void DisposeAll()
    {
        m_FuncCallBackFunc = null;
        m_FuncOnClickCallBack = null;
    }

    protected override void OnDestroy() => DisposeAll();

    public static void SetActive(Node? node, bool isActive)
    {
        if (!EngineObject.IsNone(node)) node!.SetActive(isActive);
    }

    /// <summary>Calls callback(cell, the number in the cell's name + 1).</summary>
    public void Func(Action<Node, int>? callback, Node cell, bool isUpdate)
    {
        if (callback == null) return;
        if (!CellNames.TryRead(cell.Name, out int index))
        {
            ListCalls.Problem(this, $"cell '{cell.Name}' is not named after an item index; its callback was skipped");
            return;
        }
        ListCalls.Run(this, "callback", callback, cell, index + 1);
    }

    // ---- clicks ---------------------------------------------------------------------------------

    public virtual void OnClickCell(Node cell) => Func(m_FuncOnClickCallBack, cell, false);

    public virtual void OnClickExpand(int index) { }

    public virtual void SetToPageIndex(int index) { }

    // ---- drags ----------------------------------------------------------------------------------

    public virtual void OnBeginDrag(PointerEventData? eventData)
    {
        // A running snap would pull the content away from the finger.
        if (m_snapTween != null && !m_snapTween.IsComplete) m_snapTween.Kill();
        m_snapTween = null;
        ListCalls.Run(this, "drag-began callback", m_FuncOnBeginDragCallBack);
    }

    public virtual void OnDrag(PointerEventData? eventData) { }

    public virtual void OnEndDrag(PointerEventData? eventData)
    {
        if (!m_endDragItemToTop || m_ScrollRect == null || m_ContentRectTrans == null || m_CellInfos.Length == 0) return;
        bool vertical = IsVertical;
        float n = vertical ? m_ScrollRect.VerticalNormalizedPosition : m_ScrollRect.HorizontalNormalizedPosition;
        if (n < 0f || n > 1f) return;
        var anchored = m_ContentRectTrans.AnchoredPosition;
        float a = vertical ? anchored.Y : anchored.X;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < m_CellInfos.Length; i++)
        {
            float d = MathF.Abs(a + Axis(m_CellInfos[i].pos, vertical) - 0.5f * SizeAlongAxis(i));
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        if (anchored.Y > MathF.Abs(Axis(m_CellInfos[best].pos, vertical)) + 0.5f * SizeAlongAxis(best)) best++;
        if (best >= m_CellInfos.Length) return;
        float spacing = vertical ? m_RowSpacing : m_ColSpacing, extent = vertical ? m_PlaneHeight : m_PlaneWidth, sum = 0f;
        bool overflows = false;
        for (int i = 0; i < m_CellInfos.Length && !overflows; i++)
        {
            sum += SizeAlongAxis(i) + spacing;
            overflows = sum > extent;
        }
        if (!overflows) return;
        float c = MathF.Abs(Axis(m_CellInfos[best].pos, vertical)), size = SizeAlongAxis(best);
        var target = vertical ? new Vector2(anchored.X, c) : new Vector2(-c, anchored.Y);
        float distance = MathF.Abs((vertical ? anchored.Y : anchored.X) - (vertical ? target.Y : target.X));
        float duration = distance / (size * 0.5f * 0.5f) * 0.5f;
        // The scroll view's own glide would carry the content past the item the snap aims at.
        m_ScrollRect.StopMovement();
        m_snapTween = m_ContentRectTrans.TweenAnchoredPosition(target, duration, false);
    }

    // ---- arrows ---------------------------------------------------------------------------------

    /// <summary>Shows the first arrow while the list is away from its start and the end arrow while more lies toward the end.</summary>
    public void OnDragListener(Vector2 value)
    {
        if (m_ScrollRect == null) return;
        bool vertical = IsVertical;
        float n = vertical ? m_ScrollRect.VerticalNormalizedPosition : m_ScrollRect.HorizontalNormalizedPosition;
        float hidden = vertical ? m_ContentHeight - m_PlaneHeight : m_ContentWidth - m_PlaneWidth;
        if (hidden < 10f)
        {
            SetActive(m_PointingFirstArrow, false);
            SetActive(m_PointingEndArrow, false);
        }
        else if (n >= 0.9f)
        {
            SetActive(m_PointingFirstArrow, false);
            SetActive(m_PointingEndArrow, true);
        }
        else
        {
            SetActive(m_PointingFirstArrow, true);
            SetActive(m_PointingEndArrow, n > 0.1f);
        }
    }

    protected void UpdateArrows()
    {
        if (m_ScrollRect != null && (m_PointingFirstArrow != null || m_PointingEndArrow != null))
            OnDragListener(m_ScrollRect.NormalizedPosition);
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => OnBeginDrag(eventData);
    void IDragHandler.OnDrag(PointerEventData eventData) => OnDrag(eventData);
    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => OnEndDrag(eventData);
}
