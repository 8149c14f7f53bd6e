// The demo's lists screen, opened from the first screen: the five list views built and filled from Lua, scrolled,
// clicked and paged through the scripted pointer.
using Plume.Engine;
using Plume.Host;

namespace Plume.Cli.Tests.Demo;

public class DemoListsTests
{
    /// <summary>
    /// The path is relative to the cell, such as "Number/Label" for a nested text. A missing node
    /// or component throws here and fails the test.
    /// </summary>
    static string Label(Node cell, string path = "Label") => cell.Find(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_lists_screen_fills_scrolls_and_pages_its_lists()
    {
        using var game = FirstScreenTests.Started("plume://chat?port=1");
        game.Click(game.MenuButton("列表 Lists"));
        var screen = game.Find("ListsScreen");
        Assert.True(screen.ActiveSelf);

        var inventory = game.Find("ListsScreen/Inventory/Content");
        var shown = inventory.Children.Where(c => c.ActiveSelf).ToList();
        Assert.InRange(shown.Count, 20, 28);
        // Cells are named by zero-based index while the number shown starts at 1. The count is
        // number * 37 % 99 + 1, so item 1 gives 38.
        Assert.Equal(("1", "×38"), (Label(inventory.Find("0")!, "Number/Label"), Label(inventory.Find("0")!, "Count/Label")));
        game.Drag("ListsScreen/Inventory", 0, 400);
        game.Frames(60);
        // Active cells only, with their names read as item indices; a minimum of 12 means items 0
        // to 11 have left the view.
        var after = inventory.Children.Where(c => c.ActiveSelf).Select(c => int.Parse(c.Name)).ToList();
        Assert.True(after.Min() >= 12, $"the grid scrolled past its first lines: {string.Join(",", after)}");
        Assert.True(inventory.ChildCount <= 40, $"cells are recycled, not made per item: {inventory.ChildCount}");
        var inventoryList = game.Find("ListsScreen/Inventory").GetComponent<UILoopScrollView>()!;
        inventoryList.ToItem(9996);
        game.Frames(2);
        // Index 9999 shows number 10000; 370000 % 99 is 37, so its count is 38 again.
        Assert.Equal(("10000", "×" + (10000 * 37 % 99 + 1)), (Label(inventory.Find("9999")!, "Number/Label"), Label(inventory.Find("9999")!, "Count/Label")));

        var groups = game.Find("ListsScreen/Groups/Content");
        Assert.Equal("第 1 组 Group 1 (3)", Label(groups.Find("0")!));
        game.Click("ListsScreen/Groups/Content/0");
        // LoggedLine compares whole lines, so the script's message must match exactly.
        Assert.True(game.LoggedLine("ListsScreen: 分组 groups: group 1 closed"), string.Join("\n", game.Logged.TakeLast(5)));

        game.Drag("ListsScreen/Pager", -60, 0);
        Assert.True(game.LoggedLine("ListsScreen: 翻页 pager: page 2"), string.Join("\n", game.Logged.TakeLast(5)));
        Assert.Equal(5, game.Find("ListsScreen/Pager/m_ObjNavigation").ChildCount);

        game.Click("ListsScreen/Right");
        // Gives the carousel time to slide; the position is then compared to one decimal place.
        game.Frames(30);
        Assert.Equal(-110, ((RectTransform)game.Find("ListsScreen/Carousel/Content").Transform).AnchoredPosition.X, 1);

        game.Drag("ListsScreen/Endless", 0, 60);
        // Row0 is a row node whose entry changes as the list moves, so the label is checked, not
        // the node's name.
        Assert.Equal("第 9 条 Entry 9", Label(game.Find("ListsScreen/Endless/Viewport/Content/Row0")));

        game.Click("ListsScreen/Back");
        Assert.False(screen.ActiveSelf);
    }
}
