using Game.Activity;

namespace Game.Data.PlayerState;

/// <summary>
/// The player state: every value kept for the player between runs and the rules that change them. Each concern lives
/// in a store of its own (wallet, lives, daily counters, quest, sign-in, wheel, star chest, tools, popup pacing,
/// guides, profile, advert revives, level statistics), which callers reach through its store properties; this
/// component starts them and keeps only what spans stores: the level and streak values, the level outcomes that
/// touch several stores, the application's focus and pause, and the wheel's popup check.
/// Rules come from the remote configuration and moments from the game clock (<see cref="PlayerContext"/>). Main thread.
/// </summary>
public sealed class UserGameDataComponent : FrameworkComponent, global::Data.IPlayerLevelSource
{
    public const string GROUP_DATA_PATH = SavedKeys.GroupDataPathKey;

    private PlayerContext? context;
    private bool hasInit;

    // Read by every analytics event and by the streak checks: through their entries in the save file.
    private readonly SavedValue<int> m_Level = new(SavedKeys.Level);
    private readonly SavedValue<int> m_WinStreak = new(SavedKeys.WinStreak);
    private readonly SavedValue<int> m_TrueWinStreak = new(SavedKeys.TrueWinStreak);

    private PlayerContext Context => context ??= new PlayerContext(this);

    public WalletStore Wallet => wallet ??= new WalletStore(Context);
    public LifeStore Lives => lives ??= new LifeStore(Context);
    public DailyCountersStore Daily => daily ??= new DailyCountersStore(Context);
    public DailyQuestStore Quest => quest ??= new DailyQuestStore(Context);
    public DailySignStore Sign => sign ??= new DailySignStore(Context);
    public LuckyWheelStore Wheel => wheel ??= new LuckyWheelStore(Context);
    public StarChestStore StarChest => starChest ??= new StarChestStore(Context);
    public ToolStore Tools => tools ??= new ToolStore(Context);
    public PopupPacingStore Popups => popups ??= new PopupPacingStore(Context, Daily);
    public GuideStore Guides => guides ??= new GuideStore(Context);
    public ProfileStore Profile => profile ??= new ProfileStore(Context);
    public VideoReviveStore Revives => revives ??= new VideoReviveStore(Context);
    public LevelStatsStore Stats => stats ??= new LevelStatsStore(Context);

    private WalletStore? wallet;
    private LifeStore? lives;
    private DailyCountersStore? daily;
    private DailyQuestStore? quest;
    private DailySignStore? sign;
    private LuckyWheelStore? wheel;
    private StarChestStore? starChest;
    private ToolStore? tools;
    private PopupPacingStore? popups;
    private GuideStore? guides;
    private ProfileStore? profile;
    private VideoReviveStore? revives;
    private LevelStatsStore? stats;

    public bool HasInit => hasInit;

    /// <summary>The game clock the player state reads.</summary>
    public IGameClock GameClock => Context.Clock;

    /// <summary>The random source of the wheel, the avatar and the name draws.</summary>
    public Random RandomSource
    {
        get => Context.Random;
        set => Context.Random = value ?? Random.Shared;
    }

    // ---------------- start-up and application events ----------------

    /// <summary>Loads the player state; called once while preloading, after the data tables are loaded.</summary>
    public void InitUserGameData()
    {
        Daily.InitDailyData();
        Wallet.Init();
        Lives.Init(LevelFlag);
        Tools.InitTool();
        Guides.InitGuideData();
        Popups.InitPopup();
        Revives.InitVideoRevive();
        Quest.InitDailyQuest();
        Sign.InitSignData();
        Wheel.InitRaffleData();
        hasInit = true;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasInit) return;
        if (hasFocus)
        {
            Daily.CheckDailyData();
            return;
        }
        Lives.SaveNextRecoverLifeTime();
        Quest.SaveQuitTime();
        Context.Settings.Save();
        Context.Notifications.NotificationPush();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!hasInit || paused) return;
        GameClock.SyncTime();
        Context.Fire(BackToGameEventArgs.Create());
    }

    protected override void OnDestroy()
    {
        Daily.Stop();
        Quest.Stop();
        Quest.Unsubscribe();
        Sign.Stop();
        Wheel.ClearCountDown();
        Lives.LifeTimer?.Cancel();
        base.OnDestroy();
    }

    // ---------------- level and streaks ----------------

    public int Level
    {
        get => m_Level.Read(Context.Settings);
        set => m_Level.Write(Context.Settings, value);
    }

    public bool LevelFlag
    {
        get => SavedKeys.LevelFlag.Read(Context.Settings);
        set => SavedKeys.LevelFlag.Write(Context.Settings, value);
    }

    public int WinStreak
    {
        get => m_WinStreak.Read(Context.Settings);
        set => m_WinStreak.Write(Context.Settings, value);
    }

    public int TrueWinStreak
    {
        get => m_TrueWinStreak.Read(Context.Settings);
        set => m_TrueWinStreak.Write(Context.Settings, value);
    }

    public int FailCountWithoutRevive
    {
        get => SavedKeys.FailCountWithoutRevive.Read(Context.Settings);
        set => SavedKeys.FailCountWithoutRevive.Write(Context.Settings, value);
    }

    public bool CanShowStreak
    {
        get
        {
            var streak = Context.Config.game_config.streak_config;
            return !streak.force_close && Level >= streak.limit_level;
        }
    }

    public void OnGameStart()
    {
        LevelFlag = true;
        Stats.LevelStartForLog();
    }

    public void OnGameRevive()
    {
        LevelFlag = true;
        FailCountWithoutRevive = 0;
        Stats.LevelReviveForLog();
    }

    public void OnGameFailed()
    {
        LevelFlag = false;
        var game = Context.Game;
        if (game.IsBonusLevel) return;
        game.OnLevelFailed();
        WinStreak = 0;
        Daily.DailyWinStreak = 0;
        TrueWinStreak = 0;
        Quest.DailyQuestWinStreak = 0;
        FailCountWithoutRevive = FailCountWithoutRevive + 1;
        // Nothing else moves the daily failure streak, and the wheel's "every fourth failure" popup reads it.
        Daily.DailyFailStreak = Daily.DailyFailStreak + 1;
    }

    public void OnGameSuccess()
    {
        LevelFlag = false;
        Level = Level + 1;
        FailCountWithoutRevive = 0;
        var game = Context.Game;
        if (!game.IsBonusLevel)
        {
            game.OnPassLevel();
            if (CanShowStreak) WinStreak = WinStreak + 1;
            Daily.DailyWinStreak = Daily.DailyWinStreak + 1;
            TrueWinStreak = TrueWinStreak + 1;
            Daily.DailyFailStreak = 0;
            if (Quest.IsDailyQuestUnlocked)
            {
                var streak = Quest.DailyQuestWinStreak + 1;
                Quest.DailyQuestWinStreak = streak;
                Context.FireNow(DailyQuestGetGoalEventArgs.Create(DailyQuestType.ReachWinStreak, streak));
            }
        }
        Stats.LevelClearForLog();
    }

    /// <summary>A flag still set at the main procedure's start means the last run ended inside a level: a failure.</summary>
    public void CheckLevelFlag()
    {
        if (LevelFlag) OnGameFailed();
    }

    // ---------------- lucky wheel ----------------

    /// <summary>Whether the wheel pops up by itself now; it reads the day's streaks of the daily counters.</summary>
    public bool CheckRaffleAutoPopup(bool isLaunchPop) => Wheel.CheckRaffleAutoPopup(isLaunchPop, Daily.DailyWinStreak, Daily.DailyFailStreak);
}
