/*
 * Sells one offer of a tool and hands it over. OnOpen takes the tool from the user data, looks up
 * its offer and fills the labels. OnBuy pays with coins and OnVideo with a rewarded video; both
 * end in Grant, which adds the tool, announces the purchase and closes. m_Done, cleared on every
 * opening, keeps a second click or a late video callback from granting again.
 */
namespace Game.UI.Popups;

/// <summary>
/// Form 1013: sells one pack of a tool or booster for coins or a rewarded video. Game time stops while it is over
/// a running level. The coins are spent before the tool is granted, so a spend that fails gives nothing away.
/// </summary>
public sealed class PurchaseToolView : GuiFormPopUp
{
    public const string NotEnoughCoinsKey = "Not enough coins";

    private Button? m_Buy, m_LeftBuy, m_Ad, m_Close;
    private Image? m_Icon;
    private Label? m_Num, m_Desc, m_Price, m_PriceLeft, m_Name;
    private bool m_Done;

    public EnumTool Tool { get; private set; }
    public ToolOffer Offer { get; private set; } = new(0, 1);

    protected override void AddButtonListener()
    {
        m_Buy = TryBind<Button>("Container/Buy");
        m_LeftBuy = TryBind<Button>("Container/LeftBuy");
        m_Ad = TryBind<Button>("Container/Ad");
        m_Close = TryBind<Button>("Container/Close");
        m_Icon = TryBind<Image>("Container/Tool/Icon");
        m_Num = TryBind<Label>("Container/Tool/Num");
        m_Name = TryBind<Label>("Container/Name");
        m_Desc = TryBind<Label>("Container/Desc");
        m_Price = TryBind<Label>("Container/Buy/Price");
        m_PriceLeft = TryBind<Label>("Container/LeftBuy/Price");
        if (m_Buy != null) m_Buy.Clicked += OnBuy;
        if (m_LeftBuy != null) m_LeftBuy.Clicked += OnBuy;
        if (m_Ad != null) m_Ad.Clicked += OnVideo;
        if (m_Close != null) m_Close.Clicked += () => { Track("close"); Close(); };
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Done = false;
        // Any user data other than an EnumTool gives None: the error is logged, the popup still
        // opens, and OnBuy then refuses to sell.
        Tool = UserData is EnumTool tool ? tool : EnumTool.None;
        if (Tool == EnumTool.None) Log.Error("The tool purchase popup was opened without a tool.");
        Offer = PopupServices.Offer(Runtime, Tool);
        if (PopupUi.IsOpen(EnumUIForm.GameView)) PopupUi.SetTimeScale(Runtime, 0f);
        // OnBuy hides the bar when it sends the player to the shop, so the shop's closing has to
        // bring it back over this popup.
        Subscribe(FrameworkRuntime.CloseUIFormCompleteEventArgs.EventId, (_, e) =>
        {
            if (PopupCurrencyBar.IsShopClosed(e)) PopupCurrencyBar.Show(Game.UI.Widgets.TopCurrencyType.Coin);
        });
        SetUI();
        Track("show");
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        PopupCurrencyBar.Hide();
        if (PopupUi.IsOpen(EnumUIForm.GameView)) PopupUi.SetTimeScale(Runtime, 1f);
    }

    private void SetUI()
    {
        PopupCurrencyBar.Show(Game.UI.Widgets.TopCurrencyType.Coin);
        var row = PopupServices.ToolRow(Tool);
        if (m_Icon != null) m_Icon.Sprite = Game.Activity.Rewards.RewardUtility.GetToolSprite(Tool);
        if (m_Num != null) m_Num.Text = "x" + PopupUi.N(Offer.Count);
        PopupUi.SetText(m_Name, row?.DisplayName ?? Tool.ToString());
        PopupUi.SetText(m_Desc, row?.Des ?? string.Empty, string.Empty, string.Empty, PopupUi.N(Game.Gameplay.Tools.ToolRules.GetToolPotency(Tool)));
        if (m_Price != null) m_Price.Text = PopupUi.N(Offer.Price);
        if (m_PriceLeft != null) m_PriceLeft.Text = PopupUi.N(Offer.Price);
        var video = PopupServices.Settings(Runtime).VideoGetTool;
        // With VideoGetTool on, LeftBuy and Ad show together; otherwise Buy shows alone. Both buy
        // buttons run OnBuy, which is why both price labels are filled.
        PopupUi.SetActive(m_LeftBuy, video);
        PopupUi.SetActive(m_Ad, video);
        PopupUi.SetActive(m_Buy, !video);
    }

    private void OnBuy()
    {
        PopupUi.PlayClick();
        var player = GameCenter.UserGameData;
        if (player == null || m_Done || Tool == EnumTool.None) return;
        // Multiplied as long and capped at int.MaxValue, because an int product could wrap to a
        // negative cost. Price 100 and count 3 cost 300; price 2,000,000 and count 2,000 would
        // cost 2,147,483,647.
        var cost = (int)Math.Min(int.MaxValue, (long)Offer.Price * Offer.Count);
        // When the spend fails, m_Done stays false and the shop opens with closeLast false, so the
        // player can come back and try again.
        if (!player.Wallet.ChangeCoins(false, cost, Tool.ToString()))
        {
            Track("shop");
            TipController.ShowTip(1, Localize(NotEnoughCoinsKey), TipType.Fail);
            PopupUi.Open(EnumUIForm.ShopView, "buy_tool", closeLast: false);
            PopupCurrencyBar.Hide();
            return;
        }
        Track("buy");
        Grant("coin");
    }

    private void OnVideo()
    {
        PopupUi.PlayClick();
        Track("ad");
        PopupServices.Ads(Runtime).TryToShowRewardedVideo("get_booster", () =>
        {
            // This runs only after the video, when the popup may be gone or the tool already
            // bought with coins, so both are checked here and not at the click.
            if (Available && !m_Done) Grant("ad");
        }, null);
    }

    private void Grant(string from)
    {
        // Set before the event goes out, so a click or callback arriving from here on finds the
        // sale finished.
        m_Done = true;
        GameCenter.UserGameData?.Tools.AddTool(Tool, Offer.Count, from);
        GameCenter.Event?.FireNow(this, PurchaseToolSuccessEventArgs.Create(Tool, null));
        if (PopupServices.ToolRow(Tool)?.Type == 1 && PopupUi.IsOpen(EnumUIForm.GameView)) PopupServices.Tools(Runtime).UseTool(Tool, "propsbar");
        Close();
    }

    private void Track(string action) => PopupUi.Tracker.OutOfBoosterPage(action, Tool.ToString().ToLowerInvariant());

    private string Localize(string key) => ToolPackage.Localization.LocalizedTextResolver.Lookup(Runtime, key);
}
