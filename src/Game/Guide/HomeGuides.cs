using Game.Gameplay;
using Game.Startup;
using Game.UI;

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
        foreach (var tool in GuideScreens.InLevelTools())
        {
            if (GuideScreens.ToolRow(tool)?.Level != player.Level || player.GetToolUnlockGuideCount(tool) > 0) continue;
            _toolType = tool;
            return true;
        }
        return false;
    }

    public override void Execute()
    {
        base.Execute();
        GameCenter.UserGameData?.AddTool(_toolType, GivenCount, GuideScreens.From, string.Empty, 0);
        GuideScreens.Open(EnumUIForm.ItemUnlockView, _toolType, dontClose: false, closeLast: false);
        OnComplete();
    }

    public override void OnComplete()
    {
        base.OnComplete();
        GameCenter.UserGameData?.AddToolUnlockGuideCount(_toolType);
        SaveNow();
    }
}

/// <summary>Random bombs, announced on the home screen when Play is pressed on the configured level.</summary>
public sealed class BombUnlockGuide : GuideItemBase
{
    public override bool CheckSelf(object? userData)
        => HomeGuideCheck.UnlockGuideEnabled() && GameCenter.UserGameData is { BombUnlockGuideCount: < 1 } player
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
        if (GameCenter.UserGameData is not { } player) return;
        player.BombUnlockGuideCount++;
        SaveNow();
    }
}

/// <summary>
/// The progress-bar live event's home entry. Live events are not part of this build, so no such event is ever
/// open and the guide never starts.
/// </summary>
public sealed class ProgressBarActivityGuide : GuideItemBase
{
    public override bool CheckSelf(object? userData) => false;
}

/// <summary>The home screen's side of the unlock guides.</summary>
internal static class HomeGuideCheck
{
    /// <summary>True only inside the check the home screen's Play button runs.</summary>
    public static bool UnlockGuideEnabled() => GuideScreens.Get<Game.UI.Home.MainView>(EnumUIForm.MainView)?.HomeView is { UnlockGuideEnable: true };
}
