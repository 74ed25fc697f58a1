namespace Guide;

/// <summary>The pre-level boosters, on the level start popup of the level each unlocks at: two are given to try.</summary>
public sealed class OutGameToolGuide : GuideItemBase
{
    public const int GivenCount = 2;

    private EnumTool _toolType;

    public EnumTool ToolType => _toolType;

    public override bool CheckSelf(object? userData)
        => GuideScreens.IsOpen(EnumUIForm.LevelStartView) && TryFindTool(out _toolType);

    /// <summary>The tool test of the check, without the start popup.</summary>
    public static bool CanShowOutGameToolGuide() => TryFindTool(out _);

    private static bool TryFindTool(out EnumTool found)
    {
        found = EnumTool.None;
        if (GameCenter.UserGameData is not { } player) return false;
        foreach (var tool in Enum.GetValues<EnumTool>())
        {
            var row = GuideScreens.ToolRow(tool);
            if (row == null || row.Type != 2 || row.Level != player.Level || player.Guides.GetGameToolGuideCount(tool) > 0) continue;
            found = tool;
            return true;
        }
        return false;
    }

    public override void Execute()
    {
        base.Execute();
        if (GameCenter.UserGameData is { } player)
        {
            // Given and counted at the start: the gift stays the player's however the guide ends.
            player.Tools.AddTool(_toolType, GivenCount, GuideScreens.From, string.Empty, 0);
            player.Guides.AddGameToolGuideCount(_toolType);
            SaveNow();
        }
        GuideScreens.Open(EnumUIForm.OutGameToolGuideView, _toolType, dontClose: false, closeLast: false);
        Subscribe(OutToolGuidePlayClickedEventArgs.EventId, OnPlayClicked);
    }

    private void OnPlayClicked(object? sender, GameEventArgs e) => OnComplete();

    public void Complete() => OnComplete();
}

/// <summary>The win streak, pointed at on the level start popup once it has appeared.</summary>
public sealed class StreakUnlockGuide : GuideItemBase
{
    public override bool CheckSelf(object? userData)
        => GuideScreens.Get<GuiFormPopUp>(EnumUIForm.LevelStartView) is { HasViewAppeared: true }
           && GameCenter.UserGameData is { CanShowStreak: true, Guides.StreakUnlockGuideCount: <= 0 }
           && StartPopupStreakTip() != null;

    public override void Execute()
    {
        base.Execute();
        var tip = StartPopupStreakTip() ?? Vector3.Zero;
        GuideScreens.Open(EnumUIForm.WinStreakGuideView, tip, dontClose: true, closeLast: false);
        Subscribe(StreakTipInfoClickedEventArgs.EventId, OnStreakTipClicked);
        Subscribe(FrameworkRuntime.CloseUIFormCompleteEventArgs.EventId, OnFormClosed);
    }

    private void OnStreakTipClicked(object? sender, GameEventArgs e) => OnComplete();

    // A player who plays on without the tip leaves the popup the finger points at: the guide ends with it, or its
    // finger would stay over the level and, back home, hold the home popups and every later guide for good.
    private void OnFormClosed(object? sender, GameEventArgs e)
    {
        if (!GuideScreens.IsOpen(EnumUIForm.LevelStartView)) OnComplete();
    }

    public override void OnComplete()
    {
        base.OnComplete();
        GuideScreens.Close(EnumUIForm.WinStreakGuideView);
        CountAndSave(guides => guides.StreakUnlockGuideCount++);
    }

    /// <summary>The world position of the start popup's win-streak tip; null while the popup has no streak widget.</summary>
    private static Vector3? StartPopupStreakTip() => GuideScreens.Get<Game.UI.Popups.LevelStartView>(EnumUIForm.LevelStartView)?.StreakTipPosition;
}
