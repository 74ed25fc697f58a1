using Engine.Diagnostics;
using Engine.Scene;
using Framework;
using Framework.Event;
using FrameworkRuntime;
using Game.Activity;
using Game.Events;
using Game.Gameplay;
using Game.UI;
using ToolPackage.Timers;

namespace Game.Data.PlayerState;

/// <summary>
/// The player state: every value kept for the player between runs and the rules that change it, stored through
/// the settings component. Neighbour services (remote configuration, game clock, analytics, notifications,
/// gameplay) are taken from the runtime's services when registered, else built-in stand-ins are used.
/// Main thread only.
/// </summary>
public sealed partial class UserGameDataComponent : FrameworkComponent, global::Data.IPlayerLevelSource
{
    public const string DailyQuest = "quest";
    public const string GROUP_DATA_PATH = SavedKeys.GroupDataPathKey;

    private readonly Dictionary<int, int> m_DicGuideCount = new();
    private readonly Dictionary<EnumTool, int> _toolUnlockGuideCount = new();
    private readonly Dictionary<EnumTool, int> _gameToolGuideCount = new();
    private readonly Dictionary<TypeOfActivity, bool> _activityGuide = new();
    private bool _hasInit;
    private int _life;
    private int _coins;
    private Dictionary<EnumPopup, int> _dicPopupDaily = new();
    private int _dailyWinStreak;
    private int _dailyFailStreak;
    private readonly BuiltInPlayerConfig m_BuiltIn = new();
    private SettingComponent? m_Settings;

    /// <summary>Count-down to the next life; null until the first <see cref="SetLifeTimer"/>.</summary>
    public CountDownTimer? LifeTimer { get; private set; }

    /// <summary>Coins granted but not yet shown by a fly animation; the coin widget reads and clears it.</summary>
    public int CacheAnimCoin { get; set; }

    public int avatarCount { get; } = 9;

    public bool HasInit => _hasInit;

    // ---------------- neighbours ----------------

    public IPlayerRemoteConfig RemoteConfig => Runtime.Services.TryGet<IPlayerRemoteConfig>() ?? m_BuiltIn;
    public IGameClock GameClock => Runtime.Services.TryGet<IGameClock>() ?? new DeviceGameClock(Runtime);
    private IPlayerAnalytics Analytics => Runtime.Services.TryGet<IPlayerAnalytics>() ?? NoPlayerServices.Instance;
    private INotificationScheduler Notifications => Runtime.Services.TryGet<INotificationScheduler>() ?? NoPlayerServices.Instance;
    private IPlayerGameHooks Game => Runtime.Services.TryGet<IPlayerGameHooks>() ?? NoPlayerServices.Instance;

    private SettingComponent Settings
    {
        get
        {
            if (m_Settings.IsAlive()) return m_Settings!;
            m_Settings = GameEntry.GetComponent<SettingComponent>()
                ?? throw new InvalidOperationException("The player state needs the settings component.");
            return m_Settings;
        }
    }

    private long Now => GameClock.GetCurUtcTime();

    private void Fire(GameEventArgs e) => GameEntry.GetComponent<EventComponent>()?.Fire(this, e);

    private void FireNow(GameEventArgs e) => GameEntry.GetComponent<EventComponent>()?.FireNow(this, e);

    // ---------------- start-up and application events ----------------

    /// <summary>Loads the player state; called once while preloading, after the data tables are loaded.</summary>
    public void InitUserGameData()
    {
        InitDailyData();
        InitCurrency();
        InitTool();
        InitGuideData();
        InitPopup();
        InitVideoRevive();
        _hasInit = true;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!_hasInit) return;
        if (hasFocus)
        {
            CheckDailyData();
            return;
        }
        SaveNextRecoverLifeTime();
        SaveQuitTime();
        Settings.Save();
        Notifications.NotificationPush();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_hasInit || paused) return;
        GameClock.SyncTime();
        Fire(BackToGameEventArgs.Create());
    }

    public void SaveQuitTime() => LastQuitTime = Now;

    // ---------------- level and streaks ----------------

    public int Level
    {
        get => SavedKeys.Level.Read(Settings);
        set => SavedKeys.Level.Write(Settings, value);
    }

    public bool LevelFlag
    {
        get => SavedKeys.LevelFlag.Read(Settings);
        set => SavedKeys.LevelFlag.Write(Settings, value);
    }

    public int WinStreak
    {
        get => SavedKeys.WinStreak.Read(Settings);
        set => SavedKeys.WinStreak.Write(Settings, value);
    }

    public int TrueWinStreak
    {
        get => SavedKeys.TrueWinStreak.Read(Settings);
        set => SavedKeys.TrueWinStreak.Write(Settings, value);
    }

    public int FailCountWithoutRevive
    {
        get => SavedKeys.FailCountWithoutRevive.Read(Settings);
        set => SavedKeys.FailCountWithoutRevive.Write(Settings, value);
    }

    public int DailyQuestWinStreak
    {
        get => SavedKeys.DailyQuestWinStreak.Read(Settings);
        set => SavedKeys.DailyQuestWinStreak.Write(Settings, value);
    }

    public bool CanShowStreak
    {
        get
        {
            var config = RemoteConfig;
            return !config.StreakForceClose && Level >= config.StreakLimitLevel;
        }
    }

    public void OnGameStart()
    {
        LevelFlag = true;
        LevelStartForLog();
    }

    public void OnGameRevive()
    {
        LevelFlag = true;
        FailCountWithoutRevive = 0;
        LevelReviveForLog();
    }

    public void OnGameFailed()
    {
        LevelFlag = false;
        if (Game.IsBonusLevel) return;
        Game.OnLevelFailed();
        WinStreak = 0;
        DailyWinStreak = 0;
        TrueWinStreak = 0;
        DailyQuestWinStreak = 0;
        FailCountWithoutRevive = FailCountWithoutRevive + 1;
        // Nothing else moves the daily failure streak, and the wheel's "every fourth failure" popup reads it.
        DailyFailStreak = DailyFailStreak + 1;
    }

    public void OnGameSuccess()
    {
        LevelFlag = false;
        Level = Level + 1;
        FailCountWithoutRevive = 0;
        if (!Game.IsBonusLevel)
        {
            Game.OnPassLevel();
            if (CanShowStreak) WinStreak = WinStreak + 1;
            DailyWinStreak = DailyWinStreak + 1;
            TrueWinStreak = TrueWinStreak + 1;
            DailyFailStreak = 0;
            if (Game.IsDailyQuestUnlocked)
            {
                var streak = DailyQuestWinStreak + 1;
                DailyQuestWinStreak = streak;
                FireNow(DailyQuestGetGoalEventArgs.Create(DailyQuestType.ReachWinStreak, streak));
            }
        }
        LevelClearForLog();
    }

    /// <summary>A flag still set at the main procedure's start means the last run ended inside a level: a failure.</summary>
    public void CheckLevelFlag()
    {
        if (LevelFlag) OnGameFailed();
    }

    // ---------------- coins ----------------

    public int Coins
    {
        get => _coins;
        set
        {
            SavedKeys.Coins.Write(Settings, value);
            _coins = value;
        }
    }

    public int LevelConsumedCoins
    {
        get => SavedKeys.LevelConsumedCoins.Read(Settings);
        set => SavedKeys.LevelConsumedCoins.Write(Settings, value);
    }

    public bool IsCoinsEnough(int count) => Coins >= count;

    /// <summary>Adds or spends coins; false (nothing changed, no event) when short or the count is negative.</summary>
    public bool ChangeCoins(bool isAdd, int changedCount, string from, string detailedFrom = "", int activityPeriod = 0,
        bool isTriggerEvent = true, bool addCacheCoin = false)
    {
        if (changedCount == 0) return true;
        if (changedCount < 0)
        {
            // The sign comes from isAdd; a negative count would turn a spend into a grant past the balance check.
            EngineLog.Error($"Coins change of {changedCount} from '{from}' refused: counts must be positive.");
            return false;
        }
        var lastCount = Coins;
        if (isAdd)
        {
            Coins = Saturate((long)lastCount + changedCount);
            Analytics.OnAcquireCoins(changedCount);
            Analytics.TokenFlow(changedCount, from, "coin", detailedFrom, activityPeriod);
            if (addCacheCoin) CacheAnimCoin = Saturate((long)CacheAnimCoin + changedCount);
        }
        else
        {
            if (lastCount < changedCount) return false;
            Coins = lastCount - changedCount;
            LevelConsumedCoins = Saturate((long)LevelConsumedCoins + changedCount);
            Analytics.OnConsumeCoins(changedCount);
            Analytics.TokenFlow(-changedCount, from, "coin", detailedFrom, activityPeriod);
        }
        if (isTriggerEvent) TriggerCoinsChangedEvent(lastCount);
        return true;
    }

    public void TriggerCoinsChangedEvent(int lastCount) => FireNow(CoinsChangedEventArgs.Create(lastCount, null));

    public void Debug_SetCoinNum(int num)
    {
        var diff = (long)num - Coins;
        if (diff == 0 || num < 0) return;
        ChangeCoins(diff > 0, (int)Math.Abs(diff), "debug");
    }

    private void InitCurrency()
    {
        _coins = SavedKeys.Coins.Read(Settings, RemoteConfig.InitCoin);
        InitLife();
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
