/*
 * Exercises a virtual list, whose content is as high as all its rows while row objects exist only
 * for those in or near the viewport. MakeList wires the scroll rect, size fitter, virtual layout
 * group and UIList together, and records rows through the list's created and hidden events. Tests
 * move the content, run frames so that the list catches up, then compare visible indices and
 * object counts. The last two tests use the virtual layout groups directly, without a list.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIListTests : IDisposable
{
    private readonly UiFixture ui = new();
    private static readonly Vector2 Centre = new(540, 960);
    /// <summary>
    /// Counts the row factory's calls. It starts at zero for each test, as xUnit makes a new
    /// instance, and stays small only while rows are recycled.
    /// </summary>
    private int made;

    public void Dispose() => ui.Dispose();

    /// <summary>A 400x300 viewport over a vertical list of rows 50 high; the list sizes the content.</summary>
    private (ScrollRect Scroll, UIList List, Dictionary<int, RectTransform> Shown) MakeList(int rows, float rowHeight = 50)
    {
        var view = ui.Rect("View", Centre, new Vector2(400, 300));
        view.GameObject.AddComponent(new Image());
        view.GameObject.AddComponent<RectMask>();
        var content = UiObjects.Create(view, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // The height starts at zero; the fitter takes it from the layout group's preferred height,
        // which covers all rows, shown or not.
        content.SizeDelta = Vector2.Zero;
        var scroll = view.GameObject.AddComponent(new ScrollRect { Content = content, Horizontal = false, MovementType = MovementType.Clamped, Inertia = false });
        content.GameObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        content.GameObject.AddComponent(new VirtualVerticalLayoutGroup { ChildForceExpandHeight = false });
        var list = content.GameObject.AddComponent(new UIList
        {
            PreferredHeight = rowHeight,
            RowFactory = parent =>
            {
                made++;
                var row = UiObjects.Create(parent, "Row");
                row.GameObject.AddComponent(new Image());
                return row;
            },
        });
        var shown = new Dictionary<int, RectTransform>();
        // The handlers go on before InitListView, so the first rows are recorded too. The key is
        // the row index, and a recycled object appears under its new index.
        list.OnItemCreated += (i, row) => shown[i] = row;
        list.OnItemHided += i => shown.Remove(i);
        list.InitListView(rows);
        ui.Host.RunFrames(2);
        return (scroll, list, shown);
    }

    /// <summary>
    /// The first row is offset / 50 rounded down, and the last is the one whose top lies above
    /// offset + 300. For 123456 these are 2469.12, so 2469, and 123756 / 50 = 2475.12, so 2475. At
    /// offset 0 row 6 starts exactly at 300 and stays out.
    /// </summary>
    [Theory]
    // content offset -> the rows that overlap the 300-unit viewport (a row only touching an edge is left out)
    [InlineData(0f, 0, 5)]
    [InlineData(50f, 1, 6)]
    [InlineData(25f, 0, 6)]
    [InlineData(500_000f - 300f, 9994, 9999)]
    [InlineData(123_456f, 2469, 2475)]
    public void Ten_thousand_rows_keep_only_the_rows_in_the_viewport_alive(float offset, int first, int last)
    {
        var (scroll, list, shown) = MakeList(10_000);
        Assert.Equal(500_000f, scroll.Content!.Size.Y, 1);
        scroll.Content.AnchoredPosition = new Vector2(0, offset);
        ui.Host.RunFrames(3);
        Assert.Equal(Enumerable.Range(first, last - first + 1), list.VisibleIndices.OrderBy(i => i));
        Assert.Equal(list.VisibleIndices.OrderBy(i => i), shown.Keys.OrderBy(i => i));
        // At most seven rows of 50 can overlap 300 units, when the offset is not a multiple of 50;
        // the bound allows one object more.
        Assert.InRange(list.LiveRowCount, 6, 8);
        Assert.InRange(made, 6, 8);
        // The further 25 is half a row, as the anchored position is that of the row's centre.
        foreach (var (i, row) in shown)
        {
            // Row i is placed 50 * i below the list's top edge.
            Assert.Equal(-50f * i - 25f, row.AnchoredPosition.Y, 2);
            Assert.True(row.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Scrolling_by_one_row_hides_one_and_shows_one_on_the_recycled_object_and_a_long_scroll_stays_bounded()
    {
        var (scroll, list, shown) = MakeList(1_000);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, list.VisibleIndices.OrderBy(i => i));
        var row0 = shown[0];
        scroll.Content!.AnchoredPosition = new Vector2(0, 50);
        ui.Host.RunFrames(2);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, list.VisibleIndices.OrderBy(i => i));
        // Row 0 left as row 6 came in, so its object must be reused and the factory must not run
        // again.
        Assert.Same(row0, shown[6]);
        Assert.Equal(6, made);
        // Steps of 37 fall out of line with the 50-high rows, so the list meets many different
        // overlaps, and the end at 40000 stays within the 49700 it can scroll.
        for (var y = 0f; y < 40_000; y += 37)
        {
            scroll.Content.AnchoredPosition = new Vector2(0, y);
            ui.Host.RunFrames(1);
        }
        ui.Host.RunFrames(1);
        Assert.InRange(list.LiveRowCount, 6, 8);
        Assert.InRange(made, 6, 8);
    }

    [Fact]
    public void Dragging_the_list_with_the_pointer_shows_the_rows_that_come_in()
    {
        var (scroll, list, _) = MakeList(10_000);
        ui.Drag(Centre, Centre - new Vector2(0, 120), steps: 6);
        ui.Host.RunFrames(2);
        var y = scroll.Content!.AnchoredPosition.Y;
        Assert.InRange(y, 100, 130);
        // A position of 120, for example, gives 120 / 50 = 2 after truncation, so row 2 is the
        // first still in view.
        var first = (int)(y / 50);
        Assert.Equal(first, list.VisibleIndices.Min());
    }

    [Fact]
    public void Starting_over_destroys_the_old_rows_and_an_empty_list_has_none()
    {
        var (_, list, _) = MakeList(100);
        // Copied before the restart, so the old rows can still be examined once the list holds new
        // ones.
        var before = list.GetAllItem().ToList();
        list.InitListView(3);
        ui.Host.RunFrames(1);
        Assert.All(before, r => Assert.True(r.GameObject.IsDestroyed));
        Assert.Equal(new[] { 0, 1, 2 }, list.VisibleIndices.OrderBy(i => i));
        list.InitListView(0);
        ui.Host.RunFrames(2);
        Assert.Empty(list.VisibleIndices);
        // No rows may remain as children either, not even inactive ones kept for reuse.
        Assert.Equal(0, list.Transform.ChildCount);
    }

    [Fact]
    public void A_grid_with_three_columns_fills_lines_from_its_start_corner()
    {
        var rt = ui.Rect("Grid", Centre, new Vector2(300, 300));
        var grid = rt.GameObject.AddComponent(new VirtualGridLayoutGroup { Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 3 });
        // Seven cells in three columns need three lines. Cell 6 opens the third, at X 0 and 200
        // down from the top.
        grid.InitChildren(7, 100, 100);
        Assert.Equal((0f, 200f), (grid.Children[6].X, grid.Children[6].Y));
        // From the lower right, cell 0 takes the last column and the last line, (200, 200).
        // LayoutNow applies the new corner before the cells are read.
        grid.StartCorner = GridStartCorner.LowerRight;
        grid.LayoutNow();
        Assert.Equal((200f, 200f), (grid.Children[0].X, grid.Children[0].Y));
        // A grid needs at least one column, so zero is raised to 1.
        grid.ConstraintCount = 0;
        Assert.Equal(1, grid.ConstraintCount);
    }

    [Fact]
    public void Out_of_range_records_log_and_answer_empty()
    {
        var log = new TestSupport.LogCapture();
        var rt = ui.Rect("Group", Centre, new Vector2(300, 300));
        var group = rt.GameObject.AddComponent(new VirtualVerticalLayoutGroup());
        group.InitChildren(2, 100, 50);
        Assert.Equal(default, group.GetChildRect(5));
        group.BindChild(-1, UiObjects.Create(rt, "Row"));
        log.Dispose();
        // Index 5 of two children and index -1 each log one error, and both the read and the bind
        // use this same wording.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("bindchild out of bound")));
    }
}
