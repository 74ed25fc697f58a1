/*
 * Drives the notification controllers and the daily count-down on a headless scene with a fake
 * platform. The constructor registers that platform before a test asks for a controller. The
 * notification tests read back the JSON schedule file from the platform's data folder; the
 * count-down test moves the fake clock close to midnight and collects the events.
 */
using Engine.Platform;
using Game.Activity.ServiceTime;
using Game.Events;
using Game.Notification;
using TestSupport;
using ToolPackage.Time;

namespace Game.Tests.Sdk;

/// <summary>The notification batch a focus loss schedules, the permission answer, and the midnight count-down.</summary>
public sealed class NotificationAndCountDownTests : IDisposable
{
    private readonly FrameworkScene m_Scene = new();
    private readonly FakePlatform m_Platform = new();

    public NotificationAndCountDownTests() => m_Scene.Runtime.Services.Set<IPlatform>(m_Platform);

    public void Dispose()
    {
        m_Scene.Dispose();
        m_Platform.Dispose();
    }

    /// <summary>
    /// A missing file counts as an empty schedule, so a push that writes nothing and one that
    /// writes an empty list look the same here.
    /// </summary>
    private List<ScheduledNotification> Schedule()
    {
        var path = Path.Combine(m_Platform.PersistentDataPath, NotificationController.ScheduleFileName);
        return File.Exists(path) ? System.Text.Json.JsonSerializer.Deserialize<List<ScheduledNotification>>(File.ReadAllText(path))! : [];
    }

    [Fact]
    public void A_focus_loss_replaces_the_schedule_with_26_days_of_notifications_from_five_days_on()
    {
        var runtime = m_Scene.Runtime;
        var now = ServiceTimeController.For(runtime).GetCurUtcTime();
        var push = HoleNotificationController.For(runtime);
        push.NotificationPush();
        // The second push must replace the first; if it appended, the file would hold 52 entries.
        push.NotificationPush();
        var schedule = Schedule();
        Assert.Equal(26, schedule.Count);
        for (var i = 0; i < schedule.Count; i++)
        {
            // 432000 s is 5 days and 86400 s is one, so entry 0 is due 5 days after now and entry
            // 25 is due 30 days after.
            var expected = TimeUtils.ConvertUTCSecondToDateTime(now + 432000 + i * 86400L);
            Assert.Equal(expected.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture), schedule[i].DeliveryUtc);
            Assert.Equal(NotificationController.ChannelId, schedule[i].Channel);
            if (i > 0) Assert.NotEqual(schedule[i - 1].Title, schedule[i].Title);
        }
        Assert.True(m_Scene.Logged(Engine.Diagnostics.LogLevel.Info, "Scheduled 26 notifications"));
    }

    [Fact]
    public void Without_permission_nothing_is_scheduled_and_the_permission_answer_comes_on_the_next_frame()
    {
        var runtime = m_Scene.Runtime;
        runtime.Services.Set(new NotificationPlatformOptions { PermissionGranted = false, LaunchedFromNotification = 7 });
        HoleNotificationController.For(runtime).NotificationPush();
        Assert.Empty(Schedule());

        bool? answer = null;
        NotificationController.For(runtime).RequestNotificationPermission(g => answer = g);
        // Still null because the callback must not run inside the request; the frames below
        // deliver it.
        Assert.Null(answer);
        m_Scene.Host.RunFrames(2);
        // A null answer fails this too, so it also proves that the callback ran.
        Assert.False(answer);
        Assert.Equal(7, NotificationController.For(runtime).GetLastNotification());
    }

    [Fact]
    public void The_daily_count_down_ends_at_midnight_and_starts_the_next_day()
    {
        var clock = m_Scene.Host.Clock!;
        // Three seconds before midnight, so the first tick expected is 3.
        clock.SetUtc(new DateTime(2026, 3, 1, 23, 59, 57));
        var ticks = new List<long>();
        var ends = 0;
        m_Scene.Event.Subscribe(DailyCountDownEventArgs.EventId, (_, e) => ticks.Add(((DailyCountDownEventArgs)e).RemainTime));
        m_Scene.Event.Subscribe(DailyCountDownEndEventArgs.EventId, (_, _) => ends++);
        var service = DailyCountDownService.For(m_Scene.Runtime);
        service.InitCountDown();
        ServiceTestKit.Advance(m_Scene.Host, 4);
        Assert.Equal(1, ends);
        Assert.Equal(new long[] { 3, 2, 1, 0 }, ticks.Take(4));
        // Four seconds cross midnight and start a new day of 86400 s; the range leaves 5 s for
        // time already gone.
        Assert.InRange(service.CountDown!.RemainTime, 86395, 86400);
    }
}
