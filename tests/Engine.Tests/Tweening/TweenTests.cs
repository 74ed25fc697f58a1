/*
 * Checks the tweening code against exact numbers: easing formulas and key curves first, then
 * tweens, sequences and kept tweens, then keyed clips. The easing checks are plain calls, while
 * the other two classes run a headless host on a fake clock at 0.1 seconds a frame, so a test
 * chooses an elapsed time by its frame count. xUnit builds a new instance of the class for each
 * test case, so every case gets its own host and no tween or clock reading carries over. Within a
 * test the frames add up, and an expected value depends on the total run so far.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Rows hold ease, input and expected output. An Out ease mirrors its In ease, out(t) = 1 -
    /// in(1 - t), so at 0.5 InQuad gives 0.25 and OutQuad 0.75. The first half of an in-out ease is
    /// in(2t) / 2, so InOutQuad at 0.25 is 0.25 / 2 = 0.125; Back and Elastic break this rule, and
    /// their in-out rows can't be worked out from their In rows. OutBounce has two rows because its
    /// arcs are separate branches: 0.2 lies in the first, 7.5625 * 0.04 = 0.3025, and 0.5 in the
    /// second.
    /// </summary>
    public static TheoryData<Ease, float, float> Values => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.InSine, 0.5f, 0.29289f },
        { Ease.OutSine, 0.5f, 0.70711f },
        { Ease.InOutSine, 0.25f, 0.14645f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InOutQuart, 0.75f, 0.96875f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.OutQuint, 0.5f, 0.96875f },
        { Ease.InOutQuint, 0.25f, 0.015625f },
        { Ease.InExpo, 0.5f, 0.03125f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.InOutExpo, 0.25f, 0.015625f },
        { Ease.InCirc, 0.5f, 0.13397f },
        { Ease.OutCirc, 0.5f, 0.86603f },
        { Ease.InOutCirc, 0.25f, 0.06699f },
        { Ease.InBack, 0.5f, -0.08770f },
        { Ease.OutBack, 0.5f, 1.08770f },
        { Ease.InOutBack, 0.25f, -0.09968f },
        { Ease.InElastic, 0.5f, -0.01563f },
        { Ease.OutElastic, 0.5f, 1.01563f },
        { Ease.InOutElastic, 0.25f, 0.01196f },
        { Ease.InBounce, 0.5f, 0.23438f },
        { Ease.OutBounce, 0.5f, 0.76563f },
        { Ease.OutBounce, 0.2f, 0.30250f },
        { Ease.InOutBounce, 0.25f, 0.11719f },
    };

    [Theory, MemberData(nameof(Values))]
    public void Easings_give_the_standard_values(Ease ease, float t, float expected)
    {
        // Three decimals absorb the rounding in the table. The two ends below are compared
        // exactly, so a curve that stops at 0.9999 fails.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 3);
        Assert.Equal(0, Easing.Evaluate(ease, 0));
        Assert.Equal(1, Easing.Evaluate(ease, 1));
    }

    [Fact]
    public void Curves_interpolate_their_keys_and_stay_flat_outside_them()
    {
        var linear = AnimationCurve.Linear();
        Assert.Equal(0.3f, linear.Evaluate(0.3f), 4);
        var bump = new AnimationCurve(new[] { new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0) });
        Assert.Equal(1, bump.Evaluate(0.5f), 4);
        // 0.25 is halfway between the keys at 0 and 0.5, so the result is halfway between their
        // values 0 and 1.
        Assert.Equal(0.5f, bump.Evaluate(0.25f), 4);
        // Past the last key its value is held; carrying the falling line on to 2 would give -2
        // instead.
        Assert.Equal(0, bump.Evaluate(2), 4);
        // Names match whatever their case, and an unknown name is reported by the return value,
        // not by an exception.
        Assert.True(Easing.TryParse("outquad", out var e) && e == Ease.OutQuad);
        Assert.False(Easing.TryParse("Wobble", out _));
    }
}

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();
    private readonly TweenManager tweens;

    /// <summary>
    /// The frame length must be set before the first frame runs. That one frame puts the clock at
    /// 0.1 before a test makes its first tween, an offset that shows wherever a test reads absolute
    /// time. Linear easing makes values proportional to elapsed time, which the expected numbers
    /// below rely on.
    /// </summary>
    public TweenTests()
    {
        host.FrameSeconds = 0.1;
        tweens = TweenManager.For(host.Runtime);
        tweens.DefaultEase = Ease.Linear;
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Getter and setter close over the same local, so a tween writes what the test reads, and each
    /// call makes an independent value. The list records the writes in order.
    /// </summary>
    private (Func<float> Get, Action<float> Set, List<float> Seen) Value(float start = 0)
    {
        var v = start;
        var seen = new List<float>();
        return (() => v, x => { v = x; seen.Add(x); }, seen);
    }

    [Fact]
    public void A_tween_waits_its_delay_captures_its_start_then_and_completes_once()
    {
        var v = 0f;
        var completions = 0;
        // Timeline: delay until 0.5, movement until 1.5.
        tweens.To(() => v, x => v = x, 10, 1).SetDelay(0.5f).OnComplete(() => completions++);
        host.RunFrames(4);
        Assert.Equal(0, v);
        v = 5; // moved before the tween starts: it starts from here
        // One second has now passed, half of it moving, so the value is 5 + (10 - 5) * 0.5 = 7.5.
        // A start captured at creation would give 5.
        host.RunFrames(6);
        Assert.Equal(7.5f, v, 3);
        host.RunFrames(10);
        Assert.Equal(10, v, 3);
        Assert.Equal(1, completions);
        // A finished tween leaves the manager by itself, which is why the count drops to zero
        // without a kill.
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_and_scaled_ones_stop()
    {
        var (get1, set1, _) = Value();
        var (get2, set2, _) = Value();
        var scaled = tweens.To(get1, set1, 1, 1);
        var unscaled = tweens.To(get2, set2, 1, 1).SetUnscaled();
        host.Runtime.Time.TimeScale = 0;
        host.RunFrames(5);
        Assert.Equal(0, get1());
        Assert.Equal(0.5f, get2(), 3);
        host.Runtime.Time.TimeScale = 2;
        // Two frames at scale 2 add 0.4 to the scaled tween, which had stood at 0. The unscaled
        // one ignores the scale and adds 0.2 to its 0.5.
        host.RunFrames(2);
        Assert.Equal(0.4f, get1(), 3);
        Assert.Equal(0.7f, get2(), 3);
        Assert.True(scaled.IsPlaying && !unscaled.IsComplete);
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_skips_the_callback_and_kill_with_completing_jumps_to_the_end()
    {
        var (get, set, _) = Value();
        var done = new List<string>();
        var a = tweens.To(get, set, 10, 1).OnComplete(() => done.Add("a"));
        host.RunFrames(3);
        a.Kill();
        host.RunFrames(10);
        Assert.Equal(3, get(), 3);
        Assert.Empty(done);
        // Starts from the 3 where the first tween was killed, so reaching 20 after a single frame
        // can only come from the completing kill.
        var b = tweens.To(get, set, 20, 1).OnComplete(() => done.Add("b"));
        host.RunFrames(1);
        b.Kill(complete: true);
        Assert.Equal(20, get(), 3);
        Assert.Equal(new[] { "b" }, done);
        Assert.True(b.IsKilled);
    }

    [Fact]
    public void Loops_restart_or_go_back_and_forth_and_endless_loops_never_complete()
    {
        var (get, set, _) = Value();
        var (get2, set2, _) = Value();
        var (get3, set3, _) = Value();
        tweens.To(get, set, 1, 1).SetLoops(2, LoopType.Restart);
        tweens.To(get2, set2, 1, 1).SetLoops(3, LoopType.Yoyo);
        var endless = tweens.To(get3, set3, 1, 1).SetLoops(-1, LoopType.Yoyo);
        // At 1.3 seconds both are 0.3 into their second run: Restart counts up again to 0.3, Yoyo
        // counts down to 1 - 0.3 = 0.7.
        host.RunFrames(13);
        Assert.Equal(0.3f, get(), 3);   // second run, 0.3 in
        Assert.Equal(0.7f, get2(), 3);  // coming back
        host.RunFrames(17);
        Assert.Equal(1, get(), 3);
        Assert.Equal(1, get2(), 3);     // third run ends at the end again
        // At 4.5 seconds the endless tween is halfway through its fifth run, which goes forward
        // like the first and third.
        host.RunFrames(15);
        Assert.False(endless.IsComplete);
        Assert.Equal(0.5f, get3(), 3);
    }

    [Fact]
    public void A_sequence_places_appended_joined_and_inserted_tweens_and_callbacks_on_one_timeline()
    {
        var log = new List<string>();
        var (ga, sa, _) = Value();
        var (gb, sb, _) = Value();
        var (gc, sc, _) = Value();
        var s = tweens.Sequence();
        s.Append(tweens.To(ga, sa, 1, 1))               // 0 .. 1
            .Join(tweens.To(gb, sb, 1, 0.5f))           // 0 .. 0.5
            .AppendInterval(0.5f)                       // .. 1.5
            .AppendCallback(() => log.Add($"cb@{host.Runtime.Time.Time:0.0}"))
            .Append(tweens.To(gc, sc, 1, 1))            // 1.5 .. 2.5
            .Insert(0.2f, tweens.Float(0, 1, 0.1f, _ => { }).OnComplete(() => log.Add("inserted")))
            .InsertCallback(0.5f, () => log.Add("half"));
        s.OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, s.Duration, 4);
        // At 0.5 the inserted tween has ended at 0.2 + 0.1 = 0.3, before the callback at 0.5,
        // which gives the log its order. The third tween has not begun, so its value is untouched.
        host.RunFrames(5);
        Assert.Equal(0.5f, ga(), 3);
        Assert.Equal(1, gb(), 3);
        Assert.Equal(0, gc());
        Assert.Equal(new[] { "inserted", "half" }, log);
        host.RunFrames(15);
        Assert.Equal(1, ga(), 3);
        Assert.Equal(0.5f, gc(), 3);
        // The total is now 2.6 seconds, one frame past the end.
        host.RunFrames(6);
        Assert.Equal(1, gc(), 3);
        // The callback sits at 1.5 on the sequence, but the clock already stood at 0.1 when the
        // sequence was made, hence 1.6.
        Assert.Equal(new[] { "inserted", "half", "cb@1.6", "done" }, log);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void A_looping_sequence_replays_its_tweens_from_their_first_start_and_fires_callbacks_each_run()
    {
        var go = new GameObject(host.Runtime, "Line");
        var hits = 0;
        var s = tweens.Sequence();
        s.Append(go.Transform.TweenLocalPositionX(100, 1)).AppendInterval(0.5f).AppendCallback(() => hits++).SetLoops(-1);
        host.RunFrames(15);
        Assert.Equal(1, hits);
        // One run lasts 1.5 seconds, interval included, so this is 0.5 into the second. Position
        // 50 shows the replay goes from 0 to 100 again; a start captured anew would leave it at
        // 100.
        host.RunFrames(5);
        Assert.Equal(50, go.Transform.LocalPosition.X, 2);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_path_tween_passes_through_its_waypoints_at_constant_speed()
    {
        var go = new GameObject(host.Runtime, "Flyer");
        // The object's own position is the first point of the path. Two legs of 10 units in 2
        // seconds make 10 units a second: the corner at 1 second, (10, 5, 0) at 1.5.
        go.Transform.TweenPath(new[] { new Vector3(10, 0, 0), new Vector3(10, 10, 0) }, 2).SetEase(Ease.Linear);
        host.RunFrames(10);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), go.Transform.Position) < 1e-3f);
        host.RunFrames(5);
        Assert.True(Vector3.Distance(new Vector3(10, 5, 0), go.Transform.Position) < 1e-3f);
        host.RunFrames(10);
        Assert.True(Vector3.Distance(new Vector3(10, 10, 0), go.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_quietly_and_killing_by_target_stops_its_tweens()
    {
        var go = new GameObject(host.Runtime, "Gone");
        go.Transform.TweenScale(2, 1);
        var other = new GameObject(host.Runtime, "Other");
        other.Transform.TweenLocalPosition(Vector3.One, 1);
        host.RunFrames(1);
        EngineObject.Destroy(go);
        // The return value is the number of tweens stopped for this target, so the destroyed
        // object's tween is not part of it.
        Assert.Equal(1, other.Transform.KillTweens());
        host.RunFrames(3);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void The_default_easing_applies_to_tweens_that_set_none()
    {
        tweens.DefaultEase = Ease.InQuad;
        var (get, set, _) = Value();
        tweens.To(get, set, 1, 1);
        host.RunFrames(5);
        Assert.Equal(0.25f, get(), 3);
    }

    [Fact]
    public void A_kept_tween_is_made_once_and_again_only_when_killed_or_on_another_manager()
    {
        var made = 0;
        var v = 0f;
        // The factory runs only when a tween has to be made, so its counter tells reuse from
        // rebuilding. Auto-kill is off because a tween that left the manager on completing could
        // not be restarted.
        var kept = new KeptTween(manager =>
        {
            made++;
            return manager.Float(0f, 1f, 1f, x => v = x).SetAutoKill(false);
        });

        kept.Restart(tweens);
        host.RunFrames(5);
        kept.Restart(tweens); // restarted half-way: from its start again, the same tween
        host.RunFrames(2);
        Assert.Equal(1, made);
        // Two frames after the restart give 0.2; continuing from the half-way point would give
        // 0.7.
        Assert.Equal(0.2f, v, 3);
        Assert.True(kept.IsRunning);
        host.RunFrames(10);
        Assert.False(kept.IsRunning);

        kept.Kill();
        kept.Restart(tweens);
        Assert.Equal(2, made);

        using var other = HeadlessHost.CreateWithFakeClock();
        // A tween belongs to one manager, so a different one forces a new tween. Asking again for
        // the same runtime gives the same manager, as the count of 1 below shows.
        kept.Restart(TweenManager.For(other.Runtime));
        Assert.Equal(3, made);
        Assert.Equal(1, TweenManager.For(other.Runtime).Count);
    }
}

public sealed class ClipPlayerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();

    public ClipPlayerTests() => host.FrameSeconds = 0.1;

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_clip_keys_child_properties_fires_its_events_and_bool_parameters_switch_states()
    {
        var root = new GameObject(host.Runtime, "Chest");
        var lid = new GameObject(host.Runtime, "Lid");
        lid.Transform.SetParent(root.Transform);
        var player = root.AddComponent<ClipPlayer>();
        // The track finds its target by the child's name, "Lid", below the object that holds the
        // player. Its scale runs from 1 to 2 over one second, so scale minus 1 equals the clip
        // time.
        player.AddClip(new AnimationClip("Open", 1,
            new[] { new ClipTrack("Lid", ClipProperty.LocalScale, new[] { new ClipKey(0, new Vector4(1)), new ClipKey(1, new Vector4(2)) }) },
            new[] { new ClipEvent(0.5f, "ShowRewards"), new ClipEvent(1f, "OnComplete") }));
        player.AddClip(new AnimationClip("Idle", 0.5f, Array.Empty<ClipTrack>(), Array.Empty<ClipEvent>(), Loop: true));
        player.Transitions.Add(new ClipTransition("isOn", true, "Open"));
        var events = new List<string>();
        player.On("ShowRewards", () => events.Add("rewards"));
        player.EventFired += (n, _) => events.Add(n);
        player.Play("Idle");
        host.RunFrames(2);
        // The transition takes effect inside this call, with no frame needed, and "Open" starts at
        // time 0.
        player.SetBool("isOn", true);
        Assert.True(player.IsInState("Open"));
        host.RunFrames(5);
        Assert.Equal(1.5f, lid.Transform.LocalScale.X, 2);
        // The handler bound to the event's name runs before the general EventFired one, so the
        // order in the list matters.
        Assert.Equal(new[] { "rewards", "ShowRewards" }, events);
        // 1.1 seconds into a one-second clip that does not loop: the last key holds, the event at
        // the very end has still fired, and playing stops.
        host.RunFrames(6);
        Assert.Equal(2, lid.Transform.LocalScale.X, 2);
        Assert.Equal("OnComplete", events[^1]);
        Assert.False(player.IsPlaying);
        // Sampling poses the object at once, without playing and without a frame: 1 + 0.25 = 1.25.
        player.Sample("Open", 0.25f);
        Assert.Equal(1.25f, lid.Transform.LocalScale.X, 2);
        Assert.False(player.Play("Missing"));
    }
}
