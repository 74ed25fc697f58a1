/*
 * Checks the layout groups and the rebuild queue with sizes worked out by hand. The layout tests
 * build a parent with a group and sized children, run PrepareLayout, and only then read sizes and
 * positions, since those are not settled before that call. World rectangles have Y pointing up and
 * their origin at the bottom left, so stacking downward means subtracting from the top edge. The
 * last class checks when queued elements are called during a frame.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The default of -1 for flexible width leaves the element without a share of spare space, so
    /// it stays at its preferred width unless the group forces it to expand.
    /// </summary>
    private RectTransform Child(RectTransform parent, string name, float prefW, float prefH, float flexW = -1)
    {
        var rt = UiObjects.Create(parent, name);
        rt.GameObject.AddComponent(new LayoutElement { PreferredWidth = prefW, PreferredHeight = prefH, FlexibleWidth = flexW });
        return rt;
    }

    [Fact]
    public void A_vertical_group_stacks_children_with_padding_and_spacing_and_a_fitter_grows_the_list()
    {
        var list = UiObjects.Create(ui.Canvas.Transform, "List");
        // Anchors and pivot at the top left hold the top edge in place, so the fitter makes the
        // list grow downward.
        list.AnchorMin = list.AnchorMax = new Vector2(0, 1);
        list.Pivot = new Vector2(0, 1);
        list.SizeDelta = new Vector2(500, 0);
        list.GameObject.AddComponent(new VerticalLayoutGroup
        {
            Padding = new Padding(10, 20, 30, 40), Spacing = 5, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true,
        });
        list.GameObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var rows = new[] { Child(list, "A", 100, 50), Child(list, "B", 100, 70), Child(list, "C", 100, 60) };
        ui.Ui.PrepareLayout();
        // Top padding, three rows with two gaps, then bottom padding: 260 in all.
        Assert.Equal(30 + 50 + 5 + 70 + 5 + 60 + 40, list.Size.Y);
        // Rows fill the width inside the padding and stack from the top.
        var top = list.WorldRect.YMax;
        // The width is 500 less 10 left and 20 right, giving 470 although the rows prefer 100,
        // because the group forces them to expand. Y is the row's bottom edge, hence both the
        // padding and the height are taken off the top.
        Assert.Equal(new Rect(10, top - 30 - 50, 470, 50), rows[0].WorldRect);
        Assert.Equal(top - 30 - 50 - 5 - 70, rows[1].WorldRect.Y, 3);
        rows[1].GameObject.SetActive(false);
        ui.Ui.PrepareLayout();
        // A hidden row gives up its height and also one gap, so the list shrinks by 75 to 185.
        Assert.Equal(30 + 50 + 5 + 60 + 40, list.Size.Y);
    }

    [Fact]
    public void A_horizontal_group_shares_spare_width_by_flexibility()
    {
        var bar = UiObjects.Create(ui.Canvas.Transform, "Bar").Place(Vector2.Zero, new Vector2(1000, 100));
        bar.GameObject.AddComponent(new HorizontalLayoutGroup { Spacing = 10, ControlChildWidth = true, ControlChildHeight = true });
        var fixedOne = Child(bar, "Fixed", 200, 100);
        var a = Child(bar, "A", 100, 100, flexW: 1);
        var b = Child(bar, "B", 100, 100, flexW: 3);
        ui.Ui.PrepareLayout();
        // Spare: 1000 - (200 + 100 + 100 + 20) = 580, split 1:3.
        Assert.Equal(200, fixedOne.Size.X, 3);
        // Each starts from its preferred 100 and adds its share of the 580: 145 for one part, 435
        // for three.
        Assert.Equal(245, a.Size.X, 3);
        Assert.Equal(535, b.Size.X, 3);
        Assert.Equal(bar.WorldRect.X + 200 + 10, a.WorldRect.X, 3);
    }

    [Fact]
    public void A_grid_fills_rows_from_the_top_left_and_reports_its_height()
    {
        // The width fits three columns exactly, 3 * 100 + 2 * 15 = 330, so seven cells need three
        // rows. The height of 10 is only a starting value that the fitter replaces.
        var grid = UiObjects.Create(ui.Canvas.Transform, "Grid").Place(Vector2.Zero, new Vector2(330, 10));
        grid.Pivot = new Vector2(0.5f, 1);
        grid.GameObject.AddComponent(new GridLayoutGroup { CellSize = new Vector2(100, 50), Spacing = new Vector2(15, 10) });
        grid.GameObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var cells = Enumerable.Range(0, 7).Select(i => UiObjects.Create(grid, $"Cell{i}")).ToList();
        ui.Ui.PrepareLayout();
        Assert.Equal((3, 3), grid.GameObject.GetComponent<GridLayoutGroup>()!.GridSize());
        Assert.Equal(3 * 50 + 2 * 10, grid.Size.Y, 3);
        var origin = new Vector2(grid.WorldRect.X, grid.WorldRect.YMax);
        Assert.Equal(new Rect(origin.X + 115, origin.Y - 50, 100, 50), cells[1].WorldRect);
        // The seventh cell opens the third row. Its top is 2 * (50 + 10) = 120 below the grid's
        // top, and its bottom 170.
        Assert.Equal(new Rect(origin.X, origin.Y - 170, 100, 50), cells[6].WorldRect);
    }
}

public sealed class CanvasUpdateTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    private sealed class Element : ICanvasElement
    {
        public readonly List<string> Calls = new();
        public Action? During;
        public bool IsAlive => true;

        /// <summary>
        /// The stage is recorded before the hook runs, so a request made by the hook comes after
        /// the entry for the current stage.
        /// </summary>
        public void Rebuild(CanvasUpdate stage)
        {
            Calls.Add(stage.ToString());
            During?.Invoke();
        }
    }

    [Fact]
    public void Registered_elements_are_called_around_one_layout_pass_and_a_request_made_meanwhile_waits_for_the_next()
    {
        var e = new Element();
        // The hook fires in the first stage and then removes itself, so exactly one further
        // request is made while the pass is running.
        e.During = () => { ui.Ui.Rebuilds.RegisterForRebuild(e); e.During = null; };
        ui.Ui.Rebuilds.RegisterForRebuild(e);
        // Registering twice before a frame still gives one call for each stage.
        ui.Ui.Rebuilds.RegisterForRebuild(e);
        ui.Host.RunFrames(1);
        Assert.Equal(new[] { "PreLayout", "Layout", "PostLayout" }, e.Calls);
        Assert.True(ui.Ui.Rebuilds.IsRegistered(e));
        // The first of these frames serves the waiting request with three more calls. The second
        // adds none, because a registration lasts for one pass only.
        ui.Host.RunFrames(2);
        Assert.Equal(6, e.Calls.Count);
    }
}
