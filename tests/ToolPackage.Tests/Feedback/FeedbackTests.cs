/*
 * Checks small UI feedback parts: a hold-to-repeat button, a progress bar, the desktop
 * store-rating call and a button that forwards pointer events. The host supplies the runtime for
 * the game objects, but no test here runs a frame; ticks and pointer events are delivered by
 * direct calls, so results depend on the counts and values passed in.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using ToolPackage.Feedback;

namespace ToolPackage.Tests.Feedback;

public sealed class FeedbackTests : IDisposable
{
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Returns the numbers of the ticks, counted from 1, on which the hold listener fired. The
    /// listener captures the variable frame itself, not its value, so frame must be declared
    /// outside the loop for each firing to read the current tick.
    /// </summary>
    private static List<int> HoldFrames(HoldBtn button, int frames)
    {
        var fired = new List<int>();
        var frame = 0;
        button.AddHoldListener(() => fired.Add(frame));
        for (frame = 1; frame <= frames; frame++) button.Tick();
        return fired;
    }

    [Fact]
    public void A_held_button_repeats_after_its_start_delay_and_speeds_up_after_SetData()
    {
        var go = new GameObject(m_Host.Runtime, "Hold", new RectTransform());
        var plain = go.AddComponent<HoldBtn>();
        Assert.Equal(new[] { 25, 30, 35, 40 }, HoldFrames(plain, 40));

        var tuned = new GameObject(m_Host.Runtime, "Tuned", new RectTransform()).AddComponent<HoldBtn>();
        tuned.SetData(10, 3);
        // After tick 22 the gaps are 10, 8, 6, 4, 2, then 6, 2, 2, 2, and 3 from tick 64 on. They
        // do not shrink evenly, so the whole list is pinned.
        Assert.Equal(new[] { 22, 32, 40, 46, 50, 52, 58, 60, 62, 64, 67, 70, 73, 76, 79 }, HoldFrames(tuned, 79));
    }

    /// <summary>
    /// With a minimum of 20 and a maximum of 220, starting from the minimum gives 20 + 0.5 * 200 =
    /// 120, otherwise 0.5 * 220 = 110. A value of 0.05 gives 11, which is raised to 20, and 3 is
    /// held at 220.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, false, 120f, true)]
    [InlineData(0.5f, false, false, 110f, true)]
    [InlineData(0.05f, false, false, 20f, true)]
    [InlineData(0f, false, true, 20f, false)]
    [InlineData(3f, true, false, 220f, true)]
    public void A_progress_bar_sets_its_width_between_its_minimum_and_maximum(float value, bool startWithMin, bool hideAtZero, float width, bool shown)
    {
        var go = new GameObject(m_Host.Runtime, "Bar", new RectTransform());
        var fill = UiObjects.Create((RectTransform)go.Transform, "Fill");
        var bar = go.AddComponent(new ProgressAnimation { progress = fill, height = 30, maxWidth = 220 });
        bar.Init(20);
        // The second Init must not replace the first minimum; the expected widths of 20 and 120
        // rest on it.
        bar.Init(99);
        bar.Set(value, startWithMin, hideAtZero);
        Assert.Equal(new Vector2(width, 30), fill.SizeDelta);
        Assert.Equal(shown, fill.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_desktop_store_review_reports_its_request_and_its_end_in_order_before_returning_and_survives_a_throwing_step()
    {
        var steps = new List<string>();
        // The first callback notes its step and then throws, yet the second must still run and
        // nothing may reach the caller.
        AppStoreRating.Rate(() => { steps.Add("active"); throw new InvalidOperationException("boom"); }, () => steps.Add("complete"), "id", inAppRating: true);
        AppStoreRating.Rate(() => steps.Add("active"), () => steps.Add("complete"), null, inAppRating: false);
        Assert.Equal(new[] { "active", "complete", "active", "complete" }, steps);
    }

    [Fact]
    public void An_action_button_hands_its_pointer_events_to_the_set_callbacks()
    {
        var button = new GameObject(m_Host.Runtime, "B", new RectTransform()).AddComponent<CustomActionButton>();
        var seen = new List<string>();
        button.onPointerDown = _ => seen.Add("down");
        button.onPointerUp = _ => seen.Add("up");
        button.onPointerEnter = _ => seen.Add("enter");
        button.onPointerExit = _ => seen.Add("exit");
        var e = new PointerEventData();
        button.OnPointerEnter(e);
        button.OnPointerDown(e);
        button.OnPointerUp(e);
        button.OnPointerExit(e);
        Assert.Equal(new[] { "enter", "down", "up", "exit" }, seen);
    }
}
