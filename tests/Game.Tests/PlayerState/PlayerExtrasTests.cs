/*
 * Exercises star chests, tools, popup pacing, guide counters, the avatar, advert revives, level
 * statistics and user names through the player state component. A test opens a PlayerScene over
 * its own fake platform, calls Init and then drives the stores directly. Where saving matters, it
 * disposes that scene and opens another over the same platform, which acts as a restart. Time
 * moves only when a test runs frames, one second apiece, or opens a scene at another start time.
 */
using Engine.Platform;
using Game.Data.PlayerState;
using Game.Events;
using Game.Gameplay;
using Game.UI;

namespace Game.Tests.PlayerState;

public sealed class PlayerExtrasTests : IDisposable
{
    /// <summary>
    /// Outlives the scenes of a test, so what one scene saved is there for the next. xUnit builds a
    /// new instance of the class per test case, so nothing carries over between cases.
    /// </summary>
    private readonly FakePlatform m_Platform = new();
    private readonly FakeTables m_Tables = new();

    public void Dispose() => m_Platform.Dispose();

    private PlayerScene Scene(DateTime? utc = null, string? config = null) => new(m_Platform, utc, config, m_Tables);

    [Fact]
    public void A_claim_keeps_surplus_stars_moves_to_the_next_chest_and_a_short_chest_cannot_be_claimed()
    {
        using var run = Scene();
        var p = run.Init();
        var goals = new List<(int Type, int Count)>();
        // Subscribed before the refused claim as well as the accepted one, so the single goal
        // expected at the end also proves that the refusal raised none.
        run.Events.Subscribe(DailyQuestGetGoalEventArgs.EventId, (_, e) => goals.Add(((int)((DailyQuestGetGoalEventArgs)e).TaskType, ((DailyQuestGetGoalEventArgs)e).Count)));

        // FakeTables asks ten stars of any chest: 9 is one short and the claim is refused, then 4
        // more make 13 and it succeeds.
        p.StarChest.ChangeStarChestProgress(9, "level");
        Assert.False(p.StarChest.OnClaimStarChestRewards("chest"));
        p.StarChest.ChangeStarChestProgress(4, "level");
        Assert.Equal(13, p.StarChest.CacheAnimStars);
        Assert.True(p.StarChest.OnClaimStarChestRewards("chest"));
        run.Frames(1);

        // 13 - 10 leaves 3 stars towards chest 2. CacheAnimStars stays at 13 because claiming does
        // not lower it.
        Assert.Equal((3, 2, 13), (p.StarChest.StarChestProgress, p.StarChest.StarChestId, p.StarChest.CacheAnimStars));
        Assert.Equal(new Vector2Int(2, 1), p.StarChest.GetCurStarChestRewards().Single());
        Assert.Equal((5, 1), goals.Single());
    }

    [Fact]
    public void A_first_run_holds_one_of_each_tool_uses_never_go_below_zero_and_counts_survive_a_restart()
    {
        using (var run = Scene())
        {
            var p = run.Init();
            Assert.Equal(1, p.Tools.GetToolCount(EnumTool.Magnet));
            Assert.True(p.Tools.UseTool(EnumTool.Magnet, "level"));
            Assert.False(p.Tools.UseTool(EnumTool.Magnet, "level"));
            p.Tools.AddTool(EnumTool.Compass, 2, "shop");
            // A negative amount is ignored: Compass stays at its starting 1 plus 2, which is 3,
            // and no flow is recorded for the call.
            p.Tools.AddTool(EnumTool.Compass, -5, "shop");
            Assert.Equal((0, 1, 3), (p.Tools.GetToolCount(EnumTool.Magnet), p.Tools.GetToolUseCount(EnumTool.Magnet), p.Tools.GetToolCount(EnumTool.Compass)));
            // Only changes that took effect are reported, so the second Magnet use is missing, and
            // so are the starting tools handed out by Init.
            Assert.Equal([(-1, "level"), (2, "shop")], run.Neighbours.Flows);
            run.Frames(1);
        }

        using var again = Scene();
        var q = again.Init();
        // Magnet at 0 shows that the starting tool is not handed out again on a later run, while
        // the untouched Frozen still has its one.
        Assert.Equal((0, 1, 3, 1), (q.Tools.GetToolCount(EnumTool.Magnet), q.Tools.GetToolUseCount(EnumTool.Magnet), q.Tools.GetToolCount(EnumTool.Compass), q.Tools.GetToolCount(EnumTool.Frozen)));
    }

    [Fact]
    public void Popup_pacing_follows_the_level_interval_the_time_interval_and_the_daily_limit()
    {
        // Each rule isolates one condition: Coin is paced by level, the second by seconds and a
        // daily count, and the third is switched off with no other limit that could explain a
        // refusal.
        m_Tables.Popups[EnumPopup.Coin] = new PopupRule(LevelLimit: 2, LevelInterval: 3, TimeInterval: 0, PopupLimit: 0, Switch: true);
        m_Tables.Popups[(EnumPopup)2] = new PopupRule(0, 0, TimeInterval: 100, PopupLimit: 2, Switch: true);
        m_Tables.Popups[(EnumPopup)3] = new PopupRule(0, 0, 0, 0, Switch: false);
        using var run = Scene(new DateTime(2026, 3, 10, 23, 0, 0, DateTimeKind.Utc));
        var p = run.Init();

        Assert.False(p.Popups.CheckPopup(EnumPopup.Coin)); // level 1 is below the limit
        p.Level = 10;
        p.Popups.OnPopup(EnumPopup.Coin);
        // The query is lazy: ToArray below runs it once, setting each level just before its check.
        // With the last show at level 10 and an interval of 3, 11 and 12 are too early and 13 is
        // allowed.
        var byLevel = new[] { 11, 12, 13 }.Select(l => { p.Level = l; return p.Popups.CheckPopup(EnumPopup.Coin); });
        Assert.Equal([false, false, true], byLevel.ToArray());

        var daily = (EnumPopup)2;
        p.Popups.OnPopup(daily);
        Assert.False(p.Popups.CheckPopup(daily));
        run.Frames(100);
        Assert.True(p.Popups.CheckPopup(daily));
        p.Popups.OnPopup(daily);
        // The 100-second wait is over again, so only the daily limit of 2 can cause the refusal
        // that follows.
        run.Frames(100);
        Assert.False(p.Popups.CheckPopup(daily)); // two shows today
        // The clock started at 23:00 and has run 200 seconds. Another 3600 bring it to 00:03:20 on
        // the next date, and the check is made after the game regains focus there.
        run.Frames(3600);
        run.Runtime.NotifyFocus(false);
        run.Runtime.NotifyFocus(true);
        Assert.True(p.Popups.CheckPopup(daily));

        Assert.False(p.Popups.CheckPopup((EnumPopup)3));
        Assert.False(p.Popups.CheckPopup((EnumPopup)4)); // no row
    }

    [Fact]
    public void Guide_counters_grow_and_are_read_back_after_a_restart()
    {
        using (var run = Scene())
        {
            var p = run.Init();
            p.Guides.AddGuideCount(7);
            p.Guides.AddGuideCount(7);
            p.Guides.FirstLevelGuideCount = p.Guides.FirstLevelGuideCount + 1;
            p.Guides.AddToolUnlockGuideCount(EnumTool.Magnet);
            p.Guides.OnActivityGuideExecute(Game.Activity.TypeOfActivity.None);
            run.Frames(1);
        }

        using var again = Scene();
        var q = again.Init();
        // Counter 8 was never touched and reads 0, so counters are kept per id and a missing one
        // is not an error.
        Assert.Equal((2, 0, 1, 1), (q.Guides.GetGuideCount(7), q.Guides.GetGuideCount(8), q.Guides.FirstLevelGuideCount, q.Guides.GetToolUnlockGuideCount(EnumTool.Magnet)));
        Assert.True(q.Guides.HasPlayedActivityGuide(Game.Activity.TypeOfActivity.None));
    }

    /// <summary>
    /// The cases cover a value above the range, the one just below it and a negative one.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(0)]
    [InlineData(-3)]
    public void An_avatar_id_outside_one_to_nine_is_replaced_and_stored(int stored)
    {
        using var run = Scene();
        var p = run.Init();
        // Written straight into the settings after Init, so it is the getter that has to notice
        // the bad value, pick a valid one and store it.
        run.Setting.SetInt("AvatarId", stored);
        var id = p.Profile.GetCurAvatarId();
        Assert.InRange(id, 1, 9);
        Assert.Equal(id, run.Setting.GetInt("AvatarId"));
        // 10 is just past the upper end; the setter drops it and the current avatar stays.
        p.Profile.SetAvatarId(10);
        Assert.Equal(id, p.Profile.GetCurAvatarId());
    }

    [Fact]
    public void Advert_revives_are_limited_per_utc_date_and_per_level_and_a_later_month_starts_a_new_day()
    {
        // Only the daily limit bites here: -1 for the level does not block, as the later scene may
        // still revive with two level revives on record.
        const string config = """{"game_config":{"revive_config":{"video_revive_limit_day":2,"video_revive_limit_level":-1,"video_revive_stuck":-1}}}""";
        var march5 = new DateTime(2026, 3, 5, 10, 0, 0, DateTimeKind.Utc);
        using (var run = Scene(march5, config))
        {
            var p = run.Init();
            p.Revives.OnReviveWithAd();
            Assert.True(p.Revives.CanReviveWithAd(isStuck: true));
            p.Revives.OnReviveWithAd();
            Assert.False(p.Revives.CanReviveWithAd(isStuck: true));
            run.Frames(1);
        }

        // Five hours later is still 5 March, so the two revives are read back from the save.
        using (var sameDay = Scene(march5.AddHours(5), config))
            Assert.Equal(2, sameDay.Init().Revives.GetDayReviveTime());

        // Same day of the month, one month on: comparing day numbers alone would wrongly keep the
        // old count. The level count is not tied to the date and stays at 2.
        using var april5 = Scene(march5.AddMonths(1), config);
        var q = april5.Init();
        Assert.True(q.Revives.CanReviveWithAd(isStuck: true));
        Assert.Equal(2, q.Revives.GetLevelReviveTime());
        april5.Neighbours.VideoReviveTimeOutCount = 1;
        Assert.False(q.Revives.CanReviveWithAd(isStuck: false)); // one revive per time-out attempt
    }

    [Fact]
    public void Level_statistics_count_starts_and_revives_and_are_cleared_by_a_win()
    {
        using var run = Scene();
        var p = run.Init();
        p.OnGameStart();
        p.Stats.LevelMagnetTimes = 2;
        p.OnGameFailed();
        p.OnGameStart();
        p.OnGameRevive();
        p.Wallet.ChangeCoins(false, 10, "revive");
        // The start count survives a failure and reaches 2, whereas the Magnet count set during
        // the first attempt is back at 0 in the second.
        Assert.Equal((2, 0, 1, 1, 10), (p.Stats.LevelStartTimes, p.Stats.LevelMagnetTimes, p.Stats.StartReviveTimes, p.Stats.LevelReviveTimes, p.Wallet.LevelConsumedCoins));

        p.OnGameSuccess();
        Assert.Equal((0, 0, 0), (p.Stats.LevelStartTimes, p.Stats.LevelReviveTimes, p.Wallet.LevelConsumedCoins));
    }
}

public sealed class PlayerProfileTests : IDisposable
{
    private sealed class Resources : Game.Data.Csv.IResourceTextSource
    {
        public string? Text { get; set; }
        /// <summary>
        /// Answers for the robot name list alone; other resource names give null, as if absent.
        /// </summary>
        public string? LoadText(string name) => name == ProfileStore.RobotNameResource ? Text : null;
    }

    private readonly FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    /// <summary>
    /// The first two lines of the resource are headers, so "Sunny Fox" is the only name to pick.
    /// Without the resource the name starts with "Player"; only the start is compared, which leaves
    /// room for a suffix.
    /// </summary>
    [Theory]
    [InlineData("name\nstring\nSunny Fox\n", "Sunny Fox")]
    [InlineData(null, "Player")]
    public void A_name_is_chosen_from_the_built_in_list_once_and_kept(string? resource, string expected)
    {
        string name;
        using (var run = new PlayerScene(m_Platform))
        {
            run.Runtime.Services.Set<Game.Data.Csv.IResourceTextSource>(new Resources { Text = resource });
            var p = run.Init();
            name = p.Profile.GetUserName();
            Assert.StartsWith(expected, name);
            Assert.Equal(name, p.Profile.GetUserName());
            run.Frames(1);
        }

        // No name list is registered by the test this time, so the listed name has to come from
        // the save.
        using var again = new PlayerScene(m_Platform);
        Assert.Equal(name, again.Init().Profile.GetUserName());
    }

    /// <summary>
    /// An empty name is rejected, and a double or leading space is too, since splitting at spaces
    /// leaves an empty word. Case is ignored, but a word must match whole: "administrators" passes
    /// although it contains "admin".
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("Happy Cat", false)]
    [InlineData("Happy  Cat", true)]
    [InlineData(" Cat", true)]
    [InlineData("the ADMIN", true)]
    [InlineData("administrators", false)]
    public void Names_are_checked_word_by_word_against_the_list(string name, bool sensitive)
        => Assert.Equal(sensitive, ProfileStore.HasSensitiveWord(name));
}
