using Game.Activity;
using Game.Activity.Events;
using Game.Activity.ProgressBar;
using Game.UI.Guide;
using Game.UI.Home;

namespace Guide;

/// <summary>A new in-level tool, announced on the home screen when Play is pressed on the level it unlocks at; three are given.</summary>
public sealed class ToolUnlockGuide : GuideItemBase
{
    public const int GivenCount = 3;

    private EnumTool _toolType;

    public EnumTool ToolType => _toolType;

    public override bool CheckSelf(object? userData)
    {
        if (!HomeGuideCheck.UnlockGuideEnabled() || GameCenter.UserGameData is not { } player) return false;
        foreach (var tool in GuideScreens.Tools)
        {
            if (!GuideScreens.IsInLevelTool(tool) || GuideScreens.ToolRow(tool)?.Level != player.Level || player.Guides.GetToolUnlockGuideCount(tool) > 0) continue;
            _toolType = tool;
            return true;
        }
        return false;
    }

    public override void Execute()
    {
        base.Execute();
        GameCenter.UserGameData?.Tools.AddTool(_toolType, GivenCount, GuideScreens.From, string.Empty, 0);
        GuideScreens.Open(EnumUIForm.ItemUnlockView, _toolType, dontClose: false, closeLast: false);
        OnComplete();
    }

    public override void OnComplete()
    {
        base.OnComplete();
        GameCenter.UserGameData?.Guides.AddToolUnlockGuideCount(_toolType);
        SaveNow();
    }
}

/// <summary>Random bombs, announced on the home screen when Play is pressed on the configured level.</summary>
public sealed class BombUnlockGuide : GuideItemBase
{
    public override bool CheckSelf(object? userData)
        => HomeGuideCheck.UnlockGuideEnabled() && GameCenter.UserGameData is { Guides.BombUnlockGuideCount: < 1 } player
           && player.Level == Game.Config.RemoteConfigCache.For(Engine.Scene.EngineRuntime.Current).RemoteConfig.level_config.bomb_unlock_Level;

    public override void Execute()
    {
        base.Execute();
        GuideScreens.Open(EnumUIForm.BombUnlockView, null, dontClose: false, closeLast: false);
        OnComplete();
    }

    public override void OnComplete()
    {
        base.OnComplete();
        CountAndSave(guides => guides.BombUnlockGuideCount++);
    }
}

/// <summary>
/// The collection event's home entry, pointed at once the player is on the home page with nothing else on top:
/// page dragging stops, the entry is raised above the guide's overlay and a finger follows it until another screen
/// (the event's page, when the entry is tapped) replaces the guide's screen.
/// </summary>
public sealed class ProgressBarActivityGuide : GuideItemBase
{
    // Above this depth only popups and overlays live; with one open the player is busy elsewhere.
    public const int CoveredDepth = 30;

    public override bool CheckSelf(object? userData) => ReadyEntry(out _, out _);

    public override void Execute()
    {
        base.Execute();
        if (!ReadyEntry(out var home, out var entry))
        {
            OnComplete();
            return;
        }
        home!.EnablePageDrag(false);
        GameCenter.UserGameData?.Guides.OnActivityGuideExecute(TypeOfActivity.ProgressBar);
        SaveNow();
        entry!.SwitchGuide(true);
        Log.Info("The collection event's guide points at its home entry.");
        GuideScreens.Open(EnumUIForm.ActivityGuideView, new NewActivityGuideModel(entry.Transform, () =>
        {
            if (entry.IsAlive()) entry.SwitchGuide(false);
            OnComplete();
        }), dontClose: false, closeLast: true);
    }

    public override void OnComplete()
    {
        base.OnComplete();
        GuideScreens.Get<MainView>(EnumUIForm.MainView)?.EnablePageDrag(true);
    }

    private static bool ReadyEntry(out MainView? home, out ProgressBarEntry? entry)
    {
        entry = null;
        home = GuideScreens.Get<MainView>(EnumUIForm.MainView);
        if (home == null || GameCenter.UI is not { } ui || UIExtension.IsUIFormCovered(ui, CoveredDepth) || GuideScreens.IsOpen(EnumUIForm.GameView)) return false;
        if (!PopupController.Instance.PopupFinished) return false;
        if (!ActivityController.Instance.TryGetOpenedActivity(TypeOfActivity.ProgressBar, out var activity) || activity!.IsLocked) return false;
        if (home.PageScroll is not { } pages || pages.IsDrag || pages.currentPageIndex != MainView.HomePageIndex) return false;
        entry = activity.Entry as ProgressBarEntry;
        return entry != null && entry.IsAlive();
    }
}

/// <summary>The home screen's side of the unlock guides.</summary>
internal static class HomeGuideCheck
{
    /// <summary>True only inside the check the home screen's Play button runs.</summary>
    public static bool UnlockGuideEnabled() => GuideScreens.Get<Game.UI.Home.MainView>(EnumUIForm.MainView)?.HomeView is { UnlockGuideEnable: true };
}
