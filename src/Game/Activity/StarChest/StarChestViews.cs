using Engine.Diagnostics;
using Game.UI.Animation;
using Game.UI.Popups;

namespace Game.Activity.StarChest;

/// <summary>The open data of the star chest claim screen: where the opener shows the chest, and what runs after the claim.</summary>
public sealed class StarChestClaimViewInfo
{
    public Vector3 startPos;
    public Vector3 starTargetPos;
    public Action? closeAction;

    /// <summary>The info a claim screen was opened with; one opened without it (the opener's fault) is logged.</summary>
    public static StarChestClaimViewInfo? Of(object? userData)
    {
        var info = userData as StarChestClaimViewInfo;
        if (info == null) Log.Error("starChest claim info error!");
        return info;
    }
}

/// <summary>Form 1021: the star chest's progress (clamped to the chest's requirement), opened from its home entry.</summary>
public sealed class StarChestPreView : GuiFormPopUp
{
    public const string Page = "event_page";
    public const string ActivityPhase = "StarChestPreView";

    protected override void AddButtonListener()
    {
        if (TryBind<Button>("Container/Continue") is { } play) play.Clicked += () =>
        {
            PopupUi.PlayClick();
            Report("play");
            Close();
            // A chest that is already full (its claim screen was left before the claim) opens from its entry now
            // rather than at the next won level.
            HomeEntry()?.CheckStarChest();
        };
        if (TryBind<Button>("Container/Close") is { } close) close.Clicked += () =>
        {
            Report("close");
            Close();
        };
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var player = GameCenter.UserGameData;
        var required = Math.Max(1, player?.StarChest.GetStarChestRequiredStarCount() ?? 1);
        var progress = Math.Min(player?.StarChest.StarChestProgress ?? 0, required);
        if (TryBind<Image>("Container/Bar/Fill") is { } fill) fill.FillAmount = progress / (float)required;
        if (TryBind<Label>("Container/Bar/Text") is { } text) text.Text = string.Create(CultureInfo.InvariantCulture, $"{progress}/{required}");
        Report("show");
    }

    private static Game.UI.Home.StarChestEntry? HomeEntry()
        => GameCenter.UI is { } ui && UIExtension.GetUIForm(ui, EnumUIForm.MainView) is { } home
            ? home.GameObject.GetComponentInChildren<Game.UI.Home.StarChestEntry>()
            : null;

    private void Report(string action) => PopupUi.Tracker.EventPage(Page, action, From, true, string.Empty, ActivityPhase, StarChestActivity());

    /// <summary>The chest as analytics knows it: its stars and its chest id.</summary>
    public static Game.Analytics.Tracker.NamedActivity StarChestActivity()
    {
        var player = GameCenter.UserGameData;
        return new(Game.Data.PlayerState.StarChestStore.StarChestActivityName, player?.StarChest.StarChestProgress ?? 0, player?.StarChest.StarChestId ?? 0);
    }
}
