using Game.UI.Widgets;

namespace Game.Services.Shop.Screens;

/// <summary>
/// The shop popup (form 1009), opened over the home screen or a level by the coin widget and by the failed-level,
/// more-lives and tool popups: the shop's rows, rebuilt on every opening, and a close button.
/// </summary>
public sealed class ShopView : GuiFormEx
{
    public const string ContentPath = "Container/Scroll/Viewport/Content";

    private Button? _closeBtn;
    private ShopItemList? _list;
    private CoinPanel? _coinPanel;

    public ShopItemList? Items => _list;

    /// <summary>The popup's coin balance, where coin fly animations land while it is open.</summary>
    public CoinPanel? CoinPanel => _coinPanel;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _list = new ShopItemList(Bind<RectTransform>(ContentPath));
        _coinPanel = TryBind<CoinPanel>("Container/CoinPanel");
        TryBind<Engine.UI.Label>("Container/Title")?.Localize(ShopTexts.ShopTitleKey);
    }

    protected override void AddButtonListener()
    {
        _closeBtn = Bind<Button>("Container/Close");
        _closeBtn.Clicked += Close;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _list!.InitItems(From, clear: true);
        _coinPanel?.Init(null);
        Subscribe(ShopItemList.EventId, _list.OnPurchaseProductSuccess);
        _list.CheckNoAdItem(From);
        // The popup shows its own balance; the floating bar would stand on top of it.
        TopCurrencyUIController.Instance.HideTopCurrencyUI();
        ShopAnalytics.ShopPage("show", From);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        ShopAnalytics.ShopPage("close", From);
        base.OnClose(isShutdown, userData);
        _coinPanel?.Close();
        TopCurrencyUIController.Instance.HideTopCurrencyUI();
    }
}

/// <summary>
/// The shop page of the home screen: the same rows as the shop popup, built once and kept between openings. It
/// sits on the home screen's shop page, builds its content there on the first <see cref="OnInit"/>, and the
/// home screen calls <see cref="OnInit"/>, <see cref="OnOpen"/> and <see cref="OnClose"/> with its own.
/// </summary>
public sealed class HomeShopView : Engine.Scene.Behaviour
{
    public const string ContentTemplate = "HomeShopPage";
    public const string From = "home_page";
    public const string ContentPath = "HomeShopPage/Scroll/Viewport/Content";

    private ShopItemList? _list;
    private CoinPanel? _coinPanel;
    private bool _initialized;
    private bool _subscribed;

    public ShopItemList? Items => _list;
    public CoinPanel? CoinPanel => _coinPanel;

    /// <summary>The page on a container of the home screen (the component the home screen's template names, made in code).</summary>
    public static HomeShopView Create(Engine.Scene.Transform container)
        => container.GameObject.GetComponent<HomeShopView>() ?? container.GameObject.AddComponent<HomeShopView>();

    public void OnInit(object? userData = null)
    {
        if (_initialized) return;
        _initialized = true;
        var content = ShopTemplates.Instantiate<RectTransform>(ContentTemplate, Transform);
        if (content == null) return;
        content.Stretch();
        _list = new ShopItemList(Pieces.Find<RectTransform>(this, ContentPath));
        _coinPanel = Pieces.TryFind<CoinPanel>(this, "HomeShopPage/CoinPanel");
        Pieces.TryFind<Engine.UI.Label>(this, "HomeShopPage/Title")?.Localize(ShopTexts.ShopTitleKey);
        _list.InitItems(From, clear: false);
    }

    public void OnOpen(Game.UI.OpenUIFormData? data = null)
    {
        OnInit();
        if (_list == null) return;
        _coinPanel?.Init(null);
        if (!_subscribed && Game.Startup.GameCenter.Event is { } events)
        {
            events.Subscribe(ShopItemList.EventId, _list.OnPurchaseProductSuccess);
            _subscribed = true;
        }
        _list.CheckNoAdItem(From);
        ShopAnalytics.ShopPage("show", From);
    }

    public void OnClose(bool isShutdown = false, object? userData = null)
    {
        _coinPanel?.Close();
        Unsubscribe();
        ShopAnalytics.ShopPage("close", From);
    }

    /// <summary>Scrolls the rows back to the top.</summary>
    public void MoveToTop()
    {
        if (Pieces.TryFind<ScrollRect>(this, "HomeShopPage/Scroll") is { } scroll) scroll.VerticalNormalizedPosition = 1f;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        var events = Game.Startup.GameCenter.Event;
        if (events != null && _list != null && events.Check(ShopItemList.EventId, _list.OnPurchaseProductSuccess))
            events.Unsubscribe(ShopItemList.EventId, _list.OnPurchaseProductSuccess);
    }
}
