using Game.Services.Ads;
using Game.UI.Home;

namespace Game.Services.Shop.Screens;

/// <summary>
/// The home screen's no-ads entry: shown once an interstitial has been seen by a player without the no-ads product,
/// it opens the no-ads popup and removes itself as soon as the product is bought.
/// </summary>
public sealed class NoAdEntry : EntryBase
{
    public const string From = "home_click";

    private Button? _clickBtn;
    private bool _subscribed;

    public override bool Check() => !ShopController.Instance.IsNoAdVip && AdController.Instance.HasShowInterstitial;

    public override void Init()
    {
        if (_clickBtn != null) return;
        _clickBtn = GetComponent<Button>() ?? Transform.Find("Button")?.GameObject.GetComponent<Button>();
        if (_clickBtn != null) _clickBtn.Clicked += OnBtnClicked;
    }

    public override void OnStart()
    {
        base.OnStart();
        if (_subscribed || GameCenter.Event is not { } events) return;
        events.Subscribe(ShopItemList.EventId, CheckEntry);
        _subscribed = true;
    }

    public override void OnTeardown()
    {
        base.OnTeardown();
        Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        var events = GameCenter.Event;
        if (events != null && events.Check(ShopItemList.EventId, CheckEntry)) events.Unsubscribe(ShopItemList.EventId, CheckEntry);
    }

    private void OnBtnClicked()
    {
        var home = GameCenter.UI is { } ui ? UIExtension.GetUIForm(ui, EnumUIForm.MainView) as MainView : null;
        BehaviorTrackerUtil.Instance.HomePage("no_ad", home?.BehaviorFrom ?? string.Empty);
        ShopScreens.Open(EnumUIForm.NoAdView, From);
    }

    private void CheckEntry(object? sender, GameEventArgs e)
    {
        if (!Check()) Destroy(GameObject);
    }
}
