/*
 * Drives ScrollRect with simulated pointer drags, wheel input and frames, then reads where the
 * content ended up. In the list built by MakeList the content's anchored Y is the scrolled
 * distance, from 0 at the top to 1600 - 400 = 1200 at the bottom, while the normalized position
 * runs from 1 to 0. Pointer y runs down but UI y runs up, so dragging towards a smaller pointer y
 * makes the anchored Y grow. Scrollbars and a list nested in horizontal pages are covered by the
 * later tests.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private readonly UiFixture ui = new();
    /// <summary>
    /// Screen pixels; the views are centred here, so a drag from this point starts over them.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    public void Dispose() => ui.Dispose();

    /// <summary>A 400x400 viewport over a 400x1600 vertical content pinned at its top.</summary>
    private ScrollRect MakeList(MovementType movement = MovementType.Elastic, Engine.Scene.Transform? parent = null, bool horizontal = false)
    {
        var view = ui.Rect("List", Centre, new Vector2(400, 400), parent);
        view.GameObject.AddComponent(new Image());
        view.GameObject.AddComponent<RectMask>();
        var content = UiObjects.Create(view, "Content");
        // Anchors along the top edge make the width follow the viewport, and the top pivot makes
        // anchored Y zero when the first part of the content is in view.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1600);
        var scroll = view.GameObject.AddComponent(new ScrollRect { Content = content, Horizontal = horizontal, Vertical = !horizontal, MovementType = movement });
        // One frame runs before the list is handed over, so tests start from a scroll rect that
        // has been updated once.
        ui.Host.RunFrames(1);
        return scroll;
    }

    [Theory]
    [InlineData(0.1f)]   // the default: a stiff band, 9.76 units for a pull of 100
    [InlineData(1f)]
    [InlineData(0.01f)]
    public void Dragging_past_an_edge_stretches_like_a_rubber_band_of_the_set_elasticity_and_springs_back_on_release(float elasticValue)
    {
        var scroll = MakeList();
        scroll.ElasticValue = elasticValue;
        // Content sits at its top edge; dragging down by 100 pulls 100 past the edge.
        ui.Drag(Centre, Centre + new Vector2(0, 100), steps: 4, release: false);
        // Here 100 is the pull and 400 the viewport height. Elasticity 1 gives (1 - 1 / 1.25) *
        // 400 = 80, and 0.01 gives about 1. The content has moved down past its top edge, hence
        // the minus sign in the check.
        var expected = (1 - 1 / (100 * elasticValue / 400 + 1)) * 400;
        Assert.Equal(-expected, scroll.Content!.AnchoredPosition.Y, 1);
        // Releasing at the last drag position adds no movement, so what follows is the spring
        // alone.
        ui.Move(Centre + new Vector2(0, 100), false);
        ui.Host.RunFrames(60);
        // The range is lopsided: the content may still be a trace short of its edge, but must not
        // swing past it.
        Assert.InRange(scroll.Content.AnchoredPosition.Y, -0.05f, 0.001f);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_flick_keeps_moving_with_decaying_speed_and_stops()
    {
        var scroll = MakeList();
        // Upward flick: content moves up (y grows) at some 1000 units per second.
        ui.Move(Centre, false);
        ui.Move(Centre, true);
        // Six frames of 17 pixels make 102 in all, and the release happens at that same point.
        for (var i = 1; i <= 6; i++) ui.Move(Centre - new Vector2(0, 17 * i), true);
        ui.Move(Centre - new Vector2(0, 102), false);
        var afterRelease = scroll.Content!.AnchoredPosition.Y;
        var v0 = scroll.Velocity.Y;
        Assert.True(v0 > 300, $"velocity {v0}");
        ui.Host.RunFrames(60);
        // One second later the speed is about 0.135 of what it was.
        Assert.InRange(scroll.Velocity.Y / v0, 0.12, 0.15);
        Assert.True(scroll.Content.AnchoredPosition.Y > afterRelease + 100);
        ui.Host.RunFrames(600);
        // The check is exact. A decay to 0.135 a second would still leave a tiny speed after
        // eleven seconds, so the scroll rect has to cut the remainder to zero.
        Assert.Equal(0, scroll.Velocity.Y);
    }

    [Fact]
    public void Clamped_content_never_leaves_its_edges_by_drag_or_wheel()
    {
        var scroll = MakeList(MovementType.Clamped);
        // Pulling down from the top edge would open a gap above the content; clamping leaves it at
        // 0.
        ui.Drag(Centre, Centre + new Vector2(0, 300));
        ui.Host.RunFrames(5);
        Assert.Equal(0, scroll.Content!.AnchoredPosition.Y, 3);
        // The drag ended at y 1260, below the view's 760 to 1160, so the pointer returns over the
        // view before the wheel turns.
        ui.Move(Centre, false);
        ui.Runtime.Input.AddScroll(-100);  // far down
        ui.Host.RunFrames(2);
        Assert.Equal(1200, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Normalized_position_reads_and_sets_the_content_and_raises_value_changed()
    {
        var scroll = MakeList();
        var seen = new List<Vector2>();
        scroll.ValueChanged += seen.Add;
        // Half of the 1200 scroll range is 600. The content moves at once, before a frame runs;
        // the event is looked at after one.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(600, scroll.Content!.AnchoredPosition.Y, 2);
        ui.Host.RunFrames(1);
        Assert.Equal(0.5f, seen.Last().Y, 3);
    }

    [Fact]
    public void A_vertical_drag_on_a_list_inside_horizontal_pages_moves_the_list_and_a_sideways_one_moves_the_pages()
    {
        var pagesView = ui.Rect("Pages", Centre, new Vector2(1080, 1920));
        pagesView.GameObject.AddComponent(new Image());
        var pagesContent = UiObjects.Create(pagesView, "PagesContent");
        // The content hangs from the left edge at full height and is three screens of 1080 wide,
        // so its anchored X is 0 on the first page and negative further on.
        pagesContent.AnchorMin = Vector2.Zero;
        pagesContent.AnchorMax = new Vector2(0, 1);
        pagesContent.Pivot = new Vector2(0, 0.5f);
        pagesContent.SizeDelta = new Vector2(3240, 0);
        var pages = pagesView.GameObject.AddComponent(new ScrollRect { Content = pagesContent, Vertical = false, MovementType = MovementType.Clamped, Inertia = false });
        var list = MakeList(MovementType.Clamped, pagesContent);
        // The page content's centre is 1620 to the right of the screen's left edge; bring the list on screen.
        ((RectTransform)list.Transform).AnchoredPosition = new Vector2(-1080, 0);
        ui.Host.RunFrames(1);
        // Both drags start over the list. The upward one must leave the pages still, and the
        // sideways one must pass through the list, which scrolls only vertically, to the pages
        // around it.
        ui.Drag(Centre, Centre - new Vector2(0, 150));
        Assert.True(list.Content!.AnchoredPosition.Y > 100, $"list at {list.Content.AnchoredPosition.Y}");
        Assert.Equal(0, pagesContent.AnchoredPosition.X, 2);
        ui.Drag(Centre, Centre - new Vector2(300, 0));
        Assert.True(pagesContent.AnchoredPosition.X < -200, $"pages at {pagesContent.AnchoredPosition.X}");
        // Drag releases the pointer by default, and the release must end the pages' drag too.
        Assert.False(pages.IsDragging);
    }

    [Fact]
    public void An_auto_hiding_scrollbar_shows_only_while_the_content_is_larger_than_the_view_and_drives_the_content()
    {
        var scroll = MakeList();
        var barRt = ui.Rect("Bar", new Vector2(760, 960), new Vector2(20, 400));
        var handle = UiObjects.Create(barRt, "Handle");
        var bar = barRt.GameObject.AddComponent(new Scrollbar { HandleRect = handle });
        scroll.VerticalScrollbar = bar;
        scroll.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHide;
        ui.Host.RunFrames(1);
        Assert.True(bar.GameObject.ActiveSelf);
        // The handle's share is the visible part of the content, 400 / 1600 = 0.25, and value 1
        // stands for the top.
        Assert.Equal(0.25f, bar.Size, 3);
        Assert.Equal(1, bar.Value, 3);
        // Writing the bar moves the content without waiting for a frame.
        bar.Value = 0;
        Assert.Equal(1200, scroll.Content!.AnchoredPosition.Y, 2);
        // At 300 the content fits in the 400 view, so the next frame hides the bar.
        scroll.Content.SizeDelta = new Vector2(0, 300);
        ui.Host.RunFrames(1);
        Assert.False(bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_expanding_bar_takes_its_room_from_the_viewport_only_while_the_content_overflows()
    {
        // A 400x400 view whose viewport and 20-wide bar are its own children; the content is 1600 high.
        var view = ui.Rect("View", Centre, new Vector2(400, 400));
        var viewport = UiObjects.Create(view, "Viewport");
        // The viewport deliberately does not fill the view at first; the scroll rect has to
        // replace this layout for the widths below to hold.
        viewport.AnchorMin = new Vector2(0.1f, 0.1f);
        viewport.SizeDelta = new Vector2(-50, -50);
        var content = UiObjects.Create(viewport, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1600);
        var barRt = UiObjects.Create(view, "Bar");
        barRt.AnchorMin = new Vector2(1, 0);
        barRt.AnchorMax = new Vector2(1, 1);
        barRt.Pivot = new Vector2(1, 0.5f);
        barRt.SizeDelta = new Vector2(20, 0);
        var bar = barRt.GameObject.AddComponent(new Scrollbar { HandleRect = UiObjects.Create(barRt, "Handle"), Direction = SliderDirection.BottomToTop });
        var scroll = view.GameObject.AddComponent(new ScrollRect
        {
            Content = content, Viewport = viewport, Horizontal = false, VerticalScrollbar = bar,
            VerticalScrollbarVisibility = ScrollbarVisibility.AutoHideAndExpandViewport, VerticalScrollbarSpacing = 4,
        });
        ui.Host.RunFrames(2);
        Assert.True(bar.GameObject.ActiveSelf);
        // The width is 400 less the 20 of the bar and the spacing of 4. X and Y are zeroed so that
        // only the size is compared.
        Assert.Equal(new Rect(0, 0, 376, 400), viewport.Rect with { X = 0, Y = 0 });
        Assert.Equal(view.WorldRect.XMin, viewport.WorldRect.XMin, 2);
        // The content is anchored to both sides of the viewport and narrows with it.
        Assert.Equal(376, content.Rect.Width, 2);

        // With nothing to scroll the bar goes away and the viewport gets back all 400.
        content.SizeDelta = new Vector2(0, 300);
        ui.Host.RunFrames(2);
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.Equal(400, viewport.Rect.Width, 2);

        // A bar that only hides leaves the viewport as the layout set it.
        scroll.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHide;
        viewport.SizeDelta = new Vector2(-50, -50);
        content.SizeDelta = new Vector2(0, 1600);
        ui.Host.RunFrames(2);
        Assert.True(bar.GameObject.ActiveSelf);
        // 400 - 50 = 350: the size set by hand stands, with no room taken for the visible bar.
        Assert.Equal(350, viewport.Rect.Width, 2);
    }
}
