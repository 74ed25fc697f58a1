/*
 * Live events move through one loop: CheckActivity reopens the saved ones and requests the
 * server's records, Match filters them against the configured list, and accepted ones pass through
 * a queue into Open. CloseActivity ends by running CheckActivity again, so a freed type can be
 * filled. Two maps must stay in step: m_Opened holds the live objects, and the saved Data holds
 * their end times. Server timestamps are in milliseconds, while the clock and the saved ends are
 * in seconds, so comparisons convert one side.
 */
using Game.Activity.Server;
using Game.Activity.ServiceTime;
using ToolPackage.Time;

namespace Game.Activity.Events;

/// <summary>
/// Decides which live events are open on this device: reopens the saved ones, asks the game server for the current
/// events, matches them with the remote configuration's activity list, opens them one at a time through a queue,
/// closes them, and relays the level and clock hooks to every open event. The only owner of open events. One per
/// engine runtime. Main thread only.
/// </summary>
public sealed class ActivityController
{
    /// <summary>
    /// Keyed by type, so two events of one type cannot be open together; level-locked events are in
    /// here too.
    /// </summary>
    private readonly Dictionary<TypeOfActivity, ActivityBase> m_Opened = new();
    private readonly Queue<NewActivityModel> _newActivityQueue = new();
    private UserActivityData? _activityData;
    /// <summary>
    /// Guards against re-entry: set while Open runs, so a nested call leaves its entry queued for
    /// the outer loop.
    /// </summary>
    private bool _isOpeningNewActivity;
    private bool m_Subscribed;

    public ActivityController(EngineRuntime runtime)
    {
        Clock = ServiceTimeController.For(runtime);
        Clock.OnFetchedNewTime += OnFetchedNewTime;
    }

    /// <summary>The controller of the runtime on the calling thread, created on first use.</summary>
    public static ActivityController Instance => For(EngineRuntime.Current);

    public static ActivityController For(EngineRuntime? runtime)
    {
        if (runtime == null) throw new InvalidOperationException("The live events run inside an engine runtime.");
        return runtime.Services.GetOrAdd(runtime, static r => new ActivityController(r));
    }

    public ServiceTimeController Clock { get; }

    /// <summary>The classes that can open; a new kind registers here.</summary>
    public ActivityKinds Kinds { get; } = new();

    public IReadOnlyDictionary<TypeOfActivity, ActivityBase> OpenedActivities => m_Opened;

    /// <summary>
    /// Raised once the type is in both m_Opened and the saved map, but before its count-down
    /// starts, so a listener may look the event up or close it.
    /// </summary>
    public event Action<TypeOfActivity>? OnActivityOpened;
    /// <summary>
    /// Raised after the type has left both maps, so a lookup from a listener no longer finds it.
    /// </summary>
    public event Action<TypeOfActivity>? OnActivityClosed;

    private UserActivityData Data
    {
        get
        {
            // First use loads the saved maps and subscribes to the back-to-game event; the field
            // is set first, so the handler finds the data in place.
            if (_activityData != null) return _activityData;
            _activityData = new UserActivityData();
            SubscribeBackToGame();
            return _activityData;
        }
    }

    private sealed record NewActivityModel(TypeOfActivity type, int levelLimit, ActivityInfoResultModel config);

    /// <summary>True when an event of the type is open; without <paramref name="withLocked"/> a level-locked one counts as not open.</summary>
    public bool TryGetOpenedActivity(TypeOfActivity type, out ActivityBase? activity, bool withLocked = false)
    {
        var open = m_Opened.TryGetValue(type, out activity);
        // For a locked event this can return false while activity is still set, so callers must go
        // by the result and not by a null test.
        return open && (withLocked || !activity!.IsLocked);
    }

    public bool TryGetOpenedActivity<T>(TypeOfActivity type, out T? activity, bool withLocked = false) where T : ActivityBase
    {
        var open = TryGetOpenedActivity(type, out var any, withLocked);
        activity = any as T;
        return open && activity != null;
    }

    /// <summary>Reopens the saved events, then (signed in, record uploaded, a list configured) asks the server for the current ones.</summary>
    public void CheckActivity()
    {
        var now = Clock.GetCurUtcTime();
        // Walks a copy, because reopening can close an event whose saved reward table does not
        // read, and that removes it from this map.
        foreach (var (type, end) in Data.openedActivities.ToList())
            if (!m_Opened.ContainsKey(type)) OpenActivityFromLocal(type, now, end);
        if (string.IsNullOrEmpty(UserInfoCache.Instance.UserInfo.user_id)) return;
        // Until the uploaded flag is set, the upload takes the place of the request, and this
        // method is handed over as its callback. Running it again does not reopen events, since
        // types already in m_Opened are skipped.
        if (GameCenter.Setting?.GetBool(ActivityHttpUtil.HasUploadedInfoKey, false) != true)
        {
            ActivityHttpUtil.UploadUserInfo(CheckActivity, null);
            return;
        }
        var list = RemoteConfigCache.Instance.RemoteConfig.activity_config?.activity_list;
        if (list == null) return;
        ActivityHttpUtil.RequestAllActivities(reply => Match(reply, list), null);
    }

    /// <summary>Matches a server reply with the activity list: forced closes first met end the pass, the rest open by their rules.</summary>
    public void Match(ActivityRequestResultModel? reply, IReadOnlyList<SingleActivityConfig?> list)
    {
        // Null records and null ids are dropped, and the last of duplicate ids wins. A null reply
        // gives an empty map, so nothing opens, but forced closes still work.
        var records = new Dictionary<string, ActivityInfoResultModel>(StringComparer.Ordinal);
        foreach (var e in reply?.events ?? new List<ActivityInfoResultModel?>())
            if (e?.event_id != null) records[e.event_id] = e;
        // Lowest level limit first: of two entries of one type the easier one gets the place, and
        // an event opened locked tightens the conditions for those after it.
        foreach (var entry in list.Where(e => e != null).Select(e => e!).OrderBy(e => e.level_limit))
        {
            if (!TryParseType(entry.activity_type, out var type))
            {
                Log.Warning($"The activity list names '{entry.activity_type}', which is no kind of live event; the entry is skipped.");
                continue;
            }
            if (entry.force_close && m_Opened.TryGetValue(type, out var open) && open.ActivityId == entry.activity_id)
            {
                // CloseActivity runs CheckActivity, which may send a fresh request, so the
                // remaining entries are left to that reply.
                CloseActivity(type);
                return;
            }
            if (m_Opened.ContainsKey(type) || entry.force_close || !IsMeetOpeningConditions(entry)) continue;
            if (entry.activity_id == null || !records.TryGetValue(entry.activity_id, out var record)) continue;
            if (ActivityRecordCheck.Problem(record, type) is { } problem)
            {
                Log.Error($"The {type} event '{record.event_id}' is skipped: {problem}.");
                continue;
            }
            if (record.status == ActivityStatus.Summary) continue;
            // Keeps a closed event from reopening: with a saved end of 5000 s, a record ending at
            // 5000900 ms divides to 5000 and is skipped, while one ending at 5001000 ms passes.
            if (Data.lastOpenedActivities.TryGetValue(type, out var last) && last >= record.summary_end_timestamp / 1000) continue;
            TryOpenNewActivity(type, record, entry.level_limit);
        }
    }

    /// <summary>A type name as the configuration writes it (case-sensitive), or its number.</summary>
    public static bool TryParseType(string? text, out TypeOfActivity type)
    {
        type = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            type = (TypeOfActivity)n;
            // An undefined number returns false but stays in type, so the result must be checked
            // first.
            return Enum.IsDefined(type);
        }
        // Enum.TryParse also accepts comma-separated names and combines them; IsDefined refuses a
        // combination that is no declared value.
        return Enum.TryParse(text, ignoreCase: false, out type) && Enum.IsDefined(type);
    }

    private bool IsMeetOpeningConditions(SingleActivityConfig entry)
    {
        var level = GameCenter.UserGameData?.Level ?? 1;
        // While a locked event is open, no other opens early. With a preview limit of 10 and a
        // level limit of 20, level 12 passes only if nothing is locked and the entry allows a
        // preview; level 20 passes either way.
        if (m_Opened.Values.Any(a => a.IsLocked)) return level >= entry.level_limit;
        var preview = RemoteConfigCache.Instance.RemoteConfig.game_config.preview_limit;
        return (level >= preview && !entry.without_foretell) || level >= entry.level_limit;
    }

    private void TryOpenNewActivity(TypeOfActivity type, ActivityInfoResultModel record, int levelLimit)
    {
        // Open relies on this check when it treats the result of Kinds.Create as non-null.
        if (!Kinds.Has(type)) return;
        _newActivityQueue.Enqueue(new NewActivityModel(type, levelLimit, record));
        OpenNewActivity();
    }

    private void OpenNewActivity()
    {
        while (true)
        {
            if (_newActivityQueue.Count == 0 || _isOpeningNewActivity) return;
            var head = _newActivityQueue.Peek();
            var now = Clock.GetCurUtcTime();
            var summaryEnd = head.config.summary_end_timestamp;
            // Checked again at the head of the queue, because an earlier opening or its listeners
            // may have taken the type, and time has passed since the entry was queued.
            if (m_Opened.ContainsKey(head.type) || now * 1000 >= summaryEnd
                || (Data.lastOpenedActivities.TryGetValue(head.type, out var t) && t * 1000 >= summaryEnd))
            {
                _newActivityQueue.Dequeue();
                continue;
            }
            _isOpeningNewActivity = true;
            // Removed before opening, so an entry whose opening throws is not retried; the finally
            // block then frees the queue for the next call.
            _newActivityQueue.Dequeue();
            try
            {
                Open(head);
            }
            finally
            {
                _isOpeningNewActivity = false;
            }
        }
    }

    private void Open(NewActivityModel head)
    {
        var activity = Kinds.Create(head.type)!;
        // Saved records are keyed by type, not by event id, so without this the previous event's
        // progress and claimed stages would carry over.
        activity.ClearLastData();
        var endTime = head.config.summary_end_timestamp / 1000;
        // Measured from the server's own time, in whole seconds: 1000900 ms to 4600000 ms gives
        // 4600 - 1000 = 3600. ActivityRecordCheck caps the span at 366 days, so the cast fits an
        // int.
        var duration = (int)(endTime - head.config.cur_timestamp / 1000);
        activity.InitCountDown(duration, endTime);
        m_Opened[head.type] = activity;
        activity.InitNew(head.config, duration, head.levelLimit);
        // Must precede the listeners, since CloseActivity does nothing unless the type is in both
        // maps. This end is also what OpenActivityFromLocal receives on a later start.
        Data.openedActivities[head.type] = endTime;
        Data.Save();
        Raise(OnActivityOpened, head.type);
        activity.CountDown!.StartCountDown();
        activity.SaveData();
        Log.Info($"The {head.type} event '{head.config.event_id}' opened, ending at {endTime}.");
        BehaviorTrackerUtil.Instance.EventFlow("load_event_config", true, "", 1, head.type.ToString(), activity);
    }

    private void OpenActivityFromLocal(TypeOfActivity type, long now, long endTime)
    {
        var activity = Kinds.Create(type);
        if (activity == null) return;
        // The rest is negative once the end has passed (end 5000, now 5600 gives -600), and a
        // saved type without a time loads as -1; the clamp keeps the cast from wrapping.
        activity.InitCountDown((int)Math.Clamp(endTime - now, int.MinValue, int.MaxValue), endTime);
        m_Opened[type] = activity;
        activity.InitFromLocal();
        Raise(OnActivityOpened, type);
        Log.Info($"The {type} event '{activity.ActivityId}' reopened in state {activity.States}.");
        activity.CountDown!.StartCountDown();
    }

    /// <summary>Closes the open event of the type (open and saved), remembers its end, saves and checks again.</summary>
    public void CloseActivity(TypeOfActivity type)
    {
        if (!m_Opened.TryGetValue(type, out var activity) || !Data.openedActivities.TryGetValue(type, out var end)) return;
        // Stored before the final CheckActivity, so that Match turns the same event down.
        Data.lastOpenedActivities[type] = end;
        // Removed before OnCloseActivity, so a nested close of this type returns at the first test
        // instead of closing twice.
        Data.openedActivities.Remove(type);
        activity.OnCloseActivity();
        m_Opened.Remove(type);
        Log.Info($"The {type} event '{activity.ActivityId}' closed.");
        Raise(OnActivityClosed, type);
        SaveData();
        CheckActivity();
    }

    public void SaveData()
    {
        Data.Save();
        foreach (var a in m_Opened.Values.ToList()) a.SaveData();
    }

    // ---------------- level and clock hooks ----------------

    public void OnStartLevel() => ForEach(a => a.OnStartLevel());

    public void OnPassLevel()
    {
        // Runs before the hooks, so a saved event reopened here also receives this level's hook.
        CheckActivity();
        ForEach(a => a.OnPassLevel());
    }

    public void OnLevelFailed() => ForEach(a => a.OnLevelFailed());

    public void OnBackToHome() => ForEach(a => a.OnBackToHome());

    private void ForEach(Action<ActivityBase> hook)
    {
        // Walks a copy because a hook may close its event; a failing hook is logged and the other
        // events still get theirs.
        foreach (var a in m_Opened.Values.ToList())
        {
            try
            {
                hook(a);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"The {a.ActivityType} event failed a hook: {e.Message}");
            }
        }
    }

    private void SubscribeBackToGame()
    {
        if (m_Subscribed || GameCenter.Event is not { } events) return;
        m_Subscribed = true;
        events.Subscribe(BackToGameEventArgs.EventId, OnBackToGame);
    }

    private void OnBackToGame(object? sender, GameEventArgs e)
    {
        // Goes to the events already open; those the following check reopens do not receive it.
        BeforeSyncTime(TimeUtils.GetCurrentUTSeconds());
        CheckActivity();
    }

    private void BeforeSyncTime(long t)
    {
        var all = m_Opened.Values.ToList();
        for (var i = all.Count - 1; i >= 0; i--) all[i].BeforeSyncTime(t);
    }

    private void OnFetchedNewTime(long t) => ForEach(a => a.AfterSyncTime(t));

    /// <summary>
    /// A throwing listener ends the calls to those after it, but the opening or closing carries on
    /// with its next step.
    /// </summary>
    private static void Raise(Action<TypeOfActivity>? listeners, TypeOfActivity type)
    {
        try
        {
            listeners?.Invoke(type);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"A listener of the {type} event's opening or closing threw: {e.Message}");
        }
    }
}
