using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;
using FrameworkRuntime;
using Game.Services.Ads;
using Game.Config;
using Game.Data;
using Game.Data.PlayerState;
using Game.Events;
using Game.Startup;
using TestSupport;
using Engine.Templates;
using Engine.UI;
using Framework.Resource;
using Game.Services.Shop.Screens;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests.Shop;

using ShopController = Game.Services.Shop.ShopController;

/// <summary>The advert reports, kept for the test to read.</summary>
internal sealed class RecordingAdReporting : IAdReporting
{
    public List<AdFlowRecord> Flows { get; } = new();
    public List<AdInfo> Revenues { get; } = new();
    public int VideosShown { get; private set; }
    public int InterstitialsShown { get; private set; }

    public void AdFlow(AdFlowRecord record) => Flows.Add(record);
    public void OnVideoAdShowed(double revenue) => VideosShown++;
    public void OnInterstitialAdShowed(double revenue) => InterstitialsShown++;
    public void AdRevenuePaid(AdInfo info) => Revenues.Add(info);
}

internal sealed class FakeNoAds : INoAdsOwnership
{
    public bool IsNoAdVip { get; set; }
}

/// <summary>
/// One run of the game's framework with the player state, the settings over the save file and the desktop advert
/// network; a second scene over the same platform is the program started again. Frames last a tenth of a second.
/// </summary>
internal sealed class ShopScene : IDisposable
{
    private readonly LogCapture m_Log = new();

    public ShopScene(FakePlatform platform, bool withScreens = false)
    {
        HelperRegistry.RegisterComponent<SaveDataHelper>();
        Host = HeadlessHost.CreateWithFakeClock();
        Host.FrameSeconds = 0.1;
        Runtime.Services.Set<IPlatform>(platform);
        Runtime.Services.Set<IAdReporting>(Reports);
        // The built-in configuration, kept in memory only, so each test changes its own copy.
        Runtime.Services.Set(new RemoteConfigCache(null, () => null, () => string.Empty));
        var root = new GameObject(Runtime, "Framework");
        Base = root.AddComponent<BaseComponent>();
        Events = root.AddComponent<EventComponent>();
        Setting = root.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
        Player = new GameObject(Runtime, "UserGameData").AddComponent<UserGameDataComponent>();
        if (withScreens) AddScreens(root);
        root.AddComponent<GameCenter>();
        Events.Subscribe(DailyQuestGetGoalEventArgs.EventId, (_, e) => QuestGoals.Add(((DailyQuestGetGoalEventArgs)e).TaskType));
        Host.RunFrames(1);
        Player.InitUserGameData();
        ShopController.Instance.LoadData();
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public FakeClock Clock => Host.Clock!;
    public BaseComponent Base { get; }
    public EventComponent Events { get; }
    public SettingComponent Setting { get; }
    public UserGameDataComponent Player { get; }
    public RecordingAdReporting Reports { get; } = new();
    /// <summary>The configuration in force; tests change its catalogue.</summary>
    public RemoteConfig Remote => RemoteConfigCache.For(Runtime).RemoteConfig;

    /// <summary>A no-ads ownership the test sets, in place of the shop's.</summary>
    public FakeNoAds NoAds
    {
        get
        {
            if (m_NoAds == null) Runtime.Services.Set<INoAdsOwnership>(m_NoAds = new FakeNoAds());
            return m_NoAds;
        }
    }

    private FakeNoAds? m_NoAds;
    public List<DailyQuestType> QuestGoals { get; } = new();
    public DesktopAdNetwork? Network { get; private set; }

    public AdRewardController Wrapper => AdRewardController.Instance;
    public AdController Gate => AdController.Instance;

    /// <summary>Starts the wrapper on a desktop network and waits until both full-screen units hold an advert (when they fill).</summary>
    public DesktopAdNetwork StartAds(DesktopAdSettings? settings = null, bool waitForFill = true)
    {
        Network = new DesktopAdNetwork(Runtime, settings ?? new DesktopAdSettings { RewardedSeconds = 1f }, new Random(7));
        Runtime.Services.Set<IAdMediationSdk>(Network);
        Wrapper.Init(DesktopAdNetwork.RewardedUnitId, DesktopAdNetwork.InterstitialUnitId, DesktopAdNetwork.BannerUnitId, "key");
        if (waitForFill) Host.RunUntil(() => Wrapper.CachedUnits.Count == 2, 100);
        else Host.RunFrames(25);
        return Network;
    }

    /// <summary>Lets the running advert play to its end (the reward, for a rewarded one) and closes it.</summary>
    public void WatchToEnd()
    {
        Host.RunUntil(() => Network!.Overlay?.CloseButton?.GameObject.ActiveSelf == true, 200);
        Network!.Overlay?.CloseButton?.Press();
        Host.RunFrames(1);
    }

    /// <summary>Moves game and real time on past the start-up cool-down.</summary>
    public void Wait(double seconds)
    {
        Clock.Advance(seconds);
        Host.RunFrames(1);
    }

    public bool Logged(LogLevel level, string fragment) => m_Log.Has(level, fragment);

    public UIComponent? UI { get; private set; }

    /// <summary>The shop's screens and pieces from the content folder; the reward screen is a plain stand-in.</summary>
    private void AddScreens(GameObject root)
    {
        var registry = ShopTemplateComponents.Register(Game.Activity.Rewards.RewardsTemplateComponents.Register(FrameworkTemplateComponents.RegisterAll(UiComponents.RegisterAll(new ComponentRegistry()))));
        registry.Register("TestScreen", () => new TestScreen());
        Runtime.Services.Set(new TemplateInstantiator(registry));
        var loader = new FakeAssetLoader();
        Runtime.Services.Set<IAssetLoader>(loader);
        var table = new UIFormTable();
        Runtime.Services.Set<IUIFormTable>(table);
        foreach (var (id, group) in new[] { (EnumUIForm.ShopView, "Window"), (EnumUIForm.NoAdView, "Popup"), (EnumUIForm.PurchaseNoAdSuccessView, "Popup") })
        {
            var row = new UIFormRow((int)id, ShopTemplatesPath(group, id.ToString()), group, false, false);
            table.Add(row);
            loader.AddTemplate(row.AssetPath, File.ReadAllText(Repository.ContentFile($"templates/UI/{group}/{id}.template")));
        }
        foreach (var piece in new[] { "ShopItem", "ShopPackItem", "ShopNoAdItem", "HomeShopPage", "PopupBundleItem", "ToolBundleItem", "BundleRewardItem" })
            loader.AddTemplate(ShopTemplates.AssetPath(piece), File.ReadAllText(Repository.ContentFile($"templates/UI/Shop/{piece}.template")));
        var rewards = new UIFormRow((int)EnumUIForm.CommonRewardsView, ShopTemplatesPath("Popup", "CommonRewardsView"), "Popup", false, false);
        table.Add(rewards);
        loader.AddTemplate(rewards.AssetPath, """
            { "name": "CommonRewardsView", "root": { "name": "CommonRewardsView", "rect": { "stretch": true }, "components": [ { "type": "Canvas" }, { "type": "TestScreen" } ] } }
            """);
        UiScreen.Install(Runtime);
        UI = root.AddComponent(new UIComponent { UIGroups = new[] { new UIGroupSetting("Window", 20), new UIGroupSetting("Popup", 30) } });
        root.AddComponent(new AnimationComponent());
    }

    private static string ShopTemplatesPath(string group, string name) => global::Data.AssetUtility.GetUIFormAsset(group, name);

    /// <summary>The open screen of that form id, or null.</summary>
    public T? Screen<T>(EnumUIForm id) where T : class => UI == null ? null : UIExtension.GetUIForm(UI, id) as T;

    public void Open(EnumUIForm id, string from)
    {
        UIExtension.OpenUIForm(UI!, id, from);
        Host.RunFrames(2);
    }

    public void Dispose()
    {
        m_Log.Dispose();
        Host.Dispose();
    }
}
