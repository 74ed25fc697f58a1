namespace Game.UI.Widgets;

public enum TopCurrencyType
{
    All = 0,
    Life = 1,
    Coin = 2,
}

/// <summary>
/// The floating currency bar (form 1501): life and coin counters drawn above the screens that need them, such as
/// reward and failure popups. <see cref="TopCurrencyUIController"/> shows and hides it.
/// </summary>
public sealed class TopCurrencyContainer : GuiFormEx
{
    public LifePanel? LifePanel { get; set; }
    public CoinPanel? CoinPanel { get; set; }
    public CanvasGroup? BarGroup { get; set; }
    public RectTransform? PanelRoot { get; set; }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        LifePanel ??= GetComponentInChildren<LifePanel>();
        CoinPanel ??= GetComponentInChildren<CoinPanel>();
        BarGroup ??= GetComponent<CanvasGroup>();
        PanelRoot ??= Transform.Find("Panels") as RectTransform;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        LifePanel?.Init(null);
        CoinPanel?.Init(null);
        SetAlpha(1f);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        LifePanel?.Close();
        CoinPanel?.Close();
        base.OnClose(isShutdown, userData);
    }

    /// <summary>Lays the visible panels out again at once.</summary>
    public void RebuildLayout()
    {
        if (PanelRoot != null) LayoutSystem.ForceRebuild(PanelRoot);
    }

    public void SetAlpha(float alpha)
    {
        if (BarGroup != null) BarGroup.Alpha = alpha;
    }
}
