/*
 * Checks the rules behind the shop without opening screens: revive bundle tiers, free revives,
 * granted rewards, purchase limits and price texts. WithAutoStore supplies a scene whose purchases
 * are approved automatically, and BuyOfferedReviveBundle buys whatever bundle is currently
 * offered. Purchases finish over frames, so balances, counts and tiers are read only after two
 * frames have run. The product state is reached through ShopController.Instance, and tests adjust
 * the scene's remote configuration before they buy.
 */
using Engine.Platform;
using Game.Config;
using Game.Gameplay;
using Game.Services.Shop;
using Xunit;

namespace Game.Tests.Shop;

public sealed class ShopStateTests
{
    private static ShopScene WithAutoStore(FakePlatform platform)
    {
        var scene = new ShopScene(platform);
        scene.Runtime.Services.Set<IPurchaseStore>(new SimulatedStore(scene.Runtime, SimulatedStoreMode.AutoApprove));
        return scene;
    }

    /// <summary>
    /// Returns the bundle as it was offered, so its level is the tier before the purchase raised
    /// it, or null when there is no offer. The optional list collects the free-revive flag from
    /// each purchase callback, which also shows how often the callback ran.
    /// </summary>
    private static PopUpBundleProductModel? BuyOfferedReviveBundle(ShopScene scene, List<bool>? freeRevives = null)
    {
        if (!ShopController.Instance.TryToShowRetryBundle(out var model)) return null;
        ShopController.Instance.TryToPurchasePopupBundleProduct(model!, "revive_pack", (free, _) => freeRevives?.Add(free));
        scene.Host.RunFrames(2);
        return model;
    }

    [Fact]
    public void The_revive_offer_climbs_a_tier_per_purchase_and_stays_at_the_top()
    {
        using var platform = new FakePlatform();
        using var scene = WithAutoStore(platform);
        var products = ShopController.Instance.Products;

        // A new scene offers tier 2. Buying it moves the tier to 3, and buying tier 3 leaves it
        // there.
        Assert.Equal(2, BuyOfferedReviveBundle(scene)!.bundleLevel);
        Assert.Equal(3, products.CurPopupBundleLevel);
        Assert.Equal(3, BuyOfferedReviveBundle(scene)!.bundleLevel);
        Assert.Equal(3, products.CurPopupBundleLevel);
    }

    [Fact]
    public void Completed_levels_without_a_bundle_purchase_lower_the_tier_but_never_below_one()
    {
        using var platform = new FakePlatform();
        using var scene = WithAutoStore(platform);
        var products = ShopController.Instance.Products;

        // The limit is 50 completed levels: 49 only count up, and the next one lowers the tier
        // from 2 to 1 and resets the counter. Another 50 at tier 1 change nothing, since 1 is the
        // floor.
        products.AddCurBundleContinuousLevel(49);
        Assert.Equal((2, 49), (products.CurPopupBundleLevel, products.CurBundleContinuousLevel));
        products.AddCurBundleContinuousLevel(1);
        Assert.Equal((1, 0), (products.CurPopupBundleLevel, products.CurBundleContinuousLevel));
        products.AddCurBundleContinuousLevel(50);
        Assert.Equal(1, products.CurPopupBundleLevel);
    }

    [Fact]
    public void Enough_failures_without_a_revive_make_the_offer_include_a_free_revive()
    {
        using var platform = new FakePlatform();
        using var scene = WithAutoStore(platform);
        // Set exactly to the configured threshold, so reaching it has to be enough.
        scene.Player.FailCountWithoutRevive = scene.Remote.shop_config.popup_fail_count;
        var freeRevives = new List<bool>();

        var model = BuyOfferedReviveBundle(scene, freeRevives)!;

        // The bundle itself carries no free revive, so the single true in the list comes from the
        // failure count.
        Assert.False(model.isFreeRevive);
        Assert.Equal([true], freeRevives);
        Assert.False(model.isFailFreeRevive);
    }

    [Fact]
    public void A_bundle_grants_its_rewards_with_the_offer_type_as_source()
    {
        using var platform = new FakePlatform();
        using var scene = WithAutoStore(platform);
        var bundle = new PopUpBundleProductModel { sku = "TestBundle", coinsCount = 500, inGameToolCount = 3, scopeCount = 2 };
        scene.Remote.shop_config.tool_bundle = bundle;
        var coins = scene.Player.Wallet.Coins;
        var (scope, frozen) = (scene.Player.Tools.GetToolCount(EnumTool.Scope), scene.Player.Tools.GetToolCount(EnumTool.Frozen));
        // Stays null until the callback runs, so a purchase that never completes fails the
        // comparison.
        List<Vector2Int>? granted = null;

        ShopController.Instance.TryToPurchasePopupBundleProduct(bundle, "tool_pack", (_, rewards) => granted = rewards);
        scene.Host.RunFrames(2);

        // Pairs of item id and amount. The shared tool count of 3 gives three each of ids 3 to 6,
        // and the separate scope count adds its own entry (3, 2) instead of being merged. Scope
        // therefore rises by 3 + 2 = 5, frozen by 3.
        Assert.Equal([new(1, 500), new(3, 3), new(4, 3), new(5, 3), new(6, 3), new(3, 2)], granted);
        Assert.Equal(coins + 500, scene.Player.Wallet.Coins);
        Assert.Equal(scope + 5, scene.Player.Tools.GetToolCount(EnumTool.Scope));
        Assert.Equal(frozen + 3, scene.Player.Tools.GetToolCount(EnumTool.Frozen));
    }

    [Fact]
    public void A_pack_bought_up_to_its_limit_can_no_longer_be_bought()
    {
        using var platform = new FakePlatform();
        using var scene = WithAutoStore(platform);
        var pack = new ShopPackProductInfo { sku = "OncePack", coinsCount = 100, purchaseTimes = 1 };
        scene.Remote.shop_config.packs_iap_list.Add(pack);
        var products = ShopController.Instance.Products;

        Assert.True(products.CanPurchasedPack("OncePack"));
        PurchaseController.Instance.Purchase("OncePack", "shop", null, null);
        scene.Host.RunFrames(2);

        Assert.False(products.CanPurchasedPack("OncePack"));
        Assert.Equal(1, products.GetPurchasedCount("OncePack"));
        // A sku that is in no list counts as not purchasable, rather than as a pack without a
        // limit.
        Assert.False(products.CanPurchasedPack("NoSuchPack"));
    }

    /// <summary>
    /// Whole amounts drop their decimals, so 10.0 reads "$ 10". In the last case only "1000Coins"
    /// has an entry, and the unlisted sku falls back to "$ 0".
    /// </summary>
    [Theory]
    [InlineData("1000Coins", 0.99, "$ 0.99")]
    [InlineData("1000Coins", 10.0, "$ 10")]
    [InlineData("Missing", 0, "$ 0")]
    public void Prices_read_from_the_price_list(string sku, double price, string expected)
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        scene.Remote.iap_config.iap_list.Add(new IAPInfo { sku = "1000Coins", price = price });

        Assert.Equal(expected, ShopCatalogue.PriceText(sku));
    }
}
