using Game.Activity.Entries;
using Game.Activity.Server;

namespace Game.Activity.Events;

/// <summary>
/// One open live event: its type, end time, own count-down, state and saved record, the home entry that shows it
/// and the screens that show it. The controller constructs, opens, relays hooks to and closes it; the event moves
/// its own state by the clock and by the player's level. Main thread only.
/// </summary>
public abstract class ActivityBase : IAnalyticsActivity
{
    private TypeOfActivityStates _beforeLocalTimeEnd;

    protected ActivityBase(TypeOfActivity type)
    {
        ActivityType = type;
        UserBaseData = new UserActivityBaseData(type);
    }

    public TypeOfActivity ActivityType { get; }
    public TypeOfActivityStates States { get; private set; }
    public CountDownTimer? CountDown { get; private set; }
    public ActivityEntryBase? Entry { get; set; }

    /// <summary>UTC seconds at which the event ends (the server's summary end).</summary>
    public long EndTime { get; private set; }

    public bool HasBeenClosed { get; private set; }

    /// <summary>The screens showing this event now; while one is open the event does not close.</summary>
    public HashSet<GuiFormEx> RelatedView { get; } = new();

    public UserActivityBaseData UserBaseData { get; }

    /// <summary>Goal items should fly into the entry: (count, delay, on finished).</summary>
    public event Action<int, float, Action?>? DoFlyItem;

    public event Action<TypeOfActivityStates>? OnActivityStatesChanged;

    public string ActivityId => UserBaseData.model.ActivityId ?? "";
    public int Period => UserBaseData.model.Period;
    public int LevelLimit => UserBaseData.model.LevelLimit;
    public int ActivityDeadline => UserBaseData.model.ActivityDeadline;
    public bool IsLocked => PlayerLevel < LevelLimit;

    public bool HasShowEndView
    {
        get => UserBaseData.model.HasPopEndView;
        set => UserBaseData.model.HasPopEndView = value;
    }

    protected static int PlayerLevel => GameCenter.UserGameData?.Level ?? 1;
    protected static ActivityController Controller => ActivityController.Instance;

    // ---------------- the slots ----------------

    public abstract void InitFromLocal();

    public virtual void AddGotGoal(int addCount, string from) => SaveData();

    public abstract bool CanGetGoal();

    public virtual void InitNew(ActivityInfoResultModel config, int duration, int levelLimit)
    {
        var m = UserBaseData.model;
        m.ActivityId = config.event_id;
        m.Period = config.period;
        m.ActivityDeadline = (int)((config.summary_end_timestamp - config.end_timestamp) / 1000);
        m.RewardConfig = config.event_info?.reward_config;
        m.EventConfig = config.event_info?.event_config;
        m.LevelLimit = levelLimit;
    }

    public virtual void OnCloseActivity()
    {
        HasBeenClosed = true;
        if (CountDown != null)
        {
            CountDown.Cancel();
            CountDown.ClearListener();
        }
        if (Entry != null)
        {
            Entry.Close();
            Entry = null;
        }
        OnActivityStatesChanged = null;
        DoFlyItem = null;
        SaveData();
    }

    /// <summary>Asks the controller to close the event once no screen of it is open.</summary>
    public virtual void TryCloseActivity()
    {
        RelatedView.RemoveWhere(v => !v.IsAlive());
        if (RelatedView.Count > 0 || HasBeenClosed) return;
        Controller.CloseActivity(ActivityType);
    }

    public virtual void AfterSyncTime(long curTime) => CheckStates(curTime);

    public virtual void OnPassLevel() { }
    public virtual void OnStartLevel() { }
    public virtual void OnLevelFailed() { }

    public virtual void OnBackToHome()
    {
        if (States == TypeOfActivityStates.Lock && !IsLocked) SetStates(TypeOfActivityStates.Ongoing);
    }

    public virtual void CheckStates(long curTime)
    {
        if (States == TypeOfActivityStates.ReadyToClose) return;
        if (curTime >= EndTime)
        {
            SetStates(TypeOfActivityStates.ReadyToClose);
            return;
        }
        CountDown?.CountDown((int)(EndTime - curTime));
        if (States != TypeOfActivityStates.LocalTimeEnd) return;
        if (_beforeLocalTimeEnd is TypeOfActivityStates.None or TypeOfActivityStates.LocalTimeEnd) _beforeLocalTimeEnd = TypeOfActivityStates.Ongoing;
        SetStates(_beforeLocalTimeEnd);
    }

    public virtual void OnTimerEnd()
    {
        Controller.Clock.SyncTime();
        if (States != TypeOfActivityStates.ReadyToClose) SetStates(TypeOfActivityStates.LocalTimeEnd);
    }

    public virtual void OnStatesChanged() { }

    /// <summary>
    /// Per-second tick: on a synchronised clock, less time left than the deadline moves a playable or locked event
    /// to Deadline, once. An event past its end or waiting for the clock stays where it is.
    /// </summary>
    public virtual void CheckLockToDeadline(long remain)
    {
        if (!Controller.Clock.IsFinishedSync() || remain >= ActivityDeadline) return;
        if (States is TypeOfActivityStates.Ongoing or TypeOfActivityStates.Lock) SetStates(TypeOfActivityStates.Deadline);
    }

    public virtual void ClearLastData() => UserBaseData.model = new ActivityBaseModel();

    public virtual void SaveData() => UserBaseData.Save();

    // ---------------- non-virtual ----------------

    public void InitCountDown(int duration, long endTime)
    {
        CountDown = new CountDownTimer(duration, OnTimerEnd, CheckLockToDeadline, useRealTime: true);
        EndTime = endTime;
    }

    /// <summary>Back from the background: the count-down follows the device clock until the server's arrives.</summary>
    public void BeforeSyncTime(long curLocalTime)
    {
        if (States == TypeOfActivityStates.ReadyToClose) return;
        CountDown?.CountDown((int)(EndTime - curLocalTime));
    }

    public void SetStates(TypeOfActivityStates s)
    {
        if (s == TypeOfActivityStates.LocalTimeEnd) _beforeLocalTimeEnd = States;
        else if (s == TypeOfActivityStates.Ongoing && IsLocked) s = TypeOfActivityStates.Lock;
        States = s;
        UserBaseData.model.ActivityLastStates = s;
        OnStatesChanged();
        var listeners = OnActivityStatesChanged;
        if (listeners == null) return;
        foreach (Action<TypeOfActivityStates> l in listeners.GetInvocationList())
        {
            try
            {
                l(s);
            }
            catch (Exception e)
            {
                Log.Error($"A listener of the {ActivityType} event's state threw: {e.Message}");
            }
        }
    }

    public void DoFlyItemAnim(int count, float delay, Action? onFinished) => RaiseDoFlyItem(count, delay, onFinished);

    /// <summary>True when something listens (the home entry is bound).</summary>
    protected bool RaiseDoFlyItem(int count, float delay, Action? onFinished)
    {
        var listeners = DoFlyItem;
        listeners?.Invoke(count, delay, onFinished);
        return listeners != null;
    }

    // ---------------- analytics ----------------

    public virtual bool IsEmpty => false;
    public virtual string ActivityName => ActivityType.ToString();
    public virtual int Score => 0;
    public virtual int Stage => 0;
    public virtual bool IsSingleProgress => false;
    public virtual int CollectedProgress => 0;
    public virtual int CurrentStageIndex => 0;
    string IAnalyticsActivity.DefinitionId => ActivityId;
}
