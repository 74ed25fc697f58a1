using Framework;
using Game.Data;

namespace Game.Services.Shop;

/// <summary>A purchase the store approved whose grant has not been confirmed in the saved state yet.</summary>
public sealed class PendingPurchase
{
    public string orderId = string.Empty;
    public string sku = string.Empty;
    public string source = string.Empty;
}

/// <summary>What the purchase entry reports to analytics.</summary>
public interface IShopAnalytics
{
    /// <summary>The iap_flow event: type is the SKU, action "click_buy" when a purchase starts.</summary>
    void IapFlow(string type, string reason, string action, string from);

    /// <summary>The shop_page event: "show", "close" or the SKU of a pressed row.</summary>
    void ShopPage(string action, string from);

    /// <summary>The pack_page event of an offer: "show", "close" or the SKU pressed, with the offer tier.</summary>
    void PackPage(string type, string from, string action, int stage);
}

/// <summary>The shop's analytics through the behaviour tracker.</summary>
public sealed class TrackerShopAnalytics : IShopAnalytics
{
    public static readonly TrackerShopAnalytics Instance = new();

    public void IapFlow(string type, string reason, string action, string from) => BehaviorTrackerUtil.Instance.IapFlow(type, reason, action, from);

    public void ShopPage(string action, string from) => BehaviorTrackerUtil.Instance.ShopPage(action, from);

    public void PackPage(string type, string from, string action, int stage) => BehaviorTrackerUtil.Instance.PackPage(type, from, action, stage);
}

/// <summary>
/// The one entry through which every paid product is bought. It asks the store and, on its approval, records the
/// purchase in the saved state before granting it, then saves the grant and the completion together, so a purchase
/// is granted exactly once: a second answer of the store for the same order is ignored, and a purchase whose grant
/// a killed run never saved is granted at the next start. One instance per engine runtime; main thread only.
/// </summary>
public sealed class PurchaseController
{
    public const string PurchaseFailedTip = "Purchase Failed.";

    public static readonly SavedKey<List<PendingPurchase>> PendingPurchases =
        new("ShopPendingPurchases", SavedDefault.Fixed, () => new List<PendingPurchase>());

    private sealed record Awaiting(string Sku, string From, string GrantSource, Action<ShopGrant>? OnSuccess, Action<string>? OnFailure);

    private readonly Dictionary<string, Awaiting> _awaiting = new(StringComparer.Ordinal);
    private int _orders;

    public static PurchaseController Instance => RuntimeScoped<PurchaseController>.Current;

    /// <summary>Purchases asked of the store and not yet answered.</summary>
    public int AwaitingCount => _awaiting.Count;

    /// <summary>The failure handler every buying screen passes: the purchase-failed toast.</summary>
    public static void ShowPurchaseFailedTip(string reason) => TipController.ShowPurchaseFailedTip(1, PurchaseFailedTip);

    private static IPurchaseStore Store
    {
        get
        {
            var runtime = EngineRuntime.Current ?? throw new FrameworkException("Purchases need the engine's main thread.");
            var store = runtime.Services.TryGet<IPurchaseStore>();
            if (store != null) return store;
            store = new SimulatedStore(runtime, SimulatedStore.ModeFromSettings());
            runtime.Services.Set(store);
            return store;
        }
    }

    private static IShopAnalytics Analytics => EngineRuntime.Current?.Services.TryGet<IShopAnalytics>() ?? TrackerShopAnalytics.Instance;

    /// <summary>
    /// Buys the SKU. On approval the product is granted (a SKU outside the shop's catalogue is left to
    /// <paramref name="onSuccess"/>) and onSuccess hears what was granted; a refusal calls onFailure with the reason.
    /// </summary>
    /// <param name="grantSource">The source the rewards are recorded under, when it is not <paramref name="from"/>.</param>
    public void Purchase(string sku, string from, Action<ShopGrant>? onSuccess, Action<string>? onFailure, string? grantSource = null)
    {
        from ??= string.Empty;
        Analytics.IapFlow(sku, string.Empty, "click_buy", from);
        var orderId = string.Concat(sku, "-", (++_orders).ToString(System.Globalization.CultureInfo.InvariantCulture), "-", Guid.NewGuid().ToString("N"));
        _awaiting[orderId] = new Awaiting(sku, from, grantSource ?? from, onSuccess, onFailure);
        var title = TitleOf(sku);
        var owner = EngineRuntime.Current;
        // The overlay holds the screens still until the store answers (it gives way by itself after a few seconds).
        if (GameCenter.UI is { } ui) UIExtension.OpenUIForm(ui, EnumUIForm.PurchasedLoading, from, null, dontClose: true, closeLast: false);
        Ads.MainThreadEvents.Prepare();
        Store.Buy(new StoreRequest(orderId, sku, title, ShopCatalogue.PriceText(sku)), answer => Ads.MainThreadEvents.Run(owner, () => OnStoreAnswer(answer)));
    }

    /// <summary>The product's shown name: the localized title of a pack or bundle, else the SKU.</summary>
    private static string TitleOf(string sku)
    {
        var shop = ShopCatalogue.Shop;
        var key = sku == shop.no_ad_sku ? Screens.ShopTexts.RemoveAdsKey
            : shop.packs_iap_list?.FirstOrDefault(p => p?.sku == sku)?.name ?? ShopCatalogue.PopupBundles().FirstOrDefault(b => b.sku == sku)?.name;
        return key == null ? sku : ToolPackage.Localization.LocalizedTextResolver.Lookup(EngineRuntime.Current, key);
    }

    private void OnStoreAnswer(StoreAnswer answer)
    {
        if (_awaiting.Count <= 1 && GameCenter.UI is { } ui && UIExtension.HasUIForm(ui, EnumUIForm.PurchasedLoading))
            UIExtension.CloseUIForm(ui, EnumUIForm.PurchasedLoading);
        if (!_awaiting.Remove(answer.OrderId, out var request))
        {
            Log.Warning($"[sdk] The store answered order '{answer.OrderId}' again or unasked; nothing is granted.");
            return;
        }
        if (!answer.Approved)
        {
            Log.Info($"Purchase of '{request.Sku}' refused by the store: {answer.Reason}.");
            Invoke(() => request.OnFailure?.Invoke(answer.Reason));
            return;
        }
        var grant = Complete(new PendingPurchase { orderId = answer.OrderId, sku = request.Sku, source = request.GrantSource });
        Invoke(() => request.OnSuccess?.Invoke(grant));
    }

    /// <summary>Grants the purchases a previous run recorded and did not complete; the start-up calls it once.</summary>
    public void CompletePendingPurchases()
    {
        var settings = GameCenter.Setting;
        if (settings == null) return;
        var pending = PendingPurchases.Read(settings);
        if (pending.Count == 0) return;
        foreach (var purchase in pending.ToArray())
        {
            Log.Warning($"Completing the purchase of '{purchase.sku}' (order '{purchase.orderId}') that the last run did not finish.");
            Complete(purchase, recorded: true);
        }
    }

    private static ShopGrant Complete(PendingPurchase purchase, bool recorded = false)
    {
        var settings = GameCenter.Setting;
        if (settings != null && !recorded)
        {
            var pending = PendingPurchases.Read(settings);
            pending.Add(purchase);
            PendingPurchases.Write(settings, pending);
            settings.Save();
        }
        ShopGrant? grant;
        try
        {
            grant = ShopController.Instance.Grant(purchase.sku, purchase.source);
        }
        catch (Exception e)
        {
            // The record stays, so the next start grants again what this run could not finish.
            Log.Exception(e, $"The grant of '{purchase.sku}' failed");
            return new ShopGrant(ShopProductKind.Unknown, purchase.sku, new());
        }
        if (grant == null) Log.Info($"'{purchase.sku}' is not in the shop's catalogue; its buyer grants it.");
        if (settings != null)
        {
            // The grant and the completion reach the saved state in one write.
            var pending = PendingPurchases.Read(settings);
            pending.RemoveAll(p => p.orderId == purchase.orderId);
            PendingPurchases.Write(settings, pending);
            settings.Save();
        }
        return grant ?? new ShopGrant(ShopProductKind.Unknown, purchase.sku, new());
    }

    private static void Invoke(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, "A purchase listener failed");
        }
    }
}
