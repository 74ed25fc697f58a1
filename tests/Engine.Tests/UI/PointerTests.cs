/*
 * Checks how pointer input becomes enter, down, up, click and drag events on the UI. The tests put
 * buttons with an image on a canvas, feed pointer states through the fixture or straight into the
 * input object, and read the results from a click list and from probes that log events in order.
 * Pressed state lives on between frames, so the order of the moves matters: a click needs a press
 * and a release over the same button, with nothing switching input off or starting a drag in
 * between. One test steps the input's frames by hand to look at a single frame's flags.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerTests : IDisposable
{
    private readonly UiFixture ui = new();
    private static readonly Vector2 Centre = new(540, 960);

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The image is what the pointer hits, and the button reacts to it. The button covers 200 by
    /// 100 around its position, and the list gets one entry for each click, so it shows double
    /// clicks as well as missing ones.
    /// </summary>
    private (Button Button, List<string> Clicks) MakeButton(string name, Vector2 at, Engine.Scene.Transform? parent = null)
    {
        var rt = ui.Rect(name, at, new Vector2(200, 100), parent);
        rt.GameObject.AddComponent(new Image());
        var b = rt.GameObject.AddComponent(new Button());
        var clicks = new List<string>();
        b.Clicked += () => clicks.Add(name);
        return (b, clicks);
    }

    [Fact]
    public void A_press_and_release_clicks_and_the_events_bubble_from_a_child_label_to_the_button()
    {
        var (button, clicks) = MakeButton("Play", Centre);
        var probe = button.GameObject.AddComponent(new EventProbe());
        var label = UiObjects.Create(button.Transform, "Label").Fill();
        label.GameObject.AddComponent(new Image());  // a graphic that takes hits but handles nothing
        // The label covers the whole button and is on top, so it takes the hit. The button gets
        // its events only because they climb from the label to its parent.
        ui.Click(Centre);
        Assert.Equal(new[] { "Play" }, clicks);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, probe.Journal);
        ui.Move(new Vector2(10, 10), false);
        Assert.Equal("exit", probe.Journal[^1]);
    }

    // How the press and release reach the frames: within one frame, across a frame the loop held (no game
    // frame read it), or in separate frames. Each way clicks once, with down before up.
    [Theory]
    [InlineData("one frame")]
    [InlineData("held frame")]
    [InlineData("two frames")]
    public void A_press_and_release_click_once_however_the_frames_fall(string timing)
    {
        var (button, clicks) = MakeButton("Quick", Centre);
        var probe = button.GameObject.AddComponent(new EventProbe());
        // Hovering first puts "enter" in the journal before the press, so the expected journal is
        // the same for the three timings.
        ui.Move(Centre, false);
        var input = ui.Runtime.Input;
        switch (timing)
        {
            case "one frame":
                input.TapPointer(Centre);
                break;
            case "held frame":
                // The press is polled by BeginFrame, but no game frame reads it. It must be kept
                // until one does, or the release would arrive alone and no click would follow.
                input.SetPointer(Centre, true);
                input.BeginFrame(); // the loop polled but ran no frame
                input.SetPointer(Centre, false);
                break;
            case "two frames":
                ui.Move(Centre, true);
                input.SetPointer(Centre, false);
                break;
        }
        // Allows a second frame, since a press and its release may be handed out in separate ones.
        ui.Host.RunFrames(2);
        Assert.Equal(new[] { "Quick" }, clicks);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, probe.Journal);
    }

    [Fact]
    public void A_release_then_a_new_press_within_one_frame_keep_their_order_and_a_tapped_key_is_seen_once()
    {
        var input = ui.Runtime.Input;
        input.SetPointer(Centre, true);
        ui.Host.RunFrames(1);
        // Release and new press both arrive before the next frame begins. One frame can't show
        // both in order, so the release is reported first and the press waits.
        input.SetPointer(Centre, false);
        input.SetPointer(Centre, true);
        input.TapKey(Engine.Input.Key.Enter);
        input.BeginFrame();
        Assert.Equal((false, true, false), (input.PointerDown, input.PointerUp, input.PointerHeld));
        Assert.True(input.WasKeyPressed(Engine.Input.Key.Enter));
        // A tapped key counts as pressed and released in the same frame, so a short tap is not
        // lost.
        Assert.Contains(Engine.Input.Key.Enter, input.KeysReleased);
        // Ending the frame retires its flags; the next BeginFrame then brings up the waiting press
        // and no longer shows the key.
        input.EndFrame();
        input.BeginFrame();
        Assert.Equal((true, false, true), (input.PointerDown, input.PointerUp, input.PointerHeld));
        Assert.False(input.WasKeyPressed(Engine.Input.Key.Enter));
    }

    [Fact]
    public void Release_outside_the_pressed_button_does_not_click()
    {
        var (_, clicks) = MakeButton("A", Centre);
        ui.Move(Centre, false);
        ui.Move(Centre, true);
        // At height 400 the pointer is far below the button, which spans 910 to 1010, when it is
        // released.
        ui.Move(new Vector2(540, 400), true);
        ui.Move(new Vector2(540, 400), false);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Each name must match a case in the test's switch. A name without a case would switch nothing
    /// off, and the click would go through and fail the test.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "group-not-interactable", "button-not-interactable", "ui-switch", "input-switch", "covered" };

    [Theory, MemberData(nameof(Blockers))]
    public void Nothing_clicks_while_input_or_interaction_is_switched_off(string blocker)
    {
        var holder = UiObjects.Create(ui.Canvas.Transform, "Holder").Fill();
        var group = holder.GameObject.AddComponent(new CanvasGroup());
        var (button, clicks) = MakeButton("B", Centre, holder);
        switch (blocker)
        {
            // The switch is on the parent's group, not on the button, so the setting has to reach
            // down the tree.
            case "group-not-interactable": group.Interactable = false; break;
            case "button-not-interactable": button.Interactable = false; break;
            case "ui-switch": ui.Ui.InputEnabled = false; break;
            case "input-switch": ui.Runtime.Input.Enabled = false; break;
            case "covered":
                // The cover is made after the button's holder and so lies above it. It is fully
                // transparent but still takes the hit: colour does not decide what blocks.
                var cover = ui.Rect("Cover", Centre, new Vector2(1080, 1920));
                cover.GameObject.AddComponent(new Image { Color = Color.Clear });
                break;
        }
        ui.Click(Centre);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_hit_through_to_what_is_below()
    {
        var (_, clicks) = MakeButton("Under", Centre);
        var overlay = UiObjects.Create(ui.Canvas.Transform, "Overlay").Fill();
        // The overlay lies above the button and fills the canvas, so without this setting its
        // image would take the click.
        overlay.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        overlay.GameObject.AddComponent(new Image());
        ui.Click(Centre);
        Assert.Equal(new[] { "Under" }, clicks);
    }

    [Fact]
    public void Switching_input_off_mid_press_cancels_the_click()
    {
        var (_, clicks) = MakeButton("B", Centre);
        ui.Move(Centre, false);
        ui.Move(Centre, true);
        ui.Ui.InputEnabled = false;
        // The release happens while input is off. The press must be forgotten at that point, or
        // switching input on again would finish it as a click.
        ui.Move(Centre, false);
        ui.Ui.InputEnabled = true;
        ui.Move(Centre, false);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_drag_starts_past_the_threshold_goes_to_the_drag_handler_and_cancels_the_click()
    {
        var area = ui.Rect("Area", Centre, new Vector2(800, 800));
        area.GameObject.AddComponent(new Image());
        var dragProbe = area.GameObject.AddComponent(new DragOnly());
        // The button lies inside the drag area and has the pointer first. Since it does not handle
        // drags, the drag passes to the area, its parent.
        var (button, clicks) = MakeButton("B", Centre, area);
        var ups = 0;
        button.PointerUp += _ => ups++;
        // Within the threshold: still a click.
        ui.Drag(Centre, Centre + new Vector2(5, 0), steps: 2);
        Assert.Equal(new[] { "B" }, clicks);
        Assert.Empty(dragProbe.Journal);
        ui.Drag(Centre, Centre + new Vector2(0, 200));
        // Still the one click from the short drag: the long one added none.
        Assert.Single(clicks);
        Assert.Equal("begin", dragProbe.Journal[0]);
        Assert.Contains("drag", dragProbe.Journal);
        Assert.Equal("end", dragProbe.Journal[^1]);
        // The pressed button hears its release when the drag takes over.
        Assert.Equal(2, ups);
    }

    /// <summary>
    /// Handles the three drag events and nothing else, so presses and clicks are left to the
    /// button. The journal keeps their order, which lets the test check that begin comes first and
    /// end last.
    /// </summary>
    private sealed class DragOnly : Engine.Scene.Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Journal = new();
        public void OnBeginDrag(PointerEventData e) => Journal.Add("begin");
        public void OnDrag(PointerEventData e) => Journal.Add("drag");
        public void OnEndDrag(PointerEventData e) => Journal.Add("end");
    }
}
