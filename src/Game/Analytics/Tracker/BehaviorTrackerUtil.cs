using Game.Analytics.Logger;
using ToolPackage.Singletons;

namespace Game.Analytics.Tracker;

/// <summary>
/// The game's behaviour analytics: lifetime and per-day counters kept in the settings, launch and focus reports,
/// the shared parameter groups of every event, and the send path to the logger. One per runtime; the game reaches
/// it through <see cref="SceneSingleton{T}.Instance"/> on the main thread.
/// </summary>
public sealed partial class BehaviorTrackerUtil : SceneSingleton<BehaviorTrackerUtil>
{
    public const string AdFlow_Action_Judge = "judge";
    public const string AdFlow_Action_Impression = "impression";
    public const string AdFlow_Action_Complete = "complete";
    public const string AdFlow_Type_Interstitial = "interstitial";
    public const string AdFlow_Type_Video = "video";
    public const string AdFlow_Type_Banner = "banner";

    public const string LogEnableKey = "B_LogEnable";
    public const string LastQuitTimeKey = "B_LastQuitTime";
    public const string LogEventProbabilityKey = "B_LogEventProbability";

    private const float PerSecInterval = 1f;
    private const float StatusReportInterval = 60f;

    private readonly AnalyticsParams _cacheData = new();
    private BehaviorTrackerDataLife _lifeData = new();
    private BehaviorTrackerDataDaily _dailyData = new();
    private bool _isFocus;
    private long _launchTime;
    private bool _hasInit;
    private bool _launched;
    private bool m_Dirty;
    private bool? m_LogEnable;
    private IAnalyticsGameState? m_State;
    private IAnalyticsClock? m_Clock;
    private Random m_Random = new();
    private VLLoggerSDK? m_Logger;

    /// <summary>The player and level values; by default read from the live game.</summary>
    public IAnalyticsGameState State
    {
        get => m_State ??= Runtime.Services.TryGet<IAnalyticsGameState>() ?? new PlayerAnalyticsState();
        set => m_State = value;
    }

    /// <summary>The times the reports use; by default the engine's wall clock and the synchronised server time.</summary>
    public IAnalyticsClock Clock
    {
        get => m_Clock ??= Runtime.Services.TryGet<IAnalyticsClock>() ?? new EngineAnalyticsClock(Runtime);
        set => m_Clock = value;
    }

    /// <summary>The random source of the sampling switch.</summary>
    public Random Random { get => m_Random; set => m_Random = value ?? new Random(); }

    public BehaviorTrackerDataLife LifeData => _lifeData;
    public BehaviorTrackerDataDaily DailyData => _dailyData;
    public bool HasInit => _hasInit;
    public bool IsFocus => _isFocus;

    public int LifeStartLevelTimes => _lifeData.lifeStartTimes;
    public bool IsLifeFirstLaunch => _lifeData.lifeLaunchTimes == 1;

    public long LastQuitTime
    {
        get => long.TryParse(Settings?.GetString(LastQuitTimeKey, "0"), out var v) ? v : 0;
        set => Settings?.SetString(LastQuitTimeKey, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public float LogEventProbability
    {
        get => Settings?.GetFloat(LogEventProbabilityKey, -1f) ?? -1f;
        set => Settings?.SetFloat(LogEventProbabilityKey, value);
    }

    /// <summary>The sending switch; read from the settings once, then kept (every event asks).</summary>
    public bool LogEnable
    {
        get => m_LogEnable ??= Settings?.GetBool(LogEnableKey, true) ?? true;
        set
        {
            m_LogEnable = value;
            Settings?.SetBool(LogEnableKey, value);
        }
    }

    private static SettingComponent? Settings => GameCenter.Setting;

    // ---------------- life cycle ----------------

    /// <summary>Called once by the splash right after the SDK start-up.</summary>
    public void OnLaunch()
    {
        if (_launched) return;
        _launched = true;
        _lifeData = BehaviorTrackerDataLife.Load(Settings);
        _dailyData = BehaviorTrackerDataDaily.Load(Settings);
        var wasFirst = _lifeData.lifeLaunchTimes == 0;
        _lifeData.lifeLaunchTimes++;
        if (wasFirst)
        {
            var now = Clock.DeviceUtcSeconds;
            _lifeData.firstLaunchTime = now;
            _lifeData.launchTimeZone = LocalDay.ZoneHours(Clock.LocalZone, DateTime.UnixEpoch.AddSeconds(now));
            FirstLaunchApp();
        }
        _launchTime = Clock.DeviceUtcSeconds;
        GetLocalDay();
        LaunchApp("launch_app");
        SaveRecords();
        this.LoopAction(PerSecInterval, PerSec, executeOnStart: true);
        this.LoopAction(StatusReportInterval, GameStatusReport);
    }

    /// <summary>Called by the main procedure after <see cref="LaunchTimeCount"/>: focus reports count from here.</summary>
    public void Init() => _hasInit = true;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!_hasInit) return;
        if (!hasFocus) Background();
        else if (!_isFocus) LaunchApp("back_ground");
        _isFocus = hasFocus;
        if (!hasFocus) SaveRecords();
    }

    protected override void OnApplicationQuit()
    {
        if (!_launched) return;
        SaveRecords();
        VLLoggerSDK.Instance.Flush();
    }

    // Counters change many times a frame (every event takes an id): the records are written once per frame at
    // most, and at once when focus goes or the program quits.
    private void MarkDirty() => m_Dirty = true;

    protected override void Update()
    {
        if (m_Dirty) SaveRecords();
    }

    private void SaveRecords()
    {
        m_Dirty = false;
        _lifeData.Save(Settings);
        _dailyData.Save(Settings);
    }

    // ---------------- counters without an event ----------------

    public void OnAcquireCoins(int count)
    {
        _lifeData.lifeAcquiredCoins += count;
        MarkDirty();
    }

    public void OnConsumeCoins(int count)
    {
        GetLocalDay();
        _lifeData.lifeConsumedCoins += count;
        _dailyData.dailyReduceCoins += count;
        MarkDirty();
    }

    public void OnVideoAdShowed(double value)
    {
        _lifeData.lifeVideoTimes++;
        _lifeData.lifeAdsValue += value;
        MarkDirty();
    }

    public void OnInterstitialAdShowed(double value)
    {
        _lifeData.lifeInterstitialTimes++;
        _lifeData.lifeAdsValue += value;
        MarkDirty();
    }

    public void ReviveLevelSuccess()
    {
        GetLocalDay();
        _dailyData.dailyReviveTimes++;
        MarkDirty();
    }

    /// <summary>Adds a used tool's configured price to today's sum; written with the next save of the day.</summary>
    public void AddDailyToolValue(float value)
    {
        GetLocalDay();
        _dailyData.dailyBoosterValues += value;
    }

    // ---------------- the local day ----------------

    /// <summary>
    /// The local day, rolling the daily record over when it changed. Every change of a daily counter runs it
    /// first, so a count made on a new day lands in that day instead of being wiped by the next report.
    /// </summary>
    public int GetLocalDay()
    {
        var day = LocalDay.Compute(Clock.ServerUtcSeconds, _lifeData.firstLaunchTime, _lifeData.launchTimeZone);
        if (day == null) return _dailyData.dayLocal;
        if (day.Value != _dailyData.dayLocal)
        {
            _dailyData.Reset(null);
            MarkDirty();
            _dailyData.dayLocal = day.Value;
            MarkDirty();
        }
        return day.Value;
    }

    // ---------------- time counters ----------------

    private void PerSec()
    {
        if (!_isFocus) return;
        GetLocalDay();
        _lifeData.lifeGameTime += 1;
        _dailyData.dailyGameTime += 1;
        MarkDirty();
    }

    // ---------------- the parameter groups ----------------

    // The typed values are kept unboxed up to the writer thread; the public form below takes a value already boxed.
    private void AddValue(string key, EventValue value)
    {
        if (!_cacheData.TryAdd(key, value)) Log.Error($"Analytics parameter '{key}' cannot be added: it is missing or already present.");
    }

    /// <summary>Adds one parameter; a refused key is logged and the event goes on without it.</summary>
    public void AddValue(string eventName, object? value) => AddValue(eventName, EventValue.FromObject(value));

    public void BuildLaunchBaseData()
    {
        _lifeData.lifeEventId++;
        MarkDirty();
        _cacheData.Clear();
        AddValue(BehaviorParamKeys.life_event_id, _lifeData.lifeEventId);
    }

    public void BuildBaseData()
    {
        _lifeData.lifeEventId++;
        MarkDirty();
        _cacheData.Clear();
        AddValue(BehaviorParamKeys.life_event_id, _lifeData.lifeEventId);
        AddValue(BehaviorParamKeys.life_game_time, (int)Math.Ceiling(_lifeData.lifeGameTime / 60f));
        AddValue(BehaviorParamKeys.life_launch_times, _lifeData.lifeLaunchTimes);
        AddValue(BehaviorParamKeys.life_interstitial_times, _lifeData.lifeInterstitialTimes);
        AddValue(BehaviorParamKeys.life_video_times, _lifeData.lifeVideoTimes);
        AddValue(BehaviorParamKeys.life_iap_times, _lifeData.lifeIapTimes);
        AddValue(BehaviorParamKeys.life_iap_price, _lifeData.lifeIapPrice);
        AddValue(BehaviorParamKeys.life_ads_value, _lifeData.lifeAdsValue);
        AddValue(BehaviorParamKeys.life_start_times, _lifeData.lifeStartTimes);
        BuildCustomData();
    }

    // The six tools in the order the reports list them, each under its reporting name.
    private static readonly (string Key, EnumTool Tool)[] ToolCountKeys =
    [
        (BehaviorParamKeys.current_magnifier, EnumTool.Scope), (BehaviorParamKeys.current_magnet, EnumTool.Magnet),
        (BehaviorParamKeys.current_compass, EnumTool.Compass), (BehaviorParamKeys.current_freeze, EnumTool.Frozen),
        (BehaviorParamKeys.current_lightning, EnumTool.Lightning), (BehaviorParamKeys.current_watch, EnumTool.SandGlass),
    ];

    private static readonly (string Key, EnumTool Tool)[] LevelToolTimesKeys =
    [
        (BehaviorParamKeys.level_magnifier_times, EnumTool.Scope), (BehaviorParamKeys.level_magnet_times, EnumTool.Magnet),
        (BehaviorParamKeys.level_compass_times, EnumTool.Compass), (BehaviorParamKeys.level_freeze_times, EnumTool.Frozen),
        (BehaviorParamKeys.level_lightning_times, EnumTool.Lightning), (BehaviorParamKeys.level_watch_times, EnumTool.SandGlass),
    ];

    public void BuildCustomData()
    {
        var s = State;
        AddValue(BehaviorParamKeys.level_number, s.LevelNumber);
        AddValue(BehaviorParamKeys.current_coins, s.Coins);
        foreach (var (key, tool) in ToolCountKeys) AddValue(key, s.ToolCount(tool));
        AddValue(BehaviorParamKeys.current_lightning_time, MinutesUp(s.ToolSecondsLeft(EnumTool.Lightning)));
        AddValue(BehaviorParamKeys.current_watch_time, MinutesUp(s.ToolSecondsLeft(EnumTool.SandGlass)));
        var fever = s.GiftFeverStatus;
        AddValue(BehaviorParamKeys.gift_fever_status, fever < 0 ? -1 : Math.Min(fever, 3));
        AddValue(BehaviorParamKeys.current_theme, s.CurrentTheme ?? string.Empty);
    }

    public void BuildGameData()
    {
        var s = State;
        AddValue(BehaviorParamKeys.life_acquired_coins, _lifeData.lifeAcquiredCoins);
        AddValue(BehaviorParamKeys.life_consumed_coins, _lifeData.lifeConsumedCoins);
        AddValue(BehaviorParamKeys.level_start_times, s.LevelStartTimes);
        AddValue(BehaviorParamKeys.level_consumed_coins, s.LevelConsumedCoins);
        AddValue(BehaviorParamKeys.level_revive_times, s.LevelReviveTimes);
        foreach (var (key, tool) in LevelToolTimesKeys) AddValue(key, s.LevelToolTimes(tool));
        AddValue(BehaviorParamKeys.level_name, s.LevelName);
        AddValue(BehaviorParamKeys.true_win_streak, s.TrueWinStreak);
        AddValue(BehaviorParamKeys.level_duration, s.LevelDuration);
        AddValue(BehaviorParamKeys.time_remain, s.TimeRemain);
        AddValue(BehaviorParamKeys.goal_progress, s.GoalProgress);
        AddValue(BehaviorParamKeys.game_progress, s.GameProgress);
        AddValue(BehaviorParamKeys.level_difficulty, s.LevelDifficulty);
        AddValue(BehaviorParamKeys.start_revive_times, s.StartReviveTimes);
        AddValue(BehaviorParamKeys.current_lives, s.CurrentLives);
        AddValue(BehaviorParamKeys.day_local, GetLocalDay());
        AddValue(BehaviorParamKeys.daily_revive_times, _dailyData.dailyReviveTimes);
        AddValue(BehaviorParamKeys.daily_booster_values, _dailyData.dailyBoosterValues);
        AddValue(BehaviorParamKeys.daily_start_times, _dailyData.dailyStartTimes);
        AddValue(BehaviorParamKeys.daily_clear_level, _dailyData.dailyClearLevel);
        AddValue(BehaviorParamKeys.daily_reduce_coins, _dailyData.dailyReduceCoins);
        AddValue(BehaviorParamKeys.daily_game_time, (float)Math.Ceiling(_dailyData.dailyGameTime / 60f));
    }

    public void AddActivityCommonValue(IAnalyticsActivity? activity)
    {
        if (activity == null) return;
        if (activity.IsEmpty)
        {
            AddValue(BehaviorParamKeys.activity_name, activity.ActivityName);
            AddValue(BehaviorParamKeys.current_activity_token, activity.Score);
            AddValue(BehaviorParamKeys.round, activity.Stage);
            return;
        }
        if (activity.IsSingleProgress)
        {
            AddValue(BehaviorParamKeys.current_activity_token, activity.CollectedProgress);
            AddValue(BehaviorParamKeys.round, activity.CurrentStageIndex + 1);
        }
        AddValue(BehaviorParamKeys.period, activity.Period);
        AddValue(BehaviorParamKeys.activity_id, activity.DefinitionId);
        AddValue(BehaviorParamKeys.activity_name, activity.ActivityName);
    }

    // ---------------- sending ----------------

    /// <summary>The parameters of the event being built (for tests and the console).</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> CurrentParams => _cacheData;

    public void LogEvent(string eventName)
    {
        if (!LogEnable) return;
        ForceLogEvent(eventName);
    }

    public void ForceLogEvent(string eventName)
    {
        // The facade is one per runtime and keeps its identity when the logger behind it changes.
        (m_Logger ??= VLLoggerSDK.Instance).LogEvent(eventName, _cacheData);
        // The developer console lists what was sent; without a console there is nothing to write.
        if (ToolPackage.Debugger.Debugger.IsInstantiated)
            ToolPackage.Debugger.Debugger.ShowBehaviorTrackInfo("[" + eventName + "]", "Params: " + ParamsJson());
    }

    private string ParamsJson()
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in _cacheData) map[key] = value;
        try
        {
            return System.Text.Json.JsonSerializer.Serialize(map);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            return "{}";
        }
    }

    /// <summary>The sampling switch: keeps a probability once (unless reset) and draws whether this install reports.</summary>
    public void SetBaseInfo(float probability, bool reset)
    {
        if (probability < 0 || probability > 1) return;
        if (!reset && LogEventProbability >= 0) return;
        LogEventProbability = probability;
        LogEnable = m_Random.NextSingle() <= probability;
    }

    private static int MinutesUp(int seconds) => seconds <= 0 ? 0 : (int)Math.Ceiling(seconds / 60f);
}
