using Game.Activity.Server;

namespace Game.Activity.Events;

/// <summary>
/// A staged live event: a progress counter climbing through stages, each with a goal and rewards from the server's
/// reward configuration, and the set of claimed stages. A stage's reward is granted once: the claim is recorded and
/// stored before the grant, and both reach storage together before anything is shown.
/// </summary>
public abstract class SingleActivityBase : ActivityBase
{
    protected SingleActivityBase(TypeOfActivity type) : base(type) => UserData = new UserSingleActivityData(type);

    public UserSingleActivityData UserData { get; private set; }
    public SingleActivityRewardModel? Rewards { get; protected set; }

    /// <summary>Goal items gathered since the current level started whose fly-in has not been played.</summary>
    public int CacheAnimProgress { get; set; }

    public int Progress
    {
        get => UserData.SingleActivityData.Progress;
        set => UserData.SingleActivityData.Progress = value;
    }

    public IReadOnlySet<int> FinishedStage => UserData.SingleActivityData.FinishedStage;
    public int ProgressWithoutAnim => Progress - CacheAnimProgress;

    /// <summary>The number of stages; 0 without a reward table.</summary>
    public int StageCount => Rewards?.rewards?.Count ?? 0;

    public override void InitNew(ActivityInfoResultModel config, int duration, int levelLimit)
    {
        base.InitNew(config, duration, levelLimit);
        CheckConfig();
        SetStates(duration < ActivityDeadline ? TypeOfActivityStates.Deadline : TypeOfActivityStates.Ongoing);
    }

    public override void InitFromLocal()
    {
        CheckConfig();
        SetStates(UserBaseData.model.ActivityLastStates);
    }

    public override void AddGotGoal(int addCount, string from)
    {
        Progress += addCount;
        CacheAnimProgress += addCount;
        BehaviorTrackerUtil.Instance.ActivityTokenFlow(addCount, this);
    }

    public override bool CanGetGoal() => States == TypeOfActivityStates.Ongoing && !HasFinishedAllStage();

    public override void TryCloseActivity()
    {
        var over = States is TypeOfActivityStates.ReadyToClose or TypeOfActivityStates.LocalTimeEnd && !CanClaimReward();
        if (HasClaimAllRewards() || over) base.TryCloseActivity();
    }

    public override void OnStartLevel() => CacheAnimProgress = 0;

    public override void ClearLastData()
    {
        base.ClearLastData();
        UserData.SingleActivityData = new UserSingleActivityDataModel();
    }

    public override void SaveData()
    {
        UserBaseData.Save();
        UserData.Save();
    }

    public virtual bool HasFinishedAllStage() => GetCurStage(out _) == StageCount;

    public virtual bool TryPlayAddGoalAnim(float delay)
    {
        if (CacheAnimProgress <= 0) return false;
        RaiseDoFlyItem(CacheAnimProgress, delay, null);
        return true;
    }

    public virtual void CheckConfig()
    {
        if (Rewards == null && !string.IsNullOrEmpty(UserBaseData.model.RewardConfig)) DeserializeRewardModel(UserBaseData.model.RewardConfig);
    }

    public virtual void DeserializeRewardModel(string text)
    {
        Rewards = ActivityHttpUtil.ReadConfig<SingleActivityRewardModel>(text, $"reward configuration of the {ActivityType} event");
        if (Rewards != null) return;
        Log.Error("no reward config!");
        Controller.CloseActivity(ActivityType);
    }

    public virtual bool CanClaimReward() => FinishedStage.Count < GetCurStage(out _);

    public virtual bool CanClaimStageReward(int stage) => stage < GetCurStage(out _) && !FinishedStage.Contains(stage);

    public virtual bool HasClaimAllRewards() => FinishedStage.Count == StageCount;

    /// <summary>The stages passed by a fractional progress, with a tolerance of 0.1 per goal.</summary>
    public virtual int GetStage(float progress, out float remainProgress)
    {
        remainProgress = progress;
        var list = Rewards?.rewards;
        if (list == null) return 1;
        var stage = 0;
        foreach (var r in list)
        {
            if (remainProgress < r.goal - 0.1f) break;
            remainProgress -= r.goal;
            stage++;
        }
        return stage;
    }

    /// <summary>The stages passed by the progress and what is left over; 1 (with all of it left) without a table.</summary>
    public virtual int GetCurStage(out int remainProgress)
    {
        remainProgress = Progress;
        var list = Rewards?.rewards;
        if (list == null) return 1;
        var stage = 0;
        foreach (var r in list)
        {
            // A goal of 0 or less from the server would pass every later stage at once; it counts as one item.
            var goal = Math.Max(1, r.goal);
            if (remainProgress < goal) break;
            remainProgress -= goal;
            stage++;
        }
        return stage;
    }

    /// <summary>The stage's rewards as (id, count) pairs; an index past the end gives the last stage's.</summary>
    public List<Vector2Int> GetStageRewards(int stage)
    {
        var list = Rewards?.rewards;
        if (list == null || list.Count == 0) return new List<Vector2Int>();
        var row = list[Math.Clamp(stage, 0, list.Count - 1)];
        return row.reward?.Where(r => r != null).Select(r => r.ToPair()).ToList() ?? new List<Vector2Int>();
    }

    /// <summary>The stage's goal; an index past the end gives the last stage's.</summary>
    public int GetStageGoalCount(int stage)
    {
        var list = Rewards?.rewards;
        if (list == null || list.Count == 0) return 0;
        return Math.Max(1, list[Math.Clamp(stage, 0, list.Count - 1)].goal);
    }

    /// <summary>
    /// Records the stage as claimed, stores it, grants its rewards and writes both to storage at once, so a kill
    /// right after the claim finds the rewards and the claim together. Null (logged) for a claimed or unknown stage.
    /// </summary>
    public virtual List<Vector2Int>? ClaimStageReward(int stage, string from) => ClaimStage(stage, refreshImmediately: true);

    /// <summary>The claim of a stage; the counters on screen change at once, or when the reward's icon lands.</summary>
    protected List<Vector2Int>? ClaimStage(int stage, bool refreshImmediately)
    {
        if (FinishedStage.Contains(stage))
        {
            Log.Warning("reward stage has been claimed!");
            return null;
        }
        if (stage < 0 || stage >= StageCount)
        {
            Log.Warning("reward stage over limit!");
            return null;
        }
        var rewards = GetStageRewards(stage);
        UserData.SingleActivityData.FinishedStage.Add(stage);
        SaveData();
        RewardUtility.GetRewards(rewards, ActivityType.ToString(), "", refreshImmediately, Period);
        GameCenter.Setting?.Save();
        return rewards;
    }

    public override bool IsSingleProgress => true;
    public override int CollectedProgress => Progress;
    public override int CurrentStageIndex => GetCurStage(out _);
}
