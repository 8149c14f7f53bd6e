// Children in a grid of equal cells: cell size, spacing, padding, the corner and axis the first cells fill
// from, alignment of the whole grid, and a column or row count that is flexible or fixed.
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Turns the child count and cell metrics first into size requests for the layout above, then into
/// child rects. The base's layout pass runs horizontal input, horizontal layout, vertical input and
/// vertical layout in that order, and the code leans on it: with a flexible constraint the row
/// count is worked out from the rect's current width. The horizontal layout step only sizes the
/// children; the vertical one picks the column and row counts again from the final rect and places
/// every child. Property setters mark the layout dirty only when a value really changes.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order of the members matters: SetLayoutVertical reads the value modulo 2 as the
    /// right-hand side and divided by 2 as the lower side.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum ConstraintKind { Flexible, FixedColumnCount, FixedRowCount }

    Corner m_startCorner;
    Axis m_startAxis;
    Vector2 m_cellSize = new(100, 100), m_spacing;
    ConstraintKind m_constraint;
    int m_constraintCount = 2;

    public Corner StartCorner { get => m_startCorner; set { if (m_startCorner != value) { m_startCorner = value; SetDirty(); } } }
    /// <summary>Horizontal fills a row before the next; vertical fills a column first.</summary>
    public Axis StartAxis { get => m_startAxis; set { if (m_startAxis != value) { m_startAxis = value; SetDirty(); } } }
    public Vector2 CellSize { get => m_cellSize; set => Set(ref m_cellSize, value); }
    public Vector2 Spacing { get => m_spacing; set => Set(ref m_spacing, value); }
    public ConstraintKind Constraint { get => m_constraint; set { if (m_constraint != value) { m_constraint = value; SetDirty(); } } }
    /// <summary>
    /// Held at 1 or more because the count is used as a divisor in both the input and the layout
    /// steps.
    /// </summary>
    public int ConstraintCount { get => m_constraintCount; set => Set(ref m_constraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        int count = RectChildren.Count, minColumns, preferredColumns;
        // With fixed rows, 7 children in 3 rows give 2.33 and round up to 3 columns. The 0.001
        // taken off keeps a quotient that float rounding pushed just over a whole number from
        // adding an empty column.
        if (m_constraint == ConstraintKind.FixedColumnCount) minColumns = preferredColumns = m_constraintCount;
        else if (m_constraint == ConstraintKind.FixedRowCount) minColumns = preferredColumns = Mathf.CeilToInt(count / (float)m_constraintCount - 0.001f);
        else
        {
            minColumns = 1;
            // Prefers a roughly square grid, so 10 children ask for 4 columns, while the minimum
            // stays at a single column.
            preferredColumns = Mathf.CeilToInt(MathF.Sqrt(count));
        }
        // Each cell brings one gap and the last gap is taken off: 3 cells of 100 with spacing 10
        // need 320 plus padding. The flexible size of -1 means no opinion.
        SetLayoutInputForAxis(
            Padding.Horizontal + (m_cellSize.X + m_spacing.X) * minColumns - m_spacing.X,
            Padding.Horizontal + (m_cellSize.X + m_spacing.X) * preferredColumns - m_spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count, minRows;
        if (m_constraint == ConstraintKind.FixedColumnCount) minRows = Mathf.CeilToInt(count / (float)m_constraintCount - 0.001f);
        else if (m_constraint == ConstraintKind.FixedRowCount) minRows = m_constraintCount;
        else
        {
            float width = RectTransform.Rect.width;
            // One spacing is added to the width because the last column has no gap after it: 320
            // inside the padding, cells of 100 and spacing 10 give 330 / 110 = 3 columns. The
            // 0.001 stops rounding from losing a column that fits exactly.
            int columns = Math.Max(1, Mathf.FloorToInt((width - Padding.Horizontal + m_spacing.X + 0.001f) / (m_cellSize.X + m_spacing.X)));
            minRows = Mathf.CeilToInt(count / (float)columns);
        }
        float space = Padding.Vertical + (m_cellSize.Y + m_spacing.Y) * minRows - m_spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    protected override void SetLayoutHorizontal()
    {
        // Sizes first; positions need both axes and are set with the vertical pass.
        foreach (var child in RectChildren)
        {
            // Both anchors at the upper left corner make the size delta the child's actual size,
            // not an addition to a stretched one.
            child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            child.SizeDelta = m_cellSize;
        }
    }

    protected override void SetLayoutVertical()
    {
        var children = RectChildren;
        int count = children.Count;
        // The clamps below use the count as their upper limit, and Math.Clamp throws when that
        // limit is under 1.
        if (count == 0) return;
        var size = RectTransform.Rect.size;
        int cellsX = 1, cellsY = 1;
        if (m_constraint == ConstraintKind.FixedColumnCount)
        {
            cellsX = m_constraintCount;
            // Whole division rounded up: 7 children in 3 columns make 2 full rows and one more for
            // the last child.
            if (count > cellsX) cellsY = count / cellsX + (count % cellsX > 0 ? 1 : 0);
        }
        else if (m_constraint == ConstraintKind.FixedRowCount)
        {
            cellsY = m_constraintCount;
            if (count > cellsY) cellsX = count / cellsY + (count % cellsY > 0 ? 1 : 0);
        }
        else
        {
            // A step of zero or less can't be divided into the width, so the columns count as
            // unlimited and are cut down to the child count below.
            cellsX = m_cellSize.X + m_spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, Mathf.FloorToInt((size.X - Padding.Horizontal + m_spacing.X + 0.001f) / (m_cellSize.X + m_spacing.X)));
            cellsY = m_cellSize.Y + m_spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, Mathf.FloorToInt((size.Y - Padding.Vertical + m_spacing.Y + 0.001f) / (m_cellSize.Y + m_spacing.Y)));
        }

        int cornerX = (int)m_startCorner % 2, cornerY = (int)m_startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (m_startAxis == Axis.Horizontal)
        {
            perMainAxis = cellsX;
            // Only cells in use count towards the block that gets aligned: 2 children in a row
            // with room for 5 are centred as 2 cells.
            actualX = Math.Clamp(cellsX, 1, count);
            actualY = Math.Clamp(cellsY, 1, Mathf.CeilToInt(count / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, count);
            actualX = Math.Clamp(cellsX, 1, Mathf.CeilToInt(count / (float)perMainAxis));
        }

        var required = new Vector2(actualX * m_cellSize.X + (actualX - 1) * m_spacing.X, actualY * m_cellSize.Y + (actualY - 1) * m_spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int x, y;
            // With 3 cells to a row, child 4 lands at x = 1, y = 1.
            if (m_startAxis == Axis.Horizontal) { x = i % perMainAxis; y = i / perMainAxis; }
            else { x = i / perMainAxis; y = i % perMainAxis; }
            // Starting from the right mirrors the column inside the used block: with 3 columns, 0
            // becomes 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(children[i], 0, start.X + (m_cellSize.X + m_spacing.X) * x, m_cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (m_cellSize.Y + m_spacing.Y) * y, m_cellSize.Y);
        }
    }
}
