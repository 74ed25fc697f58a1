using Game.Gameplay.Flow;
using Game.Gameplay.Input;
using Game.UI.Level;

namespace Game.Gameplay;

/// <summary>
/// Runs one attempt at a level at a time: reads the player's current level, enters it behind the loading curtain,
/// shows it with the heads-up display, plays the start-up sequence, and on its end credits it, fails it, revives
/// it, restarts it or goes back home. The level's own rules in time are its <see cref="LevelAttempt"/>; this
/// class is the road around it. One per runtime, on the framework scene.
/// </summary>
public sealed partial class GameController : Behaviour, ToolPackage.UI.IHapticPulse
{
    public const string FromAuto = "auto";

    private LevelSession? m_Session;
    private LevelBot? m_Bot;
    private ScriptedStick? m_BotStick;
    private GameChallengeInfo? m_ChallengeInfo;
    private GameOverPassBackInfo? m_PassBackInfo;
    private LevelLoadResult? m_Loaded;
    private bool m_Entering;
    private bool m_IsRetry;
    private bool m_SpecialsPlaced;
    private int m_LevelNumber;
    private System.Numerics.Vector3 m_HoleStart;
    private bool m_AwaitingFirstFrame;
    private bool m_SizeUpTipPending;
    private readonly LevelStartTiming m_EntryTiming = new();

    /// <summary>The controller of the running runtime.</summary>
    public static GameController? Instance => EngineRuntime.Current?.Services.TryGet<GameController>() is { } c && c.IsAlive() ? c : null;

    /// <summary>When set, the level bot steers the hole (a test tool).</summary>
    public bool Autoplay { get; set; }

    /// <summary>The levels' random placements and throws draw from this one generator, so a seeded run repeats.</summary>
    public Random Random { get; init; } = new();

    /// <summary>The source tag of the running attempt.</summary>
    public string From { get; private set; } = string.Empty;

    public LevelSession? Session => m_Session.IsAlive() ? m_Session : null;

    public Holes.Hole? Hole => Session?.Hole;

    public LevelModel? LevelModel => m_Loaded?.Model;

    public GameChallengeInfo ChallengeInfo => m_ChallengeInfo ??= new GameChallengeInfo();

    public GameOverPassBackInfo PassBackInfo => m_PassBackInfo ??= new GameOverPassBackInfo();

    /// <summary>The level state; None while no level is shown.</summary>
    public GameStatus GameStatus => Session?.Status ?? GameStatus.None;

    /// <summary>The heads-up display of the running level, when it is open.</summary>
    public UI.Level.GameView? GameView => GameCenter.UI is { } ui ? UIExtension.GetUIForm(ui, EnumUIForm.GameView) as UI.Level.GameView : null;

    /// <summary>The configuration's level coins and revive price.</summary>
    private Config.CoinConfig CoinConfig => Game.Config.RemoteConfigCache.For(Runtime).RemoteConfig.game_config.coin_config;

    /// <summary>The coin price of a revive.</summary>
    public int ReviveCoinsCount => CoinConfig.revive_coin;

    /// <summary>Coins picked up in the attempt.</summary>
    public int GameCoins => Session?.Attempt.Ledger.GameCoins ?? 0;

    public int GameStars => Session?.Attempt.Ledger.GameStars ?? 0;

    /// <summary>The seconds the level may take in all: its limit, booster seconds and seconds added in play.</summary>
    public long LevelTotalLimitTime => Session?.Attempt.LevelTotalLimitTime ?? 0;

    /// <summary>The start position of the flying boosters: above and behind the hole's start.</summary>
    public System.Numerics.Vector3 BoosterSpawnPosition => (LevelModel?.levelConfigModel.startPos ?? default) + new System.Numerics.Vector3(0, 10, -12);

    /// <summary>The countdown started: the first move or the first tool use.</summary>
    public event Action? OnGameStart;

    protected override void Awake()
    {
        Runtime.Services.Set(this);
        Runtime.Services.Set<ToolPackage.UI.IHapticPulse>(this);
        Runtime.Quitting += ReportRunningLevel;
    }

    protected override void OnDestroy() => Runtime.Quitting -= ReportRunningLevel;

    // Where the hole went and what it ate, for whoever ended the run inside a level (designers, window tests).
    private void ReportRunningLevel()
    {
        var session = Session;
        if (session == null) return;
        var end = session.Hole?.Transform.Position ?? m_HoleStart;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Level {session.LevelNumber} played: hole moved {end.X - m_HoleStart.X:F2} {end.Z - m_HoleStart.Z:F2}, {session.EatenCount} products eaten, hole size {session.Hole?.Level ?? 0}, status {session.Status}"));
    }

    /// <summary>
    /// Starts an attempt at the player's current level. A level that cannot be read logs why and leaves the
    /// player at home with the progress unchanged; a start while another is still entering is ignored.
    /// </summary>
    public void StartLevel(string from, IReadOnlyList<EnumTool>? boosters, bool isRetry)
    {
        var player = GameCenter.UserGameData;
        if (player == null)
        {
            Log.Error("A level cannot start without the player state.");
            return;
        }
        if (m_Entering)
        {
            Log.Warning("A level start was asked for while one is entering; it is ignored.");
            return;
        }
        UpdatableLevelController.ApplyDownloadedContent(Runtime);
        var level = player.Level;
        var loaded = ReadLevelData(level);
        if (loaded == null)
        {
            Log.Error($"Level {level} cannot start; back to the home screen.");
            LeaveToHome("level_error");
            return;
        }
        m_Loaded = loaded;
        m_LevelNumber = level;
        m_IsRetry = isRetry;
        ProcessGameStart(from);
        m_ChallengeInfo = new GameChallengeInfo
        {
            boosters = boosters?.ToList() ?? new List<EnumTool>(),
            withLoading = from != FromAuto,
            isBonus = loaded.Row!.LevelType == LevelType.Bonus,
        };
        Log.Info($"Level {level} started from '{From}'{(isRetry ? " (retry)" : "")}.");
        Log.Info($"Level {level} plays the level file {loaded.Row.Name}.");
        m_Entering = true;
        m_SpecialsPlaced = false;
        if (!ChallengeInfo.withLoading || !OpenLoading(new LoadingInfo(EnterLevel, (int)loaded.Row.LevelType, SpecialsPlaced, AfterEnter)))
        {
            EnterLevel();
            AfterEnter();
        }
    }

    /// <summary>Reads a level's row and file and keeps its name, duration and difficulty in the player state.</summary>
    public LevelLoadResult? ReadLevelData(int level)
    {
        var loaded = LevelScene.Load(Runtime, level);
        var player = GameCenter.UserGameData;
        if (loaded?.Model == null || loaded.Row == null || player == null) return null;
        player.Stats.LevelName = loaded.Row.Name;
        player.Stats.LevelDuration = loaded.Model.levelConfigModel.timeLimit;
        player.Stats.LevelDifficulty = loaded.Row.Difficulty;
        return loaded;
    }

    /// <summary>Opens the start popup of the player's current level (the plain one for a bonus level), closing the screen below.</summary>
    public static int? OpenStartView(string from) => UI.Popups.LevelStartPopups.Open(from);

    /// <summary>The kind of a level by its list row; a level without a row plays as a normal one.</summary>
    public LevelType GetLevelType(int level) => LevelScene.Load(Runtime, level)?.Row?.LevelType ?? LevelType.Normal;

    private void ProcessGameStart(string from)
    {
        From = from ?? string.Empty;
        PassBackInfo.failType = TypeOfFail.ExitLevel;
        var player = GameCenter.UserGameData!;
        player.OnGameStart();
        Activity.Events.ActivityController.For(Runtime).OnStartLevel();
        Tracker.StartLevel(From);
        SaveNow();
        LevelEvents.Fire(this, DailyQuestGetGoalEventArgs.Create(Data.DailyQuestType.StartLevel, 1));
    }

    /// <summary>Behind the curtain: the display opens and the level is shown, waiting for its start-up sequence.</summary>
    private void EnterLevel()
    {
        m_Entering = false;
        var loaded = m_Loaded;
        var ui = GameCenter.UI;
        if (loaded?.Model == null) return;
        m_EntryTiming.EntryBegins();
        if (GameCenter.Guide?.IsGuiding == true) LevelEvents.Fire(this, ForceCompleteGuideEventArgs.Create(null));
        if (ui != null)
        {
            // Home leaves with its exit animation behind the curtain (a retry comes from the level, not from home).
            if (!m_IsRetry && UIExtension.GetUIForm(ui, EnumUIForm.MainView) is UI.Home.MainView home) home.PlayExitAnim(0f, false);
            LevelScreens.TryOpen(EnumUIForm.GameView, "home", null, dontClose: true, closeLast: true);
            LevelScreens.Close(EnumUIForm.MainView);
        }
        CloseLevel();
        var session = BuildLevel(loaded);
        if (session == null)
        {
            m_EntryTiming.EntryFailed();
            // Shown nothing: the player keeps the level, and the level flag the start set is taken back.
            Log.Error($"Level {loaded.Row?.Id} could not be shown; back to the home screen.");
            var player = GameCenter.UserGameData;
            if (player != null) player.LevelFlag = false;
            LeaveToHome("level_error");
            return;
        }
        m_Session = session;
        m_HoleStart = session.Hole?.Transform.Position ?? System.Numerics.Vector3.Zero;
        Runtime.Time.TimeScale = 1;
        var attempt = session.Attempt;
        attempt.Status = GameStatus.None;
        attempt.PassBack = PassBackInfo;
        attempt.Ledger.IsUsedDoubleToken = IsDoubleTokenRunning();
        Wire(attempt);
        var view = GameView;
        view?.SetLevelInfoUI(session);
        view?.SetToolButtonEnabled(false);
        PlaceRandomSpecials();
        PlaceCamera(session);
        m_EntryTiming.Built();
    }

    /// <summary>
    /// The start-up camera: close to the hole (half the follow distance, held there) for a start the sequence will
    /// ease out; at its usual distance for a retry and for the very first start, which have no camera move.
    /// </summary>
    private void PlaceCamera(LevelSession session)
    {
        if (session.Hole is not { } hole) return;
        var close = !m_IsRetry && !IsFirstLevelStartEver();
        hole.ManualFollow = close;
        hole.SetFollowOffset(close ? StartFollowRate : 1f);
    }

    public const float StartFollowRate = 0.5f;

    // The camera eases out to its usual distance, unless the scope has already taken it further.
    private void MoveCamera()
    {
        if (Session?.Hole is not { } hole) return;
        hole.ManualFollow = false;
        if (!Tools.ToolController.Current.IsTimeToolInUse(EnumTool.Scope)) hole.ChangeFollowOffset(StartFollowRate, 1f);
    }

    /// <summary>After the curtain (or at once): the start-up sequence, skipped on the very first start.</summary>
    private void AfterEnter()
    {
        var session = Session;
        if (session == null) return;
        if (IsFirstLevelStartEver())
        {
            ReadyToStart();
            return;
        }
        var player = GameCenter.UserGameData;
        var streak = !ChallengeInfo.isBonus && (player?.WinStreak ?? 0) >= 1;
        LevelStartSequence.For(session, ChallengeInfo.boosters, m_IsRetry, streak,
            LockMovement, UseBooster, MoveCamera, PlayStreakChest, ReadyToStart).Run();
    }

    /// <summary>Ends the start-up: input and tool buttons on, the countdown waits for the first move.</summary>
    public void ReadyToStart()
    {
        var session = Session;
        if (session == null || session.Status != GameStatus.None) return;
        session.Attempt.Status = GameStatus.ReadyToStart;
        ReleaseMovement();
        GameView?.SetToolButtonEnabled(true);
        m_AwaitingFirstFrame = true;
        GameCenter.Guide?.CheckAllGuide(null);
    }

    // The very first level a player starts shows at once, with no sequence before the play.
    private static bool IsFirstLevelStartEver() => Tracker.LifeStartLevelTimes == 1;

    private static Analytics.Tracker.BehaviorTrackerUtil Tracker => Analytics.Tracker.BehaviorTrackerUtil.Instance;

    private LevelSession? BuildLevel(LevelLoadResult loaded)
    {
        IMoveInput? input = null;
        if (Autoplay) input = m_BotStick = new ScriptedStick();
        var session = LevelScene.Build(Runtime, loaded.Model!, m_LevelNumber, input, true, loaded.Row!.LevelType);
        m_Bot = session != null && Autoplay ? new LevelBot(session, m_BotStick!) : null;
        return session;
    }

    private void Wire(LevelAttempt attempt)
    {
        attempt.GameStarted += () => OnGameStart?.Invoke();
        attempt.TimeShown += (seconds, animate, added) => GameView?.SetTimerView(seconds, animate, added);
        attempt.RedFlashStopped += () => GameView?.StopRedFlashAnim();
        attempt.CountdownResumed += () => GameView?.DeleteFrozenAnim();
        attempt.MovementLocked += LockMovement;
        attempt.MovementReleased += ReleaseMovement;
        attempt.JoystickReleased += () => Joystick?.Release();
        attempt.Exploded += () =>
        {
            Session?.Hole?.PlayExplosionAnim();
            GameView?.PlayRedFlashAnim();
        };
        attempt.CompletionDue += CompleteLevel;
        attempt.FailingScreenDue += OpenFailedView;
    }

    private VirtualJoystickController? Joystick => Session?.Hole?.MoveInput as VirtualJoystickController;

    private void LockMovement()
    {
        Joystick?.Release();
        Joystick?.EnableControl(false);
    }

    private void ReleaseMovement()
    {
        Joystick?.Release();
        Joystick?.EnableControl(true);
    }

    /// <summary>A light pulse: a swallowed product, an accepted button press. Only while the vibration switch is on.</summary>
    public void HapticLight() => Haptic(ToolPackage.Feedback.ImpactFeedback.Light);

    /// <summary>A medium pulse: the hole grew a size.</summary>
    public void HapticMedium() => Haptic(ToolPackage.Feedback.ImpactFeedback.Midium);

    public void HapticHeavy() => Haptic(ToolPackage.Feedback.ImpactFeedback.Heavy);

    /// <summary>Pulses sent in this run (a desktop has no motor: the pulse is logged).</summary>
    public int HapticPulses { get; private set; }

    private void Haptic(ToolPackage.Feedback.ImpactFeedback strength)
    {
        if (GameCenter.UserGameData?.Profile.IsVibrationOn != true) return;
        HapticPulses++;
        ToolPackage.Feedback.HapticManager.Impact(strength);
    }

    /// <summary>An in-level tool button with tools left was pressed: only before or during play.</summary>
    public void UseTool(EnumTool type)
    {
        if (Session is not { Status: GameStatus.ReadyToStart or GameStatus.Ongoing }) return;
        Tools.ToolController.Current.UseTool(type, Tools.ToolController.FromToolBar);
    }

    /// <summary>Seconds left of a running timed tool; 0 when it does not run.</summary>
    public float GetToolRemainTime(EnumTool type) => Tools.ToolController.Current.GetToolRemainTime(type);

    private static void UseBooster(EnumTool booster) => Tools.ToolController.Current.UseBooster(booster, Tools.ToolController.FromBeforeLevel);

    private static bool IsDoubleTokenRunning() => Tools.ToolController.Current.IsTimeToolInUse(EnumTool.DoubleToken);

    private void PlayStreakChest()
    {
        if (Session is not { } session || LevelModel is not { } model) return;
        Specials.StreakChest.Play(session, GameCenter.UserGameData?.WinStreak ?? 0, model.levelConfigModel.startPos, BoosterSpawnPosition);
    }

    // Placement is synchronous and bounded: it returns what it could place, so the curtain waits only for it to
    // have run, never for a count that a crowded level could not reach.
    private void PlaceRandomSpecials()
    {
        var session = Session;
        if (session == null) return;
        // Collectibles only while the collection event is open and unlocked; its token's row is 200 + its product id.
        var open = Activity.Events.ActivityController.For(Runtime).TryGetOpenedActivity<Activity.ProgressBar.ProgressBarActivity>(Activity.TypeOfActivity.ProgressBar, out var collection);
        var placed = Specials.SpecialPlacement.Place(session, Random, open, 200 + (collection?.CollectionId ?? 1));
        m_SpecialsPlaced = true;
        Log.Info($"Level {session.LevelNumber}: {placed.Bombs} bombs, {placed.Coins} coins and {placed.Collectibles} collectibles placed.");
    }

    /// <summary>What the curtain waits for before it opens on the level: its random specials are placed.</summary>
    private bool SpecialsPlaced() => m_SpecialsPlaced;

    // The bot sets the stick before the hole reads it, as the joystick does.
    public override UpdatePhase Phase => UpdatePhase.Input;

    protected override void Update()
    {
        if (Session is { } entered) m_EntryTiming.NextFrame(entered.LevelNumber);
        if (m_SizeUpTipPending)
        {
            // The frame after the first interactive one: the Play press has been paid, the hole has not grown yet.
            m_SizeUpTipPending = false;
            Session?.Hole?.PrepareSizeUpTip();
        }
        if (m_AwaitingFirstFrame && Session != null)
        {
            // The first frame that reads input for the level: what the start-up benchmark waits for.
            m_AwaitingFirstFrame = false;
            m_SizeUpTipPending = true;
            Log.Info($"Level {Session.LevelNumber} interactive.");
        }
        if (m_Bot == null || Session == null || m_Bot.Finished) return;
        m_Bot.Steer(Time.DeltaTime);
    }

    /// <summary>
    /// Makes <paramref name="level"/> the player's level and plays it (designers, tests, the console): a jump
    /// forward counts its levels for the bundle offer first; from a visible home the level starts as a press on
    /// Play would, elsewhere the running level restarts on the new level. Levels below 1 do not exist: ignored.
    /// </summary>
    public void DebugStartLevel(int level)
    {
        var player = GameCenter.UserGameData;
        if (player == null || level < 1) return;
        if (level > player.Level) Services.Shop.ShopController.Instance.Products.AddCurBundleContinuousLevel(level - player.Level);
        player.Level = level;
        if (IsHomeVisible()) StartLevel("debug", null, false);
        else RestartLevel(null);
    }

    private static bool IsHomeVisible()
        => GameCenter.UI is { } ui && UIExtension.GetUIForm(ui, EnumUIForm.MainView) is { } home && home.Available && home.Visible;

    /// <summary>Wins the running level at once through the normal completion (the console).</summary>
    public void DebugCompleteLevel()
    {
        var session = Session;
        if (session == null || session.Status is not (GameStatus.ReadyToStart or GameStatus.Ongoing or GameStatus.Paused)) return;
        LockMovement();
        session.Attempt.DebugComplete();
    }

    /// <summary>Fails the running level by the bomb or the time-up flow (the console); giving up is not a failure here.</summary>
    public void DebugFailLevel(TypeOfFail type)
    {
        var session = Session;
        if (session == null || type == TypeOfFail.ExitLevel) return;
        session.Attempt.DebugFail(type);
    }

    /// <summary>The double-star bonus: stars added to a level count twice while it is on (nothing turns it on yet).</summary>
    public bool DoubleStar { get; set; }

    /// <summary>Adds stars to the running level's count, doubled while the double-star bonus is on.</summary>
    public void AddGameStars(int count)
    {
        var ledger = Session?.Attempt.Ledger;
        if (ledger == null) return;
        ledger.AddGameStars(DoubleStar ? count << 1 : count);
    }

    // A kill right after a result must not lose it: write the save file now, not on the next frame.
    private static void SaveNow()
    {
        if (GameCenter.Setting?.Save() == false) Log.Error("The level's result could not be saved now; it is written again on the next frame.");
    }

    private void CloseLevel()
    {
        if (m_Session != null || Runtime.Find("Level") != null) LevelScene.Leave(Runtime);
        m_Session = null;
        m_Bot = null;
    }

    private static bool OpenLoading(LoadingInfo info)
    {
        if (LevelScreens.TryOpen(EnumUIForm.LoadingView, string.Empty, info, dontClose: true, closeLast: false)) return true;
        Log.Error("The loading curtain cannot open; the switch-over runs without it.");
        return false;
    }
}
