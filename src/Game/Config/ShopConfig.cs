namespace Game.Config;

/// <summary>Section "shop_config": the shop catalogue and its bundle offers, built in so the shop works with no server.</summary>
public sealed class ShopConfig
{
    public List<ShopProductInfo> coins_iap_list = new()
    {
        Coins("1000Coins", 1000, 2), Coins("5000Coins", 5000, 3), Coins("10000Coins", 10000, 4),
        Coins("25000Coins", 25000, 4), Coins("50000Coins", 50000, 5), Coins("100000Coins", 100000, 5),
    };

    /// <summary>Free coins for a rewarded video.</summary>
    public ShopAdProductInfo coins_ad_product = new() { coinsCount = 80, iconId = 1 };

    public List<ShopPackProductInfo> packs_iap_list = new()
    {
        Pack("StarterPack", "Starter Pack", 5000, 1, 2, "50%\nOFF", 0, 60, 1),
        Pack("SmallPack", "Small Pack", 5000, 2, 0, null, 0, 60, 1),
        Pack("MediumPack", "Medium Pack", 10000, 3, 0, null, 0, 180, 2),
        Pack("LargePack", "Large Pack", 25000, 4, 0, "Popular", 2, 360, 6),
        Pack("GreatPack", "Great Pack", 50000, 5, 0, null, 0, 720, 12),
        Pack("UltimatePack", "Ultimate Pack", 65000, 6, 0, "Best Value", 2, 1440, 24),
    };

    /// <summary>The product that removes adverts.</summary>
    public string? no_ad_sku = "RemoveAds";

    /// <summary>Revive offers after a failed level, one per tier.</summary>
    public List<PopUpBundleProductModel> revive_bundle_list = new()
    {
        Revive("0.99ReviveBundle", 1, 70, 900, 3, 1, 1, 0, 0, 0, true),
        Revive("2.99ReviveBundle", 2, 60, 2500, 4, 2, 2, 2, 0, 0, false),
        Revive("4.99ReviveBundle", 3, 60, 5000, 5, 2, 3, 3, 3, 3, false),
    };

    public bool popup_revive_bundle_show = true;

    /// <summary>Levels after which the current revive-offer tier drops by one.</summary>
    public int popup_continuous_level = 50;

    /// <summary>Failures without a revive from which the revive offer adds a free revive.</summary>
    public int popup_fail_count = 2;

    public PopUpBundleProductModel? life_bundle = new()
    {
        sku = "9.99NoLifeBundle", name = "Life Bundle", bundleLevel = 0, bgId = 1, salePercent = 60, coinsCount = 1500, coinsIconId = 2, unlimitedLife = 360,
    };

    public bool popup_life_bundle_show = true;

    public PopUpBundleProductModel? tool_bundle = new()
    {
        sku = "1.99ToolBundle", name = "Tool Bundle", bgId = 1, salePercent = 50, inGameToolCount = 3,
    };

    public bool popup_tool_bundle_show = true;

    private static ShopProductInfo Coins(string sku, int coins, int icon) => new() { sku = sku, coinsCount = coins, iconId = icon };

    private static ShopPackProductInfo Pack(string sku, string name, int coins, int icon, int bg, string? label, int labelId, int unlimitedLife, int tools) => new()
    {
        sku = sku, name = name, coinsCount = coins, iconId = icon, bgId = bg, label = label, labelId = labelId,
        unlimitedLife = unlimitedLife, inToolsCount = tools, outToolsCount = tools,
    };

    private static PopUpBundleProductModel Revive(string sku, int level, int sale, int coins, int coinsIcon, int rewardsBg,
        int scope, int magnet, int compass, int frozen, bool freeRevive) => new()
    {
        sku = sku, name = "Rare Bundle", bundleLevel = level, bgId = level, salePercent = sale, coinsCount = coins, coinsIconId = coinsIcon,
        rewardsBgId = rewardsBg, scopeCount = scope, magnetCount = magnet, compassCount = compass, frozenCount = frozen, isFreeRevive = freeRevive,
    };
}

// The shop records' own constructors set nothing: the built-in values belong to the built-in lists above.

public sealed class ShopProductInfo
{
    public string? sku;
    public int coinsCount;
    public int iconId;
}

public sealed class ShopAdProductInfo
{
    public int coinsCount;
    public int iconId;
}

public sealed class ShopPackProductInfo
{
    public string? sku;
    public string? name;

    /// <summary>Badge text; may hold a line break.</summary>
    public string? label;

    public int coinsCount;
    public int iconId;
    public int bgId;
    public int labelId;

    /// <summary>Each in-level tool granted.</summary>
    public int inToolsCount;

    /// <summary>Each pre-level booster granted.</summary>
    public int outToolsCount;

    /// <summary>Minutes of unlimited lives.</summary>
    public int unlimitedLife;

    public int purchaseTimes;
}

public sealed class PopUpBundleProductModel
{
    public string? sku;
    public string? name;

    /// <summary>Offer tier.</summary>
    public int bundleLevel;

    public int bgId;
    public int salePercent;
    public int coinsCount;
    public int coinsIconId;
    public int rewardsBgId;
    public int scopeCount;
    public int magnetCount;
    public int compassCount;
    public int frozenCount;
    public int inGameToolCount;

    /// <summary>Minutes of unlimited lives.</summary>
    public int unlimitedLife;

    public bool isFreeRevive;

    /// <summary>Set at run time by the shop state.</summary>
    public bool isFailFreeRevive;
}
