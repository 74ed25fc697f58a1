using Framework;
using Framework.Fsm;
using Framework.Procedure;
using Game.Activity.ServiceTime;
using Game.Notification;
using Game.UI.Localization;

namespace Game.Procedure;

/// <summary>What the executable asked the start to do in place of the player's own next step (designers and tests).</summary>
public sealed class StartRequest
{
    /// <summary>A level to make the player's and start at once, in place of the home screen.</summary>
    public int? Level { get; init; }

    /// <summary>A level file the editor saved in the data folder's "Level" folder, to play as the level it names.</summary>
    public string? LevelFile { get; init; }
}

/// <summary>
/// The last start-up step: readies the game's models and services, then starts level 1 at once for a new player
/// and opens the home screen for everyone else.
/// </summary>
public sealed class ProcedureMain : ProcedureBase
{
    public const string FromAuto = "auto";
    public const string FromLaunch = "launch";

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        LoadData();
        GameCenter.UserGameData?.CheckLevelFlag();
        SplashLoadingView.Instance?.OnMainProcedureEnter();
        Game.Analytics.Tracker.BehaviorTrackerUtil.Instance.LaunchTimeCount();
        Game.Analytics.Tracker.BehaviorTrackerUtil.Instance.Init();
        var runtime = EngineRuntime.Current;
        if (runtime != null)
        {
            ServiceTimeController.For(runtime).SyncTime();
            HoleNotificationController.For(runtime).RequestNotification(null);
            Game.Activity.Events.ActivityController.For(runtime).CheckActivity();
        }
        if (runtime != null) Game.Gameplay.Level.UpdatableLevelController.Of(runtime).ReadLevelConfig();
        GameCenter.Resource?.DownloadInGameBundles();
        GameCenter.Localization.InitLanguage();
        if (runtime != null) DailyCountDownService.For(runtime).InitCountDown();
        // The result is kept now: a level flag cleared as a failure must not come back after a kill.
        GameCenter.Setting?.Save();
        StartFirstScreen();
    }

    private static void LoadData()
    {
        try
        {
            GameCenter.Guide?.InitGuide();
        }
        catch (FrameworkException e)
        {
            Log.Error($"Guides are not available: {e.Message}");
        }
        // Before any screen: a purchase the last run was killed in the middle of is granted now.
        Services.Shop.ShopController.Instance.LoadData();
    }

    /// <summary>
    /// Whether the start goes straight into a level (one the executable asked for, or a new player's first):
    /// that level's own build then pays for what the level warm-up would have made in advance.
    /// </summary>
    public static bool FirstScreenIsLevel()
        => EngineRuntime.Current?.Services.TryGet<StartRequest>() is { } request && (request.Level != null || request.LevelFile != null)
            || GameCenter.UserGameData is { Level: 1 };

    // A saved level that cannot be played is logged and the start goes on to the player's own first screen.
    private static bool PlaySavedLevel(string file, GameController controller)
    {
        var runtime = EngineRuntime.Current;
        var folder = runtime?.Services.TryGet<Engine.Platform.IPlatform>()?.PersistentDataPath;
        if (runtime == null || folder == null || Game.Gameplay.Level.SavedLevelFile.Open(folder, file) is not { } saved) return false;
        runtime.Services.Set(saved);
        Log.Info($"Level {saved.Level} plays the saved level {saved.Path}.");
        controller.DebugStartLevel(saved.Level);
        return true;
    }

    private static void StartFirstScreen()
    {
        // A run opened from a notification names it as the source of the first screen or level.
        var launchedFrom = EngineRuntime.Current is { } rt ? NotificationController.For(rt).GetLastNotification() : null;
        var source = launchedFrom?.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var player = GameCenter.UserGameData;
        var controller = GameController.Instance;
        var request = EngineRuntime.Current?.Services.TryGet<StartRequest>();
        if (request?.Level is { } chosen && controller != null)
        {
            controller.DebugStartLevel(chosen);
            return;
        }
        if (request?.LevelFile is { } file && controller != null && PlaySavedLevel(file, controller)) return;
        if (player != null && controller != null && player.Level == 1)
        {
            controller.StartLevel(source ?? FromAuto, null, false);
            return;
        }
        if (GameCenter.UI == null)
        {
            Log.Error("The home screen cannot open without the UI component.");
            return;
        }
        UIExtension.OpenUIForm(GameCenter.UI, EnumUIForm.MainView, source ?? FromLaunch, null, dontClose: true, closeLast: true);
    }
}
