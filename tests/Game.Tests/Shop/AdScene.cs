using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;
using FrameworkRuntime;
using Game.Ads;
using Game.Data;
using Game.Data.PlayerState;
using Game.Events;
using Game.Startup;
using TestSupport;

namespace Game.Tests.Shop;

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

internal sealed class FakeAdConfig : IAdConfigSource
{
    public AdRules? Rules { get; set; } = new(6, 60, 60);
}

internal sealed class FakeNoAds : INoAdsOwnership
{
    public bool IsNoAdVip { get; set; }
}

/// <summary>
/// One run of the game's framework with the player state, the settings over the save file and the desktop advert
/// network; a second scene over the same platform is the program started again. Frames last a tenth of a second.
/// </summary>
internal sealed class AdScene : IDisposable
{
    private readonly LogCapture m_Log = new();

    public AdScene(FakePlatform platform)
    {
        HelperRegistry.RegisterComponent<SaveDataHelper>();
        Host = HeadlessHost.CreateWithFakeClock();
        Host.FrameSeconds = 0.1;
        Runtime.Services.Set<IPlatform>(platform);
        Runtime.Services.Set<IAdReporting>(Reports);
        Runtime.Services.Set<IAdConfigSource>(Config);
        Runtime.Services.Set<INoAdsOwnership>(NoAds);
        var root = new GameObject(Runtime, "Framework");
        Base = root.AddComponent<BaseComponent>();
        Events = root.AddComponent<EventComponent>();
        Setting = root.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
        Player = new GameObject(Runtime, "UserGameData").AddComponent<UserGameDataComponent>();
        root.AddComponent<GameCenter>();
        Events.Subscribe(DailyQuestGetGoalEventArgs.EventId, (_, e) => QuestGoals.Add(((DailyQuestGetGoalEventArgs)e).TaskType));
        Host.RunFrames(1);
        Player.InitUserGameData();
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public FakeClock Clock => Host.Clock!;
    public BaseComponent Base { get; }
    public EventComponent Events { get; }
    public SettingComponent Setting { get; }
    public UserGameDataComponent Player { get; }
    public RecordingAdReporting Reports { get; } = new();
    public FakeAdConfig Config { get; } = new();
    public FakeNoAds NoAds { get; } = new();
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

    public void Dispose()
    {
        m_Log.Dispose();
        Host.Dispose();
    }
}
