/*
 * Sells the no-ads product in one popup and confirms the purchase in a second. NoAdView reads the
 * SKU and binds its pieces when initialised, then decides on each opening whether the buy button
 * shows a price or an OK text. A press closes the popup for an owner; for anyone else it goes to
 * PurchaseController, whose success callback opens PurchaseNoAdSuccessView. That form plays a
 * short entrance and accepts the continue press only when it has finished.
 */
using Game.Data;

namespace Game.Services.Shop.Screens;

/// <summary>The no-ads popup (form 1026): sells the no-ads product; opened from its home entry, the shop's row and the home popup queue.</summary>
public sealed class NoAdView : GuiFormPopUp
{
    public const string PackType = "remove_ads_pack";

    private Button? _closeBtn;
    private Button? _purchaseBtn;
    private Label? _priceTMP;
    private string _sku = string.Empty;

    public string PriceText => _priceTMP?.Text ?? string.Empty;
    public Button? PurchaseButton => _purchaseBtn;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // Read once here; the price lookup, the press report and the purchase all use this stored
        // value.
        _sku = ShopController.Instance.Products.noAdSku ?? string.Empty;
        _priceTMP = Bind<Label>("Container/Buy/Price");
        TryBind<Label>("Container/TitleBar/Title")?.Localize(ShopTexts.RemoveAdsKey);
        TryBind<Label>("Container/Des")?.Localize(ShopTexts.RemoveAdsDesKey);
    }

    protected override void AddButtonListener()
    {
        _closeBtn = Bind<Button>("Container/Close");
        _purchaseBtn = Bind<Button>("Container/Buy");
        _closeBtn.Clicked += OnCloseClicked;
        _purchaseBtn.Clicked += OnPurchaseClicked;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Chosen on each opening, so a form that is shown again follows the current ownership.
        if (ShopController.Instance.IsNoAdVip) _priceTMP!.Localize(ShopTexts.OkKey);
        else _priceTMP!.Text = ShopCatalogue.PriceText(_sku);
        ShopAnalytics.PackPage(PackType, From, "show", 0);
        // Written only while still unset, and skipped when there are no settings to write to.
        if (GameCenter.Setting is { } settings && !SavedKeys.HasShowNoAdView.Read(settings)) SavedKeys.HasShowNoAdView.Write(settings, true);
    }

    private void OnCloseClicked()
    {
        ShopAnalytics.PackPage(PackType, From, "close", 0);
        Close();
    }

    private void OnPurchaseClicked()
    {
        // Ownership is asked again at the press rather than taken from the label, so a product
        // gained while the popup was open is not bought twice.
        if (ShopController.Instance.IsNoAdVip)
        {
            Close();
            return;
        }
        ShopAnalytics.PackPage(PackType, From, _sku, 0);
        PurchaseController.Instance.Purchase(_sku, From, _ => ShopScreens.Open(EnumUIForm.PurchaseNoAdSuccessView, ShopScreens.FromRemoveAdsView),
            PurchaseController.ShowPurchaseFailedTip);
    }
}

/// <summary>The confirmation after the no-ads purchase (form 1027): title, badge and continue button scale in, then continue closes it.</summary>
public sealed class PurchaseNoAdSuccessView : GuiFormEx
{
    private Transform? _tsfTitle;
    private Transform? _tsfContinue;
    private Transform? _noAdTrans;
    private Button? _btnContinue;
    /// <summary>
    /// Held so that closing or a replay can kill the running entrance.
    /// </summary>
    private Tween? _appear;

    public bool CanContinue => _btnContinue?.Interactable ?? false;
    public Button? ContinueButton => _btnContinue;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _tsfTitle = Bind<RectTransform>("Title");
        _noAdTrans = Bind<RectTransform>("NoAd");
        TryBind<Label>("Title/Text")?.Localize(ShopTexts.NoAdSuccessKey);
        TryBind<Label>("Continue/Text")?.Localize(ShopTexts.ContinueKey);
    }

    protected override void AddButtonListener()
    {
        _btnContinue = Bind<Button>("Continue");
        _tsfContinue = _btnContinue.Transform;
        _btnContinue.Clicked += Close;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        PlayAppear();
        PlayUISound(EnumSound.ShowRewards);
    }

    /// <summary>
    /// Times in seconds: the title runs from 0 to 0.25, the badge from 0.13 to 0.38 and the
    /// continue button from 0.38 to 0.63. Each overshoots to 1.1 before settling at 1.
    /// </summary>
    private void PlayAppear()
    {
        _btnContinue!.Interactable = false;
        _tsfTitle!.LocalScale = Vector3.Zero;
        _tsfContinue!.LocalScale = Vector3.Zero;
        var s = TweenManager.For(Runtime).Sequence();
        s.Insert(0f, Step(_tsfTitle, 1.1f, 0.1333f));
        s.Insert(0.1333f, Step(_tsfTitle, 1f, 0.1167f));
        s.Insert(0.1333f, Step(_noAdTrans!, 1.1f, 0.1333f));
        s.Insert(0.2667f, Step(_noAdTrans!, 1f, 0.1167f));
        s.Insert(0.3833f, Step(_tsfContinue, 1.1f, 0.1333f));
        s.Insert(0.5167f, Step(_tsfContinue, 1f, 0.1167f));
        s.SetUnscaled();
        // The button was disabled at the start and is enabled again only here, so the entrance has
        // to reach its end before the player can continue.
        s.WhenComplete(() => _btnContinue.Interactable = true);
        // Kept apart from the form's tracked sequences: the popup that opened this one closes right after and
        // refocuses it, which must not cut the appearance short and leave the continue button dead.
        _appear?.Kill();
        _appear = s;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // Killed before the base class closes the form, so the entrance no longer drives its
        // pieces or enables the button afterwards.
        _appear?.Kill();
        _appear = null;
        base.OnClose(isShutdown, userData);
    }

    private static Tween Step(Transform target, float scale, float duration) => target.TweenScale(scale, duration).SetEase(Ease.InOutSine);
}
