namespace Game.UI.Popups;

/// <summary>The lives popup's payload: what to do after lives came back, and when the player closes it.</summary>
public sealed class MoreLifeInfo
{
    public Action? successAction;
    public Action? failAction;
}

/// <summary>
/// Form 1008: sells lives — a full refill for coins or one life for a rewarded video. It closes by itself as a
/// success when a life comes back while it is open (the refill timer), and tells its opener through the payload.
/// </summary>
public sealed class MoreLifeView : GuiFormPopUp
{
    public const float AdHeight = 1245f;
    public const float NoAdHeight = 1025f;

    private Button? m_CoinFill, m_AdFill, m_Close;
    private RectTransform? m_Panel;
    private Label? m_Price, m_Lives;
    private Action? m_Success, m_Fail;
    private bool m_Done;

    public int RefillPrice { get; private set; }

    /// <summary>"more_lives" while the player has lives, "out_of_lives" at none.</summary>
    public string Type => (GameCenter.UserGameData?.Lives.Life ?? 0) > 0 ? "more_lives" : "out_of_lives";

    protected override void AddButtonListener()
    {
        m_CoinFill = TryBind<Button>("Container/CoinFill");
        m_AdFill = TryBind<Button>("Container/AdFill");
        m_Close = TryBind<Button>("Container/Close");
        m_Panel = TryBind<RectTransform>("Container/Panel");
        m_Price = TryBind<Label>("Container/CoinFill/Price");
        m_Lives = TryBind<Label>("Container/Lives/Count");
        if (m_CoinFill != null) m_CoinFill.Clicked += OnCoins;
        if (m_AdFill != null) m_AdFill.Clicked += OnVideo;
        if (m_Close != null) m_Close.Clicked += OnCloseClicked;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Done = false;
        var info = UserData as MoreLifeInfo;
        m_Success = info?.successAction;
        m_Fail = info?.failAction;
        Subscribe(LifeChangedEventArgs.EventId, OnLifeChanged);
        SetUI();
        PopupUi.Tracker.LivesPage("show", From, RefillPrice, GameCenter.UserGameData?.Lives.Life ?? 0, Type);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        m_Success = m_Fail = null;
    }

    private void SetUI()
    {
        var settings = PopupServices.Settings(Runtime);
        RefillPrice = settings.LifeRefillPrice;
        if (m_Price != null) m_Price.Text = PopupUi.N(RefillPrice);
        PopupUi.SetActive(m_AdFill, settings.VideoMoreLife);
        if (m_Panel != null) m_Panel.SizeDelta = m_Panel.SizeDelta with { Y = settings.VideoMoreLife ? AdHeight : NoAdHeight };
        ShowLives();
    }

    private void ShowLives()
    {
        if (m_Lives != null) m_Lives.Text = PopupUi.N(GameCenter.UserGameData?.Lives.Life ?? 0);
    }

    private void OnCloseClicked()
    {
        PopupUi.Tracker.LivesPage("close", From, RefillPrice, GameCenter.UserGameData?.Lives.Life ?? 0, Type);
        PopupUi.PlayClick();
        var fail = m_Fail;
        Finish();
        fail?.Invoke();
    }

    private void OnVideo()
    {
        PopupUi.PlayClick();
        PopupServices.Ads(Runtime).TryToShowRewardedVideo("more_life", () =>
        {
            if (Available && !m_Done) Refill(1, "ad");
        }, null);
    }

    private void OnCoins()
    {
        PopupUi.PlayClick();
        var player = GameCenter.UserGameData;
        if (player == null || m_Done) return;
        if (player.Wallet.ChangeCoins(false, RefillPrice, "refill_life"))
        {
            Refill(PopupServices.Settings(Runtime).MaxLife, "coin");
            return;
        }
        // Short of coins: the shop over this popup; from home the popups make way for it.
        var fromHome = PopupUi.IsOpen(EnumUIForm.MainView) && !PopupUi.IsOpen(EnumUIForm.ShopView);
        PopupUi.Open(EnumUIForm.ShopView, "refill_life", closeLast: false);
        if (!fromHome) return;
        PopupUi.Close(EnumUIForm.LevelStartView);
        Finish();
    }

    private void Refill(int count, string reason)
    {
        var price = count == 1 ? 0 : RefillPrice;
        PopupUi.Tracker.LivesPage("refill", From, price, GameCenter.UserGameData?.Lives.Life ?? 0, Type);
        PopupUi.Tracker.RefillLives(From, price);
        var success = m_Success;
        // Closed first: the life event of the refill must not count as a second success.
        Finish();
        GameCenter.UserGameData?.Lives.ChangeLife(true, count, reason);
        success?.Invoke();
    }

    // A life that comes back while the popup is open (the refill timer) counts as success.
    private void OnLifeChanged(object? sender, GameEventArgs e)
    {
        ShowLives();
        if (m_Done || (GameCenter.UserGameData?.Lives.Life ?? 0) <= 0) return;
        var success = m_Success;
        Finish();
        success?.Invoke();
    }

    private void Finish()
    {
        m_Done = true;
        m_Success = m_Fail = null;
        Close();
    }
}
