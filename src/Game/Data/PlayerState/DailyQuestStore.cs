/*
 * Keeps a set of daily tasks that rotates through the rows of a day table. InitDailyQuest loads
 * the tables and the saved progress, then ProcessNewData creates tasks or changes the day and arms
 * a timer that calls it again. Goal events arrive in OnDailyQuestGetGoal, which raises counts,
 * recomputes CanClaimDailyQuest and saves. Tasks and the box flag live in memory until
 * SaveProgress writes them, while the day number and the counters go straight to the settings.
 * InitDailyQuest has to run first, because the other methods work on the lists it fills.
 */
using Game.Activity;

namespace Game.Data.PlayerState;

/// <summary>
/// The daily quest: today's tasks from the quest table, their progress from goal events, claiming task rewards and the
/// final box, and the change of quest day one second after local midnight (also while the game stays open), which
/// grants yesterday's finished but unclaimed rewards rather than losing them. Closed while the configuration's
/// <c>dailyquest_config</c> is none or locked, or the player is below its level.
/// </summary>
public sealed class DailyQuestStore
{
    public const string DailyQuest = "quest";

    /// <summary>The unlock level when the configuration has no quest section: never.</summary>
    public const int LockedLevel = 1_000_000_000;

    private readonly PlayerContext context;
    /// <summary>
    /// Both table lists stay empty until InitDailyQuest copies them in; an empty one keeps the
    /// quest closed.
    /// </summary>
    private List<QuestTaskRow> drDailyTaskTasks = new();
    private List<QuestDayRow> drDailyTaskConfigs = new();
    private List<QuestModel> questProgress = new();
    /// <summary>
    /// Not saved: rebuilt from the row of DailyQuestDay at start-up and on each new quest day.
    /// </summary>
    private List<Vector2Int> finalRewards = new();
    private bool hasBoxClaimed;
    /// <summary>
    /// Keeps the goal handler from being registered twice, which would count every goal double.
    /// </summary>
    private bool subscribed;

    public DailyQuestStore(PlayerContext context) => this.context = context;

    /// <summary>Count-down to the next quest day; the quest screen shows it.</summary>
    public CountDownTimer? DailyQuestShowCountDownTimer { get; private set; }

    public int DailyQuestUnlockLevel { get; private set; } = LockedLevel;
    public bool DailyQuestForceLocked { get; private set; } = true;
    /// <summary>
    /// A cached result: call SetCanClaimDailyQuest after changing a count, a claim or the box flag,
    /// or it goes stale.
    /// </summary>
    public bool CanClaimDailyQuest { get; private set; }
    public IReadOnlyList<QuestModel> QuestProgress => questProgress;
    public IReadOnlyList<Vector2Int> FinalRewards => finalRewards;
    public bool HasBoxClaimed => hasBoxClaimed;

    /// <summary>
    /// The Id of the current row in the day table, not a calendar day; SetNextDay keeps it between
    /// 1 and the row count.
    /// </summary>
    public int DailyQuestDay
    {
        get => SavedKeys.DailyQuestDays.Read(context.Settings);
        set => SavedKeys.DailyQuestDays.Write(context.Settings, value);
    }

    public int DailyQuestStartTimes { get => Read(SavedKeys.DailyQuestStartTimes); set => Write(SavedKeys.DailyQuestStartTimes, value); }
    public int DailyQuestFinishTimes { get => Read(SavedKeys.DailyQuestFinishQuestTimes); set => Write(SavedKeys.DailyQuestFinishQuestTimes, value); }
    public int DailyQuestFinishTask1Times { get => Read(SavedKeys.DailyQuestFinishTask1Times); set => Write(SavedKeys.DailyQuestFinishTask1Times, value); }
    public int DailyQuestFinishTask2Times { get => Read(SavedKeys.DailyQuestFinishTask2Times); set => Write(SavedKeys.DailyQuestFinishTask2Times, value); }
    public int DailyQuestFinishTask3Times { get => Read(SavedKeys.DailyQuestFinishTask3Times); set => Write(SavedKeys.DailyQuestFinishTask3Times, value); }
    public int DailyQuestFinishTask4Times { get => Read(SavedKeys.DailyQuestFinishTask4Times); set => Write(SavedKeys.DailyQuestFinishTask4Times, value); }
    public bool DailyQuestFirstAutoShowView { get => Read(SavedKeys.DailyQuestFirstAutoShowView); set => Write(SavedKeys.DailyQuestFirstAutoShowView, value); }
    public bool DailyQuestDailyAutoShowView { get => Read(SavedKeys.DailyQuestDailyAutoShowView); set => Write(SavedKeys.DailyQuestDailyAutoShowView, value); }

    public int DailyQuestWinStreak { get => Read(SavedKeys.DailyQuestWinStreak); set => Write(SavedKeys.DailyQuestWinStreak, value); }

    /// <summary>The moment of the last focus loss or new quest day; its local date decides the day change.</summary>
    public long LastQuitTime { get => Read(SavedKeys.LastQuitTime); set => Write(SavedKeys.LastQuitTime, value); }

    /// <summary>
    /// The test is != 0 rather than &gt; 0, so a negative difference in local dates would count as
    /// a day change too.
    /// </summary>
    public bool IsNextDayInLocalTime => GameDays.LocalDaysBetween(LastQuitTime, context.Now, context.LocalZone) != 0;

    public void SaveQuitTime() => LastQuitTime = context.Now;

    /// <summary>
    /// The tables must be copied before InitLastProgress, which looks up box rewards and tips in
    /// them. A player below the level stops after the load; CheckDailyQuestIsUnLock creates the
    /// tasks later, once the level is reached.
    /// </summary>
    public void InitDailyQuest()
    {
        SetCanShowParam();
        drDailyTaskTasks = context.Tables.DailyTaskTasks.ToList();
        drDailyTaskConfigs = context.Tables.DailyTaskConfigs.ToList();
        InitLastProgress();
        if (!IsDailyQuestUnlocked) return;
        if (drDailyTaskConfigs.Count == 0 || drDailyTaskTasks.Count == 0)
        {
            // Nothing to build days from: the quest stays closed and no day arithmetic runs.
            Log.Error("The Config is empty");
            return;
        }
        {
            ProcessNewData();
            Subscribe();
        }
    }

    /// <summary>
    /// Copies the level and lock out of the configuration, so a changed configuration takes effect
    /// here only after another call. A missing section gives both the unreachable level and the
    /// lock.
    /// </summary>
    public void SetCanShowParam()
    {
        var quest = context.Config.game_config.dailyquest_config;
        DailyQuestUnlockLevel = quest?.level_limit ?? LockedLevel;
        DailyQuestForceLocked = quest == null || quest.isLock;
    }

    public bool IsDailyQuestUnlocked => !DailyQuestForceLocked && context.Level >= DailyQuestUnlockLevel;

    public bool IsDailyQuestToBeUnLock => !DailyQuestForceLocked && context.Level < DailyQuestUnlockLevel;

    public bool DailyQuestCanShowPreviewEntry
        => !DailyQuestForceLocked && context.Level >= (context.Config.game_config.dailyquest_config?.preview_limit ?? LockedLevel);

    public void InitLastProgress()
    {
        // Null entries are dropped because the queries below read every entry's fields.
        questProgress = SavedKeys.DailyQuestProgress.Read(context.Settings).Where(q => q != null).ToList();
        hasBoxClaimed = SavedKeys.DailyQuestBoxClaimed.Read(context.Settings);
        finalRewards = GetDailyQuestBoxRewards(DailyQuestDay);
        SetCanClaimDailyQuest();
        RefreshQuestTips();
    }

    /// <summary>
    /// More than a test: the first call that finds the level reached and no tasks also creates
    /// them, arms the day timer and subscribes to goals. Later calls find tasks and return true
    /// without side effects.
    /// </summary>
    public bool CheckDailyQuestIsUnLock()
    {
        if (DailyQuestForceLocked) return false;
        if (drDailyTaskConfigs.Count == 0 || drDailyTaskTasks.Count == 0)
        {
            Log.Error("The Config is empty");
            return false;
        }
        if (context.Level < DailyQuestUnlockLevel) return false;
        if (questProgress.Count > 0) return true;
        ProcessNewData();
        Subscribe();
        SaveProgress();
        return true;
    }

    /// <summary>Start-up when open, the first unlock, and each quest day: new tasks when there are none or the day changed.</summary>
    public void ProcessNewData()
    {
        // Without a quest table there is no day to move to; the quest stays as it is (and closed, see CheckDailyQuestIsUnLock).
        if (drDailyTaskConfigs.Count > 0)
        {
            if (questProgress.Count == 0)
            {
                CreateNewDailyQuestModels();
            }
            else if (IsNextDayInLocalTime)
            {
                // The order matters: the grant reads the old tasks and box rewards, SetNextDay
                // moves the day number, and only then are the tasks replaced. Creating the new
                // tasks first would lose the unclaimed rewards.
                CloseQuestScreens();
                if (CanClaimDailyQuest) NewDayProcess();
                SetNextDay();
                CreateNewDailyQuestModels();
            }
        }
        // Runs on every path, so the timer is armed again even when the day did not change.
        SetCountDownTimer();
    }

    public void SetCountDownTimer()
    {
        // Cancels the previous timer so that only one is pending. The added second puts the
        // callback past midnight: with 10 seconds left it runs for 11, and IsNextDayInLocalTime
        // then sees the new date.
        DailyQuestShowCountDownTimer?.Cancel();
        DailyQuestShowCountDownTimer = new CountDownTimer(GameDays.SecondsToLocalMidnight(context.Now, context.LocalZone) + 1, ProcessNewData, null, useRealTime: true);
        DailyQuestShowCountDownTimer.StartCountDown();
    }

    public void Stop() => DailyQuestShowCountDownTimer?.Cancel();

    /// <summary>Grants yesterday's finished but unclaimed task rewards, and the box when every task was finished.</summary>
    public void NewDayProcess()
    {
        var rewards = questProgress.Where(q => IsFinished(q) && !q.hasClaimed).Select(q => q.reward).ToList();
        var finished = questProgress.Count(IsFinished);
        // The box needs every task finished, claimed or not. With four tasks finished and one of
        // them already claimed, three task rewards and the box are granted together.
        if (finished == questProgress.Count && !hasBoxClaimed)
        {
            rewards.AddRange(finalRewards);
            finalRewards = new List<Vector2Int>();
        }
        // The tasks are not marked as claimed here, so the caller must replace them afterwards, as
        // ProcessNewData does; a second call on the same tasks would grant them again.
        if (rewards.Count > 0) context.Rewards.GetRewards(rewards, DailyQuest, "", true, 0);
    }

    public void SetNextDay()
    {
        var count = drDailyTaskConfigs.Count;
        if (count == 0) return;
        // Wraps over Ids that start at 1. With 7 rows, day 6 gives 7 % 7 = 0, which is stored as
        // 7, and day 7 gives 8 % 7 = 1.
        var day = (DailyQuestDay + 1) % count;
        DailyQuestDay = day == 0 ? count : day;
        DailyQuestStartTimes = DailyQuestStartTimes + 1;
    }

    public void CreateNewDailyQuestModels()
    {
        questProgress = GetDailyQuestTasksConfig(DailyQuestDay);
        // Credits the login task at once, so this must follow the assignment of the new tasks. The
        // call may save while the box flag is still yesterday's, which is why the claim state and
        // the progress are computed and saved again at the end.
        OnDailyQuestGetGoal(DailyQuestType.Login, 1);
        finalRewards = GetDailyQuestBoxRewards(DailyQuestDay);
        hasBoxClaimed = false;
        DailyQuestDailyAutoShowView = false;
        DailyQuestWinStreak = 0;
        SetCanClaimDailyQuest();
        // Moves the reference date to today; without it the next ProcessNewData would see the same
        // day change and advance again.
        SaveQuitTime();
        SaveProgress();
    }

    public List<Vector2Int> GetDailyQuestBoxRewards(int day) => drDailyTaskConfigs.FirstOrDefault(r => r.Id == day)?.FinalRewards.ToList() ?? new List<Vector2Int>();

    /// <summary>
    /// Builds fresh models for one table row, or an empty list when no row has that Id. The
    /// parameter and reward lists are matched to TaskIds by position: with three ids and two
    /// parameters, the third task needs a count of 1.
    /// </summary>
    public List<QuestModel> GetDailyQuestTasksConfig(int day)
    {
        var result = new List<QuestModel>();
        var row = drDailyTaskConfigs.FirstOrDefault(r => r.Id == day);
        if (row == null) return result;
        for (var i = 0; i < row.TaskIds.Count; i++)
        {
            var task = drDailyTaskTasks.FirstOrDefault(t => t.Id == row.TaskIds[i]);
            // An id without a task row is skipped, but i still advances, so the later tasks keep
            // their own parameters and rewards.
            if (task == null) continue;
            result.Add(new QuestModel
            {
                id = task.Id,
                showTip = task.Tip,
                needCount = i < row.TaskParams.Count ? row.TaskParams[i] : 1,
                reward = i < row.TaskRewards.Count ? row.TaskRewards[i] : new Vector2Int(1, 100),
            });
        }
        return result;
    }

    /// <summary>
    /// Takes the tips from the current table for tasks loaded from the save; a task no longer in
    /// the table keeps the tip it has.
    /// </summary>
    public void RefreshQuestTips()
    {
        foreach (var quest in questProgress)
            if (drDailyTaskTasks.FirstOrDefault(t => t.Id == quest.id) is { } row) quest.showTip = row.Tip;
    }

    /// <summary>Tasks finished or claimed.</summary>
    public int GetCurStage() => questProgress.Count(q => IsFinished(q) || q.hasClaimed);

    /// <summary>
    /// Needs every task reward collected, whereas CanClaimAllRewards below is content with finished
    /// tasks.
    /// </summary>
    public bool GetCanShowFinalReward() => questProgress.All(q => q.hasClaimed) && !hasBoxClaimed;

    public bool CanClaimAllRewards() => questProgress.All(IsFinished) && !hasBoxClaimed;

    /// <summary>
    /// True for a finished task not yet claimed, or for an unopened box once all tasks are claimed.
    /// The count check is needed because All is true on an empty list.
    /// </summary>
    public void SetCanClaimDailyQuest()
    {
        CanClaimDailyQuest = questProgress.Count > 0
            && (questProgress.Any(q => IsFinished(q) && !q.hasClaimed) || (questProgress.All(q => q.hasClaimed) && !hasBoxClaimed));
    }

    public void OnDailyQuestGetGoal(object? sender, Framework.Event.GameEventArgs e)
    {
        var goal = (DailyQuestGetGoalEventArgs)e;
        OnDailyQuestGetGoal(goal.TaskType, goal.Count);
    }

    public void OnDailyQuestGetGoal(DailyQuestType type, int count)
    {
        var id = (int)type;
        // Leaves early when no task of this type is still short, so a finished task does not reach
        // CheckTaskCompleted again and raise its finish counter a second time.
        if (!questProgress.Any(q => q.id == id && q.hasCount < q.needCount)) return;
        foreach (var quest in questProgress.Where(q => q.id == id))
        {
            // The win-streak goal carries the current streak, the others an increment.
            var reached = type == DailyQuestType.ReachWinStreak ? Math.Max(quest.hasCount, count) : PlayerContext.Saturate((long)quest.hasCount + Math.Max(count, 0));
            // Caps at the goal: 3 of 5 plus 4 gives 7, stored as 5. For the win streak, a stored 2
            // and a reported 1 stay at 2, so a broken streak does not lower progress. Negative
            // increments count as 0.
            quest.hasCount = Math.Min(reached, quest.needCount);
            CheckTaskCompleted(quest);
        }
        SetCanClaimDailyQuest();
        SaveProgress();
    }

    /// <summary>
    /// Call it once, just after a task reaches its goal, because every call on a finished task adds
    /// to the counters. The task's position in today's list, not its id, picks the counter.
    /// </summary>
    public void CheckTaskCompleted(QuestModel quest)
    {
        if (!IsFinished(quest) && !quest.hasClaimed) return;
        switch (questProgress.FindIndex(q => q.id == quest.id))
        {
            case 0: DailyQuestFinishTask1Times = DailyQuestFinishTask1Times + 1; break;
            case 1: DailyQuestFinishTask2Times = DailyQuestFinishTask2Times + 1; break;
            case 2: DailyQuestFinishTask3Times = DailyQuestFinishTask3Times + 1; break;
            case 3: DailyQuestFinishTask4Times = DailyQuestFinishTask4Times + 1; break;
        }
        // Reached when the last open task finishes: with four tasks, the call that brings the
        // stage to 4 counts a completed quest day.
        if (GetCurStage() >= questProgress.Count) DailyQuestFinishTimes = DailyQuestFinishTimes + 1;
    }

    public void SaveProgress()
    {
        SavedKeys.DailyQuestProgress.Write(context.Settings, questProgress);
        SavedKeys.DailyQuestBoxClaimed.Write(context.Settings, hasBoxClaimed);
    }

    /// <summary>Grants a finished, unclaimed task's reward; (0, 0) when nothing was granted.</summary>
    public Vector2Int DailyQuestClaimOneTaskReward(int taskId)
    {
        var quest = questProgress.FirstOrDefault(q => q.id == taskId);
        if (quest == null || quest.hasClaimed || !IsFinished(quest)) return new Vector2Int(0, 0);
        context.Rewards.GetRewards(new List<Vector2Int> { quest.reward }, "quest_task", "", true, 0);
        // Set after the grant and before the recompute and the save, so that both see the task as
        // claimed.
        quest.hasClaimed = true;
        SetCanClaimDailyQuest();
        SaveProgress();
        return quest.reward;
    }

    public void DailyQuestClaimFinalReward(bool isDouble = false)
    {
        if (finalRewards.Count == 0) return;
        context.Rewards.GetRewards(finalRewards, "quest_completed", "", false, 0);
        // Doubling is a second grant of the same list under its own label, so it must come before
        // the list is replaced.
        if (isDouble) context.Rewards.GetRewards(finalRewards, "quest_completed_double", "", false, 0);
        // Assigns a new list instead of clearing the old one, which was handed to GetRewards.
        finalRewards = new List<Vector2Int>();
        hasBoxClaimed = true;
        SetCanClaimDailyQuest();
        SaveProgress();
    }

    /// <summary>
    /// A true result uses up its flag, so call this only when the screen can open now. The first
    /// show happens once per save; after that, once per quest day when all tasks are finished and
    /// the box is unopened.
    /// </summary>
    public bool TryToAutoPopupDailyQuestView()
    {
        if (!CheckDailyQuestIsUnLock()) return false;
        if (!DailyQuestFirstAutoShowView)
        {
            DailyQuestFirstAutoShowView = true;
            return true;
        }
        if (!CanClaimAllRewards() || DailyQuestDailyAutoShowView) return false;
        DailyQuestDailyAutoShowView = true;
        return true;
    }

    private static bool IsFinished(QuestModel quest) => quest.hasCount >= quest.needCount;

    private void Subscribe()
    {
        if (subscribed) return;
        var events = GameCenter.Find<EventComponent>();
        // Without an event component the flag stays false, so a later call can try again.
        if (events == null) return;
        events.Subscribe(DailyQuestGetGoalEventArgs.EventId, OnDailyQuestGetGoal);
        subscribed = true;
    }

    public void Unsubscribe()
    {
        if (!subscribed) return;
        GameCenter.Find<EventComponent>()?.Unsubscribe(DailyQuestGetGoalEventArgs.EventId, OnDailyQuestGetGoal);
        subscribed = false;
    }

    private static void CloseQuestScreens()
    {
        // Does nothing when there is no UI component; only screens that are open get closed.
        if (GameCenter.Find<UIComponent>() is not { } ui) return;
        foreach (var form in new[] { EnumUIForm.DailyQuestView, EnumUIForm.DailyQuestClaimView })
            if (UIExtension.HasUIForm(ui, form)) UIExtension.CloseUIForm(ui, form);
    }

    private int Read(SavedKey<int> key) => key.Read(context.Settings);
    private long Read(SavedKey<long> key) => key.Read(context.Settings);
    private bool Read(SavedKey<bool> key) => key.Read(context.Settings);
    private void Write(SavedKey<int> key, int value) => key.Write(context.Settings, value);
    private void Write(SavedKey<long> key, long value) => key.Write(context.Settings, value);
    private void Write(SavedKey<bool> key, bool value) => key.Write(context.Settings, value);
}
