// The list views test scene (`plume run scene:lists`): five panels side by side, one per list view, each filled by
// its callbacks: a recycling grid of 500 items with arrows and the drag-end snap, groups that open and close, a pager
// with its page icons, a snapping carousel and an endless loop. A status line says what was heard last.
using System.Numerics;
using Plume.Engine;
using static Plume.Host.SceneKit;

namespace Plume.Host;

/// <summary>
/// Builds a demonstration scene wholly in code. Register stores Build in the catalogue under
/// "lists"; Build makes the canvas, the status label and the titles, then hands the root and the
/// label to one builder per panel, which places itself with X. Grid, Groups, Pager and Carousel
/// start from ScrollPanel and Cell, while Endless makes its own viewport and a fixed set of
/// children. The builders share no state except the status label, which their callbacks overwrite.
/// In the first four, the template cell comes first, then Init, and ShowList last.
/// </summary>
public static class ListsTestScene
{
    public const float Top = 100, Width = 230, Height = 560;

    public static void Register() => TestSceneCatalog.Register("lists", Build);

    static void Build()
    {
        var root = Canvas();
        Fill(At("Backdrop", root, 0, 0, 1280, 720), new Color(0.09f, 0.1f, 0.14f)).RaycastTarget = false;
        var status = Label(At("Status", root, 20, 12, 1240, 36), "Drag a list", 22, Gold);
        string[] titles = { "UILoopScrollView 循环", "ExpandLoopScrollView 分组", "FlipPage 翻页", "ScrollRectExtend 轮播", "CInfinityLoop 无尽" };
        for (int i = 0; i < titles.Length; i++) Label(At("Title " + i, root, X(i), 60, Width, 32), titles[i], 16, Ink);
        Grid(root, status);
        Groups(root, status);
        Pager(root, status);
        Carousel(root, status);
        Endless(root, status);
    }

    /// <summary>
    /// The step of 252 is a panel's width of 230 plus a gap of 22. Panel 4 starts at 1028 and ends
    /// at 1258, inside the backdrop's 1280.
    /// </summary>
    public static float X(int panel) => 20 + 252 * panel;

    // A clipped panel with a scroll view on one axis; the list view goes on the same node.
    static (RectTransform view, RectTransform content, T scroll) ScrollPanel<T>(RectTransform root, string name, int panel,
        bool vertical, float height = Height) where T : ScrollView, new()
    {
        // The view node carries the clipper and the scroll view together. The type parameter lets
        // Carousel put a ScrollRectExtend here, which is a scroll view itself and needs no second
        // component.
        var view = At(name, root, X(panel), Top, Width, height);
        Fill(view, Panel);
        view.Node.AddComponent<RectClipper>();
        var content = At("Content", view, 0, 0, Width, height);
        var scroll = view.Node.AddComponent<T>();
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        scroll.Content = content;
        return (view, content, scroll);
    }

    static RectTransform Cell(RectTransform content, float w, float h, Color color)
    {
        // Makes the template that the list repeats. Grid, Groups and Pager ignore the result and
        // leave the cell as a child of the content, whereas Carousel passes it to Init.
        var cell = At("Cell", content, 0, 0, w, h);
        Fill(cell, color);
        cell.Node.AddComponent<Button>();
        Label(At("Label", cell, 6, 0, w - 12, h), "", 16, Ink, TextAnchor.MiddleCenter);
        return cell;
    }

    /// <summary>
    /// Depends on a child named "Label" with a Text on it; a cell built without one makes this
    /// throw.
    /// </summary>
    static void SetLabel(Node cell, string text) => cell.Find("Label")!.GetComponent<Text>()!.text = text;

    static void Grid(RectTransform root, Text status)
    {
        var (view, content, _) = ScrollPanel<ScrollView>(root, "Grid", 0, true);
        Cell(content, 72, 72, Blue);
        var list = view.Node.AddComponent<UILoopScrollView>();
        list.m_Direction = Scroll_Direction.Vertical;
        // Three cells of 72 with two gaps of 7 add up to 230, exactly the panel's width.
        list.m_Row = 3;
        list.m_RowSpacing = 7;
        list.m_endDragItemToTop = true;
        var first = Label(At("FirstArrow", root, X(0) + Width - 30, Top - 30, 30, 28), "▲", 20, Gold);
        var end = Label(At("EndArrow", root, X(0) + Width - 30, Top + Height + 2, 30, 28), "▼", 20, Gold);
        list.m_PointingFirstArrow = first.Node;
        list.m_PointingEndArrow = end.Node;
        list.Init((cell, i) => SetLabel(cell, i.ToString()), (cell, i) => status.text = $"grid: item {i} clicked");
        list.ShowList(500);
    }

    static void Groups(RectTransform root, Text status)
    {
        var (view, content, _) = ScrollPanel<ScrollView>(root, "Groups", 1, true);
        Cell(content, 108, 44, new Color(0.3f, 0.5f, 0.4f));
        var header = At("Button", content, 0, 0, Width, 36);
        Fill(header, Dim);
        header.Node.AddComponent<Button>();
        var background = At("background", header, 0, 0, Width, 36);
        Fill(background, new Color(1f, 1f, 1f, 0.06f)).RaycastTarget = false;
        Label(At("Label", header, 10, 0, Width - 20, 36), "", 16, Gold);
        var list = view.Node.AddComponent<ExpandLoopScrollView>();
        list.m_Direction = Scroll_Direction.Vertical;
        list.m_Row = 2;
        list.m_RowSpacing = 6;
        list.m_IsExpand = true;
        list.m_BackgroundMargin = 4;
        int[] counts = { 4, 6, 3, 8, 5, 7 };
        list.Init((h, cell, g, j) =>
            {
                // A null cell means that the call is for the group's header; otherwise it is for
                // item j of group g. Groups count from 1, hence counts[g - 1].
                if (cell == null) SetLabel(h, $"Group {g} ({counts[g - 1]})");
                else SetLabel(cell, $"{g}-{j}");
            }, (h, cell, g, j) => status.text = $"groups: item {g}-{j} clicked",
            (g, open, h) => status.text = $"groups: group {g} {(open ? "opened" : "closed")}");
        list.ShowList(string.Join("|", counts));
    }

    static void Pager(RectTransform root, Text status)
    {
        var (view, content, _) = ScrollPanel<ScrollView>(root, "Pager", 2, false, 400);
        var colors = new[] { Blue, new Color(0.6f, 0.35f, 0.5f), new Color(0.35f, 0.55f, 0.35f) };
        // Each cell is as wide as the panel, so with m_OnePageCount left at 1 an item fills a page
        // and six items give six pages.
        Cell(content, Width, 400, Blue);
        // The pager looks this node up by its name, because m_ObjNavigation is not assigned here.
        // Icons are placed relative to it: six at spacing 22 run from -66 to 44.
        At("m_ObjNavigation", view, Width / 2, 380, 0, 0);
        var list = view.Node.AddComponent<FlipPageLoopScrollView>();
        list.m_IsOpenNavIcon = true;
        list.m_IconSize = 14;
        list.m_IconSpacing = 22;
        list.m_SelectIcon = Disc("selected", 16, new Color32(255, 217, 102, 255));
        list.m_NormalIcon = Disc("normal", 16, new Color32(120, 125, 140, 255));
        // Set before ShowList, which already reports the current page while it sets up.
        list.SetPageCallBack(p => status.text = $"pager: page {p}");
        list.Init((cell, i) =>
        {
            SetLabel(cell, $"Page {i}\n第 {i} 页");
            // Pages count from 1, so page 4 takes the first colour again; an index of 0 would give
            // a negative array index.
            cell.GetComponent<Image>()!.Color = colors[(i - 1) % colors.Length];
        });
        list.ShowList(6);
    }

    static void Carousel(RectTransform root, Text status)
    {
        var (view, content, scroll) = ScrollPanel<ScrollRectExtend>(root, "Carousel", 3, false, 200);
        scroll.MovementType = MovementType.Elastic;
        var cell = Cell(content, 120, 180, new Color(0.55f, 0.4f, 0.3f));
        // The template stays hidden, and ShowList activates each cell that it places.
        cell.Node.SetActive(false);
        scroll.Init(cell.Node, (c, i) => SetLabel(c, $"Card {i}"));
        scroll.SetDragEndCallBack(() => status.text = $"carousel: snapped to x {scroll.Content!.AnchoredPosition.X:0}");
        // Only the array's length is read, so twelve zeros mean twelve cards.
        scroll.ShowList(new int[12]);
        var left = At("Left", root, X(3), Top + 220, 110, 44);
        Fill(left, Dim);
        Label(At("Label", left, 0, 0, 110, 44), "◀ 1", 18, Ink, TextAnchor.MiddleCenter);
        // One step is the card width of 120 plus the default spacing of -30, so a press moves the
        // content by 90.
        left.Node.AddComponent<Button>().OnClick.AddListener(() => scroll.MoveToTargetByBtnClick(true, 1));
        var right = At("Right", root, X(3) + 120, Top + 220, 110, 44);
        Fill(right, Dim);
        Label(At("Label", right, 0, 0, 110, 44), "1 ▶", 18, Ink, TextAnchor.MiddleCenter);
        right.Node.AddComponent<Button>().OnClick.AddListener(() => scroll.MoveToTargetByBtnClick(false, 1));
    }

    static void Endless(RectTransform root, Text status)
    {
        var view = At("Endless", root, X(4), Top, Width, Height);
        Fill(view, Panel);
        var scroll = view.Node.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var viewport = At("Viewport", view, 0, 0, Width, Height);
        viewport.Node.AddComponent<RectClipper>();
        scroll.Viewport = viewport;
        var content = At("Content", viewport, 0, 0, Width, Height);
        content.AnchorMax = new Vector2(1, 1);
        var grid = content.Node.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(Width, 64);
        grid.Spacing = new Vector2(0, 6);
        grid.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        grid.ConstraintCount = 1;
        // A row takes 64 plus a gap of 6, so eight rows fill the 560 high viewport and two more
        // children are left over to recycle.
        const int children = 10;
        for (int i = 0; i < children; i++)
        {
            var child = At("Item" + i, content, 0, 0, Width, 64);
            Fill(child, new Color(0.25f, 0.3f, 0.45f));
            Label(At("Label", child, 10, 0, Width - 20, 64), $"Item {i}", 18, Ink);
        }
        scroll.Content = content;
        var loop = content.Node.AddComponent<CInfinityLoopComponent>();
        // The slot is the child's place under the content and the index is the item it now stands
        // for, so ten children can present the 1000 items set below.
        loop.onDragMove.AddListener((slot, index) =>
        {
            SetLabel(content.Node.GetChild(slot), $"Item {index}");
            status.text = $"endless: slot {slot} shows item {index}";
        });
        loop.SetAmount(1000);
    }
}
