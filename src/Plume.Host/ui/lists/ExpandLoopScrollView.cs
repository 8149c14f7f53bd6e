// A list of groups: each group has a header (a copy of the header template, with a button) followed, while the group
// is open, by a grid of sub-cells. A header click opens or closes its group and moves the groups after it. Sub-cells
// are recycled through the recycling list's pool; headers stay while shown.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

/// <summary>
/// Builds a scrolling list of groups that open and close, with a record for each sub-cell whether
/// or not a node shows it. Init must come before ShowList, since it measures and pools the header
/// template. ShowList fills m_ExpandInfos with headers, positions and the cells in range;
/// OnClickExpand recomputes the records from the clicked group on; ScrollRectListener only takes or
/// returns cells by the stored positions. Node names carry 0-based indices back from clicks, "2"
/// for a header and "2-4" for a sub-cell, while scripts get 1-based numbers.
/// </summary>
public class ExpandLoopScrollView : UILoopScrollView
{
    public Node? m_ExpandButton;
    float backgroundMargin;
    public float m_BackgroundMargin { get => backgroundMargin; set => backgroundMargin = FloatChecks.Finite(value, nameof(m_BackgroundMargin)); }
    /// <summary>
    /// Starting state of the groups when ShowList makes new records; if the group count is
    /// unchanged, the groups' own states win.
    /// </summary>
    public bool m_IsExpand;

    protected float m_ExpandButtonX, m_ExpandButtonY;
    protected float m_ExpandButtonWidth, m_ExpandButtonHeight;
    /// <summary>
    /// Background size measured on the template. SizeBackground starts from it and not from the
    /// current size, so repeated opening cannot add up.
    /// </summary>
    protected Vector2 m_BackgroundOriginSize;
    protected ExpandInfo[] m_ExpandInfos = Array.Empty<ExpandInfo>();
    /// <summary>
    /// Headers that already have their click listener. Nodes return from the pool, and a second
    /// listener would toggle the group twice on one click.
    /// </summary>
    protected Dictionary<Node, bool> m_IsAddedListener = new();
    protected new Action<Node, Node?, int, int>? m_FuncCallBackFunc;
    protected new Action<Node, Node?, int, int>? m_FuncOnClickCallBack;
    protected Stack<Node> buttonPoolsObj = new();
    bool m_headerReady;

    float Spacing => IsVertical ? m_RowSpacing : m_ColSpacing;
    float CellAlongAxis => IsVertical ? m_CellObjectHeight : m_CellObjectWidth;
    float HeaderAlongAxis => IsVertical ? m_ExpandButtonHeight : m_ExpandButtonWidth;

    public void Init(Action<Node, Node?, int, int>? callBack) => Init(callBack, null);

    public void Init(Action<Node, Node?, int, int>? callBack, Action<Node, Node?, int, int>? onClickCallBack, Action<int, bool, Node>? onButtonClickCallBack)
    {
        m_FuncOnButtonClickCallBack = onButtonClickCallBack;
        Init(callBack, onClickCallBack);
    }

    public void Init(Action<Node, Node?, int, int>? callBack, Action<Node, Node?, int, int>? onClickCallBack)
    {
        // The base gets no callbacks because the group callbacks have another signature; the
        // fields declared here hold them.
        base.Init(null, null);
        m_FuncCallBackFunc = callBack;
        m_FuncOnClickCallBack = onClickCallBack;
        SetUpHeader();
    }

    // Once: a second Init must not pool the template again, or two groups would share it.
    void SetUpHeader()
    {
        // A return before the last line leaves m_headerReady false, so a later Init can try again
        // and ShowList can report the missing header.
        if (m_headerReady || m_Content == null) return;
        if (EngineObject.IsNone(m_ExpandButton)) m_ExpandButton = m_Content.Find("Button");
        if (EngineObject.IsNone(m_ExpandButton) || m_ExpandButton!.Transform is not RectTransform rect) return;
        m_ExpandButtonX = rect.AnchoredPosition.X;
        m_ExpandButtonY = rect.AnchoredPosition.Y;
        // The template itself is pooled, so the first header shown is the template and clones are
        // made only when the pool runs out.
        CellPools.Put(buttonPoolsObj, m_ExpandButton);
        m_ExpandButtonWidth = rect.Rect.width;
        m_ExpandButtonHeight = rect.Rect.height;
        if (m_ExpandButton.Find("background")?.Transform is RectTransform background) m_BackgroundOriginSize = background.SizeDelta;
        m_headerReady = true;
    }

    /// <summary>Builds the groups from their sub-cell counts joined by "|" ("3|0|5" is three groups).</summary>
    public override void ShowList(string numStr)
    {
        if (!Ready("ShowList")) return;
        if (!m_headerReady)
        {
            ListCalls.Problem(this, "no header template: set m_ExpandButton or give the content a child named \"Button\"");
            return;
        }
        // Parsed before any node is put away, so a refused text leaves the shown list as it was.
        if (!TryParseCounts(numStr, out var counts)) return;
        if (m_IsInited)
        {
            foreach (var group in m_ExpandInfos)
            {
                CellPools.Put(buttonPoolsObj, group.button);
                if (group.cellInfos == null) continue;
                foreach (var cell in group.cellInfos)
                    if (cell.obj != null) SetPoolsObj(cell.obj);
            }
        }
        int groups = counts.Length;
        // An equal number of groups keeps the open flags: going from "3|0|5" to "4|1|5" leaves an
        // open first group open, although its sub-cells are rebuilt.
        bool keepStates = m_IsInited && groups == m_ExpandInfos.Length;
        var infos = keepStates ? m_ExpandInfos : new ExpandInfo[groups];
        int row = Row, opened = 0, all = 0;
        float sp = Spacing;
        for (int g = 0; g < groups; g++)
        {
            var header = TakeHeader(g);
            // Here opened counts the sub-cells of open groups before this one. With 3 per line,
            // cells of 100, spacing 10 and one open group of 4 before it, the header moves by 110
            // * 2 = 220.
            float e = g >= 1 ? (CellAlongAxis + sp) * Mathf.CeilToInt(opened / (float)row) : 0f;
            PlaceHeader(header, g, e);
            int n = counts[g];
            ref var info = ref infos[g];
            if (!keepStates) info.isExpand = m_IsExpand;
            info.button = header;
            info.cellInfos = new CellInfo[n];
            info.cellCount = n;
            info.size = (CellAlongAxis + sp) * Mathf.CeilToInt(n / (float)row);
            if (info.isExpand)
                for (int j = 0; j < n; j++)
                {
                    var pos = SubCellPosition(g, j, opened);
                    // Stored before the range test, because ScrollRectListener needs the place of
                    // a cell that is out of view now.
                    info.cellInfos[j].pos = pos;
                    if (IsOutRange(IsVertical ? pos.Y : pos.X)) continue;
                    var cell = GetPoolsObj();
                    if (cell == null) continue;
                    ((RectTransform)cell.Transform).AnchoredPosition = new Vector2(pos.X, pos.Y);
                    cell.Name = SubCellName(g, j);
                    infos[g].cellInfos[j].obj = cell;
                    ListCalls.Run(this, "group bind callback", m_FuncCallBackFunc, header, cell, g + 1, j + 1);
                }
            // Runs for closed groups as well, so a header is bound even when no sub-cell is; the
            // null cell and -1 tell this call from a sub-cell's.
            ListCalls.Run(this, "group bind callback", m_FuncCallBackFunc, header, (Node?)null, g + 1, -1);
            all += n;
            if (infos[g].isExpand) opened += n;
        }
        m_ExpandInfos = infos;
        if (!m_IsInited && m_ContentRectTrans != null)
        {
            // Three groups with headers of 50, spacing 10 and 8 sub-cells of 100, one per line,
            // give 880 + 180 = 1060 when open and 180 when closed.
            float length = (m_IsExpand ? (sp + CellAlongAxis) * Mathf.CeilToInt(all / (float)row) : 0f) + (sp + HeaderAlongAxis) * groups;
            var size = m_ContentRectTrans.SizeDelta;
            m_ContentRectTrans.SizeDelta = IsVertical ? new Vector2(size.X, length) : new Vector2(length, size.Y);
        }
        m_IsInited = true;
    }

    /// <summary>
    /// One bad piece refuses the whole text, be it negative, a fraction or empty as in "3||5". The
    /// sum is a long, so large counts cannot overflow before the limit is checked. Headers count
    /// towards the limit too: "3|0|5" uses 8 + 3 = 11.
    /// </summary>
    bool TryParseCounts(string? numStr, out int[] counts)
    {
        var pieces = (numStr ?? "").Split('|');
        counts = new int[pieces.Length];
        long total = 0;
        for (int g = 0; g < pieces.Length; g++)
        {
            if (!int.TryParse(pieces[g], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out counts[g]) || counts[g] < 0)
            {
                ListCalls.Problem(this, $"ShowList(\"{numStr}\") refused: group {g + 1} count \"{pieces[g]}\" is not a whole number of 0 or more; the list keeps its groups");
                return false;
            }
            total += counts[g];
        }
        if (total + pieces.Length <= MaxItemCount) return true;
        ListCalls.Problem(this, $"ShowList refused: {total} sub-cells in {pieces.Length} groups; at most {MaxItemCount} in all");
        return false;
    }

    static string SubCellName(int g, int j) =>
        g.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + j.ToString(System.Globalization.CultureInfo.InvariantCulture);

    Vector3 SubCellPosition(int g, int j, int opened)
    {
        int row = Row, r = j / row, c = j % row;
        float sp = Spacing, before = Mathf.CeilToInt(opened / (float)row);
        return IsVertical
            ? new Vector3(c * (m_CellObjectWidth + sp),
                -(r * m_CellObjectHeight + (r + 1) * sp + (g + 1) * (m_ExpandButtonHeight + sp) + before * (m_CellObjectHeight + sp)), 0)
            : new Vector3(r * m_CellObjectWidth + (r + 1) * sp + (g + 1) * (m_ExpandButtonWidth + sp) + before * (m_CellObjectWidth + sp),
                -(c * (m_CellObjectHeight + sp)), 0);
    }

    /// <summary>
    /// The length of open sub-cells before the header comes in as e. For g = 2, a height of 50,
    /// spacing 10 and e = 220, y is -(100 + 30 + 220) = -350.
    /// </summary>
    void PlaceHeader(Node header, int g, float e)
    {
        float sp = Spacing;
        ((RectTransform)header.Transform).AnchoredPosition = IsVertical
            ? new Vector2(m_ExpandButtonX, -(m_ExpandButtonHeight * g + sp * (g + 1) + e))
            : new Vector2(m_ExpandButtonWidth * g + sp * (g + 1) + e, m_ExpandButtonY);
    }

    /// <summary>
    /// Renaming is what ties a reused header to group g: its single listener reads the name at the
    /// time of the click, so it needs no change when the node serves another group.
    /// </summary>
    Node TakeHeader(int g)
    {
        var header = CellPools.Show(CellPools.PopLive(buttonPoolsObj) ?? NodeCloner.Clone(m_ExpandButton!, m_Content, false), m_Content);
        header.Name = CellNames.Of(g);
        if (!m_IsAddedListener.ContainsKey(header) && header.GetComponent<Button>() is { } button) Listen(header, button);
        return header;
    }

    // Apart from TakeHeader, whose every call would otherwise make the listener's closure.
    void Listen(Node header, Button button)
    {
        button.OnClick.AddListener(() => OnClickHeader(header));
        m_IsAddedListener[header] = true;
        header.SetAsFirstSibling();
    }

    void OnClickHeader(Node header)
    {
        if (!CellNames.TryRead(header.Name, out int g) || g < 0 || g >= m_ExpandInfos.Length) return;
        // Toggled first, so the callback below receives the state after the click.
        OnClickExpand(g + 1);
        ListCalls.Run(this, "header click callback", m_FuncOnButtonClickCallBack, g + 1, m_ExpandInfos[g].isExpand, header);
    }

    /// <summary>Opens or closes the group with this 1-based index and moves the groups after it.</summary>
    public override void OnClickExpand(int index)
    {
        int k = index - 1;
        if (k < 0 || k >= m_ExpandInfos.Length || m_ContentRectTrans == null)
        {
            ListCalls.Problem(this, $"OnClickExpand({index}) is outside 1 to {m_ExpandInfos.Length}; no group changed");
            return;
        }
        // ExpandInfo is a struct, so without ref the flag would flip on a copy and the array would
        // keep the old state.
        ref var group = ref m_ExpandInfos[k];
        group.isExpand = !group.isExpand;
        var size = m_ContentRectTrans.SizeDelta;
        float change = group.isExpand ? group.size : -group.size;
        m_ContentRectTrans.SizeDelta = IsVertical ? new Vector2(size.X, size.Y + change) : new Vector2(size.X + change, size.Y);
        int opened = 0;
        float sp = Spacing;
        // Starts at the first group to add up opened, but moves only the clicked group and those
        // after it, since nothing before it changes place.
        for (int i = 0; i < m_ExpandInfos.Length; i++)
        {
            ref var info = ref m_ExpandInfos[i];
            if (i >= k)
            {
                if (info.button != null) PlaceHeader(info.button, i, (CellAlongAxis + sp) * Mathf.CeilToInt(opened / (float)Row));
                for (int j = 0; j < info.cellInfos.Length; j++)
                {
                    ref var record = ref info.cellInfos[j];
                    if (!info.isExpand)
                    {
                        if (record.obj != null) SetPoolsObj(record.obj);
                        // The returned node can be handed to another record, so a reference left
                        // here would give one cell two owners.
                        record.obj = null;
                        continue;
                    }
                    var pos = SubCellPosition(i, j, opened);
                    record.pos = pos;
                    if (IsOutRange(IsVertical ? pos.Y : pos.X))
                    {
                        if (record.obj != null) SetPoolsObj(record.obj);
                        record.obj = null;
                        continue;
                    }
                    // A cell that only moved still shows its own item, so the bind callback runs
                    // just for a cell taken now.
                    bool taken = record.obj == null;
                    var cell = record.obj ?? GetPoolsObj();
                    if (cell == null) continue;
                    ((RectTransform)cell.Transform).AnchoredPosition = new Vector2(pos.X, pos.Y);
                    cell.Name = SubCellName(i, j);
                    m_ExpandInfos[i].cellInfos[j].obj = cell;
                    if (taken && info.button != null)
                        ListCalls.Run(this, "group bind callback", m_FuncCallBackFunc, info.button, cell, i + 1, j + 1);
                }
            }
            if (m_ExpandInfos[i].isExpand) opened += m_ExpandInfos[i].cellCount;
        }
        SizeBackground(m_ExpandInfos[k]);
        if (m_ExpandInfos[k].button is { } header)
            ListCalls.Run(this, "group bind callback", m_FuncCallBackFunc, header, (Node?)null, k + 1, -1);
    }

    /// <summary>
    /// A closed group gets the template size back. An open vertical one with size 220, an original
    /// height of 60 and a margin of 5 gets 285.
    /// </summary>
    void SizeBackground(ExpandInfo group)
    {
        if (group.button?.Find("background")?.Transform is not RectTransform background) return;
        var origin = m_BackgroundOriginSize;
        if (!group.isExpand) background.SizeDelta = origin;
        else if (IsVertical) background.SizeDelta = group.size > 3 ? new Vector2(origin.X, origin.Y + group.size + m_BackgroundMargin) : origin;
        else background.SizeDelta = new Vector2(origin.X + group.size + m_BackgroundMargin, origin.Y);
    }

    /// <summary>A sub-cell's click: the group click callback with its header, the cell and both 1-based numbers.</summary>
    public override void OnClickCell(Node cell)
    {
        // The name "2-4" splits into g = 2 and j = 4, and the callback gets 3 and 5. A name
        // without a dash, or with a group outside the list, is ignored without a report.
        var name = cell.Name.AsSpan();
        int dash = name.IndexOf('-');
        if (dash < 0 || !CellNames.TryRead(name[..dash], out int g) || !CellNames.TryRead(name[(dash + 1)..], out int j)
            || g < 0 || g >= m_ExpandInfos.Length || m_ExpandInfos[g].button is not { } header)
            return;
        ListCalls.Run(this, "group click callback", m_FuncOnClickCallBack, header, cell, g + 1, j + 1);
    }

    /// <summary>Recycles the sub-cells of the open groups; headers stay.</summary>
    public override void ScrollRectListener(Vector2 value)
    {
        for (int g = 0; g < m_ExpandInfos.Length; g++)
        {
            if (!m_ExpandInfos[g].isExpand || m_ExpandInfos[g].button is not { } header) continue;
            var records = m_ExpandInfos[g].cellInfos;
            for (int j = 0; j < records.Length; j++)
            {
                var pos = records[j].pos;
                bool outside = IsOutRange(IsVertical ? pos.Y : pos.X);
                // Whether obj is set tells if a cell is bound, so only records that crossed the
                // edge of the range are touched and cells staying in view are not bound again.
                if (outside && records[j].obj != null)
                {
                    SetPoolsObj(records[j].obj);
                    records[j].obj = null;
                }
                else if (!outside && records[j].obj == null)
                {
                    var cell = GetPoolsObj();
                    // The record stays empty, so a later scroll event tries again.
                    if (cell == null) continue;
                    ((RectTransform)cell.Transform).AnchoredPosition = new Vector2(pos.X, pos.Y);
                    cell.Name = SubCellName(g, j);
                    records[j].obj = cell;
                    ListCalls.Run(this, "group bind callback", m_FuncCallBackFunc, header, cell, g + 1, j + 1);
                }
            }
        }
    }
}
