/*
 * Plays launches, focus changes, level play, coins and ads through a tracker and reads the events
 * back from a recording logger. Each test opens an AnalyticsScene, which joins the tracker, a fake
 * clock and the logger on one FakePlatform. A second scene on the same platform acts as a restart,
 * because it finds the records the first one left. OnLaunch comes first in nearly every test, and
 * Init must follow before focus or game time counts.
 */
using Engine.Platform;
using Game.Analytics.Tracker;

namespace Game.Tests.Analytics;

public sealed class BehaviorTrackerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test class instance for each test, so stored records pass between scenes
    /// of one test but not between tests.
    /// </summary>
    private readonly FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    [Fact]
    public void A_first_launch_reports_first_then_launch_and_a_restart_only_launch_keeping_the_first_launch_zone()
    {
        // The zone is set to UTC+8 so that it differs from the UTC zone of the second launch.
        var clock = new FakeAnalyticsClock { ServerUtcSeconds = 1_780_000_000, LocalZone = TimeZoneInfo.CreateCustomTimeZone("p8", TimeSpan.FromHours(8), "p8", "p8") };
        // The first scene must close before the second opens on the same platform, as one run of a
        // game ends before the next starts.
        using (var first = new AnalyticsScene(m_Platform, clock))
        {
            first.Tracker.OnLaunch();
            Assert.Equal(new[] { "first_launch_app", "launch_app" }, first.Logger.Names);
            Assert.Equal(1, first.Logger.Last("first_launch_app").GetProperty("life_event_id").GetInt32());
            var launch = first.Logger.Last("launch_app");
            // Both events draw from one counter: first_launch_app takes 1, launch_app takes 2, and
            // the restart below goes on with 3.
            Assert.Equal((2, "launch_app"), (launch.GetProperty("life_event_id").GetInt32(), launch.GetProperty("from").GetString()));
            Assert.True(first.Tracker.IsLifeFirstLaunch);
        }
        clock.LocalZone = TimeZoneInfo.Utc;
        clock.ServerUtcSeconds += 3600;
        using var second = new AnalyticsScene(m_Platform, clock);
        second.Tracker.OnLaunch();
        Assert.Equal(new[] { "launch_app" }, second.Logger.Names);
        Assert.Equal(3, second.Logger.Last("launch_app").GetProperty("life_event_id").GetInt32());
        // The device now reports UTC an hour later, yet zone 8 and the first launch time stay, so
        // day numbers keep one fixed base. Only the launch count moves, to 2.
        Assert.Equal((8, 1_780_000_000L, 2), (second.Tracker.LifeData.launchTimeZone, second.Tracker.LifeData.firstLaunchTime, second.Tracker.LifeData.lifeLaunchTimes));
        Assert.False(second.Tracker.IsLifeFirstLaunch);
    }

    [Fact]
    public void Focus_counts_only_after_init_and_time_and_the_minute_report_run_on_game_time()
    {
        using var scene = new AnalyticsScene(m_Platform);
        scene.Tracker.OnLaunch();
        // These five seconds pass before Init, so they must not enter lifeGameTime.
        scene.Seconds(5);
        Assert.Equal(0f, scene.Tracker.LifeData.lifeGameTime);
        scene.Runtime.NotifyFocus(false);
        Assert.DoesNotContain("background", scene.Logger.Names);

        scene.Tracker.Init();
        // Regaining focus after Init reports a launch_app whose from value tells it apart from a
        // cold start.
        scene.Runtime.NotifyFocus(true);
        Assert.Equal("back_ground", scene.Logger.Last("launch_app").GetProperty("from").GetString());
        scene.Seconds(61);
        Assert.InRange(scene.Tracker.LifeData.lifeGameTime, 60, 62);
        Assert.Contains("game_status_report", scene.Logger.Names);
        scene.Runtime.NotifyFocus(false);
        var background = scene.Logger.Last("background");
        // Minutes are rounded up, so about 61 seconds of play goes out as 2.
        Assert.Equal((int)Math.Ceiling(scene.Tracker.LifeData.lifeGameTime / 60f), background.GetProperty("life_game_time").GetInt32());
        var counted = scene.Tracker.LifeData.lifeGameTime;
        // Focus was lost above, so ten more seconds leave the total unchanged.
        scene.Seconds(10);
        Assert.Equal(counted, scene.Tracker.LifeData.lifeGameTime);
    }

    [Fact]
    public void Daily_counters_reset_on_a_new_local_day_and_start_level_counts_before_it_reports()
    {
        using var scene = new AnalyticsScene(m_Platform);
        scene.Tracker.OnLaunch();
        scene.Tracker.StartLevel("home");
        var start = scene.Logger.Last("start_level");
        // The counters already read 1 in the event itself, so StartLevel raises them before it
        // builds the parameters.
        Assert.Equal((1, 1, 1), (start.GetProperty("daily_start_times").GetInt32(), start.GetProperty("life_start_times").GetInt32(), start.GetProperty("day_local").GetInt32()));
        // One full day later the local day number is 2. The daily start count falls back to 0,
        // while the clear being reported already counts as 1.
        scene.Clock.ServerUtcSeconds += 86400;
        scene.Tracker.ClearLevel("home", 30, 3, 60);
        var clear = scene.Logger.Last("clear_level");
        Assert.Equal((2, 0, 1), (clear.GetProperty("day_local").GetInt32(), clear.GetProperty("daily_start_times").GetInt32(), clear.GetProperty("daily_clear_level").GetInt32()));
        // The event's own parameters come after the shared ones, in this order.
        Assert.Equal(new[] { "from", "time_count", "star_count", "game_time_count" }, clear.EnumerateObject().TakeLast(4).Select(p => p.Name));
    }

    [Fact]
    public void Coin_flows_ad_timing_and_refused_parameters_follow_the_catalogue()
    {
        using var scene = new AnalyticsScene(m_Platform);
        scene.Tracker.OnLaunch();
        scene.Tracker.OnConsumeCoins(50);
        // The total stays at 50 after this call, so TokenFlow only reports the amount and
        // OnConsumeCoins does the counting.
        scene.Tracker.TokenFlow(-50, "shop", "coin", "", 0);
        var flow = scene.Logger.Last("token_flow");
        Assert.Equal((-50, "coin", 50), (flow.GetProperty("amount").GetInt32(), flow.GetProperty("type").GetString(), flow.GetProperty("life_consumed_coins").GetInt32()));
        Assert.False(flow.TryGetProperty("activity_period", out _));

        // The judge step starts the timing at 0. The complete step 30 server seconds later reports
        // 30, and the banner impression after it reports 0.
        scene.Tracker.AdFlow("net", "revive", 0.02, "judge", "interstitial", true, "", true, false);
        Assert.Equal(0, scene.Logger.Last("ad_flow").GetProperty("time_count").GetInt64());
        scene.Clock.ServerUtcSeconds += 30;
        scene.Tracker.AdFlow("net", "revive", 0.02, "complete", "interstitial", true, "", true, false);
        Assert.Equal(30, scene.Logger.Last("ad_flow").GetProperty("time_count").GetInt64());
        scene.Tracker.AdFlow("net", "home", 0, "impression", "banner", true, "", true, false);
        Assert.Equal(0, scene.Logger.Last("ad_flow").GetProperty("time_count").GetInt64());

        scene.Tracker.PackPage("life_pack", "home", "show");
        Assert.Equal(0, scene.Logger.Last("pack_page").GetProperty("stage").GetInt32());
        scene.Tracker.BuyIAP("shop", null, false, 1.99, "sku");
        // The null argument goes out as an empty string, and a purchase passed as false leaves
        // life_iap_times at 0.
        Assert.Equal((0, ""), (scene.Logger.Last("buy_iap").GetProperty("life_iap_times").GetInt32(), scene.Logger.Last("buy_iap").GetProperty("reason").GetString()));
        scene.Tracker.GetAttributionInfo(null);
        var attribution = scene.Logger.Last("get_attribution_info");
        Assert.False(attribution.GetProperty("result").GetBoolean());
        // This event goes out without the life_event_id that the launch events carry.
        Assert.False(attribution.TryGetProperty("life_event_id", out _));
        // A state value of 5 is reported as 3, so the number sent is not always the raw state.
        scene.State.GiftFeverStatus = 5;
        scene.Tracker.GamePage("show");
        var page = scene.Logger.Last("game_page");
        Assert.Equal((3, 2), (page.GetProperty("gift_fever_status").GetInt32(), page.GetProperty("current_lightning_time").GetInt32()));

        scene.Tracker.BuildLaunchBaseData();
        // Adding life_event_id by hand once the launch base data is built ends in an error that
        // names the key.
        scene.Tracker.AddValue("life_event_id", 0);
        Assert.Contains(scene.Errors, e => e.Contains("life_event_id"));
    }

    [Fact]
    public void With_sending_switched_off_nothing_is_sent_but_event_ids_still_grow_and_records_survive_a_restart()
    {
        int id;
        using (var scene = new AnalyticsScene(m_Platform))
        {
            scene.Tracker.LogEnable = false;
            scene.Tracker.OnLaunch();
            scene.Tracker.HomePage("play", "launch");
            Assert.Empty(scene.Logger.Events);
            id = scene.Tracker.LifeData.lifeEventId;
            // OnLaunch uses ids 1 and 2 and HomePage uses 3, although nothing reaches the logger.
            Assert.Equal(3, id);
            // Only the first call takes effect: 0.3 comes without reset, and 1.5 is no valid
            // probability even with reset.
            scene.Tracker.SetBaseInfo(0.5f, reset: true);
            scene.Tracker.SetBaseInfo(0.3f, reset: false);
            scene.Tracker.SetBaseInfo(1.5f, reset: true);
            Assert.Equal(0.5f, scene.Tracker.LogEventProbability);
            // Counters reach the settings once a frame.
            scene.Seconds(1);
        }
        using var again = new AnalyticsScene(m_Platform);
        again.Tracker.OnLaunch();
        // The restart sends only launch_app, so the stored counter moves on by exactly one, from 3
        // to 4.
        Assert.Equal(id + 1, again.Tracker.LifeData.lifeEventId);
    }
}
