// The layout helpers placed on scene nodes: background fit arithmetic against screen shapes, the boundary box sized
// to its parent, a subtree's own drawing order that still takes clicks, and what each does on a node missing its parts.
using System.Numerics;
using Plume.Engine;
using Plume.Engine.Tests;

namespace Plume.Host.Tests;

public class LayoutHelperTests
{
    public static TheoryData<int, int, float, float, bool, bool, float, float> Backgrounds() => new()
    {
        // screen, background, scaleWidth, scaleHeight → fitted
        { 2340, 1080, 1920, 1080, true, true, 2342, 1318 },      // wider than 16:9: width to the screen + 2, aspect kept
        { 2340, 1080, 1920, 1080, true, false, 2342, 1080 },     // without scaleHeight only the width grows
        { 2340, 1080, 1920, 1080, false, true, 1920, 1080 },     // wide screens grow only with scaleWidth
        { 1440, 1080, 1920, 1080, true, true, 2564, 1442 },      // 4:3: height just under 1442, width kept in aspect
        { 1440, 1080, 1920, 1080, false, true, 1920, 1442 },
        { 1440, 1080, 1920, 1080, true, false, 1920, 1080 },     // narrow screens grow only with scaleHeight
        { 1920, 1080, 1920, 1080, true, true, 1922, 1082 },      // 16:9 exactly counts as wide: 1920 + 2, aspect kept
        { 2340, 1080, 3000, 1500, true, true, 3000, 1500 },      // already large enough: left alone
        { 1440, 1080, 1000, 0, true, true, 1000, 1442 },         // no height to keep an aspect with: only the height grows
    };

    [Theory]
    [MemberData(nameof(Backgrounds))]
    public void BackgroundsGrowToCoverTheScreenShape(int sw, int sh, float w0, float h0, bool scaleWidth, bool scaleHeight, float w, float h)
    {
        var fitted = BgAdapt.Fit(new Vector2(w0, h0), sw, sh, scaleWidth, scaleHeight);
        Assert.Equal(new Vector2(w, h), fitted);
    }

    [Fact]
    public void BgAdaptFitsItsImageWhenItWakesAndNamesANodeWithout()
    {
        using var fx = new EngineFixture(configure: o => { o.Width = 2340; o.Height = 1080; });
        var canvas = new Node("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var bg = new Node("Bg", new RectTransform());
        bg.SetParent(canvas, false);
        bg.SetActive(false);
        ((RectTransform)bg.Transform).SizeDelta = new Vector2(1920, 1080);
        bg.AddComponent<Image>();
        var adapt = bg.AddComponent<BgAdapt>();
        adapt.scaleHeight = false;
        bg.SetActive(true);
        Assert.Same(bg.GetComponent<Image>(), adapt.bg);
        Assert.Equal(new Vector2(2342, 1080), ((RectTransform)bg.Transform).SizeDelta);

        var bare = new Node("Bare", new RectTransform());
        bare.SetParent(canvas, false);
        bare.AddComponent<BgAdapt>();
        fx.Frames(1);
        Assert.Contains(fx.Logged, e => e.Message.Contains("BgAdapt on 'Canvas/Bare': no image graphic on the node"));
    }

    [Fact]
    public void BoundaryColliderTakesTheParentRectsMatchedDimensions()
    {
        using var fx = new EngineFixture();
        var parent = new Node("Panel", new RectTransform());
        ((RectTransform)parent.Transform).SizeDelta = new Vector2(300, 120);
        (bool w, bool h, Vector2 expected)[] cases =
        {
            (false, false, new Vector2(5, 7)),
            (true, false, new Vector2(300, 7)),
            (false, true, new Vector2(5, 120)),
            (true, true, new Vector2(300, 120)),
        };
        var boxes = new List<BoxCollider2D>();
        foreach (var (w, h, _) in cases)
        {
            var node = new Node("Edge", new RectTransform());
            node.SetParent(parent, false);
            var box = node.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(5, 7);
            var fit = node.AddComponent<BoundaryCollider>();
            fit.widthMatching = w;
            fit.heightMatching = h;
            boxes.Add(box);
        }
        var loose = new Node("Loose");
        loose.AddComponent<BoxCollider2D>();
        loose.AddComponent<BoundaryCollider>().widthMatching = true;
        var bare = new Node("Bare", new RectTransform());
        bare.SetParent(parent, false);
        bare.AddComponent<BoundaryCollider>();
        fx.Frames(1);
        for (int i = 0; i < cases.Length; i++)
            Assert.True(cases[i].expected == boxes[i].Size, $"case {i}: expected {cases[i].expected}, got {boxes[i].Size}");
        Assert.Contains(fx.Logged, e => e.Message == "BoundaryCollider on 'Loose': the parent is no rect node; nothing resized");
        Assert.Contains(fx.Logged, e => e.Message == "BoundaryCollider on 'Panel/Bare': no 2D box collider on the node; nothing resized");
    }

    [Fact]
    public void CSetUIOrderSortsItsSubtreeOnTheUiLayerAndItStillTakesClicks()
    {
        using var fx = new EngineFixture();
        var root = new Node("Canvas", new RectTransform());
        root.AddComponent<Canvas>();
        // Two panels over the whole screen: the later one is on top until the first gets its own order.
        Node Panel(string name)
        {
            var rt = new RectTransform();
            var node = new Node(name, rt);
            node.SetParent(root, false);
            rt.SetAnchors(Vector2.Zero, Vector2.One);
            rt.SizeDelta = Vector2.Zero;
            node.AddComponent<Image>();
            return node;
        }
        var raised = Panel("Raised");
        Panel("Plain");
        var own = raised.AddComponent<CSetUIOrder>();
        own.m_order = 7;
        var kept = Panel("Kept");
        var existing = kept.AddComponent<Canvas>();
        kept.AddComponent<CSetUIOrder>();
        fx.Frames(1);

        var canvas = raised.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal((7, "uiLayer", 1), (canvas.SortingOrder, canvas.SortingLayerName, canvas.SortingLayerIndex));
        Assert.Same(existing, kept.GetComponent<Canvas>());
        Assert.Equal((3, "uiLayer"), (existing.SortingOrder, existing.SortingLayerName));

        var hits = new List<RaycastResult>();
        UiRaycaster.RaycastAll(new Vector2(640, 360), hits);
        Assert.Equal("Raised", hits[0].Node?.Name);
        Assert.Equal("Kept", hits[1].Node?.Name);
    }
}
