namespace Guide;

/// <summary>
/// A guide that runs over the level's heads-up display. When the display closes under it (the player left the
/// level) nothing else would end it and the guide component would stay busy for good, with the guide's screen
/// still over the home screen; such a guide completes there and closes its screen.
/// </summary>
public abstract class LevelGuideBase : GuideItemBase
{
    /// <summary>The screen the guide opens.</summary>
    protected abstract EnumUIForm View { get; }

    public override void Execute()
    {
        base.Execute();
        Subscribe(CloseUIFormCompleteEventArgs.EventId, OnUIFormClosed);
    }

    private EventHandler<GameEventArgs>? m_Complete;

    private void OnUIFormClosed(object? sender, GameEventArgs e)
    {
        if (GuideScreens.IsOpen(EnumUIForm.GameView)) return;
        GuideScreens.Close(View);
        OnComplete();
    }

    /// <summary>Opens the guide's screen over the display; a forced completion ends the guide.</summary>
    protected void OpenView(object? userData)
    {
        GuideScreens.Open(View, userData, dontClose: true, closeLast: true);
        CompleteOn(ForceCompleteGuideEventArgs.EventId);
    }

    /// <summary>The guide completes when the event comes.</summary>
    protected void CompleteOn(int eventId) => Subscribe(eventId, m_Complete ??= (_, _) => OnComplete());

    protected static bool Below(int count, int limit) => limit < 0 || count < limit;
}

/// <summary>Level 1: how to move the hole and what to collect.</summary>
public sealed class FirstLevelGuide : LevelGuideBase
{
    protected override EnumUIForm View => EnumUIForm.FirstLevelGuideView;

    public override bool CheckSelf(object? userData)
        => Below(GameCenter.UserGameData?.Guides.FirstLevelGuideCount ?? 0, LimitAppearCount)
           && GuideScreens.IsOpen(EnumUIForm.GameView) && GuideScreens.PlayerLevel == 1 && !GuideScreens.IsOpen(EnumUIForm.LoadingView);

    public override void Execute()
    {
        base.Execute();
        OpenView(null);
        CompleteOn(CollectTargetCompletedEventArgs.EventId);
    }

    public override void OnComplete()
    {
        base.OnComplete();
        CountAndSave(guides => guides.FirstLevelGuideCount++);
    }
}

/// <summary>Level 2: eating makes the hole grow a level.</summary>
public sealed class SecondLevelGuide : LevelGuideBase
{
    protected override EnumUIForm View => EnumUIForm.SecondLevelGuideView;

    public override bool CheckSelf(object? userData)
        => GameCenter.UserGameData is { } player && Below(player.Guides.SecondLevelGuideCount, LimitAppearCount)
           && GuideScreens.IsOpen(EnumUIForm.GameView) && GuideScreens.PlayerLevel == 2 && player.LevelFlag
           && !GuideScreens.IsOpen(EnumUIForm.LoadingView);

    public override void Execute()
    {
        base.Execute();
        OpenView(null);
        CompleteOn(HoleLevelUpEventArgs.EventId);
    }

    public override void OnComplete()
    {
        base.OnComplete();
        CountAndSave(guides => guides.SecondLevelGuideCount++);
    }
}

/// <summary>The first use of an in-level tool, on the level it unlocks at, before the countdown starts.</summary>
public sealed class InGameToolGuide : LevelGuideBase
{
    private EnumTool _toolType;

    protected override EnumUIForm View => EnumUIForm.InGameToolGuideView;

    public EnumTool ToolType => _toolType;

    public override bool CheckSelf(object? userData)
    {
        if (!GuideScreens.IsOpen(EnumUIForm.GameView) || GuideScreens.LevelStatus != GameStatus.ReadyToStart) return false;
        if (GameCenter.UserGameData is not { } player) return false;
        foreach (var tool in GuideScreens.Tools)
        {
            if (!GuideScreens.IsInLevelTool(tool) || GuideScreens.ToolRow(tool)?.Level != player.Level || player.Guides.GetGameToolGuideCount(tool) > 0) continue;
            _toolType = tool;
            return true;
        }
        return false;
    }

    public override void Execute()
    {
        base.Execute();
        OpenView(_toolType);
        Subscribe(UseToolEventArgs.EventId, OnUseTool);
    }

    private void OnUseTool(object? sender, GameEventArgs e)
    {
        if (e is UseToolEventArgs use && use.Type == _toolType) OnComplete();
    }

    public override void OnComplete()
    {
        base.OnComplete();
        GameCenter.UserGameData?.Guides.AddGameToolGuideCount(_toolType);
        SaveNow();
    }
}
