using Engine.Diagnostics;
using Engine.Platform;
using Engine.Scene;
using Engine.UI;
using Game.Services.Ads;
using Game.Services.Shop;
using Game.Services.Shop.Screens;
using Game.Startup;
using Game.UI;

namespace Showcase;

/// <summary>
/// `--demo shop|shop-page|noads|advert|store|bundle`: the game started on a throw-away data folder, and once it has
/// settled the shop popup, the home shop page, the no-ads popup, a rewarded advert of the desktop network
/// or the test store's confirmation, or the revive and tool bundle offers.
/// </summary>
public static class ShopShowcase
{
    public static IDisposable Build(EngineRuntime runtime, string demo)
    {
        var platform = new FakePlatform { BuiltInDataPath = Path.Combine(AppContext.BaseDirectory, "content") };
        runtime.Services.Set<IPlatform>(platform);
        // The rewarded unit pays best, so the advert shown is the rewarded one with its countdown and skip.
        if (demo == "advert")
            runtime.Services.Set<IAdMediationSdk>(new DesktopAdNetwork(runtime, new DesktopAdSettings { RewardedRevenue = 0.02, InterstitialRevenue = 0.01 }));
        GameScene.Build(runtime);
        new GameObject(runtime, "ShopShowcase").AddComponent(new Driver { Demo = demo });
        return platform;
    }

    private sealed class Driver : Behaviour
    {
        public string Demo { get; init; } = "shop";
        private bool m_Done;
        private int m_Wait;

        protected override void Update()
        {
            if (m_Done || GameCenter.UI == null) return;
            // A new player goes straight into level 1: wait until the start-up has settled, wherever it led.
            if (++m_Wait < 120) return;
            m_Done = true;
            AdController.Instance.HasShowInterstitial = true;
            EngineLog.Info($"Shop showcase: {Demo}.");
            switch (Demo)
            {
                case "shop-page":
                    var canvas = UiObjects.CreateCanvas(Runtime, "ShopPage", 5000);
                    var page = HomeShopView.Create(canvas.Transform);
                    page.OnOpen();
                    // Past the packs: the no-ads row, the free coins and the first coin products.
                    if (page.Transform.Find("HomeShopPage/Scroll")?.GameObject.GetComponent<ScrollRect>() is { } scroll) StartRoutine(ScrollToEnd(scroll));
                    break;
                case "bundle":
                    var host = UiObjects.CreateCanvas(Runtime, "BundleHost", 5000);
                    UiObjects.Create(host.RectTransform, "Dim").Fill().GameObject.AddComponent(new Image { Color = Engine.Color.Parse("#2B2340E0") });
                    var shop = ShopController.Instance;
                    if (shop.TryToShowRetryBundle(out var revive) && PopupBundleItem.Create(host.Transform) is { } reviveItem)
                    {
                        ((RectTransform)reviveItem.Transform).AnchoredPosition = new System.Numerics.Vector2(0, 420);
                        reviveItem.Init(revive!, PopupBundleItem.ReviveType, "showcase", null, null);
                    }
                    if (shop.TryToShowToolBundle(out var tools) && ToolBundleItem.Create(host.Transform) is { } toolItem)
                    {
                        ((RectTransform)toolItem.Transform).AnchoredPosition = new System.Numerics.Vector2(0, -320);
                        toolItem.Init(tools!, ToolBundleItem.ToolType, "showcase", null);
                    }
                    break;
                case "noads":
                    ShopScreens.Open(EnumUIForm.NoAdView, "home_click");
                    break;
                case "advert":
                    StartRoutine(ShowAdvertWhenLoaded());
                    break;
                case "store":
                    Runtime.Services.Set<IPurchaseStore>(new SimulatedStore(Runtime, SimulatedStoreMode.Ask));
                    PurchaseController.Instance.Purchase("RemoveAds", "showcase", null, null);
                    break;
                default:
                    ShopScreens.Open(EnumUIForm.ShopView, "coin_panel");
                    break;
            }
        }

        private static System.Collections.IEnumerator ScrollToEnd(ScrollRect scroll)
        {
            for (var i = 0; i < 30; i++)
            {
                scroll.VerticalNormalizedPosition = 0.42f;
                yield return null;
            }
        }

        private System.Collections.IEnumerator ShowAdvertWhenLoaded()
        {
            for (var i = 0; i < 300 && !AdRewardController.Instance.IsVideoReady(); i++) yield return null;
            AdController.Instance.TryToShowAd(TypeOfAd.Video, "showcase");
            AdController.Instance.ShowBanner();
        }
    }
}
