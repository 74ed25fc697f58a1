/*
 * Runs the count-down timer on a fake clock that moves 0.25 s per frame, so four frames make a
 * second. Make attaches listeners that write each report and the end into one list, stamped with
 * the time, and the tests compare that list to prove both order and moment.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using TestSupport;
using ToolPackage.Timers;

namespace ToolPackage.Tests;

public sealed class CountDownTimerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();
    private readonly List<string> heard = new();

    public CountDownTimerTests() => host.FrameSeconds = 0.25; // exact, so seconds land on whole frames

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Real time even for a game-time timer, so stamps keep one scale whatever TimeScale is.
    /// </summary>
    private double Now => host.Runtime.Time.RealtimeSinceStartup;

    private CountDownTimer Make(bool realTime)
    {
        var c = new CountDownTimer(0, useRealTime: realTime);
        c.OnCountdown += s => heard.Add($"{s}@{Now}");
        c.OnCountdownEnd += () => heard.Add($"end@{Now}");
        return c;
    }

    /// <summary>
    /// Zero is reported twice before the end event, and the expected lists pin that down.
    /// </summary>
    public static TheoryData<float, bool, string[]> Runs => new()
    {
        { 1f, false, ["3@0", "2@1", "1@2", "0@3", "0@3", "end@3"] },
        { 1f, true, ["3@0", "2@1", "1@2", "0@3", "0@3", "end@3"] },
        // Paused game: a game-time count-down holds, a real-time one keeps reporting.
        { 0f, false, ["3@0"] },
        { 0f, true, ["3@0", "2@1", "1@2", "0@3", "0@3", "end@3"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Count_down_reports_each_second_then_ends_on_its_own_clock(float scale, bool realTime, string[] expected)
    {
        host.Runtime.Time.TimeScale = scale;
        var c = Make(realTime);
        c.CountDown(3);
        // Three seconds need 12 frames; the other 8 show that nothing is reported after the end.
        host.RunFrames(20);
        Assert.Equal(expected, heard);
        Assert.Equal(scale == 0 && !realTime ? 3 : 0, c.RemainTime);
    }

    [Fact]
    public void Count_down_of_zero_ends_inside_the_call()
    {
        var c = Make(realTime: false);
        c.CountDown(0);
        Assert.Equal(["0@0", "0@0", "end@0"], heard);
        Assert.True(c.IsTimeOver);
    }

    [Fact]
    public void Cancel_keeps_the_remaining_time_and_start_resumes_from_it()
    {
        var c = Make(realTime: true);
        c.CountDown(5);
        host.RunFrames(8); // two seconds
        c.Cancel();
        // Five more seconds pass while cancelled, which is why the resumed run starts at 7 and not
        // at 2.
        host.RunFrames(20);
        Assert.True(c.IsCanceled);
        Assert.Equal(3, c.RemainTime);

        heard.Clear();
        c.StartCountDown();
        host.RunFrames(12);
        Assert.Equal(["3@7", "2@8", "1@9", "0@10", "0@10", "end@10"], heard);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_count_down_goes_on()
    {
        using var log = new LogCapture();
        var c = Make(realTime: false);
        // Added after the recording listener, and throwing at each report; neither the later
        // reports nor the end event may be lost.
        c.OnCountdown += s => throw new InvalidOperationException("view gone");
        c.CountDown(2);
        host.RunFrames(12);
        Assert.Equal(["2@0", "1@1", "0@2", "0@2", "end@2"], heard);
        Assert.True(log.Has(LogLevel.Error, "view gone"));
    }

    [Fact]
    public void Time_added_while_running_extends_the_count_down()
    {
        var c = Make(realTime: false);
        c.CountDown(2);
        host.RunFrames(4);
        c.RemainTime += 2;
        // Five seconds, more than the three left, so the last entry is surely the end.
        host.RunFrames(20);
        Assert.Equal("end@4", heard[^1]); // 1 s left after the first second, 3 after the top-up
    }
}
