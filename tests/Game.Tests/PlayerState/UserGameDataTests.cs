/*
 * Exercises the saved player state: coins, lives, tools, per-day counters, level and streaks. A
 * test opens a PlayerScene on the shared fake platform, calls Init to load the state, acts on it
 * and moves time with Frames, where one frame is one second of scene time. Anything written
 * straight into run.Setting has to be there before Init, or be reloaded by hand as the tool test
 * does. Restart tests dispose one scene and open another on the same platform with a chosen start
 * time, so the later scene sees only what the earlier one stored.
 */
using Engine.Diagnostics;
using Engine.Platform;
using Game.Data;
using Game.Data.PlayerState;
using Game.Gameplay;

namespace Game.Tests.PlayerState;

public sealed class UserGameDataTests : IDisposable
{
    /// <summary>
    /// Scenes opened one after another in a test share this platform, and that is what carries the
    /// save across a simulated restart. xUnit builds a new instance of the class for each test
    /// case, so one case does not see another's save.
    /// </summary>
    private readonly FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    [Fact]
    public void A_fresh_player_starts_at_level_one_with_the_initial_coins_and_full_lives_and_no_count_down()
    {
        using var run = new PlayerScene(m_Platform);
        var p = run.Init();

        Assert.Equal((1, 1000, 5), (p.Level, p.Wallet.Coins, p.Lives.Life));
        Assert.Equal((1, true), (p.Daily.DailyLaunchTimes, p.Daily.IsDailyFirstLaunch));
        Assert.True(p.Lives.IsLifeFull);
        // No recovery moment is stored while there is nothing to recover. The 700 frames below
        // pass a full 600 s interval, so a count-down started by mistake would have had time to
        // end.
        Assert.False(SavedKeys.NextRecoverLifeTime.Exists(run.Setting));
        run.Frames(700);
        Assert.Equal(5, p.Lives.Life);
        // LastInitTime stays at the start moment. The equality also pins the scale used
        // throughout: 700 frames move the clock by 700 seconds.
        Assert.Equal(run.Now - 700, p.Daily.LastInitTime);
    }

    [Fact]
    public void Tool_counts_follow_every_change_and_a_fresh_read_of_the_save_with_tool_numbers_the_game_does_not_name()
    {
        using var run = new PlayerScene(m_Platform);
        var tools = run.Init().Tools;
        // The starting count is read, not assumed, and serves as the baseline for Magnet as well.
        // Magnet gains 4 and loses 1, so it must end 3 above it; this holds only while both tools
        // start with the same count.
        var compass = tools.GetToolCount(EnumTool.Compass);
        tools.AddTool(EnumTool.Magnet, 4, "test");
        Assert.True(tools.UseTool(EnumTool.Magnet, "test"));
        tools.Debug_SetToolNum(EnumTool.Scope, 7);
        Assert.Equal((compass + 3, 7, compass), (tools.GetToolCount(EnumTool.Magnet), tools.GetToolCount(EnumTool.Scope), tools.GetToolCount(EnumTool.Compass)));

        // Writes the save behind the object's back, so InitTool has to run before the counts
        // change. The reload replaces the old counts instead of merging them: Magnet, missing from
        // this dictionary, drops to 0, while the unnamed keys 40 and -3 keep their values.
        SavedKeys.Tool.Write(run.Setting, new Dictionary<int, int> { [(int)EnumTool.Scope] = 2, [40] = 9, [-3] = 5 });
        tools.InitTool();
        Assert.Equal((2, 0, 9, 5), (tools.GetToolCount(EnumTool.Scope), tools.GetToolCount(EnumTool.Magnet), tools.GetToolCount((EnumTool)40), tools.GetToolCount((EnumTool)(-3))));
    }

    /// <summary>
    /// Covers the edges of ChangeCoins from a balance of 1000. Spending 0 succeeds but raises no
    /// event, a negative count is refused in both directions, and spending 1001 is refused whole,
    /// not cut down to 1000. Granting int.MaxValue would overflow the sum, so the balance stops at
    /// int.MaxValue.
    /// </summary>
    public static TheoryData<bool, int, bool, int, int[]> CoinCases => new()
    {
        // isAdd, count, result, balance after, coin events (balance before the change)
        { false, 0, true, 1000, [] },
        { false, 1001, false, 1000, [] },
        { false, -50, false, 1000, [] },
        { true, -50, false, 1000, [] },
        { false, 300, true, 700, [1000] },
        { true, 250, true, 1250, [1000] },
        { true, int.MaxValue, true, int.MaxValue, [1000] },
    };

    [Fact]
    public void A_coin_event_made_from_user_data_alone_records_the_count_when_it_is_made()
    {
        using var run = new PlayerScene(m_Platform);
        var p = run.Init();
        // Create receives only the user data here, so it takes the balance from this shared
        // reference, which must be set first. It reads 1000 at creation, and the later grant of 5
        // does not alter the event.
        Game.Startup.GameCenter.UserGameData = p;
        var e = Game.Events.CoinsChangedEventArgs.Create("fly");
        p.Wallet.ChangeCoins(true, 5, "shop");
        Assert.Equal((1000, (object?)"fly"), (e.LastCount, e.UserData));
    }

    [Theory]
    [MemberData(nameof(CoinCases))]
    public void Coins_are_granted_and_spent_and_refused_without_an_event(bool isAdd, int count, bool ok, int after, int[] events)
    {
        using var run = new PlayerScene(m_Platform);
        var p = run.Init();

        Assert.Equal(ok, p.Wallet.ChangeCoins(isAdd, count, "shop"));

        Assert.Equal(after, p.Wallet.Coins);
        Assert.Equal(events, run.CoinEvents);
        // Only an accepted spend counts as consumed: spending 300 gives 300, while grants and
        // refused spends leave 0.
        Assert.Equal(!isAdd && ok ? count : 0, p.Wallet.LevelConsumedCoins);
    }

    [Fact]
    public void A_grant_for_the_fly_animation_is_cached_and_a_quiet_change_fires_nothing()
    {
        using var run = new PlayerScene(m_Platform);
        var p = run.Init();
        // The balance takes the 40 at once and CacheAnimCoin remembers the same 40 as not yet
        // shown, so the two overlap and must not be added together. Switching the event off
        // silences listeners only; the flow record with its source is still made.
        p.Wallet.ChangeCoins(true, 40, "chest", isTriggerEvent: false, addCacheCoin: true);
        Assert.Equal((1040, 40), (p.Wallet.Coins, p.Wallet.CacheAnimCoin));
        Assert.Empty(run.CoinEvents);
        Assert.Equal((40, "chest"), run.Neighbours.Flows.Single());
    }

    [Fact]
    public void A_spend_from_full_lives_starts_a_count_down_each_end_adds_a_life_and_full_lives_stop_it()
    {
        using var run = new PlayerScene(m_Platform);
        var p = run.Init();

        Assert.True(p.Lives.ChangeLife(false, 2, "level"));
        Assert.Equal(3, p.Lives.Life);
        // The stored value is an absolute moment, one 600 s interval after the spend, not a
        // remaining duration.
        Assert.Equal(run.Now + 600, run.Setting.GetObject("NextRecoverLifeTime", 0L));
        // Four lives are asked for and three are left. The spend is refused as a whole, without
        // taking what is there.
        Assert.False(p.Lives.ChangeLife(false, 4, "level"));
        Assert.Equal(3, p.Lives.Life);

        // One second past the interval, so the first life is back and the count-down has already
        // restarted for the next. That is why the remaining time is checked as a range.
        run.Frames(601);
        Assert.Equal(4, p.Lives.Life);
        Assert.InRange(p.Lives.LifeTimer!.RemainTime, 598, 600);
        run.Frames(600);
        Assert.Equal(5, p.Lives.Life);
        // More than two further intervals pass, which would show up as lives above the maximum if
        // the count-down had not stopped at 5.
        run.Frames(1300);
        Assert.Equal(5, p.Lives.Life);
        // One event for the accepted spend and one for each of the two recoveries. The refused
        // spend adds none.
        Assert.Equal(3, run.LifeEvents);
    }

    [Fact]
    public void While_unlimited_lives_run_a_spend_succeeds_and_takes_nothing_but_still_tells_listeners()
    {
        using var run = new PlayerScene(m_Platform);
        var p = run.Init();
        run.Neighbours.IsInfiniteLife = true;
        Assert.True(p.Lives.ChangeLife(false, 1, "level"));
        run.Frames(1);
        Assert.Equal((5, 1), (p.Lives.Life, run.LifeEvents));
        // Unlimited lives do not relax the check on the amount: a negative grant is still refused.
        Assert.False(p.Lives.ChangeLife(true, -3, "shop"));
        Assert.Equal(5, p.Lives.Life);
    }

    /// <summary>
    /// Once the stored moment has passed, one life is due for it and one more for each full 600 s
    /// since. At -1450 that is 1 + 2 = 3, which fills 2 up to 5; at -250 it is 1, with 600 - 250 =
    /// 350 s left; at -600 it is 1 + 1 = 2, and a whole interval starts anew. The total is capped
    /// at the maximum, and a full player has no wait.
    /// </summary>
    public static TheoryData<int, long, int, long> RecoveryCases => new()
    {
        // lives stored, recovery moment relative to now, lives after start-up, seconds shown by the count-down
        { 2, -1450, 5, 0 },
        { 2, -250, 3, 350 },
        { 2, -600, 4, 600 },
        { 2, 200, 2, 200 },
        // The device clock was set back by a day: the moment lies far ahead, the wait is one interval at most.
        { 2, 86_400, 2, 600 },
        // Far past 2038: 64-bit arithmetic.
        { 0, -3_000_000_000, 5, 0 },
    };

    [Theory]
    [MemberData(nameof(RecoveryCases))]
    public void At_start_up_the_lives_recovered_while_the_game_was_closed_are_added(int stored, long nextFromNow, int lives, long remain)
    {
        using var run = new PlayerScene(m_Platform);
        run.Setting.SetInt("Life", stored);
        // Stored as a long under the raw key, before Init, because the catch-up is worked out
        // during start-up.
        run.Setting.SetObject("NextRecoverLifeTime", run.Now + nextFromNow);

        var p = run.Init();

        Assert.Equal(lives, p.Lives.Life);
        // LifeTimer is read only when a wait is expected; for full lives the case checks
        // IsLifeFull instead.
        if (remain > 0) Assert.Equal(remain, p.Lives.LifeTimer!.RemainTime);
        else Assert.True(p.Lives.IsLifeFull);
    }

    [Fact]
    public void Across_restarts_a_clock_moved_back_never_takes_lives_or_waits_longer_than_an_interval_and_moved_forward_again_recovers()
    {
        using (var first = new PlayerScene(m_Platform))
        {
            first.Init().Lives.ChangeLife(false, 3, "level");
            first.Runtime.NotifyFocus(false);
            first.Frames(1);
        }
        using (var back = new PlayerScene(m_Platform, PlayerScene.Start.AddDays(-1)))
        {
            var p = back.Init();
            Assert.Equal(2, p.Lives.Life);
            // The stored moment is now a day and 600 s ahead. The wait is cut to one interval, and
            // the two lives left by the first run are kept.
            Assert.Equal(600, p.Lives.LifeTimer!.RemainTime);
            back.Frames(601);
            Assert.Equal(3, p.Lives.Life); // the count-down runs on real seconds whatever the date says
            back.Runtime.NotifyFocus(false);
            back.Frames(1);
        }
        using (var forward = new PlayerScene(m_Platform, PlayerScene.Start.AddSeconds(30)))
        {
            var p = forward.Init();
            // The moved-back run stored a recovery moment on its own, earlier clock, so from here
            // it lies most of a day in the past. That covers far more than the two missing lives.
            Assert.Equal(5, p.Lives.Life);
            Assert.True(p.Lives.IsLifeFull);
        }
    }

    [Fact]
    public void Lives_and_coins_survive_a_restart_and_time_spent_closed_counts_towards_recovery()
    {
        using (var first = new PlayerScene(m_Platform))
        {
            var p = first.Init();
            p.Lives.ChangeLife(false, 3, "level");
            p.Wallet.ChangeCoins(false, 100, "shop");
            first.Frames(100);
            first.Runtime.NotifyFocus(false);
            first.Frames(1);
        }

        // Closed for 1200 s: 100 s were counted in the first run, the recovery moment was 500 s later.
        using var again = new PlayerScene(m_Platform, PlayerScene.Start.AddSeconds(1300));
        var q = again.Init();
        Assert.Equal(900, q.Wallet.Coins);
        // Two lives were left and the recovery moment was start + 600. At start + 1300 it is 700 s
        // past, which gives 1 + 1 = 2 lives and leaves 600 - 100 = 500 s of the next interval.
        Assert.Equal(4, q.Lives.Life);
        Assert.InRange(q.Lives.LifeTimer!.RemainTime, 499, 501);
        Assert.Equal(2, q.Daily.DailyLaunchTimes);
    }

    [Fact]
    public void A_level_left_running_costs_a_life_at_start_up_and_counts_as_a_failure_at_the_main_procedure()
    {
        using (var first = new PlayerScene(m_Platform))
        {
            var p = first.Init();
            // Three wins take the player from level 1 to 4 and give the streaks something to lose.
            for (var i = 0; i < 3; i++) p.OnGameSuccess();
            p.OnGameStart();
            first.Frames(1); // the game ends here without a focus loss
        }

        using var again = new PlayerScene(m_Platform, PlayerScene.Start.AddSeconds(30));
        var q = again.Init();
        Assert.Equal(4, q.Lives.Life);
        Assert.Equal(600, q.Lives.LifeTimer!.RemainTime);
        // Init takes the life for the unfinished level but leaves streaks and failure count alone.
        // Those change only when CheckLevelFlag runs, so the two steps have to be checked apart.
        Assert.Equal((3, 3, 0), (q.TrueWinStreak, q.Daily.DailyWinStreak, q.FailCountWithoutRevive));

        q.CheckLevelFlag();

        Assert.False(q.LevelFlag);
        Assert.Equal((0, 0, 0, 1), (q.WinStreak, q.TrueWinStreak, q.Daily.DailyWinStreak, q.FailCountWithoutRevive));
        Assert.Equal(1, q.Daily.DailyFailStreak);
        Assert.Equal(1, again.Neighbours.LevelsFailed);
        Assert.Equal(4, q.Level);
        // The first call cleared LevelFlag, so a repeat must not count the same failure twice.
        q.CheckLevelFlag();
        Assert.Equal(1, q.FailCountWithoutRevive);
    }

    [Fact]
    public void Streaks_follow_the_display_rule_and_bonus_levels_only_move_the_level()
    {
        using var run = new PlayerScene(m_Platform, config: """{"game_config":{"streak_config":{"limit_level":3},"dailyquest_config":{"level_limit":1}}}""");
        var p = run.Init();

        p.OnGameSuccess(); // reaches level 2: still below the limit
        Assert.Equal((2, 0, 1, 1), (p.Level, p.WinStreak, p.TrueWinStreak, p.Daily.DailyWinStreak));
        p.OnGameSuccess(); // reaches level 3: shown from here
        p.OnGameSuccess();
        // WinStreak trails TrueWinStreak by one because the win that reached level 2 was below
        // limit_level 3 and was counted only in the true streak.
        Assert.Equal((4, 2, 3), (p.Level, p.WinStreak, p.TrueWinStreak));
        // With the quest's level_limit at 1, all three wins report a goal, including the one that
        // WinStreak leaves out.
        Assert.Equal([1, 2, 3], run.QuestGoals);

        // In a bonus level a start does not raise LevelFlag and a failure touches no counter. A
        // success moves the level from 4 to 5 but is not added to LevelsPassed, which stays at 3.
        run.Neighbours.IsBonusLevel = true;
        p.OnGameStart();
        p.OnGameFailed();
        Assert.Equal((false, 2, 3, 0), (p.LevelFlag, p.WinStreak, p.TrueWinStreak, p.FailCountWithoutRevive));
        p.OnGameSuccess();
        Assert.Equal((5, 2, 3, 3), (p.Level, p.WinStreak, p.TrueWinStreak, p.Daily.DailyWinStreak));
        Assert.Equal((3, 0), (run.Neighbours.LevelsPassed, run.Neighbours.LevelsFailed));

        run.Neighbours.IsBonusLevel = false;
        p.OnGameFailed();
        p.OnGameRevive();
        // A failure followed by a revive leaves the level running and the failure count at 0, but
        // the day's fail streak keeps the failure.
        Assert.Equal((true, 0, 1), (p.LevelFlag, p.FailCountWithoutRevive, p.Daily.DailyFailStreak));
        Assert.Equal(0, p.Quest.DailyQuestWinStreak);
    }

    [Fact]
    public void Per_day_counters_carry_over_within_a_utc_date_and_restart_on_the_next()
    {
        // Two minutes before UTC midnight, so that the second run, 60 s later, begins on the same
        // date and can cross into the next while open.
        var lateEvening = new DateTime(2026, 3, 10, 23, 58, 0, DateTimeKind.Utc);
        using (var first = new PlayerScene(m_Platform, lateEvening))
        {
            var p = first.Init();
            p.Daily.DailyInterstitialTimes = 2;
            p.OnGameSuccess();
            p.Daily.SaveDailyData();
            first.Frames(1);
        }

        using (var second = new PlayerScene(m_Platform, lateEvening.AddSeconds(60)))
        {
            var p = second.Init();
            Assert.Equal((2, false, 2, 1), (p.Daily.DailyLaunchTimes, p.Daily.IsDailyFirstLaunch, p.Daily.DailyInterstitialTimes, p.Daily.DailyWinStreak));

            // UTC midnight passes while the game stays open and focused: the counters restart at midnight.
            second.Frames(50);
            Assert.Equal(2, p.Daily.DailyLaunchTimes);
            // The second run began at 23:59:00. After 50 frames it is 23:59:50 and the counters
            // hold; these 20 reach 00:00:10.
            second.Frames(20);
            // The launch count restarts at 1, not 0, because the open session counts as the new
            // day's first launch.
            Assert.Equal((1, 0, 0), (p.Daily.DailyLaunchTimes, p.Daily.DailyInterstitialTimes, p.Daily.DailyWinStreak));
            // Losing and regaining focus within the same date must not be taken for another
            // launch.
            second.Runtime.NotifyFocus(false);
            second.Runtime.NotifyFocus(true);
            Assert.Equal(1, p.Daily.DailyLaunchTimes);
            Assert.Equal(1, p.WinStreak + p.TrueWinStreak); // the lasting streak is not a per-day counter
            second.Frames(1);
        }

        using var third = new PlayerScene(m_Platform, lateEvening.AddDays(1));
        // This start is at 23:58 on the date the previous run crossed into, so it is that date's
        // second launch.
        Assert.Equal(2, third.Init().Daily.DailyLaunchTimes);
    }

    [Fact]
    public void Focus_loss_stores_the_quit_moment_and_a_long_past_recovery_moment_when_lives_are_full()
    {
        using (var run = new PlayerScene(m_Platform))
        {
            var p = run.Init();
            run.Runtime.NotifyFocus(false);
            Assert.Equal(run.Now, p.Quest.LastQuitTime);
            // With full lives there is no real recovery moment, so one interval after time zero is
            // stored. Lying so far back, it makes the next start fill the lives up to whatever the
            // maximum is then: 5 becomes 8 below.
            Assert.Equal(600L, run.Setting.GetObject("NextRecoverLifeTime", 0L));
            run.Frames(1);
        }

        // The maximum was raised remotely: the missing lives are there at the next start.
        using var again = new PlayerScene(m_Platform, PlayerScene.Start.AddSeconds(5), """{"game_config":{"life_config":{"max_life":8}}}""");
        Assert.Equal(8, again.Init().Lives.Life);
    }

    [Fact]
    public void Focus_and_pause_are_ignored_before_start_up_and_a_resume_syncs_the_clock_and_tells_listeners()
    {
        using var run = new PlayerScene(m_Platform);
        run.Runtime.NotifyFocus(false);
        run.Runtime.NotifyPause(true);
        run.Runtime.NotifyPause(false);
        run.Frames(1);
        // None of the earlier notifications may leave a trace: a quit time saved before Init would
        // belong to a player state that was not loaded yet.
        Assert.False(SavedKeys.LastQuitTime.Exists(run.Setting));
        Assert.Equal((0, 0), (run.Neighbours.Syncs, run.BackToGameEvents));

        // The same pause and resume as above now give exactly one sync and one event, so the
        // earlier zeros come from the missing Init and not from the notifications.
        run.Init();
        run.Runtime.NotifyPause(true);
        run.Runtime.NotifyPause(false);
        run.Frames(1);
        Assert.Equal((1, 1), (run.Neighbours.Syncs, run.BackToGameEvents));
    }

    /// <summary>
    /// Each row holds a label, a remote configuration and the error text that must appear in the
    /// log. The label serves only to name the case when the log assertion fails.
    /// </summary>
    public static TheoryData<string, string, string> BrokenLifeConfigs => new()
    {
        { "missing", """{"game_config":{"life_config":null}}""", "life config is empty!!!" },
        { "zero interval", """{"game_config":{"life_config":{"recover_interval":0}}}""", "life_config.recover_interval = 0 is refused" },
        { "negative maximum", """{"game_config":{"life_config":{"max_life":-1}}}""", "life_config.max_life = -1 is refused" },
    };

    [Theory]
    [MemberData(nameof(BrokenLifeConfigs))]
    public void A_broken_life_configuration_is_logged_and_the_built_in_rules_keep_lives_working(string name, string config, string message)
    {
        using var run = new PlayerScene(m_Platform, config: config);
        var p = run.Init();

        Assert.True(run.Logged(LogLevel.Error, message), name);
        Assert.Equal(5, p.Lives.Life);
        Assert.True(p.Lives.ChangeLife(false, 1, "level"));
        // Shows the fallback interval at work as well as the fallback maximum: the life spent
        // above is back after 600 s, even where the configuration gave an interval of 0.
        run.Frames(601);
        Assert.Equal(5, p.Lives.Life);
    }
}
