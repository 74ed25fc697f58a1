/*
 * Checks the server clock against a fake host clock and scripted HTTP answers. SyncTime opens a
 * request whose answer arrives while frames are pumped. IsRequesting turning false means only that
 * the request ended, while IsFinishedSync means that a server time was accepted, so the tests wait
 * on one or the other. Tests that need a server go through Controller; the others leave the
 * endpoints unregistered.
 */
using System.Net;
using Engine.Hosting;
using Engine.Timing;
using Game.Activity.ServiceTime;
using Game.Services.Net;
using ToolPackage.Time;

namespace Game.Tests.Sdk;

/// <summary>The server clock: device time until the first answer, server time plus real time after, retries every 5 s.</summary>
public sealed class ServiceTimeControllerTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock(Start);

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The endpoints are registered first, so they are in place when the controller is fetched.
    /// </summary>
    private ServiceTimeController Controller(ServiceTestKit.ScriptedHandler handler)
    {
        m_Host.Runtime.Services.Set(ServiceTestKit.Endpoints(handler));
        return ServiceTimeController.For(m_Host.Runtime);
    }

    /// <summary>
    /// The timestamp is in milliseconds: 1700000000500 is reported as 1700000000 s, without the
    /// half second.
    /// </summary>
    private static readonly Func<HttpRequestMessage, HttpResponseMessage> Time = ServiceTestKit.Answer(200, "{\"server_timestamp\":1700000000500}");

    [Fact]
    public void The_clock_is_the_device_s_until_the_first_answer_then_the_server_s_plus_real_time()
    {
        var clock = Controller(new ServiceTestKit.ScriptedHandler(Time));
        Assert.Equal(TimeUtils.ConvertDateTimeToUTC(DateTime.SpecifyKind(Start, DateTimeKind.Unspecified)), clock.GetCurUtcTime());
        long? fetched = null;
        clock.OnFetchedNewTime += t => fetched = t;
        clock.SyncTime();
        Assert.True(ServiceTestKit.Pump(m_Host, () => clock.IsFinishedSync()));
        Assert.Equal(1_700_000_000, fetched);
        ServiceTestKit.Advance(m_Host, 2.9);
        // 1700000000 plus 2.9 s is cut to whole seconds and ends in 2; had the half second been
        // kept, it would end in 3.
        Assert.Equal(1_700_000_002, clock.GetCurUtcTime());
    }

    [Fact]
    public void Failures_are_asked_again_every_5_seconds_and_a_server_going_down_keeps_the_clock()
    {
        // Requests 1 and 2 fail, request 3 brings the time, and request 4 and later ones fail,
        // because the handler repeats its last entry.
        var handler = new ServiceTestKit.ScriptedHandler(ServiceTestKit.Status(HttpStatusCode.InternalServerError),
            ServiceTestKit.Status(HttpStatusCode.InternalServerError), Time, ServiceTestKit.Status(HttpStatusCode.BadGateway));
        var clock = Controller(handler);
        clock.SyncTime();
        clock.SyncTime(); // in flight: no second request
        Assert.True(ServiceTestKit.Pump(m_Host, () => !clock.IsRequesting));
        Assert.Equal(1, handler.Count);
        // 4.5 s stays short of the 5 s retry, so the count must not move.
        ServiceTestKit.Advance(m_Host, 4.5);
        Assert.Equal(1, handler.Count);
        Assert.True(ServiceTestKit.Pump(m_Host, () => handler.Count == 2 && !clock.IsRequesting));
        Assert.True(ServiceTestKit.Pump(m_Host, () => clock.IsFinishedSync()));
        Assert.Equal(3, handler.Count);

        // Later syncs fail: the synchronised clock runs on.
        ServiceTestKit.Advance(m_Host, 10);
        clock.SyncTime();
        Assert.True(ServiceTestKit.Pump(m_Host, () => handler.Count == 4 && !clock.IsRequesting));
        // Ten seconds were run after the sync; the range allows one more for the frames pumped
        // since.
        Assert.InRange(clock.GetCurUtcTime(), 1_700_000_010, 1_700_000_011);
    }

    [Fact]
    public void With_no_game_server_the_clock_asks_again_every_5_seconds_at_no_cost_to_the_main_thread_once_warm()
    {
        var clock = ServiceTimeController.For(m_Host.Runtime);
        clock.SyncTime();
        Assert.True(clock.IsRequesting);
        Assert.True(ServiceTestKit.Pump(m_Host, () => !clock.IsRequesting));
        // Lets one retry go by before measuring, so that first-time allocations are not counted.
        ServiceTestKit.Advance(m_Host, 5.5);
        var asked = 0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        // The window opens about half a second after a retry, so the next two fall near 4.5 s and
        // 9.5 s and a third would come after 11 s. Frames are counted, so each request must be
        // seen open at the end of exactly one frame.
        for (var frame = 0; frame < 11 / m_Host.FrameSeconds; frame++)
        {
            m_Host.RunFrames(1);
            if (clock.IsRequesting) asked++;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(2, asked);
        Assert.False(clock.IsFinishedSync());
    }

    [Fact]
    public void An_answer_that_is_not_a_time_leaves_the_clock_and_schedules_nothing()
    {
        var handler = new ServiceTestKit.ScriptedHandler(ServiceTestKit.Answer(200, "{\"other\":1}"));
        var clock = Controller(handler);
        clock.SyncTime();
        Assert.True(ServiceTestKit.Pump(m_Host, () => !clock.IsRequesting));
        ServiceTestKit.Advance(m_Host, 6);
        // 6 s is past the retry time, so a count of 1 shows that an unreadable answer with status
        // 200 is not asked again, unlike a failed status.
        Assert.Equal((false, 1), (clock.IsFinishedSync(), handler.Count));
    }

    [Theory]
    [InlineData(23, 59, 30, 30)]
    [InlineData(0, 0, 0, 86400)]
    public void The_seconds_left_today_count_to_local_midnight(int h, int m, int s, long expected)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2");
        m_Host.Clock!.LocalZone = zone;
        // The row gives local time, two hours ahead of UTC: 23:59:30 is set as 21:59:30 UTC and
        // leaves 30 s. Exactly midnight counts as a full day of 86400 s, not 0.
        m_Host.Clock.SetUtc(new DateTime(2026, 3, 1, h, m, s).AddHours(-2));
        Assert.Equal(expected, ServiceTimeController.For(m_Host.Runtime).GetTodayRemainSeconds());
    }
}
