/*
 * Drives the static Timer factories through a headless host, checking when callbacks fire, in what
 * order and how often. Time moves only when RunFrames is called, by a sixtieth of a second per
 * frame unless a test sets FrameSeconds, so a number of frames stands for an exact span. A factory
 * creates a timer, the frames step it, and the handle it returns can pause, cancel or restart it.
 * Each test gets its own host, so timers do not carry over between tests.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using TestSupport;
using ToolPackage.Timers;
using Timer = ToolPackage.Timers.Timer;

namespace ToolPackage.Tests;

public sealed class TimerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Affects timers on game time only; those made with useRealTime go on even at scale 0.
    /// </summary>
    private float Scale
    {
        set => host.Runtime.Time.TimeScale = value;
    }

    public static TheoryData<float, bool, bool> Clocks => new()
    {
        // time scale, real time, fires after 1.2 s of frames
        { 1f, false, true },
        { 1f, true, true },
        { 0f, false, false },
        { 0f, true, true },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void One_second_delay_fires_once_by_the_clock_it_reads(float scale, bool realTime, bool fires)
    {
        // Set before the timer is made, so the whole delay runs under this scale.
        Scale = scale;
        var fired = 0;
        var timer = Timer.DelayAction(1f, () => fired++, useRealTime: realTime);
        host.RunFrames(54); // 0.9 s
        Assert.Equal(0, fired);
        // Brings the total to 72 frames, or 1.2 s, safely past the one second mark.
        host.RunFrames(18);
        Assert.Equal(fires ? 1 : 0, fired);
        // Two more seconds show that a finished delay does not fire again, and that a frozen one
        // still has not fired.
        host.RunFrames(120);
        Assert.Equal(fires ? 1 : 0, fired);
        Assert.Equal(fires, timer!.isDone);
    }

    [Theory]
    [MemberData(nameof(Clocks))]
    public void Loop_fires_every_interval_by_the_clock_it_reads(float scale, bool realTime, bool fires)
    {
        Scale = scale;
        var fired = 0;
        Timer.LoopAction(0.5f, () => fired++, useRealTime: realTime);
        // 125 frames are about 2.08 s, enough for firings at 0.5, 1, 1.5 and 2. The extra frames
        // keep rounding from hiding the last one.
        host.RunFrames(125); // a little over 2 s
        Assert.Equal(fires ? 4 : 0, fired);
    }

    [Fact]
    public void Loop_catches_up_after_a_stall_and_stays_on_its_grid()
    {
        var times = new List<double>();
        Timer.LoopAction(1f, () => times.Add(host.Runtime.Time.RealtimeSinceStartup), useRealTime: true);
        // One frame of 3.5 s passes three due times, and the callback must run once for each
        // within that frame.
        host.FrameSeconds = 3.5;
        host.RunFrames(1);
        Assert.Equal(3, times.Count);

        // The next firing is due at 4.0, not one second after the stall ended at 3.5. At 3.75
        // nothing happens, and the following frame fires.
        host.FrameSeconds = 0.25;
        host.RunFrames(1);
        Assert.Equal(3, times.Count);
        host.RunFrames(1);
        Assert.Equal(4, times.Count);
        Assert.Equal(4.0, times[^1], 6);
    }

    [Fact]
    public void Counted_loop_fires_on_start_then_each_interval_then_finishes()
    {
        host.FrameSeconds = 0.25; // exact in binary, so firings land on whole frames
        var log = new List<string>();
        var timer = Timer.LoopAction(3, 1f, () => log.Add("fire@" + host.Runtime.Time.FrameCount), onFinished: () => log.Add("done"),
            useRealTime: true, executeOnStart: true);
        // The first firing happens inside the factory call, before any frame has run, and counts
        // as one of the three.
        Assert.Equal(["fire@0"], log);

        host.RunFrames(12);

        // At four frames per second the other two land on frames 4 and 8. The finish callback runs
        // once, after the last firing.
        Assert.Equal(["fire@0", "fire@4", "fire@8", "done"], log);
        Assert.True(timer!.isDone);
        Assert.Equal(3, timer.LoopsFired);
    }

    [Fact]
    public void A_loop_restarted_with_new_settings_takes_every_one_of_them()
    {
        host.FrameSeconds = 0.25;
        var log = new List<string>();
        var timer = Timer.LoopAction(1f, () => log.Add("old"), useRealTime: true)!;

        // Interval, callback, count and finish callback are all replaced, so "old" must never
        // appear. Eight frames are 2 s, yet the count stops it after two firings.
        timer.Restart(2, 0.5f, () => log.Add("counted"), null, () => log.Add("done"), useRealTime: true, executeOnStart: false);
        host.RunFrames(8);
        Assert.Equal(["counted", "counted", "done"], log);
        Assert.Equal(2, timer.LoopCount);

        log.Clear();
        // This overload takes no count, so the limit of two from the previous run must be cleared.
        timer.Restart(0.5f, () => log.Add("endless"), null, useRealTime: true, executeOnStart: true);
        Assert.Null(timer.LoopCount);
        host.RunFrames(8);
        Assert.Equal(5, log.Count); // once on start, then every half second for two seconds
        Assert.All(log, entry => Assert.Equal("endless", entry));
    }

    /// <summary>
    /// NaN needs its own row because it is false in any comparison with zero, so a plain test for
    /// zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Loop_intervals_of_zero_or_less_are_rejected(float interval)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Timer.LoopAction(interval, () => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Timer.LoopAction(2, interval, () => { }));
        var good = Timer.LoopAction(1f, () => { })!;
        // A running timer must refuse a bad interval as well, not just the factories.
        Assert.Throws<ArgumentOutOfRangeException>(() => good.Restart(interval, () => { }, null, false, false));
        // A loop that catches up by stepping its due time would never reach the present with an
        // interval of zero.
        host.RunFrames(2); // and nothing hangs
    }

    [Fact]
    public void Factories_without_work_and_immediate_cases()
    {
        var log = new List<string>();
        // A null callback gives no timer, so callers must be ready for a null handle.
        Assert.Null(Timer.DelayAction(1f, null));
        Assert.Null(Timer.LoopAction(1f, null));
        // A delay of zero or less completes inside the call and also returns null. The update
        // callback gets 0 first, then completion follows.
        Assert.Null(Timer.DelayAction(0f, () => log.Add("complete"), t => log.Add("update:" + t)));
        Assert.Null(Timer.DelayAction(-3f, () => log.Add("negative")));
        Assert.Null(Timer.DelayFrameAction(0, () => log.Add("frame0")));
        // Zero loops run the finish callback at once and never the loop callback.
        Assert.Null(Timer.LoopAction(0, 1f, () => log.Add("never"), onFinished: () => log.Add("finished")));
        Assert.Equal(["update:0", "complete", "negative", "frame0", "finished"], log);
    }

    [Fact]
    public void Frame_delay_made_in_frame_f_fires_in_frame_f_plus_n()
    {
        int? firedAt = null;
        // Starts from frame 2 instead of 0, to show that the delay is counted from the frame of
        // the call: 2 + 3 = 5.
        host.RunFrames(2);
        Timer.DelayFrameAction(3, () => firedAt = host.Runtime.Time.FrameCount);
        host.RunFrames(10);
        Assert.Equal(5, firedAt);
    }

    [Fact]
    public void A_timer_made_during_the_pass_is_first_stepped_next_frame()
    {
        var frames = new List<int>();
        // The outer delay is shorter than one frame and fires in frame 1. The inner one is even
        // shorter, yet it must wait for frame 2, because a timer added during the pass is not
        // stepped in it.
        Timer.DelayAction(0.01f, () =>
            Timer.DelayAction(0.0001f, () => frames.Add(host.Runtime.Time.FrameCount), useRealTime: true), useRealTime: true);
        host.RunFrames(4);
        Assert.Equal([2], frames);
    }

    [Fact]
    public void Pause_resume_and_cancel()
    {
        var fired = 0;
        var timer = Timer.DelayAction(1f, () => fired++, useRealTime: true)!;
        // Half of the one second delay passes here. The 120 paused frames must add nothing to the
        // elapsed time.
        host.RunFrames(30);
        timer.Pause();
        host.RunFrames(120);
        Assert.Equal(0, fired);
        Assert.Equal(0.5f, timer.GetTimeElapsed(), 2);
        timer.Resume();
        // 30 frames remain, and five more allow for rounding.
        host.RunFrames(35);
        Assert.Equal(1, fired);

        var other = Timer.DelayAction(1f, () => fired++)!;
        other.Pause();
        // Cancelling also clears the pause and marks the timer done although its callback never
        // ran. A later Resume cannot revive it.
        other.Cancel();
        Assert.False(other.isPaused);
        Assert.True(other.isDone);
        other.Resume();
        host.RunFrames(120);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Owned_timer_stops_with_its_owner_and_cannot_restart()
    {
        var owner = new GameObject(host.Runtime, "owner").AddComponent<Marker>();
        var fired = 0;
        var timer = owner.LoopAction(0.1f, () => fired++)!;
        host.RunFrames(10);
        // Ten frames are about 0.17 s, so at least one firing has happened. Without that, the
        // equality below would prove nothing.
        var before = fired;
        EngineObject.Destroy(owner.GameObject);
        host.RunFrames(60);
        Assert.True(before > 0);
        Assert.Equal(before, fired);
        Assert.True(timer.isOwnerDestroyed);
        // Restart on a timer whose owner is gone has no effect, so its callback cannot run against
        // a destroyed object.
        timer.Restart();
        host.RunFrames(30);
        Assert.Equal(before, fired);
    }

    [Fact]
    public void Restart_runs_a_completed_timer_again_from_now()
    {
        var fired = 0;
        var timer = Timer.DelayAction(0.5f, () => fired++, useRealTime: true)!;
        host.RunFrames(40);
        Assert.Equal(1, fired);
        // The delay starts afresh at this moment: 20 frames are 0.33 s, too early, and 40 are 0.67
        // s, past the half second.
        timer.Restart();
        host.RunFrames(20);
        Assert.Equal(1, fired);
        host.RunFrames(20);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_timer_and_others_go_on()
    {
        using var log = new LogCapture();
        var bad = 0;
        var good = 0;
        // Throws on each firing. It is registered before the good timer, so an exception that
        // escaped would end the pass before the other was stepped.
        Timer.LoopAction(0.25f, () => { bad++; throw new InvalidOperationException("listener broke"); }, useRealTime: true);
        Timer.LoopAction(0.25f, () => good++, useRealTime: true);
        // Just over one second, giving four firings at 0.25 s steps.
        host.RunFrames(61);
        Assert.Equal(4, bad);
        Assert.Equal(4, good);
        Assert.True(log.Has(LogLevel.Error, "listener broke"));
    }

    [Fact]
    public void Cancel_all_leaves_persistent_timers_running()
    {
        var ordinary = 0;
        var persistent = 0;
        Timer.LoopAction(0.25f, () => ordinary++);
        Timer.PersistenceLoopAction(0.25f, () => persistent++);
        host.RunFrames(1);
        // Called after one frame, before either timer is due, so the ordinary one never fires at
        // all.
        Timer.CancelAllRegisteredTimers();
        host.RunFrames(61);
        Assert.Equal(0, ordinary);
        Assert.Equal(4, persistent);
    }

    [Fact]
    public void The_manager_survives_scene_loads()
    {
        var fired = 0;
        Timer.DelayAction(0.5f, () => fired++);
        // The load falls within the delay, so the timer must be carried across it to fire.
        host.Runtime.LoadScene("Next");
        host.RunFrames(40);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// Gives a timer an owner; it needs no behaviour of its own.
    /// </summary>
    private sealed class Marker : Behaviour;
}
