namespace Game.Services.Shop;

/// <summary>
/// The shop's view of the remote configuration: the catalogue (section shop_config), the price list (iap_config)
/// and the free-coins switch. The configuration is the runtime's registered one, else the built-in defaults, so
/// the catalogue is never empty.
/// </summary>
public static class ShopCatalogue
{
    public static RemoteConfig Config => RemoteConfigCache.Instance.RemoteConfig;

    public static ShopConfig Shop => Config.shop_config ?? new ShopConfig();

    /// <summary>Free coins for a video are offered in the shop.</summary>
    public static bool FreeShopCoin => Config.game_config?.video_config?.free_shop_coin ?? false;

    /// <summary>The first price-list row of the SKU, or an empty row (no product id, price 0).</summary>
    public static IAPInfo GetIapInfo(string? sku)
    {
        var list = Config.iap_config?.iap_list;
        if (list != null && sku != null)
            foreach (var row in list)
                if (row != null && string.Equals(row.sku, sku, StringComparison.Ordinal)) return row;
        return new IAPInfo();
    }

    /// <summary>"$ " and the SKU's price in its shortest decimal form ("$ 0.99"); a SKU without a row shows "$ 0".</summary>
    public static string PriceText(string? sku) => "$ " + GetIapInfo(sku).price.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The popup bundles of the catalogue: the revive tiers, the life and the tool bundle.</summary>
    public static IEnumerable<PopUpBundleProductModel> PopupBundles()
    {
        var shop = Shop;
        if (shop.revive_bundle_list != null)
            foreach (var bundle in shop.revive_bundle_list)
                if (bundle != null) yield return bundle;
        if (shop.life_bundle != null) yield return shop.life_bundle;
        if (shop.tool_bundle != null) yield return shop.tool_bundle;
    }
}
