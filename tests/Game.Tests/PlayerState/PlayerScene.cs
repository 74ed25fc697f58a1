using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;
using Framework.Event;
using FrameworkRuntime;
using Game.Data;
using Game.Data.PlayerState;
using Game.Events;
using TestSupport;
using ToolPackage.Time;

namespace Game.Tests.PlayerState;

/// <summary>Neighbour services whose answers a test sets and whose calls it counts.</summary>
internal sealed class FakeNeighbours : IPlayerGameHooks, IGameClock, IPlayerAnalytics
{
    private readonly EngineRuntime m_Runtime;

    public FakeNeighbours(EngineRuntime runtime) => m_Runtime = runtime;

    public bool IsBonusLevel { get; set; }
    public bool IsInfiniteLife { get; set; }
    public bool IsDailyQuestUnlocked { get; set; }
    public int LevelsFailed { get; private set; }
    public int LevelsPassed { get; private set; }
    public int Syncs { get; private set; }
    public List<(int Count, string From)> Flows { get; } = new();

    public void OnLevelFailed() => LevelsFailed++;
    public void OnPassLevel() => LevelsPassed++;
    public long GetCurUtcTime() => TimeUtils.ConvertDateTimeToUTC(m_Runtime.WallClock.UtcNow);
    public void SyncTime() => Syncs++;
    public void OnAcquireCoins(int count) { }
    public void OnConsumeCoins(int count) { }
    public void TokenFlow(int count, string from, string token, string detailedFrom, int activityPeriod) => Flows.Add((count, from));
    public void ActivityTokenFlow(int count, string activityName, int score, int stage) => Flows.Add((count, activityName));
    public int VideoReviveStuckCount { get; set; }
    public int VideoReviveTimeOutCount { get; set; }
}

/// <summary>
/// One run of the program with the settings over the save file and the player state; a second scene over the same
/// platform is the program started again. Frames are one second long so recovery intervals pass quickly.
/// </summary>
internal sealed class PlayerScene : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private readonly LogCapture m_Log = new();

    public PlayerScene(FakePlatform platform, DateTime? utc = null, IPlayerRemoteConfig? config = null)
    {
        HelperRegistry.RegisterComponent<SaveDataHelper>();
        Host = HeadlessHost.CreateWithFakeClock(utc ?? Start);
        Host.FrameSeconds = 1.0;
        Runtime.Services.Set<IPlatform>(platform);
        Neighbours = new FakeNeighbours(Runtime);
        Runtime.Services.Set<IPlayerGameHooks>(Neighbours);
        Runtime.Services.Set<IGameClock>(Neighbours);
        Runtime.Services.Set<IPlayerAnalytics>(Neighbours);
        if (config != null) Runtime.Services.Set(config);
        var root = new GameObject(Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        Events = root.AddComponent<EventComponent>();
        Setting = root.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
        Player = new GameObject(Runtime, "UserGameData").AddComponent<UserGameDataComponent>();
        Events.Subscribe(CoinsChangedEventArgs.EventId, (_, e) => CoinEvents.Add(((CoinsChangedEventArgs)e).LastCount));
        Events.Subscribe(LifeChangedEventArgs.EventId, (_, _) => LifeEvents++);
        Events.Subscribe(BackToGameEventArgs.EventId, (_, _) => BackToGameEvents++);
        Events.Subscribe(DailyQuestGetGoalEventArgs.EventId, (_, e) => QuestGoals.Add(((DailyQuestGetGoalEventArgs)e).Count));
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public FakeClock Clock => Host.Clock!;
    public FakeNeighbours Neighbours { get; }
    public EventComponent Events { get; }
    public SettingComponent Setting { get; }
    public UserGameDataComponent Player { get; }
    public List<int> CoinEvents { get; } = new();
    public int LifeEvents { get; private set; }
    public int BackToGameEvents { get; private set; }
    public List<int> QuestGoals { get; } = new();

    public long Now => TimeUtils.ConvertDateTimeToUTC(Clock.UtcNow);

    /// <summary>Starts the player state as the preload does.</summary>
    public UserGameDataComponent Init()
    {
        Player.InitUserGameData();
        return Player;
    }

    public void Frames(int seconds) => Host.RunFrames(seconds);

    public bool Logged(LogLevel level, string fragment) => m_Log.Has(level, fragment);

    public void Dispose()
    {
        m_Log.Dispose();
        Host.Dispose();
    }

}
