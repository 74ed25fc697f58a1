using Game.Gameplay.Flow;
using Game.UI.Animation;
using Game.UI.Level;

namespace Game.Gameplay;

public sealed partial class GameController
{
    public const string FromTimeOut = "time_out";
    public const string FromBomb = "boom";
    public const float HomeEnterDelay = 0.083333336f;

    // The end screens take over once they are registered as the flow's; until then the flow goes on by itself.
    private ILevelEndScreens EndScreens => Runtime.Services.TryGet<ILevelEndScreens>() ?? NoEndScreens.Instance;

    private sealed class NoEndScreens : ILevelEndScreens
    {
        public static readonly NoEndScreens Instance = new();
        public bool OpenComplete() => false;
        public bool OpenFailed(string from, GameOverPassBackInfo info) => false;
        public bool OpenRetry(string from) => false;
    }

    // ---------------- what the level and its screens call ----------------

    /// <summary>The first hole movement or the first in-level tool use starts the countdown.</summary>
    public void StartLevelTimer() => Session?.StartLevelTimer();

    public void OnEatBomb() => Session?.OnEatBomb();

    /// <summary>The pause button: only before or during play; game time stops.</summary>
    public void PauseGame()
    {
        if (Session is not { Status: GameStatus.ReadyToStart or GameStatus.Ongoing } session) return;
        session.Attempt.Pause();
    }

    /// <summary>Back from the in-level settings or the quit screen.</summary>
    public void ResumeGame()
    {
        if (Session is not { Status: GameStatus.Paused } session) return;
        session.Attempt.Resume();
    }

    /// <summary>
    /// Brings a failing level back (the failed-level screen, after coins, a bundle or a video were paid): after a
    /// time out with 60 more seconds, after a bomb at once.
    /// </summary>
    public void LevelRevive(string type)
    {
        var session = Session;
        if (session == null || session.Status != GameStatus.Failing)
        {
            Log.Warning($"A revive ('{type}') was asked for while the level is not failing; it is ignored.");
            return;
        }
        var timeUp = session.Attempt.PassBack.failType == TypeOfFail.TimeUp;
        session.Attempt.Revive();
        // The seconds are on the countdown already; the sand glass shows them arriving.
        if (timeUp) GameCenter.Anim?.PlaySandGlassAnimation((int)LevelAttempt.ReviveSeconds);
        else if (session.Attempt.PassBack.failType == TypeOfFail.Bomb) session.Hole?.PlayBombReviveAnim();
        GameCenter.UserGameData?.OnGameRevive();
        SaveNow();
        Log.Info($"Level {session.LevelNumber} revived by {type}.");
    }

    /// <summary>The revive by coins and by video that the failed-level screen offers.</summary>
    public LevelRevival Revival => m_Revival ??= new LevelRevival(this);

    private LevelRevival? m_Revival;

    /// <summary>Gives the level up (quit and failed-level screens, the in-level settings' quit button).</summary>
    public void QuitLevel(string from)
    {
        if (Session is not { Status: not (GameStatus.Failed or GameStatus.Completed or GameStatus.Completing) }) return;
        FailLevel(from);
        if (!EndScreens.OpenRetry(from)) ReturnHome(false);
    }

    /// <summary>Starts the current level again (retry and level-complete screens).</summary>
    public void RestartLevel(IReadOnlyList<EnumTool>? boosters)
    {
        LevelScreens.Close(EnumUIForm.LevelCompleteView);
        StartLevel(From, boosters, true);
    }

    /// <summary>The level-complete screen closed: the attempt's records are done with.</summary>
    public void OnSuccessViewClosed() => Session?.Attempt.Ledger.Clear();

    // ---------------- completion ----------------

    private void CompleteLevel()
    {
        var session = Session;
        var player = GameCenter.UserGameData;
        if (session == null || player == null || session.Status != GameStatus.Completing) return;
        var ledger = session.Attempt.Ledger;
        var level = session.LevelNumber;
        var isBonus = session.IsBonus;
        if (!isBonus) player.Wallet.ChangeCoins(true, CoinConfig.clear_level_coin, "level_success", isTriggerEvent: false);
        ledger.AddGameStars(1);
        if (player.StarChest.StarChestUnlocked) player.StarChest.ChangeStarChestProgress(ledger.GameStars, "clear_level");
        if (ledger.GameCoins > 0)
            player.Wallet.ChangeCoins(true, ledger.GameCoins, isBonus ? "bonus_level" : "clear_level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Activity.Events.ActivityController.For(Runtime).TryGetOpenedActivity<Activity.ProgressBar.ProgressBarActivity>(Activity.TypeOfActivity.ProgressBar, out var collection))
            collection!.AddLevelTokens(ledger.ProgressBarCollectionCount);
        Tracker.ClearLevel(From, ledger.LevelUseSeconds, ledger.GameStars, ledger.LevelGameSeconds);
        if (GameCenter.Guide?.IsGuiding == true) LevelEvents.Fire(this, ForceCompleteGuideEventArgs.Create(null));
        session.Attempt.MarkCompleted();
        var shown = EndScreens.OpenComplete();
        player.OnGameSuccess();
        // Each completed level without a bundle purchase brings the revive-offer tier nearer its next fall.
        Services.Shop.ShopController.Instance.Products.AddCurBundleContinuousLevel(1);
        Tools.ToolController.Current.ClearUsingTimeTools();
        SaveNow();
        LevelEvents.FireNow(this, LevelSuccessEventArgs.Create(level));
        LevelEvents.Fire(this, DailyQuestGetGoalEventArgs.Create(Data.DailyQuestType.CompleteLevel, 1));
        Log.Info($"Level {level} won: current level {player.Level}, coins {player.Wallet.Coins}, lives {player.Lives.Life}.");
        // Until the level-complete screen is there, a win goes straight back home.
        if (!shown) ReturnHome(true);
    }

    // ---------------- failure ----------------

    private void OpenFailedView(TypeOfFail reason)
    {
        var session = Session;
        if (session == null || session.Status != GameStatus.Failing) return;
        var from = reason == TypeOfFail.Bomb ? FromBomb : FromTimeOut;
        if (EndScreens.OpenFailed(from, PassBackInfo)) return;
        // Until the failed-level screen is there, a failure costs its life and goes back home.
        FailLevel(from);
        ReturnHome(false);
    }

    /// <summary>The attempt is lost: a life goes, the streaks end, the countdown and the in-level tools stop.</summary>
    private void FailLevel(string from)
    {
        var session = Session;
        var player = GameCenter.UserGameData;
        if (session == null || player == null) return;
        var ledger = session.Attempt.Ledger;
        if (!session.IsBonus) Tracker.LevelFailed(PassBackInfo.failType.ToReason(), ledger.LevelUseSeconds, ledger.LevelGameSeconds);
        ledger.Clear();
        // The start source belongs to the attempt: a restart after a quit is a fresh start through the loading screen.
        From = string.Empty;
        session.Attempt.MarkFailed();
        player.Lives.ChangeLife(false, 1, from);
        player.OnGameFailed();
        Tools.ToolController.Current.ClearUsingTimeTools();
        SaveNow();
        Log.Info($"Level {session.LevelNumber} failed: current level {player.Level}, coins {player.Wallet.Coins}, lives {player.Lives.Life}.");
    }

    // ---------------- what leaving would cost ----------------

    /// <summary>What the player loses by leaving now; true when anything is listed.</summary>
    public bool CheckTokenLost(out List<(int Reward, int Count)> lost)
    {
        var ledger = Session?.Attempt.Ledger ?? new AttemptLedger();
        return ledger.CheckTokenLost(ChallengeInfo.isBonus, GameCenter.UserGameData?.Lives.IsInfiniteLife ?? false, out lost);
    }

    /// <summary>Leaving loses something: a token of the attempt, or a running win streak outside bonus levels.</summary>
    public bool HasAnyLost() => CheckTokenLost(out _) || (!ChallengeInfo.isBonus && (GameCenter.UserGameData?.WinStreak ?? 0) > 0);

    public int GetTimeRemain() => (int)(Session?.Attempt.Countdown.Remaining ?? 0);

    public float GetGoalProgress() => Session?.Attempt.Ledger.GoalProgress ?? 0;

    public float GetGameProgress() => Session?.Attempt.Ledger.GameProgress ?? 0;

    // ---------------- adverts ----------------

    /// <summary>
    /// An interstitial at one of the level's places ("level_success", "level_fail", "level_quit", "level_restart")
    /// when the configuration allows it there; any other place, or one switched off, runs the failure at once.
    /// </summary>
    public void PlayInterstitial(string showPlace, Action? success, Action<string>? failure)
    {
        var places = Game.Config.RemoteConfigCache.For(Runtime).RemoteConfig.game_config.interstitial_config;
        var allowed = showPlace switch
        {
            "level_success" => places.success,
            "level_fail" => places.fail,
            "level_quit" => places.quit,
            "level_restart" => places.restart,
            _ => false,
        };
        if (allowed) Services.Ads.AdController.Instance.TryToShowAd(Services.Ads.TypeOfAd.Interstitial, showPlace, success, failure);
        else failure?.Invoke("not_allowed");
    }

    // ---------------- back home ----------------

    /// <summary>Back to the home screen behind the curtain (level-complete and retry screens, and the flow's own end).</summary>
    public void ReturnHome(bool isSuccess)
    {
        var player = GameCenter.UserGameData;
        var level = player?.Level ?? 1;
        if (isSuccess && player != null) m_Loaded = ReadLevelData(level) ?? m_Loaded;
        var type = GetLevelType(isSuccess ? level - 1 : level);
        m_HomeEntered = false;
        var info = new LoadingInfo(() => LeaveLevel(isSuccess ? "success" : "failure"), (int)type, HomeShownEntering);
        if (!OpenLoading(info)) LeaveLevel(isSuccess ? "success" : "failure");
    }

    private void LeaveLevel(string from)
    {
        Runtime.Time.TimeScale = 1;
        CloseLevel();
        LevelScreens.Close(EnumUIForm.GameView);
        LeaveToHome(from);
        LevelScreens.Close(EnumUIForm.LevelCompleteView);
        Activity.Events.ActivityController.For(Runtime).OnBackToHome();
    }

    // The home screen is the one safe place: open it when it is not open already.
    private static void LeaveToHome(string from)
    {
        if (!LevelScreens.IsOpen(EnumUIForm.MainView)) LevelScreens.TryOpen(EnumUIForm.MainView, from, null, dontClose: true, closeLast: true);
    }

    private static bool HomeShown() => LevelScreens.IsOpen(EnumUIForm.MainView);

    private bool m_HomeEntered;

    // The curtain's wait: once home is there, its enter animation starts (once) as the curtain opens.
    private bool HomeShownEntering()
    {
        if (!HomeShown()) return false;
        if (!m_HomeEntered && GameCenter.UI is { } ui && UIExtension.GetUIForm(ui, EnumUIForm.MainView) is UI.Home.MainView home)
        {
            m_HomeEntered = true;
            home.PlayEnterAnim(HomeEnterDelay);
        }
        return true;
    }
}
