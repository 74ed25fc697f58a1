/*
 * Drives the shop's popups, its home page and the bundle offer widget in a headless scene, and
 * checks the rows, labels, layout and balances a player would see. Tests that need a scene get it
 * from Scene, which registers a store that approves purchases by itself; they then open a form or
 * create a view, press buttons, run frames and read the result. RowKinds turns a list into words
 * so that row order and count are compared in one assertion. AdController.Instance and
 * ShopController.Instance are reached as singletons, so these tests build their scene before
 * touching them.
 */
using Engine.Platform;
using Engine.Scene;
using Engine.UI;
using Game.Services.Ads;
using Game.Config;
using Game.Services.Shop;
using Game.Services.Shop.Screens;
using Game.UI;
using Xunit;

namespace Game.Tests.Shop;

public sealed class ShopScreenTests
{
    private static ShopScene Scene(FakePlatform platform)
    {
        var scene = new ShopScene(platform, withScreens: true);
        // The store needs the scene's runtime, so it can be registered only after the scene is
        // built. With automatic approval, a pressed buy button completes within the few frames a
        // test runs.
        scene.Runtime.Services.Set<IPurchaseStore>(new SimulatedStore(scene.Runtime, SimulatedStoreMode.AutoApprove));
        return scene;
    }

    /// <summary>
    /// Names each visible row by the component it carries, in child order. The last case is a
    /// fallback: a row that is no pack, no no-ads row and no free row reads as "coins".
    /// </summary>
    private static List<string> RowKinds(Transform content)
    {
        var kinds = new List<string>();
        for (var i = 0; i < content.ChildCount; i++)
        {
            var row = content.GetChild(i).GameObject;
            // Inactive rows are skipped, so a hidden row and a missing one look the same to the
            // tests.
            if (!row.ActiveSelf) continue;
            kinds.Add(row.GetComponent<ShopPackItem>() != null ? "pack"
                : row.GetComponent<ShopNoAdItem>() != null ? "noad"
                : row.GetComponent<ShopItem>() is { IsAd: true } ? "free" : "coins");
        }
        return kinds;
    }

    /// <summary>
    /// Six packs, one free row and six coin rows, 13 in all. Index 6, just after the packs, is
    /// where the no-ads row is expected, and the slices in the popup test depend on that.
    /// </summary>
    private static readonly string[] BuiltInRows = ["pack", "pack", "pack", "pack", "pack", "pack", "free", "coins", "coins", "coins", "coins", "coins", "coins"];

    [Fact]
    public void The_shop_popup_lists_packs_then_the_no_ads_row_once_an_interstitial_was_seen_then_free_and_coin_rows()
    {
        using var platform = new FakePlatform();
        using var scene = Scene(platform);

        scene.Open(EnumUIForm.ShopView, "coin_panel");
        var shop = scene.Screen<ShopView>(EnumUIForm.ShopView)!;
        Assert.Equal(BuiltInRows, RowKinds(shop.Items!.Content));
        Assert.Equal(scene.Player.Wallet.Coins, shop.CoinPanel!.Shown);

        shop.Close();
        scene.Host.RunFrames(1);
        // The flag changes while the popup is closed, so it is the second opening that has to pick
        // it up.
        AdController.Instance.HasShowInterstitial = true;
        scene.Open(EnumUIForm.ShopView, "coin_panel");
        shop = scene.Screen<ShopView>(EnumUIForm.ShopView)!;
        // Six packs, then "noad", then the remaining seven rows: 14 entries with nothing else
        // moved.
        Assert.Equal(BuiltInRows[..6].Append("noad").Concat(BuiltInRows[6..]), RowKinds(shop.Items!.Content));
    }

    [Fact]
    public void The_shop_s_long_list_shows_its_scrollbar_and_the_list_gives_the_bar_its_room()
    {
        using var platform = new FakePlatform();
        using var scene = Scene(platform);
        scene.Open(EnumUIForm.ShopView, "coin_panel");
        scene.Host.RunFrames(2);
        var shop = scene.Screen<ShopView>(EnumUIForm.ShopView)!;
        var scroll = shop.Transform.Find("Container/Scroll")!.GameObject.GetComponent<ScrollRect>()!;
        var bar = scroll.VerticalScrollbar!;
        Assert.True(bar.GameObject.ActiveInHierarchy);
        // The size is the visible share of the content, so a value near 1 would mean the list fits
        // and needs no scrolling.
        Assert.InRange(bar.Size, 0.05f, 0.95f);
        var full = ((RectTransform)scroll.Transform).Rect.Width;
        // The viewport must be 22 units narrower than the scroll area, and the content exactly as
        // wide as the viewport, or rows would run under the bar. The last argument compares to one
        // decimal place.
        Assert.Equal(full - 16 - 6, scroll.ViewportRect.Rect.Width, 1);
        Assert.Equal(full - 16 - 6, ((RectTransform)shop.Items!.Content).Rect.Width, 1);
    }

    [Fact]
    public void The_shop_slides_up_and_fades_in_each_time_it_opens_even_while_the_game_is_stopped()
    {
        using var platform = new FakePlatform();
        using var scene = Scene(platform);
        scene.Host.FrameSeconds = 1.0 / 60;
        // With scaled time stopped, the animation can advance only on unscaled time.
        scene.Runtime.Time.TimeScale = 0f;
        // The second pass shows that the animation starts over on a reopened popup instead of
        // staying at its end state.
        for (var opening = 0; opening < 2; opening++)
        {
            // What the coin panel's add button does.
            UIExtension.OpenUIForm(Game.Startup.GameCenter.UI!, EnumUIForm.ShopView, "coin_panel");
            // Both seeds are the resting values, offset 0 and alpha 1. If the panel never moves or
            // fades, they stay as they are and the range checks below fail.
            var (lowest, faintest) = (0f, 1f);
            RectTransform? panel = null;
            // Frames run one at a time so that the extremes early in the animation are sampled; 40
            // frames at 1/60 s cover about 0.67 s.
            for (var frame = 0; frame < 40; frame++)
            {
                scene.Host.RunFrames(1);
                // The view may not exist yet in the first frames, and those are passed over.
                if (scene.Screen<ShopView>(EnumUIForm.ShopView) is not { } view) continue;
                panel = (RectTransform)view.Transform.Find("Container")!;
                lowest = MathF.Min(lowest, panel.AnchoredPosition.Y);
                faintest = MathF.Min(faintest, panel.GameObject.GetComponent<CanvasGroup>()!.Alpha);
            }
            Assert.InRange(lowest, -160f, -60f);
            Assert.InRange(faintest, 0f, 0.5f);
            // Rounding absorbs a tiny remainder of the easing. The panel is not null here, because
            // the range check on the offset already fails when no view ever appeared.
            Assert.Equal((0f, 1f), (MathF.Round(panel!.AnchoredPosition.Y, 2), MathF.Round(panel.GameObject.GetComponent<CanvasGroup>()!.Alpha, 3)));
            scene.Screen<ShopView>(EnumUIForm.ShopView)!.Close();
            // The popup has to be gone before the next pass, or that pass would sample the old
            // view at rest.
            scene.Host.RunFrames(2);
        }
    }

    [Fact]
    public void Buying_no_ads_from_its_popup_removes_the_row_from_the_open_home_page_and_confirms()
    {
        using var platform = new FakePlatform();
        using var scene = Scene(platform);
        // Set before the page opens, since the no-ads row is listed only once an interstitial was
        // seen.
        AdController.Instance.HasShowInterstitial = true;
        var page = HomeShopView.Create(UiObjects.CreateCanvas(scene.Runtime, "Home").Transform)!;
        page.OnOpen();

        // Buying from the row opens the popup first; the purchase itself starts with the popup's
        // own button.
        page.Items!.NoAdItem!.Transform.Find("Buy")!.GameObject.GetComponent<Button>()!.Press();
        scene.Host.RunFrames(2);
        var popup = scene.Screen<NoAdView>(EnumUIForm.NoAdView)!;
        Assert.Equal("$ 0", popup.PriceText);
        popup.PurchaseButton!.Press();
        scene.Host.RunFrames(3);

        Assert.True(ShopController.Instance.IsNoAdVip);
        // The page was neither closed nor reopened, so the missing row shows that an open page
        // reacts to the purchase.
        Assert.Null(page.Items.NoAdItem);
        Assert.Null(scene.Screen<NoAdView>(EnumUIForm.NoAdView));
        var confirmation = scene.Screen<PurchaseNoAdSuccessView>(EnumUIForm.PurchaseNoAdSuccessView)!;
        Assert.False(confirmation.CanContinue);
        // The confirmation cannot be continued at first. The wait is bounded, so a button that
        // never unlocks fails the test instead of hanging it.
        Assert.True(scene.Host.RunUntil(() => confirmation.CanContinue, 120));
        confirmation.ContinueButton!.Press();
        scene.Host.RunFrames(2);
        Assert.Null(scene.Screen<PurchaseNoAdSuccessView>(EnumUIForm.PurchaseNoAdSuccessView));
    }

    [Fact]
    public void A_coin_row_grants_its_coins_and_shows_them_with_its_coin_picture()
    {
        using var platform = new FakePlatform();
        using var scene = Scene(platform);
        scene.Open(EnumUIForm.ShopView, "coin_panel");
        var shop = scene.Screen<ShopView>(EnumUIForm.ShopView)!;
        var coins = scene.Player.Wallet.Coins;
        // Children without a ShopItem give null, and the pattern rejects both null and the free
        // row, which leaves the first coin row.
        var row = Enumerable.Range(0, shop.Items!.Content.ChildCount).Select(i => shop.Items.Content.GetChild(i).GameObject.GetComponent<ShopItem>())
            .First(r => r is { IsAd: false })!;

        row.PurchaseButton!.Press();
        scene.Host.RunFrames(3);

        Assert.Equal(coins + 1000, scene.Player.Wallet.Coins);
        // The reward screen is replaced by a TestScreen, so the test inspects the data handed to
        // it. A payload of another type becomes null and fails at the next line.
        var reward = scene.Screen<Game.Tests.UI.TestScreen>(EnumUIForm.CommonRewardsView)!.Data!.UserData as Game.UI.Popups.ShopCoinReward;
        Assert.Equal(2, reward!.iconId);
        // Each reward is a pair of item id and amount, here the coin id with 1000.
        Assert.Equal([new Game.Gameplay.Vector2Int((int)Game.Activity.Rewards.EnumRewardItem.Coin, 1000)], reward.rewards);
    }

    [Fact]
    public void After_the_purchase_the_no_ads_popup_reads_ok_and_its_button_only_closes_it()
    {
        using var platform = new FakePlatform();
        using var scene = Scene(platform);
        // Marks the product as owned without going through the store. The count is read
        // afterwards, so any rise at the end could come only from the popup's button.
        ShopController.Instance.OnPurchaseNoAdVipSuccess();
        var bought = ShopController.Instance.Products.GetPurchasedCount("RemoveAds");

        scene.Open(EnumUIForm.NoAdView, "home_click");
        var popup = scene.Screen<NoAdView>(EnumUIForm.NoAdView)!;
        Assert.Equal(ShopTexts.OkKey, popup.PriceText);
        popup.PurchaseButton!.Press();
        scene.Host.RunFrames(3);

        Assert.Null(scene.Screen<NoAdView>(EnumUIForm.NoAdView));
        // No confirmation and an unchanged count together show that the press closed the popup
        // without starting a purchase.
        Assert.Null(scene.Screen<PurchaseNoAdSuccessView>(EnumUIForm.PurchaseNoAdSuccessView));
        Assert.Equal(bought, ShopController.Instance.Products.GetPurchasedCount("RemoveAds"));
    }

    [Fact]
    public void A_pack_bought_up_to_its_limit_leaves_every_open_shop_at_once()
    {
        using var platform = new FakePlatform();
        using var scene = Scene(platform);
        // One pack with a limit of one replaces the whole list before any view opens, so a single
        // purchase must empty the pack section.
        scene.Remote.shop_config.packs_iap_list = [new ShopPackProductInfo { sku = "OncePack", name = "Once", coinsCount = 100, purchaseTimes = 1 }];
        var canvas = UiObjects.CreateCanvas(scene.Runtime, "Home");
        var page = HomeShopView.Create(canvas.Transform)!;
        page.OnOpen();
        scene.Open(EnumUIForm.ShopView, "coin_panel");
        var shop = scene.Screen<ShopView>(EnumUIForm.ShopView)!;
        Assert.Single(shop.Items!.PackItems);

        shop.Items.PackItems[0].Transform.Find("Buy")!.GameObject.GetComponent<Button>()!.Press();
        scene.Host.RunFrames(3);

        // The purchase was made in the popup, yet the home page behind it must drop its row too,
        // without being reopened.
        Assert.Empty(shop.Items.PackItems);
        Assert.Empty(page.Items!.PackItems);
        Assert.Equal(["free", "coins", "coins", "coins", "coins", "coins", "coins"], RowKinds(page.Items.Content));
        Assert.NotNull(scene.Screen<Game.Tests.UI.TestScreen>(EnumUIForm.CommonRewardsView));
    }

    [Fact]
    public void The_home_page_keeps_its_rows_and_adds_the_no_ads_row_after_the_packs_on_a_later_opening()
    {
        using var platform = new FakePlatform();
        using var scene = Scene(platform);
        // With this switch off the free row is left out, which is why the expected list has no
        // "free" between "noad" and the coins.
        scene.Remote.game_config.video_config.free_shop_coin = false;
        var page = HomeShopView.Create(UiObjects.CreateCanvas(scene.Runtime, "Home").Transform)!;
        page.OnOpen();
        var first = page.Items!.Content.GetChild(0);

        page.OnClose();
        AdController.Instance.HasShowInterstitial = true;
        page.OnOpen();

        // The same object in first place means that reopening kept the existing rows and inserted
        // the new one, rather than rebuilding the list.
        Assert.Same(first, page.Items.Content.GetChild(0));
        Assert.Equal(["pack", "pack", "pack", "pack", "pack", "pack", "noad", "coins", "coins", "coins", "coins", "coins", "coins"], RowKinds(page.Items.Content));
    }

    [Fact]
    public void The_no_ads_entry_shows_after_an_interstitial_opens_the_popup_and_goes_once_the_product_is_bought()
    {
        using var platform = new FakePlatform();
        using var scene = Scene(platform);
        var column = UiObjects.Create(scene.Runtime, "RightEntry", UiObjects.CreateCanvas(scene.Runtime, "Home").Transform);
        var entryObject = UiObjects.Create(column, "NoAdEntry").GameObject;
        entryObject.AddComponent<Button>();
        var entry = entryObject.AddComponent<NoAdEntry>();
        column.GameObject.AddComponent<Game.UI.Home.EntryHandler>();
        scene.Host.RunFrames(2);
        Assert.False(entry.isOn);

        AdController.Instance.HasShowInterstitial = true;
        scene.Host.RunFrames(2);
        Assert.True(entry.isOn);
        entryObject.GetComponent<Button>()!.Press();
        scene.Host.RunFrames(2);
        Assert.NotNull(scene.Screen<NoAdView>(EnumUIForm.NoAdView));

        ShopController.Instance.OnPurchaseNoAdVipSuccess();
        scene.Host.RunFrames(2);
        // The entry's object must be destroyed, not merely switched off as it was before the
        // interstitial.
        Assert.False(entryObject.IsAlive());
    }

    /// <summary>
    /// A zero part is left out: 45 has no hours, 60 and 120 have no minutes, and 90 shows both as
    /// "1h 30m".
    /// </summary>
    [Theory]
    [InlineData(45, "45m")]
    [InlineData(60, "1h")]
    [InlineData(90, "1h 30m")]
    [InlineData(120, "2h")]
    public void Unlimited_life_time_reads_in_hours_and_minutes(int minutes, string expected)
        => Assert.Equal(expected, ShopToolsContentItem.LifeTimeText(minutes));

    /// <summary>
    /// Unlimited life always counts as one reward here. With no tools it stands alone, so one copy
    /// is shown and the coins sit at -118 at three quarters size. Magnet, compass and frozen add
    /// three, giving four copies, coins at -292 in full size and the background; scope, at zero,
    /// adds none.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1, -118f, 0.75f, false)]
    [InlineData(0, 2, 2, 2, 4, -292f, 1f, true)]
    public void A_revive_offer_lays_out_its_rewards_by_their_number(int scope, int magnet, int compass, int frozen,
        int copies, float coinsX, float coinsScale, bool rewardsBg)
    {
        using var platform = new FakePlatform();
        using var scene = Scene(platform);
        var model = new PopUpBundleProductModel
        {
            sku = "TestRevive", name = "Rare Bundle", bundleLevel = 1, bgId = 1, salePercent = 0, coinsCount = 900, coinsIconId = 2,
            rewardsBgId = 1, unlimitedLife = 60, scopeCount = scope, magnetCount = magnet, compassCount = compass, frozenCount = frozen,
        };
        var item = PopupBundleItem.Create(UiObjects.CreateCanvas(scene.Runtime, "Host").Transform)!;

        item.Init(model, PopupBundleItem.ReviveType, "level_failed", null, null);

        var container = item.RewardsContainer;
        var shown = Enumerable.Range(0, container.ChildCount).Select(i => container.GetChild(i).GameObject.GetComponent<BundleRewardItem>()!).ToList();
        Assert.Equal(copies, shown.Count);
        Assert.Equal((int)Game.Activity.Rewards.EnumRewardItem.TimeLife, shown[0].RewardId);
        // A reward standing alone is enlarged; several share the normal scale.
        Assert.Equal(copies == 1 ? 1.25f : 1f, shown[0].TotalScale);
        Assert.Equal((coinsX, 64f), (item.CoinsPosition.X, item.CoinsPosition.Y));
        Assert.Equal(coinsScale, item.CoinsScale);
        Assert.Equal(rewardsBg, item.IsRewardsBgShown);
        Assert.False(item.IsSaleShown);
    }

    [Fact]
    public void A_revive_offer_with_a_free_revive_shows_its_tip_after_a_moment_and_buys_the_bundle()
    {
        using var platform = new FakePlatform();
        using var scene = Scene(platform);
        // Enough failures without a revive for the offer to carry a free one, which the purchase
        // callback reports below.
        scene.Player.FailCountWithoutRevive = 5;
        Assert.True(ShopController.Instance.TryToShowRetryBundle(out var model));
        var item = PopupBundleItem.Create(UiObjects.CreateCanvas(scene.Runtime, "Host").Transform)!;
        var clicks = 0;
        bool? freeRevive = null;

        item.Init(model!, PopupBundleItem.ReviveType, "level_failed", () => clicks++, (free, _) => freeRevive = free);
        // The tip must not be there from the start; it appears only after frames have passed.
        Assert.False(item.IsTipShown);
        scene.Host.RunFrames(45);
        Assert.True(item.IsTipShown);
        item.Transform.Find("Buy")!.GameObject.GetComponent<Button>()!.Press();
        scene.Host.RunFrames(3);
        item.OnClose();

        Assert.Equal(1, clicks);
        Assert.True(freeRevive);
        // The first offer is tier 2, and buying it raises the tier to 3.
        Assert.Equal(3, ShopController.Instance.Products.CurPopupBundleLevel);
    }
}
