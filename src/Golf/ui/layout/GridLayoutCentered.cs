/*
 * Lays out children in two stages: the Calculate methods report the width and height the grid
 * wants, then SetLayoutHorizontal sizes the cells and SetLayoutVertical places them on both axes.
 * Each counting method works out columns or rows afresh from the constraint and the number of
 * children, so a change to the counting rules must be made in all three. With Flexible, the height
 * and the placement read the group's current rectangle, so its width has to be settled before they
 * run.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A grid of equal cells whose last, incomplete line (row, or column with a vertical start axis)
/// is centred under the full ones instead of starting at the corner. Cells fill from
/// <see cref="startCorner"/> along <see cref="startAxis"/>; <see cref="constraint"/> fixes the
/// number of columns or rows, or (Flexible) fits as many as the group's size holds.
/// </summary>
public sealed class GridLayoutCentered : LayoutGroup
{
    /// <summary>
    /// The numbers carry meaning: SetLayoutVertical reads value % 2 as right and value / 2 as
    /// lower, so renumbering the corners would mirror the wrong axis.
    /// </summary>
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

#pragma warning disable IDE1006 // the names these fields are known by
    private Corner m_StartCorner = Corner.UpperLeft;
    private Axis m_StartAxis = Axis.Horizontal;
    private Vector2 m_CellSize = new(100f, 100f);
    private Vector2 m_Spacing = Vector2.Zero;
    private Constraint m_Constraint = Constraint.Flexible;
    private int m_ConstraintCount = 2;
#pragma warning restore IDE1006

    public Corner startCorner
    {
        get => m_StartCorner;
        set => SetProperty(ref m_StartCorner, value);
    }

    public Axis startAxis
    {
        get => m_StartAxis;
        set => SetProperty(ref m_StartAxis, value);
    }

    public Vector2 cellSize
    {
        get => m_CellSize;
        set => SetProperty(ref m_CellSize, value);
    }

    public Vector2 spacing
    {
        get => m_Spacing;
        set => SetProperty(ref m_Spacing, value);
    }

    public Constraint constraint
    {
        get => m_Constraint;
        set => SetProperty(ref m_Constraint, value);
    }

    /// <summary>Columns or rows for the fixed constraints; at least 1.</summary>
    public int constraintCount
    {
        get => m_ConstraintCount;
        // The floor of 1 matters because the layout methods divide the number of children by this
        // count.
        set => SetProperty(ref m_ConstraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int children = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (m_Constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = m_ConstraintCount;
                break;
            case Constraint.FixedRowCount:
                // Seven children in three rows need 7 / 3 = 2.33, rounded up to 3 columns.
                minColumns = preferredColumns = (int)MathF.Ceiling(children / (float)m_ConstraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // The square root aims at a roughly square grid: ten children give 3.16, so 4
                // columns are preferred, while the minimum stays at one.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(children));
                break;
        }
        // Each column brings its cell and one spacing, and the surplus spacing is taken off again:
        // three columns of 100 with spacing 10 need 3 * 110 - 10 = 320, plus padding.
        SetLayoutInputForAxis(
            padding.horizontal + (m_CellSize.X + m_Spacing.X) * minColumns - m_Spacing.X,
            padding.horizontal + (m_CellSize.X + m_Spacing.X) * preferredColumns - m_Spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int children = rectChildren.Count;
        int rows;
        switch (m_Constraint)
        {
            case Constraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(children / (float)m_ConstraintCount - 0.001f);
                break;
            case Constraint.FixedRowCount:
                rows = m_ConstraintCount;
                break;
            default:
                float width = RectTransform.Rect.Width;
                // One spacing is added to the room because the last cell has none after it: a
                // width of 320 without padding, cells of 100 and spacing 10 give 330 / 110 = 3
                // columns. The 0.001 keeps a rounding error from losing a column that just fits.
                int columns = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + m_Spacing.X + 0.001f) / (m_CellSize.X + m_Spacing.X)));
                rows = (int)MathF.Ceiling(children / (float)columns);
                break;
        }
        float height = padding.vertical + (m_CellSize.Y + m_Spacing.Y) * rows - m_Spacing.Y;
        // Minimum and preferred height are equal, since the number of rows is already decided
        // here.
        SetLayoutInputForAxis(height, height, -1f, 1);
    }

    /// <summary>Every cell anchored at the top-left with the cell size.</summary>
    public override void SetLayoutHorizontal()
    {
        // Positions wait for SetLayoutVertical, because wrapping and centring may need both
        // dimensions of the group.
        foreach (RectTransform child in rectChildren)
        {
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = m_CellSize;
        }
    }

    public override void SetLayoutVertical()
    {
        int children = rectChildren.Count;
        // Without children, Math.Clamp below would get a maximum of 0 under its minimum of 1 and
        // throw.
        if (children == 0) return;
        Vector2 size = RectTransform.Rect.Size;

        int cellsX, cellsY;
        switch (m_Constraint)
        {
            case Constraint.FixedColumnCount:
                cellsX = m_ConstraintCount;
                cellsY = (int)MathF.Ceiling(children / (float)cellsX - 0.001f);
                break;
            case Constraint.FixedRowCount:
                cellsY = m_ConstraintCount;
                cellsX = (int)MathF.Ceiling(children / (float)cellsY - 0.001f);
                break;
            default:
                // FitCount returns int.MaxValue when cell plus spacing is zero or less; the clamps
                // below bring that down to what the children need.
                cellsX = FitCount(size.X - padding.horizontal, m_CellSize.X, m_Spacing.X);
                cellsY = FitCount(size.Y - padding.vertical, m_CellSize.Y, m_Spacing.Y);
                break;
        }

        int cornerX = (int)m_StartCorner % 2;
        int cornerY = (int)m_StartCorner / 2;
        int perLine, actualX, actualY;
        if (m_StartAxis == Axis.Horizontal)
        {
            // perLine decides where the children wrap, while actualX and actualY measure the block
            // they occupy. Four fixed columns with three children keep perLine at 4 but give
            // actualX = 3, so the empty column doesn't widen the block.
            perLine = cellsX;
            actualX = Math.Clamp(cellsX, 1, children);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(children / (float)cellsX));
        }
        else
        {
            perLine = cellsY;
            actualY = Math.Clamp(cellsY, 1, children);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(children / (float)cellsY));
        }

        bool horizontal = m_StartAxis == Axis.Horizontal;
        int lineFull = horizontal ? actualX : actualY;
        // A remainder of 0 means the last line is full, so it counts as lineFull: with three per
        // line, seven children leave 1 and six leave 3.
        int lastCount = children % lineFull == 0 ? lineFull : children % lineFull;
        float cellAlong = horizontal ? m_CellSize.X : m_CellSize.Y;
        float spacingAlong = horizontal ? m_Spacing.X : m_Spacing.Y;
        float lastLength = cellAlong * lastCount + spacingAlong * (lastCount - 1);

        var required = new Vector2(
            actualX * m_CellSize.X + (actualX - 1) * m_Spacing.X,
            actualY * m_CellSize.Y + (actualY - 1) * m_Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        // Half of the room the last line leaves free: seven cells of 100 in three columns with
        // spacing 10 give (320 - 100) / 2 = 110, which moves the lone cell to the middle column.
        float shift = ((horizontal ? required.X : required.Y) - lastLength) * 0.5f;

        for (int i = 0; i < children; i++)
        {
            // Position within the line and number of the line: with three per line, child 7 gets
            // along = 1 and across = 2.
            int along = i % perLine, across = i / perLine;
            int column = horizontal ? along : across;
            int row = horizontal ? across : along;
            // The shift goes to the line filled last (counted before mirroring, so a lower or right
            // start corner centres its last line too) and, along a mirrored axis, the other way.
            bool lastLine = horizontal ? row == cellsY - 1 : column == cellsX - 1;
            // Mirroring swaps the order within the occupied block: of three columns, 0 becomes 2
            // and 2 becomes 0, so filling starts at the right.
            if (cornerX == 1) column = actualX - 1 - column;
            if (cornerY == 1) row = actualY - 1 - row;

            float y = start.Y + row * (m_CellSize.Y + m_Spacing.Y);
            if (!horizontal && lastLine) y += cornerY == 1 ? -shift : shift;
            float x = start.X + column * (m_CellSize.X + m_Spacing.X);
            if (horizontal && lastLine) x += cornerX == 1 ? -shift : shift;
            SetChildAlongAxis(rectChildren[i], 1, y, m_CellSize.Y);
            SetChildAlongAxis(rectChildren[i], 0, x, m_CellSize.X);
        }
    }

    /// <summary>How many cells of size with spacing fit in length; every one fits when a cell takes no room.</summary>
    private static int FitCount(float length, float cell, float gap) =>
        cell + gap <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((length + gap + 0.001f) / (cell + gap)));
}
