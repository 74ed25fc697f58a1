/*
 * Tests the motion components of the UI: press animations on buttons and selectables, slider
 * progress, the soft mask, and the step lists that open and close a panel. Each test builds its
 * objects in a headless host with a fake clock, calls the component directly, and moves time on
 * with RunFrames, so the frame counts decide which moment of an animation is checked. Haptic
 * pulses go through a registered service that only counts them. The tween tests build step lists
 * in code or from a short text notation and compare lengths, end states and events.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;
using ToolPackage.UI;

namespace ToolPackage.Tests.UI;

public sealed class MotionTests : IDisposable
{
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();
    private readonly PointerEventData m_Pointer = new();
    private int m_Pulses;

    private sealed class Pulse(Action pulse) : IHapticPulse
    {
        public void HapticLight() => pulse();
    }

    /// <summary>
    /// The service is registered before a test creates its components, and the lambda captures this
    /// test object, so m_Pulses starts at 0 for each test.
    /// </summary>
    public MotionTests() => m_Host.Runtime.Services.Set<IHapticPulse>(new Pulse(() => m_Pulses++));

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Runs one frame after adding both components, so a test starts to send pointer events only
    /// once the button has lived through a frame.
    /// </summary>
    private (Button Button, ButtonAnim Anim) NewButton()
    {
        var rt = UiObjects.Create(m_Host.Runtime, "Button");
        var button = rt.GameObject.AddComponent<Button>();
        var anim = rt.GameObject.AddComponent<ButtonAnim>();
        m_Host.RunFrames(1);
        return (button, anim);
    }

    private float ScaleOf(Component c) => c.Transform.LocalScale.X;

    [Fact]
    public void A_button_keeps_its_pressed_look_off_the_finger_until_lifted_then_springs_and_settles()
    {
        var (_, anim) = NewButton();
        anim.OnPointerEnter(m_Pointer);
        anim.OnPointerDown(m_Pointer);
        anim.OnPointerDown(m_Pointer); // a second down without an up plays nothing more
        // Enough frames for the press to settle at 0.95. The pulse count of 1 also proves that the
        // repeated down was ignored.
        m_Host.RunFrames(12);
        Assert.Equal(0.95f, ScaleOf(anim), 3);
        Assert.Equal(1, m_Pulses);
        // Leaving the button without lifting must not release it: six frames later the scale is
        // still 0.95.
        anim.OnPointerExit(m_Pointer);
        m_Host.RunFrames(6);
        Assert.Equal(0.95f, ScaleOf(anim), 3);
        anim.OnPointerUp(m_Pointer);
        // Two checks at different times separate the phases of the release: after 6 frames the
        // scale is above 1, and after 12 more it rests at 1.
        m_Host.RunFrames(6);
        Assert.True(ScaleOf(anim) > 1f, "the release overshoots");
        m_Host.RunFrames(12);
        Assert.Equal(1f, ScaleOf(anim), 3);
    }

    [Fact]
    public void A_disabled_button_shows_no_motion_and_a_muted_one_still_pulses()
    {
        var (button, anim) = NewButton();
        button.Interactable = false;
        anim.OnPointerEnter(m_Pointer);
        anim.OnPointerDown(m_Pointer);
        m_Host.RunFrames(10);
        // Compared without tolerance, because a disabled button must not have moved at all, not
        // even slightly.
        Assert.Equal(1f, ScaleOf(anim));
        Assert.Equal(0, m_Pulses);
        button.Interactable = true;
        // Muting affects sound only; the press below must still raise the pulse count from 0 to 1.
        anim.SetSoundEnable(false);
        anim.OnPointerDown(m_Pointer);
        Assert.Equal(1, m_Pulses);
        anim.SetAnimEnable(false); // snaps back mid-press
        Assert.Equal(1f, ScaleOf(anim));
    }

    /// <summary>
    /// Unlike ButtonAnim, SelectableAnim follows the finger: the scale goes 0.95, 1, 0.95 as the
    /// pointer leaves and returns, with no second down event. It also sends no haptic pulse.
    /// </summary>
    [Fact]
    public void A_selectable_springs_back_when_the_finger_leaves_and_presses_again_when_it_returns()
    {
        var rt = UiObjects.Create(m_Host.Runtime, "Toggle");
        rt.GameObject.AddComponent<Toggle>();
        var anim = rt.GameObject.AddComponent<SelectableAnim>();
        m_Host.RunFrames(1);
        anim.OnPointerEnter(m_Pointer);
        anim.OnPointerDown(m_Pointer);
        m_Host.RunFrames(10);
        Assert.Equal(0.95f, ScaleOf(anim), 3);
        anim.OnPointerExit(m_Pointer);
        m_Host.RunFrames(10);
        Assert.Equal(1f, ScaleOf(anim), 3);
        anim.OnPointerEnter(m_Pointer);
        m_Host.RunFrames(10);
        Assert.Equal(0.95f, ScaleOf(anim), 3);
        Assert.Equal(0, m_Pulses);
    }

    /// <summary>
    /// The slider shows the part of the value after the last whole lap, so 2.25 shows 0.25. Exact
    /// laps are ambiguous and stayMax settles them: 1.0 or 2.0 shows a full slider with true, while
    /// 1.0 shows an empty one with false. For 0.5 the flag makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true, 1f)]
    [InlineData(1.0f, false, 0f)]
    [InlineData(0.5f, true, 0.5f)]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(2.25f, false, 0.25f)]
    [InlineData(2.0f, true, 1f)]
    public void A_lap_value_shows_its_fraction(float value, bool stayMax, float shown)
    {
        var slider = UiObjects.Create(m_Host.Runtime, "Slider").GameObject.AddComponent<Slider>();
        // Get is called on a slider to which the test has added no SliderAnim, and must still
        // return one.
        SliderAnim.Get(slider)!.SetValue(value, stayMax);
        Assert.Equal(shown, slider.Value, 4);
    }

    [Fact]
    public void An_interrupted_progress_keeps_the_lap_it_had_not_shown()
    {
        var slider = UiObjects.Create(m_Host.Runtime, "Slider").GameObject.AddComponent<Slider>();
        var anim = SliderAnim.Get(slider)!;
        anim.ForceSetValue(0.2f);
        // From 0.2 to 1.5 the slider passes a full lap and comes to rest at 0.5.
        anim.SetProgress(1.5f);
        m_Host.RunFrames(30);
        Assert.Equal(0.5f, slider.Value, 3);
        anim.SetProgress(1.5f, 0.2f, 1f);
        // Six frames stop the second progress midway, so the next call starts from a partly shown
        // lap. The value is kept to confirm at the end that the slider was not yet full when
        // interrupted.
        m_Host.RunFrames(6);
        var shown = slider.Value;
        anim.SetProgress(0.4f); // from what is shown, with the lap still to come
        m_Host.RunFrames(30);
        Assert.Equal(0.4f, slider.Value, 3);
        Assert.True(shown < 1f);
    }
}

public sealed class SmoothMaskTests : IDisposable
{
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The mask component sets up its own clipping: the test adds only an Image and a SmoothMask,
    /// yet finds a Mask with its graphic hidden and the image's alpha at 0.6.
    /// </summary>
    [Fact]
    public void A_soft_mask_clips_by_its_hidden_shape_while_enabled_and_accepts_every_hit_when_off()
    {
        var rt = UiObjects.Create(m_Host.Runtime, "Mask");
        rt.SizeDelta = new Vector2(100, 100);
        var image = rt.GameObject.AddComponent<Image>();
        var mask = rt.GameObject.AddComponent<SmoothMask>();
        Assert.True(mask.MaskEnabled);
        Assert.Equal(0.6f, image.Color.A, 4);
        var clip = rt.GameObject.GetComponent<Mask>()!;
        Assert.True(clip.Enabled);
        Assert.False(clip.ShowMaskGraphic);
        // The rectangle is 100 by 100, so local (500, 500) lies well outside it. The same point is
        // refused while the mask is on and accepted once it is off, which shows that the enabled
        // state alone changed the answer.
        var far = rt.LocalToScreen(new Vector2(500, 500));
        Assert.False(mask.IsRaycastLocationValid(far));
        mask.Enabled = false;
        Assert.False(clip.Enabled);
        Assert.True(mask.IsRaycastLocationValid(far));
    }
}

public sealed class UITweenTests : IDisposable
{
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Makes a step that scales from 0 to 1. The at argument is given a value only for Insert
    /// steps; the others leave it at 0.
    /// </summary>
    private static SingleTween Step(SingleTween.LinkType link, float duration, float at = 0) =>
        new() { TweenerLinkType = link, Duration = duration, AtPosition = at, Mode = SingleTween.TweenType.Scale, StartScale = Vector3.Zero, EndScale = Vector3.One };

    /// <summary>
    /// Lengths are end times, not sums. In "A0.3 J0.5" the joined step starts together with the
    /// first, so the list ends at 0.5. Appends and delays add up: 0.3 + 0.2 + 0.4 = 0.9. The insert
    /// starts at 1.0 regardless of that and ends at 1.5, past the 0.9. An empty list lasts 0.
    /// </summary>
    public static TheoryData<string, float> Lists => new()
    {
        { "A0.3 J0.5", 0.5f },
        { "A0.3 D0.2 A0.4", 0.9f },
        { "A0.3 D0.2 A0.4 I1.0:0.5", 1.5f },
        { "", 0f },
    };

    private List<SingleTween> Parse(string list, GameObject go)
    {
        var steps = new List<SingleTween>();
        // Dropping empty entries makes "" yield no steps; otherwise an empty token would reach
        // token[1..] and throw.
        foreach (var token in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var value = token[1..];
            SingleTween step = token[0] switch
            {
                'D' => new SingleTween { IsDelay = true, Delay = float.Parse(value, System.Globalization.CultureInfo.InvariantCulture) },
                'J' => Step(SingleTween.LinkType.Join, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)),
                'I' => Step(SingleTween.LinkType.Insert, float.Parse(value.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(value.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture)),
                _ => Step(SingleTween.LinkType.Append, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)),
            };
            step.Bind(go);
            steps.Add(step);
        }
        return steps;
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_length_of_a_step_list(string list, float length)
    {
        var go = UiObjects.Create(m_Host.Runtime, "Panel").GameObject;
        Assert.Equal(length, UITween.GetDuration(Parse(list, go)), 4);
    }

    [Fact]
    public void The_opening_takes_its_start_states_plays_and_a_closing_cuts_it_without_its_end_event()
    {
        var rt = UiObjects.Create(m_Host.Runtime, "Panel");
        // The object is switched off first because the tween plays on enable; adding it to an
        // active object would start it before the steps below are in its lists.
        rt.GameObject.SetActive(false);
        var tween = rt.GameObject.AddComponent<UITween>();
        var first = Step(SingleTween.LinkType.Append, 0.5f);
        first.OverrideStartStatus = true;
        var joined = new SingleTween { TweenerLinkType = SingleTween.LinkType.Join, Duration = 0.5f, Mode = SingleTween.TweenType.Canvas, OverrideStartStatus = true, StartAlpha = 0, EndAlpha = 1 };
        tween.StartSingleTweens.Add(first);
        tween.StartSingleTweens.Add(joined);
        tween.CloseSingleTweens.Add(new SingleTween { Duration = 0.3f, Mode = SingleTween.TweenType.Scale, EndScale = Vector3.Zero });
        var events = new List<string>();
        tween.OnStartAfterAnim += () => events.Add("opened");
        tween.OnCloseAfterAnim += () => events.Add("closed");
        rt.GameObject.SetActive(true); // plays on enable
        Assert.Equal(Vector3.Zero, rt.LocalScale); // the first Append takes its start state at once
        Assert.Equal(UITween.TweenStatus.Start, tween.Status);
        Assert.Equal(0.5f, tween.GetStartDuration(), 3);
        // Stops part of the way through the opening, so that the close below really interrupts it.
        m_Host.RunFrames(15);
        Assert.InRange(rt.LocalScale.X, 0.2f, 0.99f);
        tween.DoCloseTween();
        Assert.Equal(0.5f, tween.GetStartDuration(), 3); // computed while the closing runs
        // Long enough for the 0.3 second closing to finish. The event list then holds only
        // "closed": the interrupted opening must not report "opened", neither when cut nor later.
        m_Host.RunFrames(30);
        Assert.Equal(new[] { "closed" }, events);
        Assert.Equal(0f, rt.LocalScale.X, 3);
        Assert.Equal(UITween.TweenStatus.None, tween.Status);
    }

    [Fact]
    public void An_image_step_on_an_object_without_an_image_is_skipped_and_logged()
    {
        // The capture is opened before Bind, since binding is what looks for the Image and logs
        // the error.
        using var log = new TestSupport.LogCapture();
        var go = UiObjects.Create(m_Host.Runtime, "Panel").GameObject;
        var step = new SingleTween { Mode = SingleTween.TweenType.Image, Duration = 1 };
        step.Bind(go);
        Assert.False(step.IsValid);
        Assert.Contains(log.Errors, e => e.Contains("Image"));
        var scale = Step(SingleTween.LinkType.Append, 0.5f);
        scale.Bind(go);
        // The invalid step has a duration of 1, but only the valid scale step counts, which leaves
        // 0.5.
        Assert.Equal(0.5f, UITween.GetDuration(new[] { step, scale }), 4);
    }
}
