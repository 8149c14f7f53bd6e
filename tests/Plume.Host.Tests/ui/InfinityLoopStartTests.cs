// The endless loop's start-up with a count set on the component before its first frame (as a scene stores it, which
// scripts cannot): children past the count are hidden and the content loses their lines.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host.Tests;

public class InfinityLoopStartTests
{
    static RectTransform TopLeft(string name, Node parent, Vector2 size)
    {
        var rt = new RectTransform();
        new Node(name, rt).SetParent(parent, false);
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = size;
        return rt;
    }

    [Theory]
    [InlineData(4, 4, 100.1f)]    // two empty lines of 50
    [InlineData(6, 6, 200.1f)]    // the items fill the children
    [InlineData(100, 6, 200.1f)]  // the default count
    public void Children_past_the_count_are_hidden_and_their_lines_taken_off(int amount, int shown, float height)
    {
        using var host = new HeadlessHost();
        var canvas = new Node("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var view = TopLeft("Loop", canvas, new Vector2(200, 200));
        var scroll = view.Node.AddComponent<ScrollView>();
        var viewport = TopLeft("Viewport", view.Node, new Vector2(200, 200));
        var content = TopLeft("Content", viewport.Node, new Vector2(200, 200));
        var grid = content.Node.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 50);
        grid.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        grid.ConstraintCount = 1;
        for (int i = 0; i < 6; i++) TopLeft("Item" + i, content.Node, new Vector2(50, 50));
        scroll.Content = content;
        var loop = content.Node.AddComponent<CInfinityLoopComponent>();
        loop.m_nAmount = amount;
        host.Engine.RunFrame();

        Assert.Equal(shown, content.Node.Children.Count(c => c.ActiveSelf));
        Assert.Equal(200.1f, content.SizeDelta.X, 3);
        Assert.Equal(height, content.SizeDelta.Y, 3);
        Assert.Equal(-150, ((RectTransform)content.Node.GetChild(3).Transform).AnchoredPosition.Y);
        Assert.False(grid.Enabled, "the grid is switched off: the component moves the children from here on");
    }
}
