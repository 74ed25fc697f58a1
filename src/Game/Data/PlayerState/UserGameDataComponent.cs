using Framework.Event;
using FrameworkRuntime;
using Game.Activity;
using Game.Events;
using Game.Gameplay;
using Game.UI;
using ToolPackage.Timers;

namespace Game.Data.PlayerState;

/// <summary>
/// The player state: every value kept for the player between runs and the rules that change them. Each concern lives
/// in a store of its own (wallet, lives, daily counters, quest, sign-in, wheel, star chest, tools, popup pacing,
/// guides, profile, advert revives, level statistics); this component starts them, runs the level outcomes that touch
/// several of them, answers the application's focus and pause, and offers their operations under their usual names.
/// Rules come from the remote configuration and moments from the game clock (<see cref="PlayerContext"/>). Main thread.
/// </summary>
public sealed class UserGameDataComponent : FrameworkComponent, global::Data.IPlayerLevelSource
{
    public const string DailyQuest = DailyQuestStore.DailyQuest;
    public const string GROUP_DATA_PATH = SavedKeys.GroupDataPathKey;
    public const string StarChestActivityName = StarChestStore.StarChestActivityName;
    public const string RobotNameResource = ProfileStore.RobotNameResource;

    private PlayerContext? context;
    private bool hasInit;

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
            CheckDailyData();
            return;
        }
        Lives.SaveNextRecoverLifeTime();
        SaveQuitTime();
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
        get => SavedKeys.Level.Read(Context.Settings);
        set => SavedKeys.Level.Write(Context.Settings, value);
    }

    public bool LevelFlag
    {
        get => SavedKeys.LevelFlag.Read(Context.Settings);
        set => SavedKeys.LevelFlag.Write(Context.Settings, value);
    }

    public int WinStreak
    {
        get => SavedKeys.WinStreak.Read(Context.Settings);
        set => SavedKeys.WinStreak.Write(Context.Settings, value);
    }

    public int TrueWinStreak
    {
        get => SavedKeys.TrueWinStreak.Read(Context.Settings);
        set => SavedKeys.TrueWinStreak.Write(Context.Settings, value);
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
        var game = Context.Game;
        if (!game.IsBonusLevel)
        {
            game.OnPassLevel();
            if (CanShowStreak) WinStreak = WinStreak + 1;
            DailyWinStreak = DailyWinStreak + 1;
            TrueWinStreak = TrueWinStreak + 1;
            DailyFailStreak = 0;
            if (IsDailyQuestUnlocked())
            {
                var streak = DailyQuestWinStreak + 1;
                DailyQuestWinStreak = streak;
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

    // ---------------- coins ----------------

    public int Coins { get => Wallet.Coins; set => Wallet.Coins = value; }
    public int CacheAnimCoin { get => Wallet.CacheAnimCoin; set => Wallet.CacheAnimCoin = value; }
    public int LevelConsumedCoins { get => Wallet.LevelConsumedCoins; set => Wallet.LevelConsumedCoins = value; }
    public bool IsCoinsEnough(int count) => Wallet.IsCoinsEnough(count);

    public bool ChangeCoins(bool isAdd, int changedCount, string from, string detailedFrom = "", int activityPeriod = 0,
        bool isTriggerEvent = true, bool addCacheCoin = false)
        => Wallet.ChangeCoins(isAdd, changedCount, from, detailedFrom, activityPeriod, isTriggerEvent, addCacheCoin);

    public void TriggerCoinsChangedEvent(int lastCount) => Wallet.TriggerCoinsChangedEvent(lastCount);

    public void Debug_SetCoinNum(int num)
    {
        var diff = (long)num - Coins;
        if (diff == 0 || num < 0) return;
        ChangeCoins(diff > 0, (int)Math.Abs(diff), "debug");
    }

    // ---------------- lives ----------------

    public int Life { get => Lives.Life; set => Lives.Life = value; }
    public CountDownTimer? LifeTimer => Lives.LifeTimer;
    public bool IsLifeFull => Lives.IsLifeFull;
    public bool IsLifeZero => Lives.IsLifeZero;
    public bool IsInfiniteLife => Lives.IsInfiniteLife;
    public bool ChangeLife(bool isAdd, int changedCount, string from, bool isTriggerEvent = true) => Lives.ChangeLife(isAdd, changedCount, from, isTriggerEvent);
    public void SetLifeTimer(long remainTime) => Lives.SetLifeTimer(remainTime);

    public void Debug_SetLifeNum(int num)
    {
        if (num < 0 || num == Life) return;
        ChangeLife(num > Life, Math.Abs(num - Life), "debug");
    }

    // ---------------- per-day counters ----------------

    public int DailyLaunchTimes { get => Daily.DailyLaunchTimes; set => Daily.DailyLaunchTimes = value; }
    public int DailyInterstitialTimes { get => Daily.DailyInterstitialTimes; set => Daily.DailyInterstitialTimes = value; }
    public int DailyWinStreak { get => Daily.DailyWinStreak; set => Daily.DailyWinStreak = value; }
    public int DailyFailStreak { get => Daily.DailyFailStreak; set => Daily.DailyFailStreak = value; }
    public bool IsDailyFirstLaunch => Daily.IsDailyFirstLaunch;
    public IReadOnlyDictionary<EnumPopup, int> PopupDaily => Daily.PopupDaily;
    public long LastInitTime { get => Daily.LastInitTime; set => Daily.LastInitTime = value; }
    public long LastQuitTime { get => Quest.LastQuitTime; set => Quest.LastQuitTime = value; }
    public bool IsNextDayInLocalTime => Quest.IsNextDayInLocalTime;
    public void InitDailyData() => Daily.InitDailyData();
    public void CheckDailyData() => Daily.CheckDailyData();
    public void SaveDailyData() => Daily.SaveDailyData();
    public void SaveQuitTime() => Quest.SaveQuitTime();

    // ---------------- daily quest ----------------

    public CountDownTimer? DailyQuestShowCountDownTimer => Quest.DailyQuestShowCountDownTimer;
    public int DailyQuestDay { get => Quest.DailyQuestDay; set => Quest.DailyQuestDay = value; }
    public int DailyQuestUnlockLevel => Quest.DailyQuestUnlockLevel;
    public bool DailyQuestForceLocked => Quest.DailyQuestForceLocked;
    public bool CanClaimDailyQuest => Quest.CanClaimDailyQuest;
    public IReadOnlyList<QuestModel> QuestProgress => Quest.QuestProgress;
    public IReadOnlyList<Vector2Int> FinalRewards => Quest.FinalRewards;
    public bool HasBoxClaimed => Quest.HasBoxClaimed;
    public int DailyQuestStartTimes { get => Quest.DailyQuestStartTimes; set => Quest.DailyQuestStartTimes = value; }
    public int DailyQuestFinishTimes { get => Quest.DailyQuestFinishTimes; set => Quest.DailyQuestFinishTimes = value; }
    public int DailyQuestFinishTask1Times { get => Quest.DailyQuestFinishTask1Times; set => Quest.DailyQuestFinishTask1Times = value; }
    public int DailyQuestFinishTask2Times { get => Quest.DailyQuestFinishTask2Times; set => Quest.DailyQuestFinishTask2Times = value; }
    public int DailyQuestFinishTask3Times { get => Quest.DailyQuestFinishTask3Times; set => Quest.DailyQuestFinishTask3Times = value; }
    public int DailyQuestFinishTask4Times { get => Quest.DailyQuestFinishTask4Times; set => Quest.DailyQuestFinishTask4Times = value; }
    public bool DailyQuestFirstAutoShowView { get => Quest.DailyQuestFirstAutoShowView; set => Quest.DailyQuestFirstAutoShowView = value; }
    public bool DailyQuestDailyAutoShowView { get => Quest.DailyQuestDailyAutoShowView; set => Quest.DailyQuestDailyAutoShowView = value; }
    public int DailyQuestWinStreak { get => Quest.DailyQuestWinStreak; set => Quest.DailyQuestWinStreak = value; }
    public bool CheckDailyQuestIsUnLock() => Quest.CheckDailyQuestIsUnLock();
    public bool IsDailyQuestUnlocked() => Quest.IsDailyQuestUnlocked;
    public bool IsDailyQuestToBeUnLock() => Quest.IsDailyQuestToBeUnLock;
    public bool DailyQuestCanShowPreviewEntry() => Quest.DailyQuestCanShowPreviewEntry;
    public int GetCurStage() => Quest.GetCurStage();
    public bool GetCanShowFinalReward() => Quest.GetCanShowFinalReward();
    public bool CanClaimAllRewards() => Quest.CanClaimAllRewards();
    public Vector2Int DailyQuestClaimOneTaskReward(int taskId) => Quest.DailyQuestClaimOneTaskReward(taskId);
    public void DailyQuestClaimFinalReward(bool isDouble = false) => Quest.DailyQuestClaimFinalReward(isDouble);
    public bool TryToAutoPopupDailyQuestView() => Quest.TryToAutoPopupDailyQuestView();
    public void OnDailyQuestGetGoal(object? sender, GameEventArgs e) => Quest.OnDailyQuestGetGoal(sender, e);

    // ---------------- daily sign-in ----------------

    public List<int> SignedList => Sign.SignedList;
    public IReadOnlyList<List<Vector2Int>> drDailySignConfig => Sign.drDailySignConfig;
    public CountDownTimer? signCountDown => Sign.signCountDown;
    public bool IsShowSignView { get => Sign.IsShowSignView; set => Sign.IsShowSignView = value; }
    public int SignUnlockLevel => Sign.SignUnlockLevel;
    public bool signIsClose => Sign.signIsClose;
    public long LastQuitGameTime { get => Sign.LastQuitGameTime; set => Sign.LastQuitGameTime = value; }
    public int DailySignUnLockDays { get => Sign.DailySignUnLockDays; set => Sign.DailySignUnLockDays = value; }
    public bool CheckDailySignInUnLock() => Sign.CheckDailySignInUnLock();
    public void InitSignCountDown() => Sign.InitSignCountDown();
    public bool TodaySign(bool isDouble, out List<Vector2Int>? reward) => Sign.TodaySign(isDouble, out reward);
    public bool SupplySign(int days, bool isDouble, out List<Vector2Int>? reward) => Sign.SupplySign(days, isDouble, out reward);
    public bool CheckTodayIsSign() => Sign.CheckTodayIsSign();
    public bool CanShowSign() => Sign.CanShowSign();
    public bool IsSignToBeUnLock() => Sign.IsSignToBeUnLock();
    public int GetSignRound() => Sign.GetSignRound();
    public int GetDayIndex() => Sign.GetDayIndex();
    public List<Vector2Int>? GetRewardOfOneDay(int index) => Sign.GetRewardOfOneDay(index);
    public ESignStatus GetOneDayStatus(int index) => Sign.GetOneDayStatus(index);
    public bool CanShowSignView() => Sign.CanShowSignView();

    // ---------------- lucky wheel ----------------

    public DailyRaffleState raffleState => Wheel.raffleState;
    public CountDownTimer? raffleCountDown => Wheel.raffleCountDown;
    public int RaffleUnlockLevel => Wheel.RaffleUnlockLevel;
    public int TotalSpinCount => Wheel.TotalSpinCount;
    public bool RaffleIsClose => Wheel.RaffleIsClose;
    public long RaffleStartTime { get => Wheel.RaffleStartTime; set => Wheel.RaffleStartTime = value; }
    public int RaffleSpinCount { get => Wheel.RaffleSpinCount; set => Wheel.RaffleSpinCount = value; }
    public bool IsRaffleUnlocked() => Wheel.IsRaffleUnlocked();
    public List<Vector3Int> GetCurRaffleRewards() => Wheel.GetCurRaffleRewards();
    public Vector2Int Raffle(bool isAd, out int index) => Wheel.Raffle(isAd, out index);
    public bool CheckRaffleAutoPopup(bool isLaunchPop) => Wheel.CheckRaffleAutoPopup(isLaunchPop, DailyWinStreak, DailyFailStreak);

    // ---------------- star chest ----------------

    public int CacheAnimStars { get => StarChest.CacheAnimStars; set => StarChest.CacheAnimStars = value; }
    public bool StarChestUnlocked => StarChest.StarChestUnlocked;
    public int StarChestId { get => StarChest.StarChestId; set => StarChest.StarChestId = value; }
    public int StarChestProgress => StarChest.StarChestProgress;
    public void ChangeStarChestProgress(int count, string reason) => StarChest.ChangeStarChestProgress(count, reason);
    public int GetStarChestRequiredStarCount() => StarChest.GetStarChestRequiredStarCount();
    public List<Vector2Int> GetCurStarChestRewards() => StarChest.GetCurStarChestRewards();
    public bool CheckStarChest() => StarChest.CheckStarChest();
    public bool OnClaimStarChestRewards(string from) => StarChest.OnClaimStarChestRewards(from);

    // ---------------- tools ----------------

    public void InitTool() => Tools.InitTool();
    public int GetToolCount(EnumTool type) => Tools.GetToolCount(type);
    public int GetToolUseCount(EnumTool type) => Tools.GetToolUseCount(type);
    public void AddTool(EnumTool type, int count, string from, string detailedFrom = "", int activityPeriod = 0) => Tools.AddTool(type, count, from, detailedFrom, activityPeriod);
    public bool UseTool(EnumTool type, string from) => Tools.UseTool(type, from);
    public void Debug_SetToolNum(EnumTool type, int num) => Tools.Debug_SetToolNum(type, num);
    public void SaveTool() => Tools.SaveTool();
    public void SaveToolUseCount() => Tools.SaveToolUseCount();

    // ---------------- popup pacing ----------------

    public void InitPopup() => Popups.InitPopup();
    public bool CheckPopup(EnumPopup type) => Popups.CheckPopup(type);
    public void OnPopup(EnumPopup type) => Popups.OnPopup(type);
    public void SavePopup() => Popups.SavePopup();

    // ---------------- guides ----------------

    public void InitGuideData() => Guides.InitGuideData();
    public int GetGuideCount(int guideId) => Guides.GetGuideCount(guideId);
    public void AddGuideCount(int guideId) => Guides.AddGuideCount(guideId);
    public int FirstLevelGuideCount { get => Guides.FirstLevelGuideCount; set => Guides.FirstLevelGuideCount = value; }
    public int SecondLevelGuideCount { get => Guides.SecondLevelGuideCount; set => Guides.SecondLevelGuideCount = value; }
    public int BombUnlockGuideCount { get => Guides.BombUnlockGuideCount; set => Guides.BombUnlockGuideCount = value; }
    public int StreakUnlockGuideCount { get => Guides.StreakUnlockGuideCount; set => Guides.StreakUnlockGuideCount = value; }
    public int GetToolUnlockGuideCount(EnumTool tool) => Guides.GetToolUnlockGuideCount(tool);
    public int GetGameToolGuideCount(EnumTool tool) => Guides.GetGameToolGuideCount(tool);
    public void AddToolUnlockGuideCount(EnumTool tool) => Guides.AddToolUnlockGuideCount(tool);
    public void AddGameToolGuideCount(EnumTool tool) => Guides.AddGameToolGuideCount(tool);
    public void OnActivityGuideExecute(TypeOfActivity type) => Guides.OnActivityGuideExecute(type);
    public bool HasPlayedActivityGuide(TypeOfActivity type) => Guides.HasPlayedActivityGuide(type);

    // ---------------- islands, profile, switches ----------------

    public int avatarCount => ProfileStore.AvatarCount;
    public int IslandUnlockCount { get => Profile.IslandUnlockCount; set => Profile.IslandUnlockCount = value; }
    public string? CurIslandName => Profile.CurIslandName;
    public void SetUserName(string n) => Profile.SetUserName(n);
    public string GetUserName() => Profile.GetUserName();
    public string GenerateRandomName() => Profile.GenerateRandomName();
    public static bool HasSensitiveWord(string? str) => ProfileStore.HasSensitiveWord(str);
    public int GetCurAvatarId() => Profile.GetCurAvatarId();
    public void SetAvatarId(int id) => Profile.SetAvatarId(id);
    public bool IsVibrationOn { get => Profile.IsVibrationOn; set => Profile.IsVibrationOn = value; }
    public bool IsMusicOn { get => Profile.IsMusicOn; set => Profile.IsMusicOn = value; }
    public bool IsSoundOn { get => Profile.IsSoundOn; set => Profile.IsSoundOn = value; }

    // ---------------- advert revive ----------------

    public void InitVideoRevive() => Revives.InitVideoRevive();
    public int GetDayReviveTime() => Revives.GetDayReviveTime();
    public int GetLevelReviveTime() => Revives.GetLevelReviveTime();
    public bool CanReviveWithAd(bool isStuck) => Revives.CanReviveWithAd(isStuck);
    public void OnReviveWithAd() => Revives.OnReviveWithAd();
    public void SaveVideoRevive() => Revives.SaveVideoRevive();

    // ---------------- level statistics ----------------

    public string LevelName { get => Stats.LevelName; set => Stats.LevelName = value; }
    public int LevelDuration { get => Stats.LevelDuration; set => Stats.LevelDuration = value; }
    public int LevelDifficulty { get => Stats.LevelDifficulty; set => Stats.LevelDifficulty = value; }
    public int LevelStartTimes { get => Stats.LevelStartTimes; set => Stats.LevelStartTimes = value; }
    public int LevelReviveTimes { get => Stats.LevelReviveTimes; set => Stats.LevelReviveTimes = value; }
    public int StartReviveTimes { get => Stats.StartReviveTimes; set => Stats.StartReviveTimes = value; }
    public int LevelMagnifierTimes { get => Stats.LevelMagnifierTimes; set => Stats.LevelMagnifierTimes = value; }
    public int LevelMagnetTimes { get => Stats.LevelMagnetTimes; set => Stats.LevelMagnetTimes = value; }
    public int LevelCompassTimes { get => Stats.LevelCompassTimes; set => Stats.LevelCompassTimes = value; }
    public int LevelFreezeTimes { get => Stats.LevelFreezeTimes; set => Stats.LevelFreezeTimes = value; }
    public int LevelLightningTimes { get => Stats.LevelLightningTimes; set => Stats.LevelLightningTimes = value; }
    public int LevelWatchTimes { get => Stats.LevelWatchTimes; set => Stats.LevelWatchTimes = value; }
}
