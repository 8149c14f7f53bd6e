// Layout groups: a grid of mixed children in every start corner and axis, the column and row constraints,
// rows and columns with flexible sizes, size fitting, and groups switched off leaving children in place.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI.Widgets;

/// <summary>
/// Checks where layout groups put their children and how large they make them, by building small
/// trees on a headless engine, running a frame and comparing rects. The grid tests share MixedGrid,
/// which supplies six cells to be placed plus one ignored and one inactive child, and Corners,
/// which turns the results into top-left offsets. The row and column tests build their own groups
/// and read sizes and offsets directly.
/// </summary>
public class LayoutGroupTests
{
    /// <summary>A 400x300 grid with cells 100x50, spacing (10, 5), padding left 5, right 5, top 8, bottom 8.</summary>
    static (GridLayoutGroup grid, List<RectTransform> cells, RectTransform ignored, RectTransform inactive) MixedGrid(UiTestEngine ui)
    {
        var gridRect = ui.Box("Grid", 0, 0, 400, 300);
        var grid = gridRect.Node.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new RectOffset(5, 5, 8, 8);
        // Holds only the six children the grid should place, in sibling order, so an index here is
        // also the position in the fill order. The two that must stay put are returned separately.
        var cells = new List<RectTransform>();
        // Mixed children: images of odd sizes and pivots, a bare rect, a text, a nested group, a layout element.
        cells.Add(ui.Panel("Image", 0, 0, 30, 30, gridRect).RectTransform);
        // The off-centre pivot separates the anchored position from the corner, so a grid that
        // lined up pivots instead of corners would fail.
        var pivoted = ui.Rect("Pivoted", gridRect, new Vector2(10, 10), pivot: new Vector2(0.2f, 0.7f));
        cells.Add(pivoted);
        // Larger than the whole grid, to show that a child's own size gives way to CellSize.
        cells.Add(ui.Rect("Bare", gridRect, new Vector2(500, 500)));
        var ignored = ui.Box("Ignored", 333, 222, 10, 10, gridRect);
        ignored.Node.AddComponent<LayoutElement>().IgnoreLayout = true;
        var text = ui.Rect("Text", gridRect, new Vector2(80, 20));
        text.Node.AddComponent<Text>().text = "label";
        cells.Add(text);
        var inactive = ui.Box("Inactive", 1, 2, 3, 4, gridRect);
        inactive.Node.SetActive(false);
        var nested = ui.Rect("Nested", gridRect, new Vector2(60, 60));
        nested.Node.AddComponent<HorizontalLayoutGroup>();
        ui.Panel("Inner", 0, 0, 10, 10, nested);
        cells.Add(nested);
        var sized = ui.Rect("Sized", gridRect, new Vector2(70, 70));
        // Must not widen the cell: the grid gives each placed child its CellSize, whatever width
        // the child prefers.
        sized.Node.AddComponent<LayoutElement>().PreferredWidth = 300;
        cells.Add(sized);
        return (grid, cells, ignored, inactive);
    }

    /// <summary>Top-left corners of the cells relative to the grid's top-left, y down.</summary>
    static (float x, float y)[] Corners(List<RectTransform> cells) => cells.Select(c =>
    {
        // The anchored position locates the pivot and the rect is measured from the pivot, so
        // adding xMin and yMax gives the left and top edges. For the cell with pivot (0.2, 0.7),
        // xMin is -20 and yMax is 15; at position (135, -23) its corner is (115, 8).
        var r = c.Rect;
        var p = c.AnchoredPosition;
        // Rounding to three decimals absorbs float error, so corners can be compared exactly or as
        // text.
        return (MathF.Round(p.X + r.xMin, 3), MathF.Round(-(p.Y + r.yMax), 3));
    }).ToArray();

    /// <summary>
    /// Each row ends with the expected corners in child order. Columns step by 100 + 10 = 110 from
    /// x = 5 and rows by 50 + 5 = 55 from y = 8. Another start corner reverses the order within the
    /// occupied block, which itself stays at the grid's top-left: LowerRight with a vertical axis
    /// has two columns of five rows, so it starts at 115,228, climbs to 115,8 and puts the sixth
    /// cell at 5,228.
    /// </summary>
    public static TheoryData<GridLayoutGroup.Corner, GridLayoutGroup.Axis, GridLayoutGroup.ConstraintKind, int, string> Cases => new()
    {
        // Flexible: three columns fit in 400 (5 + 3 x 110 - 10 + 5 = 330 <= 400).
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.ConstraintKind.Flexible, 0, "5,8 115,8 225,8 5,63 115,63 225,63" },
        { GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.ConstraintKind.Flexible, 0, "225,8 115,8 5,8 225,63 115,63 5,63" },
        { GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.ConstraintKind.Flexible, 0, "5,63 115,63 225,63 5,8 115,8 225,8" },
        // Vertical start axis: columns fill first; 5 rows fit in 300, so six cells take two columns.
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.ConstraintKind.Flexible, 0, "5,8 5,63 5,118 5,173 5,228 115,8" },
        { GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.ConstraintKind.Flexible, 0, "115,228 115,173 115,118 115,63 115,8 5,228" },
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.ConstraintKind.FixedColumnCount, 2, "5,8 115,8 5,63 115,63 5,118 115,118" },
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.ConstraintKind.FixedRowCount, 2, "5,8 115,8 225,8 5,63 115,63 225,63" },
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.ConstraintKind.FixedRowCount, 3, "5,8 5,63 5,118 115,8 115,63 115,118" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_grid_of_mixed_children_fills_from_its_start_corner_along_its_start_axis(
        GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, GridLayoutGroup.ConstraintKind constraint, int count, string expected)
    {
        using var ui = new UiTestEngine(800, 600);
        var (grid, cells, ignored, inactive) = MixedGrid(ui);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = constraint;
        // Zero marks the flexible cases, which leave the count as it is.
        if (count > 0) grid.ConstraintCount = count;
        ui.Frame();

        // The expected offsets are whole numbers, so their text has no decimal separator that
        // could vary with the culture.
        Assert.Equal(expected, string.Join(" ", Corners(cells).Select(c => $"{c.x},{c.y}")));
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 50), c.Rect.size));
        // Box takes y downward but the position stores it upward, so 222 reads back as -222.
        Assert.Equal(new Vector2(333, -222), ignored.AnchoredPosition);   // left where it was
        Assert.Equal(new Vector2(1, -2), inactive.AnchoredPosition);
    }

    [Fact]
    public void Child_alignment_centres_the_grid_and_a_fitter_sizes_it_to_its_rows()
    {
        using var ui = new UiTestEngine(800, 600);
        var (grid, cells, _, _) = MixedGrid(ui);
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        grid.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        // Six cells in three columns make two rows: 5 + 3 * 100 + 2 * 10 + 5 = 330 wide and 8 + 2
        // * 50 + 5 + 8 = 121 high.
        grid.ConstraintCount = 3;
        ui.Frame();
        // 330 wide and 121 high with padding, centred in 400 x 300: 35 and 89.5 of surplus before.
        Assert.Equal((40f, 97.5f), Corners(cells)[0]);

        var fitter = grid.Node.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The column count is fixed, so the minimum width already covers all three columns.
        fitter.HorizontalFit = ContentSizeFitter.FitMode.MinSize;
        ui.Frame();
        Assert.Equal(new Vector2(330, 121), grid.RectTransform.Rect.size);
        // The fitted grid has no surplus left to centre in, so the first cell moves from (40,
        // 97.5) back to the padding.
        Assert.Equal((5f, 8f), Corners(cells)[0]);
    }

    [Fact]
    public void Switched_off_groups_and_fitters_leave_children_and_size_as_they_were()
    {
        using var ui = new UiTestEngine(800, 600);
        var (grid, cells, _, _) = MixedGrid(ui);
        var fitter = grid.Node.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        ui.Frame();
        var before = Corners(cells);
        var size = grid.RectTransform.Rect.size;

        // Both go off before the tree changes. Adding "Late" and hiding the first cell would
        // otherwise move the remaining cells up one place.
        grid.Enabled = false;
        fitter.Enabled = false;
        ui.Box("Late", 0, 0, 10, 10, grid.RectTransform);
        cells[0].Node.SetActive(false);
        ui.Frame();
        Assert.Equal(before, Corners(cells));
        Assert.Equal(size, grid.RectTransform.Rect.size);

        // Nothing else is touched before the frame, so this shows that enabling a grid is enough
        // to make it lay out again.
        grid.Enabled = true;
        ui.Frame();
        Assert.Equal((5f, 8f), Corners(cells)[1]);   // the first cell is inactive now: the second takes its place
    }

    [Fact]
    public void A_grid_switched_off_in_the_frame_it_was_built_still_leaves_its_children_laid_out()
    {
        using var ui = new UiTestEngine(800, 600);
        var (grid, cells, _, _) = MixedGrid(ui);
        var fitter = grid.Node.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        grid.Enabled = false;
        fitter.Enabled = false;
        ui.Frame();
        // MixedGrid leaves corner, axis and constraint at their defaults, and the result matches
        // the UpperLeft, Horizontal, Flexible case.
        Assert.Equal("5,8 115,8 225,8 5,63 115,63 225,63", string.Join(" ", Corners(cells).Select(c => $"{c.x},{c.y}")));
        Assert.Equal(300f, grid.RectTransform.Rect.height);   // the fitter was off before it ever ran
    }

    [Fact]
    public void A_row_shares_surplus_width_by_flexible_size_and_a_column_stacks_with_spacing()
    {
        using var ui = new UiTestEngine(800, 600);
        var row = ui.Box("Row", 0, 0, 500, 40);
        var h = row.Node.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        h.Padding = new RectOffset(10, 10, 0, 0);
        // With forced expansion off, surplus width goes only to children with a flexible width, so
        // the first child stays at its preferred 100.
        h.ChildForceExpandWidth = false;
        var fixedChild = ui.Rect("Fixed", row);
        var fe = fixedChild.Node.AddComponent<LayoutElement>();
        fe.MinWidth = 50;
        fe.PreferredWidth = 100;
        var flex1 = ui.Rect("Flex1", row);
        flex1.Node.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var flex3 = ui.Rect("Flex3", row);
        flex3.Node.AddComponent<LayoutElement>().FlexibleWidth = 3;
        ui.Frame();
        // 500 - 20 padding - 20 spacing - 100 preferred = 360 surplus, shared 1 : 3.
        Assert.Equal(new[] { 100f, 90f, 270f }, new[] { fixedChild, flex1, flex3 }.Select(c => c.Rect.width).ToArray());
        // Left edges follow from the widths: 10 padding, then 10 + 100 + 10 = 120, then 120 + 90 +
        // 10 = 220. The last child ends at 490, which leaves the right padding of 10.
        Assert.Equal(new[] { 10f, 120f, 220f }, new[] { fixedChild, flex1, flex3 }.Select(c => c.AnchoredPosition.X + c.Rect.xMin).ToArray());

        var column = ui.Box("Column", 0, 100, 200, 400);
        var v = column.Node.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 4;
        // The children keep their own heights of 30 and 50, so B starts at 30 + 4 = 34.
        v.ChildControlHeight = false;
        v.ChildForceExpandHeight = false;
        var a = ui.Rect("A", column, new Vector2(10, 30));
        var b = ui.Rect("B", column, new Vector2(10, 50));
        ui.Frame();
        Assert.Equal(new[] { 0f, 34f }, new[] { a, b }.Select(c => -(c.AnchoredPosition.Y + c.Rect.yMax)).ToArray());
        // Only height control was turned off; the width is still set by the column, which
        // stretches A from 10 to 200.
        Assert.Equal(200f, a.Rect.width);
    }

    [Fact]
    public void Texts_and_images_give_groups_their_preferred_sizes()
    {
        using var ui = new UiTestEngine(800, 600);
        var column = ui.Box("Column", 0, 0, 300, 500);
        var v = column.Node.AddComponent<VerticalLayoutGroup>();
        // The column is 500 high, and forced expansion would hand its spare height to the children
        // instead of leaving them at their preferred heights.
        v.ChildForceExpandHeight = false;
        var one = ui.Rect("One", column).Node.AddComponent<Text>();
        one.text = "one line";
        var two = ui.Rect("Two", column).Node.AddComponent<Text>();
        two.text = "first line\nsecond line";
        var image = ui.Rect("Image", column).Node.AddComponent<Image>();
        image.Sprite = Sprite.Whole(new Texture(64, 32));
        ui.Frame();
        ui.Frame();
        Assert.True(one.RectTransform.Rect.height > 10, $"one line got {one.RectTransform.Rect.height}");
        // Zero decimals compares whole units, so the two-line height may differ from twice one
        // line by a fraction.
        Assert.Equal(2 * one.RectTransform.Rect.height, two.RectTransform.Rect.height, 0);
        Assert.Equal(one.PreferredHeight, one.RectTransform.Rect.height, 3);
        Assert.Equal(32f, image.RectTransform.Rect.height);
        Assert.Equal(300f, image.RectTransform.Rect.width);   // widths still follow the column
    }
}
