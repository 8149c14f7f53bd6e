// The recycling list as a pager: the scroll position glides toward one of a fixed set of page positions (one per item
// step, in normalised scroll units), a drag moves one page or to the nearest page, and a row of icons marks the page.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

/// <summary>
/// Turns scroll positions into pages through m_ListPageValue, which holds one normalised position
/// per page, and m_NowIndex, the 0-based current page. ShowList lays out the cells, then rebuilds
/// the positions and, if wanted, the icons. SetToPageIndex and OnEndDrag choose a page and store
/// its position in m_TargetPos, and Update moves the scroll view toward that target in frames
/// without a drag. The page callback receives m_NowIndex + 1, so listeners count pages from 1.
/// </summary>
public class FlipPageLoopScrollView : UILoopScrollView
{
    public int m_OnePageCount = 1;
    float slideSpeed = 5f;
    public float m_SlideSpeed { get => slideSpeed; set => slideSpeed = FloatChecks.NotNegative(value, nameof(m_SlideSpeed)); }
    public bool m_IsMaxRange;
    public bool m_IsOpenNavIcon;
    float iconSize = 20f;
    public float m_IconSize { get => iconSize; set => iconSize = FloatChecks.NotNegative(value, nameof(m_IconSize)); }
    float iconSpacing = 5f;
    public float m_IconSpacing { get => iconSpacing; set => iconSpacing = FloatChecks.Finite(value, nameof(m_IconSpacing)); }
    public Sprite? m_SelectIcon;
    public Sprite? m_NormalIcon;
    public Node? m_ObjNavigation;

    protected int m_AllPageCount;
    protected int m_NowIndex;
    /// <summary>
    /// The page on which the last drag ended. The value -1 matches no page, so the first drag that
    /// picks one reports it even if the page did not change.
    /// </summary>
    protected int m_LastIndex = -1;
    protected bool m_IsDrag;
    protected float m_TargetPos;
    protected List<float> m_ListPageValue = new() { 0f };
    protected List<Image> m_NavigationList = new();
    /// <summary>
    /// Hides the inherited field of the same name: base class code keeps using its own field, and
    /// the page callback here stays separate from it.
    /// </summary>
    protected new Action<int>? m_FuncOnClickCallBack;

    /// <summary>The page callback, called with the 1-based page.</summary>
    public void SetPageCallBack(Action<int>? callBack) => m_FuncOnClickCallBack = callBack;

    public override void ShowList(int num)
    {
        if (LayOut(num)) SetUpPages();
    }

    void SetUpPages()
    {
        m_NavigationList.Clear();
        m_ListPageValue.Clear();
        // Position 0 is present even for an empty list, so the clamp below cannot push m_NowIndex
        // under 0.
        m_ListPageValue.Add(0f);
        // Counts the steps between pages, one fewer than the positions. Six items with one per
        // page give 5 steps and positions 0, 0.2, 0.4, 0.6, 0.8 and 1; with three per page they
        // give 3 steps and 4 positions, each still one item apart.
        int pages = m_MaxCount - m_OnePageCount;
        m_AllPageCount = pages;
        if (m_MaxCount != 0 && pages > 0)
            for (int b = 1; b <= pages; b++) m_ListPageValue.Add(b / (float)pages);
        // A shorter list leaves the current page on its last page, so drags step from a page that exists.
        if (m_NowIndex >= m_ListPageValue.Count) m_NowIndex = m_ListPageValue.Count - 1;
        if (m_IsOpenNavIcon && m_MaxCount > 1) BuildIcons();
        ListCalls.Run(this, "page callback", m_FuncOnClickCallBack, m_NowIndex + 1);
    }

    void BuildIcons()
    {
        var parent = !EngineObject.IsNone(m_ObjNavigation) ? m_ObjNavigation : Node.Find("m_ObjNavigation");
        if (EngineObject.IsNone(parent))
        {
            ListCalls.Problem(this, "no icon parent: set m_ObjNavigation or give the list a child named \"m_ObjNavigation\"");
            return;
        }
        // The division is on integers: at spacing 5, five icons run from -10 to 10, while six run
        // from -15 to 10.
        float start = m_IconSpacing * (-m_MaxCount / 2);
        for (int i = 0; i < m_MaxCount; i++)
        {
            string name = "icon" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Looking an icon up by name lets a repeated ShowList reuse it instead of stacking a
            // second one on top.
            var icon = parent!.Find(name);
            icon ??= new Node(name, new RectTransform());
            icon.SetParent(parent, false);
            var image = icon.GetComponent<Image>() ?? icon.AddComponent<Image>();
            image.Sprite = i == 0 ? m_SelectIcon : m_NormalIcon;
            if (icon.Transform is RectTransform rect) rect.SizeDelta = new Vector2(m_IconSize, m_IconSize);
            icon.Transform.LocalScale = Vector3.One;
            icon.Transform.LocalPosition = new Vector3(start + m_IconSpacing * i, 0, 0);
            m_NavigationList.Add(image);
        }
    }

    /// <summary>Makes the page with this 1-based index the target.</summary>
    public override void SetToPageIndex(int index)
    {
        if (index < 1 || index > m_ListPageValue.Count)
        {
            ListCalls.Problem(this, $"SetToPageIndex({index}) is outside 1 to {m_ListPageValue.Count}; the page stays {m_NowIndex + 1}");
            return;
        }
        m_IsDrag = false;
        m_NowIndex = index - 1;
        m_TargetPos = m_ListPageValue[m_NowIndex];
        ShowPageIcons();
        ListCalls.Run(this, "page callback", m_FuncOnClickCallBack, m_NowIndex + 1);
    }

    void ShowPageIcons()
    {
        for (int i = 0; i < m_NavigationList.Count; i++)
            if (!EngineObject.IsNone(m_NavigationList[i])) m_NavigationList[i].Sprite = i == m_NowIndex ? m_SelectIcon : m_NormalIcon;
    }

    float Normalized
    {
        get => IsVertical ? m_ScrollRect!.VerticalNormalizedPosition : m_ScrollRect!.HorizontalNormalizedPosition;
        set
        {
            if (IsVertical) m_ScrollRect!.VerticalNormalizedPosition = value;
            else m_ScrollRect!.HorizontalNormalizedPosition = value;
        }
    }

    // The glide runs every frame, also at rest, and so holds the list on its page.
    protected override void Update()
    {
        m_ScrollRect ??= GetComponent<ScrollView>();
        if (m_IsDrag || m_ScrollRect == null || m_ScrollRect.Content == null) return;
        // Covers a fraction of the remaining distance, so the glide slows as it nears the page: at
        // speed 5 a frame of 0.02 seconds closes a tenth of the gap.
        Normalized = Mathf.Lerp(Normalized, m_TargetPos, Time.DeltaTime * m_SlideSpeed);
    }

    public override void OnBeginDrag(PointerEventData? eventData)
    {
        base.OnBeginDrag(eventData);
        m_IsDrag = true;
    }

    public override void OnEndDrag(PointerEventData? eventData)
    {
        base.OnEndDrag(eventData);
        m_IsDrag = false;
        if (m_ListPageValue.Count <= 1 || m_ScrollRect == null) return;
        float a = Normalized;
        int page;
        if (m_IsMaxRange)
        {
            page = 0;
            // The strict comparison leaves a tie with the lower page: with positions 0, 0.5 and 1,
            // a release at 0.25 picks page 0.
            for (int i = 1; i < m_ListPageValue.Count; i++)
                if (MathF.Abs(m_ListPageValue[i] - a) < MathF.Abs(m_ListPageValue[page] - a)) page = i;
        }
        else
        {
            // Only the side of the current page on which the drag ended matters, not the distance.
            // From 0.2 in a list of six, a release at 0.75 still goes to 0.4, and the clamp holds
            // a drag past either end on the end page.
            float c = m_ListPageValue[m_NowIndex];
            page = a > c ? m_NowIndex + 1 : a < c ? m_NowIndex - 1 : m_NowIndex;
            page = Math.Clamp(page, 0, m_ListPageValue.Count - 1);
        }
        m_NowIndex = page;
        m_TargetPos = m_ListPageValue[page];
        if (page != m_LastIndex) ListCalls.Run(this, "page callback", m_FuncOnClickCallBack, page + 1);
        m_LastIndex = page;
        if (m_IsOpenNavIcon) ShowPageIcons();
    }
}
