using Engine.Diagnostics;
using Engine.Scene;
using Framework;
using Framework.Fsm;
using Framework.Procedure;
using Game.Gameplay;
using Game.Startup;
using Game.UI;
using Game.UI.Localization;

namespace Game.Procedure;

/// <summary>What the executable asked the start to do in place of the player's own next step (designers and tests).</summary>
public sealed class StartRequest
{
    /// <summary>A level to make the player's and start at once, in place of the home screen.</summary>
    public int? Level { get; init; }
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
        // The server clock, notification permission, live events and the daily count-down have no
        // service in this build yet; the player state runs on the device clock until they come.
        GameCenter.Resource?.DownloadInGameBundles();
        GameCenter.Localization.InitLanguage();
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
            EngineLog.Error($"Guides are not available: {e.Message}");
        }
        // Before any screen: a purchase the last run was killed in the middle of is granted now.
        Shop.ShopController.Instance.LoadData();
    }

    private static void StartFirstScreen()
    {
        var player = GameCenter.UserGameData;
        var controller = GameController.Instance;
        var request = EngineRuntime.Current?.Services.TryGet<StartRequest>();
        if (request?.Level is { } chosen && controller != null)
        {
            controller.DebugStartLevel(chosen);
            return;
        }
        if (player != null && controller != null && player.Level == 1)
        {
            controller.StartLevel(FromAuto, null, false);
            return;
        }
        if (GameCenter.UI == null)
        {
            EngineLog.Error("The home screen cannot open without the UI component.");
            return;
        }
        UIExtension.OpenUIForm(GameCenter.UI, EnumUIForm.MainView, FromLaunch, null, dontClose: true, closeLast: true);
    }
}
