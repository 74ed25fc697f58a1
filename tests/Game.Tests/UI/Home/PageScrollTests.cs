/*
 * Drives a horizontal three-page scroller through a headless host whose clock is faked, so snaps
 * advance only when a test runs frames. The constructor builds the canvas, viewport, content strip
 * and pages, opens the middle page and then hooks both page events into shared recorders. Tests
 * move the view either by a simulated pointer drag or by a direct page request, run frames until
 * the snap has ended, and compare the page index, the scroll position and the recorded events.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Text;
using Engine.UI;
using Game.UI.Home;

namespace Game.Tests.UI.Home;

public sealed class PageScrollTests : IDisposable
{
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();
    private readonly PageScroll m_Pages;
    private readonly RectTransform m_Content;
    private readonly List<(int Last, int Cur)> m_Changes = new();
    private int m_MoveEnds;

    public PageScrollTests()
    {
        UiScreen.Install(m_Host.Runtime, new RecordingUiRenderer(), new FontLibrary(new FontSettings { Sans = "", SansBold = "", Cjk = "" }));
        var canvas = UiObjects.CreateCanvas(m_Host.Runtime, "Canvas");
        var view = UiObjects.Create(canvas.Transform, "Pages").Fill();
        view.GameObject.AddComponent(new Image());
        m_Content = UiObjects.Create(view, "Content");
        m_Content.AnchorMin = Vector2.Zero;
        m_Content.AnchorMax = Vector2.One;
        m_Content.Pivot = new Vector2(0, 0.5f);
        // The content stretches with the view, so this delta comes on top of the 1080 units of
        // view width: 3240 in total, three pages, of which 2160 can be scrolled.
        m_Content.SizeDelta = new Vector2(2160, 0);
        for (var i = 0; i < 3; i++)
        {
            var page = UiObjects.Create(m_Content, $"Page{i}");
            page.AnchorMin = new Vector2(0, 0);
            page.AnchorMax = new Vector2(0, 1);
            page.SizeDelta = new Vector2(1080, 0);
            // Half a page plus whole pages from the content's left edge: 540, 1620 and 2700.
            page.AnchoredPosition = new Vector2(540 + 1080 * i, 0);
        }
        view.GameObject.AddComponent(new ScrollRect { Content = m_Content, Vertical = false, MovementType = MovementType.Elastic });
        m_Pages = view.GameObject.AddComponent<PageScroll>();
        m_Host.RunFrames(1);
        m_Pages.Init(1, 0);
        // The handlers are attached after Init, so an event raised while the home page opens would
        // not be counted by the tests.
        m_Pages.OnPageChanged += (last, cur) => m_Changes.Add((last, cur));
        m_Pages.OnPageMoveEnd += () => m_MoveEnds++;
    }

    public void Dispose() => m_Host.Dispose();

    private float Position => m_Pages.rect!.HorizontalNormalizedPosition;

    private void Frames(int n) => m_Host.RunFrames(n);

    /// <summary>Press at the screen centre, move left by <paramref name="units"/> in steps, release.</summary>
    private void DragLeft(float units, int steps = 8)
    {
        var from = new Vector2(540, 960);
        var input = m_Host.Runtime.Input;
        // The pointer first rests at the start point unpressed, so the jump to that point is not
        // part of the drag.
        input.SetPointer(from, false);
        Frames(1);
        input.SetPointer(from, true);
        Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            // Each step goes a fraction of the whole way, for example 81 units a frame for 648 in
            // 8 steps; negative units move the pointer right.
            input.SetPointer(from - new Vector2(units * i / steps, 0), true);
            Frames(1);
        }
        // Released where the last step stood, so letting go adds no distance.
        input.SetPointer(from - new Vector2(units, 0), false);
        Frames(1);
    }

    [Fact]
    public void Three_pages_of_one_screen_width_stand_at_0_half_and_1_and_the_view_opens_on_the_home_page()
    {
        Assert.Equal(new[] { 0f, 0.5f, 1f }, m_Pages.PagePositions);
        Assert.Equal(1, m_Pages.currentPageIndex);
        Assert.Equal(0.5f, Position, 3);
        // Half of the 2160 range is 1080, and the content moves left to show later pages, hence
        // the minus sign.
        Assert.Equal(-1080f, m_Content.AnchoredPosition.X, 1);
    }

    [Theory]
    // drag to the left in units (the range is 2160; a page turns past 0.8 / 3 of it, 576 units) -> the page it snaps to
    [InlineData(200f, 1)]
    [InlineData(432f, 1)]   // 0.2 of the range snaps back
    [InlineData(560f, 1)]
    [InlineData(648f, 2)]   // 0.3 of the range turns to the next page
    [InlineData(1000f, 2)]
    [InlineData(-648f, 0)]  // to the right: the shop page
    [InlineData(-300f, 1)]
    public void A_release_turns_the_page_only_past_the_flip_share_and_the_snap_ends_on_the_page(float units, int page)
    {
        // The 560 case separates the flip share from a nearest-page rule: it is past the 540
        // midpoint between two pages, yet short of 576, so the view returns.
        DragLeft(units);
        Assert.Equal(page, m_Pages.currentPageIndex);
        // The page change is reported at the release, while the end of the move is reported only
        // once the snap is over.
        Assert.Equal(page == 1 ? Array.Empty<(int, int)>() : new[] { (1, page) }, m_Changes);
        Assert.Equal(0, m_MoveEnds);
        // A snap ends at the latest after 1 / smooting = 0.5 s.
        Frames(31);
        Assert.Equal(1, m_MoveEnds);
        Assert.True(m_Pages.StopMove);
        Assert.Equal(m_Pages.PagePositions[page], Position, 3);
        Assert.Equal(-1080f * page, m_Content.AnchoredPosition.X, 0);
    }

    [Fact]
    public void PageTo_snaps_to_a_tab_s_page_runs_its_completion_once_and_ignores_pages_that_do_not_exist()
    {
        var done = 0;
        m_Pages.PageTo(0, () => done++);
        // No frame has run since the request, so the change must be raised inside PageTo itself.
        Assert.Equal(new[] { (1, 0) }, m_Changes);
        Frames(40);
        Assert.Equal((0f, 1, 1), (Position, m_MoveEnds, done));
        // Both indexes lie outside 0 to 2; the index, the change list and the completion count
        // must all stay as they were.
        m_Pages.PageTo(7);
        m_Pages.PageTo(-1);
        Frames(5);
        Assert.Equal(0, m_Pages.currentPageIndex);
        Assert.Single(m_Changes);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_swipe_started_while_a_snap_runs_and_released_further_on_stays_on_that_page()
    {
        m_Pages.PageTo(0);
        Frames(5);
        // A pull of 300 units to the right, begun after only five frames of the snap from page 1
        // to page 0.
        DragLeft(-300f);
        Frames(40);
        Assert.Equal(0, m_Pages.currentPageIndex);
        Assert.Equal(0f, Position, 3);
    }

    [Fact]
    public void The_nearest_page_of_a_position_is_found_from_the_first()
    {
        // The borders lie midway between pages, at 0.25 and 0.75, so 0.24 belongs to page 0 and
        // 0.26 to page 1.
        Assert.Equal(new[] { 0, 0, 1, 1, 2 }, new[] { 0f, 0.24f, 0.26f, 0.74f, 0.9f }.Select(m_Pages.GetIndex));
    }
}
