// A vertical grid in which a click on a cell opens a tips panel under that cell's line, pushing the following lines
// down; a second click on the same cell closes it, a click on another cell moves it there.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

/// <summary>
/// Extends the recycling list with one shared panel, whose open state is held in m_IsExpand and
/// lastClickCellName. Init hides and measures the panel, ShowList lays the cells out with it
/// closed, and OnClickCell then toggles or moves it, resizes the content and recomputes the
/// position of every record. Clicks arrive through the listener that GetPoolsObj attaches to a cell
/// without a Button, and the cell's name carries the item index that OnClickCell reads back. Init
/// has to run before the first click, because the layout uses the panel height measured there.
/// </summary>
public class ExpandTipsLoopScrollView : UILoopScrollView
{
    public Node? m_ExpandTips;
    public Node? m_Arrow;
    float tipsSpacing;
    public float m_TipsSpacing { get => tipsSpacing; set => tipsSpacing = FloatChecks.Finite(value, nameof(m_TipsSpacing)); }

    protected float m_ExpandTipsHeight;
    protected bool m_IsExpand;
    protected string? lastClickCellName;
    protected Dictionary<Node, bool> isAddedListener = new();

    public override void Init(Action<Node, int>? callBack, Action<Node, int>? onClickCallBack)
    {
        base.Init(callBack, onClickCallBack);
        if (EngineObject.IsNone(m_ExpandTips) || m_ExpandTips!.Transform is not RectTransform tips)
        {
            ListCalls.Problem(this, "no tips panel: set m_ExpandTips");
            return;
        }
        m_ExpandTips.SetActive(false);
        tips.Pivot = new Vector2(0, 1);
        tips.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        tips.AnchoredPosition = Vector2.Zero;
        tips.SizeDelta = new Vector2(m_ContentWidth, tips.SizeDelta.Y);
        // Measured once, so a panel that grows later keeps its old share of the layout until Init
        // runs again.
        m_ExpandTipsHeight = tips.Rect.height;
        if (!EngineObject.IsNone(m_Arrow) && m_Arrow!.Transform is RectTransform arrow)
        {
            arrow.Pivot = new Vector2(0.5f, 0.5f);
            arrow.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        }
    }

    public override void ShowList(int num)
    {
        if (!LayOut(num)) return;
        m_IsExpand = false;
        lastClickCellName = null;
        UILoopScrollView.SetActive(m_ExpandTips, false);
    }

    public override void OnClickCell(Node cell)
    {
        if (!CellNames.TryRead(cell.Name, out int index) || index < 0 || index >= m_CellInfos.Length || m_ContentRectTrans == null) return;
        // A click on another cell while the panel is open leaves m_IsExpand true, so the panel
        // only moves: clicks on cells 3, 7 and 7 give open, open, closed.
        if (lastClickCellName == null || lastClickCellName == cell.Name || !m_IsExpand) m_IsExpand = !m_IsExpand;
        lastClickCellName = cell.Name;
        int row = Row;
        int line = Mathf.FloorToInt(index / (float)row);
        if (!EngineObject.IsNone(m_ExpandTips))
        {
            m_ExpandTips!.SetActive(m_IsExpand);
            m_ExpandTips.Transform.LocalPosition = new Vector3(0, -(m_TipsSpacing + (m_RowSpacing + m_CellObjectHeight) * (line + 1)), 0);
        }
        m_ContentRectTrans.SizeDelta = new Vector2(m_ContentWidth,
            MathF.Max(m_ContentHeight + (m_IsExpand ? m_ExpandTipsHeight + m_TipsSpacing : 0f), m_PlaneHeight));
        ForgetLive();
        float shift = m_ExpandTipsHeight + 2f * m_TipsSpacing - m_RowSpacing;
        for (int i = 0; i < m_CellInfos.Length; i++)
        {
            int r = i / row, c = i % row;
            var pos = new Vector3(c * (m_CellObjectWidth + m_RowSpacing),
                -(r * m_CellObjectHeight + (r + 1) * m_RowSpacing + (m_IsExpand && r >= line + 1 ? shift : 0f)), 0);
            m_CellInfos[i].pos = pos;
            var bound = m_CellInfos[i].obj;
            if (IsOutRange(pos.Y))
            {
                if (bound != null) SetPoolsObj(bound);
                m_CellInfos[i].obj = null;
                continue;
            }
            var taken = bound ?? GetPoolsObj();
            if (taken == null) continue;
            ((RectTransform)taken.Transform).AnchoredPosition = new Vector2(pos.X, pos.Y);
            m_CellInfos[i].obj = taken;
            NoteLive(i);
            // A cell that already shows item i only moves; naming and binding are for cells just
            // taken from the pool.
            if (bound != null) continue;
            taken.Name = CellNames.Of(i);
            Func(m_FuncCallBackFunc, taken, false);
        }
        if (!EngineObject.IsNone(m_Arrow) && m_Arrow!.Transform is RectTransform arrow)
            arrow.AnchoredPosition = new Vector2(cell.Transform.LocalPosition.X + 0.5f * m_CellObjectWidth, arrow.AnchoredPosition.Y);
        base.OnClickCell(cell);
    }

    public override Node? GetPoolsObj()
    {
        var cell = base.GetPoolsObj();
        // The same node comes back from the pool many times; a second listener would toggle the
        // panel twice in one click and so undo it.
        if (cell == null || isAddedListener.ContainsKey(cell)) return cell;
        if (cell.GetComponent<Button>() == null) AddButton(cell);
        isAddedListener[cell] = true;
        return cell;
    }

    // Apart from GetPoolsObj, whose every call would otherwise make the listener's closure.
    void AddButton(Node cell) => cell.AddComponent<Button>().OnClick.AddListener(() => OnClickCell(cell));
}
