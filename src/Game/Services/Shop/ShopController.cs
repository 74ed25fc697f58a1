using Framework;
using Game.Services.Ads;

namespace Game.Services.Shop;

/// <summary>What a bought product was: its kind and the rewards it handed out.</summary>
public enum ShopProductKind
{
    Unknown = 0,
    Coins = 1,
    Pack = 2,
    NoAds = 3,
    PopupBundle = 4,
}

public sealed record ShopGrant(ShopProductKind Kind, string Sku, List<Vector2Int> Rewards, bool FreeRevive = false, int IconId = 0);

/// <summary>
/// The shop's state and what each product grants: the bought SKUs, the popup-bundle offers of the failed-level,
/// more-lives and tool popups, and the grant of every catalogue product, which the purchase entry runs once per
/// purchase. One instance per engine runtime; main thread only.
/// </summary>
public sealed class ShopController : INoAdsOwnership
{
    public const string ShopSpriteFolder = "Shop";
    public const string CoinsSource = "iap";
    public const string PopupBundleSource = "popup_bundle";

    private ShopProductsData? _products;
    private readonly HashSet<string> _failFreeReviveSkus = new(StringComparer.Ordinal);

    public static ShopController Instance => RuntimeScoped<ShopController>.Current;

    /// <summary>The shop state; loaded on first need when the start-up has not loaded it yet.</summary>
    public ShopProductsData Products => _products ?? LoadProducts();

    public bool IsNoAdVip => Products.IsNoAdVip;

    /// <summary>
    /// Loads the stored shop state, lets the advert gate see the no-ads product and completes the purchases that a
    /// previous run recorded but did not grant. Runs once in the main start-up, before any other shop operation.
    /// </summary>
    public void LoadData()
    {
        LoadProducts();
        PurchaseController.Instance.CompletePendingPurchases();
    }

    private ShopProductsData LoadProducts()
    {
        _products = new ShopProductsData(GameCenter.Setting);
        var runtime = EngineRuntime.Current;
        if (runtime != null && !runtime.Services.Has<INoAdsOwnership>()) runtime.Services.Set<INoAdsOwnership>(this);
        return _products;
    }

    public void OnPurchaseNoAdVipSuccess()
    {
        var sku = Products.noAdSku;
        if (string.IsNullOrEmpty(sku)) return;
        Products.AddPurchasedSku(sku);
        GameCenter.Event?.FireNow(this, PurchasePackProductSuccessEventArgs.Create(sku, null));
    }

    public void OnPurchasePackProductSuccess(List<Vector2Int> rewards, string sku)
    {
        Products.AddPurchasedSku(sku);
        GameCenter.Event?.FireNow(this, PurchasePackProductSuccessEventArgs.Create(sku, rewards));
    }

    // ---------------- offers ----------------

    /// <summary>The revive bundle of the current offer tier, for the failed-level popup.</summary>
    public bool TryToShowRetryBundle(out PopUpBundleProductModel? model)
    {
        model = null;
        var shop = ShopCatalogue.Shop;
        if (!shop.popup_revive_bundle_show || shop.revive_bundle_list is not { Count: > 0 } list) return false;
        model = list.FirstOrDefault(b => b != null && b.bundleLevel == Products.CurPopupBundleLevel);
        if (model == null) return false;
        var failCount = GameCenter.UserGameData?.FailCountWithoutRevive ?? 0;
        // Kept beside the catalogue: a configuration reload must not lose it, nor may it leak onto other offers.
        if (model.sku != null)
        {
            if (failCount >= shop.popup_fail_count) _failFreeReviveSkus.Add(model.sku);
            else _failFreeReviveSkus.Remove(model.sku);
        }
        return true;
    }

    /// <summary>The player failed often enough that this revive offer includes a free revive.</summary>
    public bool IsFailFreeRevive(PopUpBundleProductModel model) => model.sku != null && _failFreeReviveSkus.Contains(model.sku);

    public bool TryToShowLifeBundle(out PopUpBundleProductModel? model)
    {
        model = ShopCatalogue.Shop.life_bundle;
        return model != null && ShopCatalogue.Shop.popup_life_bundle_show;
    }

    public bool TryToShowToolBundle(out PopUpBundleProductModel? model)
    {
        model = ShopCatalogue.Shop.tool_bundle;
        return model != null && ShopCatalogue.Shop.popup_tool_bundle_show;
    }

    /// <summary>Buys a popup bundle; the offer type is the source of its rewards.</summary>
    public void TryToPurchasePopupBundleProduct(PopUpBundleProductModel product, string from, Action<bool, List<Vector2Int>>? successAction)
    {
        if (string.IsNullOrEmpty(product.sku))
        {
            Log.Error("A popup bundle without a SKU cannot be bought.");
            PurchaseController.ShowPurchaseFailedTip(string.Empty);
            return;
        }
        PurchaseController.Instance.Purchase(product.sku, PopupBundleSource,
            grant => successAction?.Invoke(grant.FreeRevive, grant.Rewards), PurchaseController.ShowPurchaseFailedTip, grantSource: from);
    }

    /// <summary>The rewards of a popup bundle, each above 0, in the offer's order; a kind may appear twice.</summary>
    public static List<Vector2Int> GetRewardsDataFromPopupBundleModel(PopUpBundleProductModel model)
    {
        var rewards = new List<Vector2Int>();
        void Add(EnumRewardItem id, int count)
        {
            if (count > 0) rewards.Add(ShopRewards.Reward(id, count));
        }
        Add(EnumRewardItem.Coin, model.coinsCount);
        Add(EnumRewardItem.TimeLife, model.unlimitedLife);
        foreach (var id in new[] { EnumRewardItem.Scope, EnumRewardItem.Magnet, EnumRewardItem.Compass, EnumRewardItem.Frozen }) Add(id, model.inGameToolCount);
        Add(EnumRewardItem.Scope, model.scopeCount);
        Add(EnumRewardItem.Magnet, model.magnetCount);
        Add(EnumRewardItem.Compass, model.compassCount);
        Add(EnumRewardItem.Frozen, model.frozenCount);
        return rewards;
    }

    // ---------------- grants ----------------

    /// <summary>Hands out what the SKU is; null for a SKU that is not in the catalogue.</summary>
    internal ShopGrant? Grant(string sku, string grantSource)
    {
        var shop = ShopCatalogue.Shop;
        if (sku == Products.noAdSku)
        {
            OnPurchaseNoAdVipSuccess();
            return new ShopGrant(ShopProductKind.NoAds, sku, new List<Vector2Int>());
        }
        if (shop.coins_iap_list?.FirstOrDefault(p => p?.sku == sku) is { } coins)
            return new ShopGrant(ShopProductKind.Coins, sku, GrantCoins(coins.coinsCount), IconId: coins.iconId);
        if (shop.packs_iap_list?.FirstOrDefault(p => p?.sku == sku) is { } pack) return GrantPack(pack, sku);
        if (ShopCatalogue.PopupBundles().FirstOrDefault(b => b.sku == sku) is { } bundle) return GrantPopupBundle(bundle, sku, grantSource);
        return null;
    }

    /// <summary>Coins of a coin product or of the free-coins video, recorded as bought in the shop.</summary>
    public static List<Vector2Int> GrantCoins(int coinsCount)
    {
        var rewards = new List<Vector2Int> { ShopRewards.Reward(EnumRewardItem.Coin, coinsCount) };
        RewardUtility.GetRewards(rewards, CoinsSource, string.Empty, refreshImmediately: true);
        return rewards;
    }

    private ShopGrant GrantPack(ShopPackProductInfo pack, string sku)
    {
        var player = GameCenter.UserGameData;
        player?.Wallet.ChangeCoins(true, pack.coinsCount, CoinsSource);
        var rewards = new List<Vector2Int> { ShopRewards.Reward(EnumRewardItem.Coin, pack.coinsCount) };
        ShopRewards.PackTools(out var outTools, out var inTools);
        foreach (var (tools, count) in new[] { (outTools, pack.outToolsCount), (inTools, pack.inToolsCount) })
            foreach (var tool in tools)
            {
                player?.Tools.AddTool(tool, count, CoinsSource);
                rewards.Add(new Vector2Int(ShopRewards.RewardIdOf(tool), count));
            }
        if (pack.unlimitedLife > 0)
        {
            var life = ShopRewards.Reward(EnumRewardItem.TimeLife, pack.unlimitedLife);
            RewardUtility.GetRewards(new[] { life }, "shop", string.Empty, refreshImmediately: true);
            rewards.Add(life);
        }
        OnPurchasePackProductSuccess(rewards, sku);
        return new ShopGrant(ShopProductKind.Pack, sku, rewards, IconId: pack.iconId);
    }

    private ShopGrant GrantPopupBundle(PopUpBundleProductModel bundle, string sku, string grantSource)
    {
        Products.CurBundleContinuousLevel = 0;
        var rewards = GetRewardsDataFromPopupBundleModel(bundle);
        RewardUtility.GetRewards(rewards, grantSource, ShopCatalogue.GetIapInfo(sku).productId ?? string.Empty, refreshImmediately: true);
        if (bundle.bundleLevel > 0) Products.AddPopupBundleLevel();
        return new ShopGrant(ShopProductKind.PopupBundle, sku, rewards, bundle.isFreeRevive || IsFailFreeRevive(bundle));
    }
}
