using Game.Activity.Events;
using Game.Activity.Server;
using Game.UI.Home;

namespace Game.Activity.ProgressBar;

/// <summary>The collection event's own configuration (the server's event_config text).</summary>
public sealed class ProgressBarEventInfoModel
{
    /// <summary>Minutes of double-token time the double-token offer gives.</summary>
    public int double_duration = 15;

    /// <summary>The product id of the collectible levels carry while the event runs.</summary>
    public int productId;
}

/// <summary>A stage and the tokens within it.</summary>
public sealed class StageProgress
{
    public int Item1;
    public int Item2;

    public (int Stage, int Remain) Pair => (Item1, Item2);
}

/// <summary>The collection event's own saved record: the level it was joined at and the stage last shown.</summary>
public sealed class ProgressBarActivityDataModel
{
    public int joinLevel;
    public StageProgress lastStagePro = new();
}

/// <summary>The collection event's record under one settings key, shared by every collection event (cleared when one opens).</summary>
public sealed class ProgressBarActivityData
{
    public const string Key = "ProgressBarActivityData";

    public ProgressBarActivityDataModel progressBarData;

    public ProgressBarActivityData() => progressBarData = ActivitySettings.Read<ProgressBarActivityDataModel>(Key) ?? new ProgressBarActivityDataModel();

    public (int Stage, int Remain) LastStagePro => (progressBarData.lastStagePro ??= new StageProgress()).Pair;

    public void SetJoinedLevel(int level) => progressBarData.joinLevel = level;

    public void SetStagePro(int stage, int progress) => progressBarData.lastStagePro = new StageProgress { Item1 = stage, Item2 = progress };

    public void Save() => GameCenter.Setting?.SetObject(Key, progressBarData);

    public void ClearLastData()
    {
        progressBarData = new ProgressBarActivityDataModel();
        Save();
    }
}

/// <summary>
/// The collection event: while it is open and unlocked, levels carry its token; tokens of won levels add to its
/// progress, which climbs through the server's stages. Back home, the tokens gained since the last showing fly to
/// its entry and every stage completed on the way is granted, the grants stored before anything is shown. It closes
/// itself once every stage is claimed, or once its time is over with nothing left to claim.
/// </summary>
public sealed class ProgressBarActivity : SingleActivityBase
{
    public const string FromLevelSuccess = "level_success";
    public const string FromProgressBar = "progressbar";

    private ProgressBarEventInfoModel? _eventInfo;
    private int _finishedLevelsCount;
    // The counted level the double-token offer was last shown at, so one count offers it once.
    private int _doubleTokenViewOpenedLevel;
    private bool _isPlayingAnimation;

    public ProgressBarActivity(TypeOfActivity type) : base(type) => ProgressBarData = new ProgressBarActivityData();

    public ProgressBarActivityData ProgressBarData { get; }
    public ProgressBarEventInfoModel? EventInfo => _eventInfo;
    public int FinishedLevelsCount => _finishedLevelsCount;
    public bool IsPlayingAnimation => _isPlayingAnimation;

    /// <summary>The collectible's product id; 1 (the duck) when the configuration names none.</summary>
    public int CollectionId => _eventInfo is { productId: > 0 } info ? info.productId : 1;

    public int DoubleDuration => _eventInfo?.double_duration ?? 15;

    public override void InitNew(ActivityInfoResultModel config, int duration, int levelLimit)
    {
        base.InitNew(config, duration, levelLimit);
        ProgressBarData.SetJoinedLevel(GameCenter.UserGameData?.Level ?? 1);
        SaveData();
    }

    public override void CheckConfig()
    {
        base.CheckConfig();
        var text = UserBaseData.model.EventConfig;
        if (_eventInfo != null || string.IsNullOrEmpty(text)) return;
        _eventInfo = ActivityHttpUtil.ReadConfig<ProgressBarEventInfoModel>(text, "collection event's configuration");
    }

    public override void OnPassLevel()
    {
        if (CanGetGoal() && GameCenter.UserGameData?.Guides.HasPlayedActivityGuide(TypeOfActivity.ProgressBar) == true) _finishedLevelsCount++;
    }

    public override void OnStatesChanged() => GameCenter.Event?.FireNow(this, Game.Events.ProgressBarStatesChangedEventArgs.Create(States, null));

    /// <summary>
    /// Adds a won level's tokens (when the event is open and not locked) and saves them at once, so a kill right
    /// after the win keeps them.
    /// </summary>
    public void AddLevelTokens(int count)
    {
        if (count <= 0 || IsLocked) return;
        AddGotGoal(count, FromLevelSuccess);
        SaveData();
    }

    /// <summary>
    /// Starts showing the tokens gained since the last showing (the home popup queue's step): grants every stage
    /// completed on the way, stores that, then hands the showing to the home entry. False when nothing is new.
    /// </summary>
    public bool TryToPlayProgressAnim()
    {
        var stage = GetCurStage(out var rest);
        var (lastStage, lastRest) = ProgressBarData.LastStagePro;
        if (lastRest >= rest && lastStage >= stage)
        {
            Log.Info($"The collection event '{ActivityId}' has no new tokens to show (stage {stage}, {rest} tokens on).");
            TryCloseActivity();
            return false;
        }
        var count = CalculateCollectionsCount((lastStage, lastRest), (stage, rest));
        // Without an entry to show it the popup queue would wait for an end that never comes: nothing is claimed now,
        // the next visit home shows it.
        if (Entry == null)
        {
            Log.Warning("The collection event has new progress but no home entry to show it; it waits for the next visit.");
            return false;
        }
        ProgressBarData.SetStagePro(stage, rest);
        for (var index = lastStage; index < stage; index++) ClaimStageReward(index, FromProgressBar);
        SaveData();
        GameCenter.Setting?.Save();
        if (stage > lastStage) Log.Info($"The collection event '{ActivityId}' granted stages {lastStage + 1} to {stage} and stored them.");
        _isPlayingAnimation = true;
        if (!RaiseDoFlyItem(count, 0, OnProgressAnimFinished)) _isPlayingAnimation = false;
        return true;
    }

    /// <summary>Tokens to fly from one (stage, rest) to a later one.</summary>
    public int CalculateCollectionsCount((int Stage, int Remain) pre, (int Stage, int Remain) cur)
    {
        if (cur.Stage < pre.Stage) return 0;
        if (cur.Stage == pre.Stage) return Math.Max(0, cur.Remain - pre.Remain);
        var count = GetStageGoalCount(pre.Stage) - pre.Remain;
        for (var s = pre.Stage + 1; s < cur.Stage; s++) count += GetStageGoalCount(s);
        return count + cur.Remain;
    }

    /// <summary>Grants a stage once (claim stored first); the counters change when its icons land home.</summary>
    public override List<Vector2Int>? ClaimStageReward(int stage, string from) => ClaimStage(stage, refreshImmediately: false);

    /// <summary>Closes once every stage is claimed, or the time is over with nothing to claim; never during a showing.</summary>
    public override void TryCloseActivity()
    {
        if (_isPlayingAnimation || HasBeenClosed) return;
        var over = States is TypeOfActivityStates.ReadyToClose or TypeOfActivityStates.LocalTimeEnd && !CanClaimReward();
        if (HasClaimAllRewards() || over) Controller.CloseActivity(ActivityType);
    }

    public override void OnCloseActivity()
    {
        BehaviorTrackerUtil.Instance.EventFlow("close_event", true, string.Empty, 1, ActivityType.ToString(), this);
        base.OnCloseActivity();
    }

    public override void SaveData()
    {
        base.SaveData();
        ProgressBarData.Save();
    }

    public override void ClearLastData()
    {
        base.ClearLastData();
        ProgressBarData.ClearLastData();
    }

    /// <summary>The home entry reports its showing over; the event may close again.</summary>
    public void FinishProgressAnim() => _isPlayingAnimation = false;

    public bool CanPlayProgressAnim() => ProgressBarData.LastStagePro.Stage < GetCurStage(out _);

    public void CheckActivityStatus() => TryCloseActivity();

    public bool IsCollectionProduct(int typeId) => typeId == (_eventInfo?.productId ?? 0);

    /// <summary>The home queue showed the double-token offer at the current count of won levels.</summary>
    public void OnDoubleTokenViewShown() => _doubleTokenViewOpenedLevel = _finishedLevelsCount;

    /// <summary>When the home queue offers double tokens: every fifth counted win from the first, while little double time is left.</summary>
    public bool CanShowDoubleTokenView()
    {
        var remain = Gameplay.Tools.ToolController.Current.GetToolRemainTime(EnumTool.DoubleToken);
        return CanGetGoal() && (_finishedLevelsCount - 1) % 5 == 0 && _doubleTokenViewOpenedLevel < _finishedLevelsCount && remain <= 300
            && GameCenter.UserGameData?.Guides.HasPlayedActivityGuide(TypeOfActivity.ProgressBar) == true;
    }

    // The completion handed to the entry: the close rule, then the popup queue's next step.
    private void OnProgressAnimFinished()
    {
        TryCloseActivity();
        PopupController.Instance.ShowNext();
    }
}
