/*
 * Builds UI groups on a test stage, runs a layout pass and compares the children's rectangles with
 * sums done by hand. The Group and Child helpers create the objects, Grid adds a fixed set of
 * cells, and Box turns the result into left, top, width and height measured from the top-left of
 * the screen. Group places its rectangle in that same corner, so the expected numbers are also
 * offsets inside the group. Most tests force the layout at once; one relies on the stage's frame
 * step instead. The children must exist and the group's settings must be in place before the pass
 * whose result is read.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Horizontal and vertical groups and the centred grid, checked against positions worked by hand.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class LayoutGroupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own stage
    /// and Dispose tears it down afterwards.
    /// </summary>
    private readonly UiStage ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>A group's rectangle with its top-left corner at the screen's top-left.</summary>
    private T Group<T>(float width, float height) where T : LayoutGroup, new()
    {
        var obj = new SceneObject(typeof(T).Name, ui.Root);
        RectTransform rect = RectTransform.Ensure(obj);
        // With both anchors and the pivot at (0, 1), a zero position means the parent's top-left
        // corner and SizeDelta is the plain width and height.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The default of -1 adds no LayoutElement, so the layout has only the child's own 30 x 30
    /// rectangle to go by.
    /// </summary>
    private static RectTransform Child(LayoutGroup group, string name, float preferredWidth = -1f)
    {
        var obj = new SceneObject(name, group.Transform);
        RectTransform rect = RectTransform.Ensure(obj);
        rect.SizeDelta = new Vector2(30f, 30f);
        if (preferredWidth >= 0f) obj.AddComponent<LayoutElement>().preferredWidth = preferredWidth;
        return rect;
    }

    /// <summary>The child's left and top, measured from the screen's top-left (y downward), and its size.</summary>
    private static (float Left, float Top, float Width, float Height) Box(RectTransform rect)
    {
        // Corners run bottom-left, top-left, top-right, bottom-right with y upward, so the top is
        // the stage height less the y of corner 1.
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (Round(corners[1].X), Round(UiStage.Height - corners[1].Y), Round(corners[2].X - corners[1].X), Round(corners[1].Y - corners[0].Y));
    }

    /// <summary>
    /// Rounding to two decimals lets the tuples be compared for exact equality despite float error
    /// in the corners.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 2);

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 68f, 136f)]
    [InlineData(TextAnchor.MiddleCenter, 97f, 155f, 223f)]
    [InlineData(TextAnchor.LowerRight, 184f, 242f, 310f)]
    public void Three_children_with_padding_and_spacing_land_where_worked_by_hand(TextAnchor alignment, float x0, float x1, float x2)
    {
        HorizontalLayoutGroup group = Group<HorizontalLayoutGroup>(400f, 100f);
        group.padding = new RectOffset(10, 20, 5, 5);
        group.spacing = 8f;
        group.childAlignment = alignment;
        // With expansion left on, the spare 174 units would widen the children, as in the next
        // test, and there would be nothing left to align.
        group.childForceExpandWidth = false;
        RectTransform a = Child(group, "a", 50f), b = Child(group, "b", 60f), c = Child(group, "c", 70f);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);

        // Preferred 10 + 50 + 8 + 60 + 8 + 70 + 20 = 226 of 400: the row moves by 174 times the alignment.
        Assert.Equal(226f, group.preferredWidth);
        // The height is 100 - 5 - 5 = 90 under each alignment: the children fill the padded
        // height, so the upper, middle and lower settings move nothing vertically.
        Assert.Equal((x0, 5f, 50f, 90f), Box(a));
        Assert.Equal((x1, 5f, 60f, 90f), Box(b));
        Assert.Equal((x2, 5f, 70f, 90f), Box(c));
    }

    [Fact]
    public void Flexible_children_share_the_space_left_after_their_preferred_widths()
    {
        HorizontalLayoutGroup group = Group<HorizontalLayoutGroup>(400f, 100f);
        group.padding = new RectOffset(10, 20, 5, 5);
        group.spacing = 8f;
        RectTransform a = Child(group, "a", 50f), b = Child(group, "b", 60f), c = Child(group, "c", 70f);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);

        // 174 left over, 58 each.
        Assert.Equal((10f, 5f, 108f, 90f), Box(a));
        // Each left edge follows from the one before: 10 + 108 + 8 = 126, then 126 + 118 + 8 =
        // 252. The last child ends at 380, which leaves the right padding of 20.
        Assert.Equal((126f, 5f, 118f, 90f), Box(b));
        Assert.Equal((252f, 5f, 128f, 90f), Box(c));
    }

    [Fact]
    public void A_layout_elements_preferred_width_wins_over_the_childs_own_size_and_over_elements_without_an_opinion()
    {
        VerticalLayoutGroup group = Group<VerticalLayoutGroup>(300f, 200f);
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        RectTransform child = Child(group, "a", 120f);
        // The child now has two layout elements. This one has the higher priority but sets no
        // preferred size, so it must not hide the 120 given by the first.
        LayoutElement silent = child.SceneObject.AddComponent<LayoutElement>();
        silent.layoutPriority = 5;
        child.SceneObject.GetComponent<LayoutElement>()!.preferredHeight = 40f;

        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);

        Assert.Equal((0f, 0f, 120f, 40f), Box(child));
        // Axis 0 is the horizontal one. The answer is the element's 120, not the child's own width
        // of 30.
        Assert.Equal(120f, LayoutUtility.GetPreferredSize(child, 0));
    }

    [Fact]
    public void A_child_added_later_is_laid_out_by_the_next_frame()
    {
        VerticalLayoutGroup group = Group<VerticalLayoutGroup>(300f, 200f);
        group.spacing = 10f;
        group.childControlHeight = false;
        group.childForceExpandHeight = false;
        Child(group, "a");
        // This frame lays the group out with one child, so the second child has to trigger a fresh
        // layout by being added; nothing here forces a rebuild.
        ui.Step();
        RectTransform later = Child(group, "b");

        ui.Step();

        // The height is not controlled, so the first child keeps its 30 and the second starts at
        // 30 + 10 = 40. The width is still stretched to the group's 300.
        Assert.Equal((0f, 40f, 300f, 30f), Box(later));
    }

    /// <summary>A grid of 100 x 50 cells 10 and 5 apart.</summary>
    private GridLayoutCentered Grid(int cells, int count, float width = 430f, float height = 300f,
        GridLayoutCentered.Constraint constraint = GridLayoutCentered.Constraint.FixedColumnCount,
        GridLayoutCentered.Corner corner = GridLayoutCentered.Corner.UpperLeft,
        GridLayoutCentered.Axis axis = GridLayoutCentered.Axis.Horizontal)
    {
        // The default width of 430 holds four columns exactly: 4 x 100 + 3 x 10.
        GridLayoutCentered grid = Group<GridLayoutCentered>(width, height);
        grid.cellSize = new Vector2(100f, 50f);
        grid.spacing = new Vector2(10f, 5f);
        grid.constraint = constraint;
        grid.constraintCount = count;
        grid.startCorner = corner;
        grid.startAxis = axis;
        for (int i = 0; i < cells; i++) Child(grid, "cell" + i);
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.RectTransform);
        return grid;
    }

    private static float[] Lefts(GridLayoutCentered grid) =>
        grid.rectChildren.Select(c => Box(c).Left).ToArray();

    private static float[] Tops(GridLayoutCentered grid) =>
        grid.rectChildren.Select(c => Box(c).Top).ToArray();

    [Fact]
    public void Four_cells_in_rows_of_four_need_no_shift()
    {
        GridLayoutCentered grid = Grid(4, 4);
        Assert.Equal([0f, 110f, 220f, 330f], Lefts(grid));
        Assert.Equal([0f, 0f, 0f, 0f], Tops(grid));
        Assert.Equal((0f, 0f, 100f, 50f), Box(grid.rectChildren[0]));
    }

    [Fact]
    public void A_fifth_cell_in_rows_of_four_is_centred_under_the_row()
    {
        GridLayoutCentered grid = Grid(5, 4);
        // E = (4 x 100 + 3 x 10 - 100) / 2 = 165.
        Assert.Equal([0f, 110f, 220f, 330f, 165f], Lefts(grid));
        // The second row starts one cell and one gap down, 50 + 5 = 55, and the two rows together
        // need 2 x 50 + 5 = 105.
        Assert.Equal([0f, 0f, 0f, 0f, 55f], Tops(grid));
        Assert.Equal(105f, grid.preferredHeight);
        Assert.Equal(430f, grid.preferredWidth);
    }

    [Fact]
    public void Seven_cells_in_rows_of_three_put_the_last_under_the_middle_column()
    {
        // The rows hold 3, 3 and 1 cells. The last shifts by (3 x 100 + 2 x 10 - 100) / 2 = 110,
        // which is also the left edge of column two.
        GridLayoutCentered grid = Grid(7, 3);
        Assert.Equal([0f, 110f, 220f, 0f, 110f, 220f, 110f], Lefts(grid));
        Assert.Equal([0f, 0f, 0f, 55f, 55f, 55f, 110f], Tops(grid));
    }

    [Fact]
    public void A_flexible_grid_taller_than_its_rows_does_not_centre_its_last_filled_row()
    {
        // Under Flexible the count of 2 has no say: the width of 430 gives four columns. A height
        // of 500 has room for nine rows (9 x 50 + 8 x 5 = 490) while two are used, and the lone
        // fifth cell stays at the left.
        GridLayoutCentered grid = Grid(5, 2, height: 500f, constraint: GridLayoutCentered.Constraint.Flexible);
        Assert.Equal([0f, 110f, 220f, 330f, 0f], Lefts(grid));
    }

    [Fact]
    public void A_lower_right_start_mirrors_the_cells_and_still_centres_the_line_filled_last()
    {
        GridLayoutCentered grid = Grid(5, 4, corner: GridLayoutCentered.Corner.LowerRight);

        // Filling starts at the right of the lower row, so the first four cells run leftward at
        // top 55. The fifth goes into the row above, at top 0, with the same centring shift of
        // 165.
        Assert.Equal([330f, 220f, 110f, 0f, 165f], Lefts(grid));
        Assert.Equal([55f, 55f, 55f, 55f, 0f], Tops(grid));
    }

    [Fact]
    public void A_vertical_start_axis_centres_the_last_column()
    {
        GridLayoutCentered grid = Grid(4, 3, constraint: GridLayoutCentered.Constraint.FixedRowCount, axis: GridLayoutCentered.Axis.Vertical);

        // Columns of three 160 tall: the lone fourth cell moves down by (160 - 50) / 2 = 55.
        Assert.Equal([0f, 0f, 0f, 110f], Lefts(grid));
        Assert.Equal([0f, 55f, 110f, 55f], Tops(grid));
    }

    [Fact]
    public void A_constraint_count_of_zero_is_stored_as_one()
    {
        GridLayoutCentered grid = Group<GridLayoutCentered>(100f, 100f);
        grid.constraintCount = 0;
        // The value is read back with no layout pass in between, so the lower bound of one belongs
        // to the property itself and holds for zero and for negative counts.
        Assert.Equal(1, grid.constraintCount);
        grid.constraintCount = -4;
        Assert.Equal(1, grid.constraintCount);
    }
}
