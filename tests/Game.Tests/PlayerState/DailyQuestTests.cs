/*
 * Tests the daily quest over a player scene with a settable clock, time zone, configuration and
 * quest tables. Scene builds a run on the shared platform, so a second run within a test finds
 * what the first one saved. Values written through SavedKeys before Init act as an earlier save,
 * and after Init goals arrive either as events, followed by a frame, or by direct calls. The tests
 * cover how a day's tasks are built, how progress adds up, what happens at local midnight,
 * claiming, and the unlock level.
 */
using Engine.Diagnostics;
using Engine.Platform;
using Game.Data;
using Game.Data.PlayerState;
using Game.Events;
using Game.Gameplay;

namespace Game.Tests.PlayerState;

public sealed class DailyQuestTests : IDisposable
{
    /// <summary>
    /// Both limits are 1, so the quest is already unlocked for a new player.
    /// </summary>
    private const string OpenAtLevelOne = """{"game_config":{"dailyquest_config":{"level_limit":1,"preview_limit":1}}}""";
    private static readonly DateTime BeforeMidnight = new(2026, 3, 10, 23, 59, 0, DateTimeKind.Utc);

    private readonly FakePlatform m_Platform = new();
    /// <summary>
    /// Lists are split by "|" and the halves of a reward by ";". Day 1 asks for tasks 1, 4 and 7
    /// with needs 1, 2 and 3, rewards them with 10, 20 and 30, and has 99 in its box. Day 3 has
    /// three tasks but just one need and one reward, to exercise the filling of gaps.
    /// </summary>
    private readonly FakeTables m_Tables = new()
    {
        Tasks = Enumerable.Range(1, 8).Select(i => new QuestTaskRow(i, "task" + i)).ToList(),
        Days = new()
        {
            Day(1, "1|4|7", "1|2|3", "1;10|1;20|1;30", "1;99"),
            Day(2, "1|6", "1|2", "1;40|1;50", "2;1"),
            Day(3, "1|4|8", "1", "1;60", ""),
        },
    };

    public void Dispose() => m_Platform.Dispose();

    private static QuestDayRow Day(int id, string tasks, string needs, string rewards, string box)
        => new(id, global::Data.RowCells.IntList(tasks), global::Data.RowCells.IntList(needs), global::Data.RowCells.RewardList(rewards), global::Data.RowCells.RewardList(box));

    private PlayerScene Scene(DateTime? utc = null, string config = OpenAtLevelOne, TimeZoneInfo? zone = null) => new(m_Platform, utc, config, m_Tables, zone);

    private static (int Id, int Need, int Has, Vector2Int Reward)[] Tasks(UserGameDataComponent p)
        => p.Quest.QuestProgress.Select(q => (q.id, q.needCount, q.hasCount, q.reward)).ToArray();

    [Fact]
    public void A_day_s_tasks_come_from_its_row_with_the_missing_counts_and_rewards_filled_and_the_login_counted()
    {
        using var run = Scene();
        SavedKeys.DailyQuestDays.Write(run.Setting, 3);
        var p = run.Init();
        // Day 3 gives a need and a reward for its first task only. Tasks 4 and 8 therefore fall
        // back to a need of 1 and a reward of (1, 100), and task 1, the login, already stands at
        // 1.
        Assert.Equal(new[] { (1, 1, 1, new Vector2Int(1, 60)), (4, 1, 0, new Vector2Int(1, 100)), (8, 1, 0, new Vector2Int(1, 100)) }, Tasks(p));
        Assert.Equal("task4", p.Quest.QuestProgress[1].showTip);
        Assert.True(p.Quest.CanClaimDailyQuest);
    }

    [Fact]
    public void Goals_add_up_to_the_need_the_win_streak_keeps_its_best_and_progress_survives_a_restart()
    {
        using (var run = Scene())
        {
            var p = run.Init();
            run.Events.Fire(p, DailyQuestGetGoalEventArgs.Create(DailyQuestType.EatItems, 1));
            run.Frames(1);
            p.Quest.OnDailyQuestGetGoal(DailyQuestType.EatItems, 5);
            p.Quest.OnDailyQuestGetGoal(DailyQuestType.CompleteLevel, 2);
            // Eating got 1 + 5 = 6 but stops at its need of 2; completing has 2 of 3. The event
            // fired above needs a frame to arrive, the direct calls do not.
            Assert.Equal(new[] { 1, 2, 2 }, Tasks(p).Select(t => t.Has));
            run.Frames(1);
        }

        m_Tables.Days[0] = Day(1, "8", "3", "1;10", "");
        using (var run = Scene())
        {
            var p = run.Init();
            // The stored tasks of today are kept; a row changed since only renames them.
            Assert.Equal(new[] { 1, 2, 2 }, Tasks(p).Select(t => t.Has));
            // Emptying the stored progress makes the next run build its tasks from the changed
            // row, which holds task 8 alone.
            SavedKeys.DailyQuestProgress.Write(run.Setting, new());
            run.Frames(1);
        }
        using (var run = Scene())
        {
            var p = run.Init();
            p.Quest.OnDailyQuestGetGoal(DailyQuestType.ReachWinStreak, 3);
            p.Quest.OnDailyQuestGetGoal(DailyQuestType.ReachWinStreak, 2);
            // The later streak of 2 must not lower the 3 already reached.
            Assert.Equal(3, Tasks(p).Single().Has);
        }
    }

    /// <summary>
    /// The two numbers are the goals for eating and for completing levels, measured against day 1's
    /// needs of 2 and 3. The login is always finished.
    /// </summary>
    public static TheoryData<string, int[], string> DayChanges => new()
    {
        // Login and eating finished, completing not: the two finished rewards are granted, the box is not.
        { "two finished", new[] { 2, 0 }, "quest:10,20" },
        // Everything finished, nothing claimed: the task rewards and the box together.
        { "all finished", new[] { 2, 3 }, "quest:10,20,30,99" },
        // Nothing but the login: its reward alone.
        { "login only", new[] { 0, 0 }, "quest:10" },
    };

    [Theory]
    [MemberData(nameof(DayChanges))]
    public void At_local_midnight_while_open_yesterday_s_finished_rewards_are_granted_and_the_next_day_starts(string name, int[] goals, string granted)
    {
        using var run = Scene(BeforeMidnight);
        var p = run.Init();
        p.Quest.OnDailyQuestGetGoal(DailyQuestType.EatItems, goals[0]);
        p.Quest.OnDailyQuestGetGoal(DailyQuestType.CompleteLevel, goals[1]);
        // A frame moves this scene's clock by about a second: 59 of them stay short of midnight
        // and the next three cross it.
        run.Frames(59);
        Assert.Equal(1, p.Quest.DailyQuestDay);
        run.Frames(3); // one second after midnight
        // Each grant becomes its source and the second halves of its rewards. One "quest:" group
        // in the expected text therefore means that everything came in a single grant, box
        // included.
        Assert.Equal(granted, string.Join(" ", run.Neighbours.Granted.Select(g => g.From + ":" + string.Join(",", g.Rewards.Select(r => r.Y)))));
        Assert.Equal(2, p.Quest.DailyQuestDay);
        // The new day's login is counted at once, so task 1 starts at 1 although the game was
        // never restarted.
        Assert.Equal(new[] { (1, 1, 1, new Vector2Int(1, 40)), (6, 2, 0, new Vector2Int(1, 50)) }, Tasks(p));
        Assert.InRange(p.Quest.LastQuitTime, run.Now - 2, run.Now);
        Assert.Equal(2, p.Quest.DailyQuestStartTimes);
        _ = name;
    }

    [Fact]
    public void Days_run_one_to_n_and_wrap_and_a_start_on_a_later_local_date_moves_one_day_in_the_local_zone()
    {
        var plusFive = TimeZoneInfo.CreateCustomTimeZone("plus5", TimeSpan.FromHours(5), "plus5", "plus5");
        var evening = new DateTime(2026, 3, 10, 18, 0, 0, DateTimeKind.Utc); // 23:00 local
        using (var run = Scene(evening, zone: plusFive))
        {
            SavedKeys.DailyQuestDays.Write(run.Setting, 3);
            run.Init();
            run.Frames(1);
        }
        // 19:30 UTC is the next local date there, though the same UTC date.
        using (var run = Scene(evening.AddMinutes(90), zone: plusFive))
        {
            var p = run.Init();
            // Day 3 is the last of three rows, so the next local date wraps round to day 1.
            Assert.Equal(1, p.Quest.DailyQuestDay);
            Assert.Equal(3, p.Quest.QuestProgress.Count);
            run.Frames(1);
        }
        // Ten minutes later it is 00:40 on the same local date, and another start must not move
        // the day.
        using (var run = Scene(evening.AddMinutes(100), zone: plusFive))
            Assert.Equal(1, run.Init().Quest.DailyQuestDay);
    }

    public static TheoryData<string, string, bool> EmptyQuests => new()
    {
        { "no quest section", """{"game_config":{"dailyquest_config":null}}""", true },
        { "no quest rows", OpenAtLevelOne, false },
    };

    [Theory]
    [MemberData(nameof(EmptyQuests))]
    public void Without_a_quest_configuration_the_day_rolls_over_without_tasks_and_earlier_progress_is_left_alone(string name, string config, bool tablesToo)
    {
        // The flag picks which table is emptied: true keeps the day rows and clears the tasks,
        // false clears the day rows and keeps the tasks.
        m_Tables.Days = tablesToo ? m_Tables.Days : new();
        if (tablesToo) m_Tables.Tasks = new();
        using var log = new TestSupport.LogCapture();
        using var run = Scene(BeforeMidnight, config);
        var stored = new List<Game.Data.PlayerState.QuestModel> { new() { id = 4, needCount = 3, hasCount = 1 } };
        SavedKeys.DailyQuestProgress.Write(run.Setting, stored);
        var p = run.Init();
        run.Frames(120);
        Assert.False(p.Quest.CheckDailyQuestIsUnLock(), name);
        Assert.False(p.Quest.TryToAutoPopupDailyQuestView());
        Assert.Equal(1, p.Quest.DailyQuestDay);
        Assert.Empty(run.Neighbours.Granted);
        // The stored task with 1 of 3 must come through the rollover unchanged, neither cleared
        // nor granted.
        Assert.Equal(1, Assert.Single(SavedKeys.DailyQuestProgress.Read(run.Setting)).hasCount);
        // The error is expected only where the day rows are missing; a null quest section passes
        // without it.
        Assert.Equal(!tablesToo, log.Has(LogLevel.Error, "The Config is empty"));
    }

    [Fact]
    public void Claims_grant_once_and_the_automatic_popup_shows_after_unlock_and_once_a_day_when_all_can_be_claimed()
    {
        using var run = Scene(BeforeMidnight);
        var p = run.Init();
        Assert.True(p.Quest.TryToAutoPopupDailyQuestView()); // the first show after unlock
        Assert.False(p.Quest.TryToAutoPopupDailyQuestView());

        Assert.Equal(new Vector2Int(1, 10), p.Quest.DailyQuestClaimOneTaskReward(1));
        Assert.Equal(new Vector2Int(0, 0), p.Quest.DailyQuestClaimOneTaskReward(1)); // claimed already
        Assert.Equal(new Vector2Int(0, 0), p.Quest.DailyQuestClaimOneTaskReward(4)); // not finished
        p.Quest.OnDailyQuestGetGoal(DailyQuestType.EatItems, 2);
        p.Quest.OnDailyQuestGetGoal(DailyQuestType.CompleteLevel, 3);
        // Task 1 is claimed by now and still counts towards the stage, together with the two tasks
        // just finished.
        Assert.Equal(3, p.Quest.GetCurStage());
        Assert.True(p.Quest.TryToAutoPopupDailyQuestView());
        Assert.False(p.Quest.TryToAutoPopupDailyQuestView());

        p.Quest.DailyQuestClaimOneTaskReward(4);
        p.Quest.DailyQuestClaimOneTaskReward(7);
        Assert.True(p.Quest.GetCanShowFinalReward());
        p.Quest.DailyQuestClaimFinalReward(isDouble: true);
        // A doubled box is two grants under different names, which with the three tasks makes the
        // five that must remain after midnight.
        Assert.Equal(new[] { "quest_task", "quest_task", "quest_task", "quest_completed", "quest_completed_double" }, run.Neighbours.Granted.Select(g => g.From));
        Assert.False(p.Quest.CanClaimDailyQuest);
        Assert.True(p.Quest.HasBoxClaimed);

        run.Frames(62); // the next day: nothing is left to grant
        Assert.Equal(5, run.Neighbours.Granted.Count);
        Assert.False(p.Quest.HasBoxClaimed);
    }

    [Fact]
    public void Below_the_unlock_level_nothing_is_counted_until_the_first_check_at_that_level()
    {
        using var run = Scene(config: """{"game_config":{"dailyquest_config":{"level_limit":3,"preview_limit":2}}}""");
        var p = run.Init();
        run.Events.Fire(p, DailyQuestGetGoalEventArgs.Create(DailyQuestType.EatItems, 1));
        run.Frames(1);
        Assert.Empty(p.Quest.QuestProgress);
        Assert.True(p.Quest.IsDailyQuestToBeUnLock);
        Assert.False(p.Quest.DailyQuestCanShowPreviewEntry);
        p.Level = 3;
        // Raising the level is followed by this check, which sets up the tasks with the login
        // counted. The eating goal fired before the unlock is lost, so the one fired below gives 1
        // and not 2.
        Assert.True(p.Quest.CheckDailyQuestIsUnLock());
        run.Events.Fire(p, DailyQuestGetGoalEventArgs.Create(DailyQuestType.EatItems, 1));
        run.Frames(1);
        Assert.Equal(new[] { 1, 1, 0 }, Tasks(p).Select(t => t.Has));
        p.OnGameSuccess();
        Assert.Equal(1, p.Quest.DailyQuestWinStreak);
    }
}
