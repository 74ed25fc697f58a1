/*
 * Provides the rig for player state tests: fake neighbour services, settable tables and a scene
 * that wires them to a headless engine. The PlayerScene constructor builds the host, registers the
 * services, adds the framework components and subscribes its event counters, but leaves the player
 * state unstarted until Init is called. FakeNeighbours reads its time from the host's fake clock,
 * so running frames advances the game clock as well. What must survive a restart lives in the
 * platform passed in by the test.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;
using Framework.Event;
using FrameworkRuntime;
using Game.Data;
using Game.Data.PlayerState;
using Game.Config;
using Game.Events;
using Game.Gameplay;
using Game.UI;
using TestSupport;
using ToolPackage.Time;

namespace Game.Tests.PlayerState;

/// <summary>Neighbour services whose answers a test sets and whose calls it counts.</summary>
internal sealed class FakeNeighbours : IPlayerGameHooks, IGameClock, IPlayerAnalytics, IRewardGranter
{
    private readonly EngineRuntime m_Runtime;

    public FakeNeighbours(EngineRuntime runtime) => m_Runtime = runtime;

    public bool IsBonusLevel { get; set; }
    public bool IsInfiniteLife { get; set; }
    public int LevelsFailed { get; private set; }
    public int LevelsPassed { get; private set; }
    public int Syncs { get; private set; }
    /// <summary>
    /// Token and activity flows share this list in call order, and only the count and the source or
    /// activity name are kept.
    /// </summary>
    public List<(int Count, string From)> Flows { get; } = new();

    public void OnLevelFailed() => LevelsFailed++;
    public void OnPassLevel() => LevelsPassed++;
    /// <summary>
    /// Goes through the same conversion as PlayerScene.Now, so a timestamp stored by the game can
    /// be compared with Now for equality.
    /// </summary>
    public long GetCurUtcTime() => TimeUtils.ConvertDateTimeToUTC(m_Runtime.WallClock.UtcNow);
    public void SyncTime() => Syncs++;
    /// <summary>
    /// The coin reports are dropped; a test follows coins through CoinEvents, which is filled from
    /// the event component.
    /// </summary>
    public void OnAcquireCoins(int count) { }
    public void OnConsumeCoins(int count) { }
    public void TokenFlow(int count, string from, string token, string detailedFrom, int activityPeriod) => Flows.Add((count, from));
    public void ActivityTokenFlow(int count, string activityName, int score, int stage) => Flows.Add((count, activityName));
    public int VideoReviveStuckCount { get; set; }
    public int VideoReviveTimeOutCount { get; set; }

    /// <summary>Every reward list granted, with where it came from.</summary>
    public List<(string From, Vector2Int[] Rewards)> Granted { get; } = new();

    /// <summary>
    /// Copies the list, so a later change by the caller cannot alter what was recorded.
    /// </summary>
    public void GetRewards(IReadOnlyList<Vector2Int> rewards, string from, string detailedFrom, bool refreshImmediately, int activityPeriod)
        => Granted.Add((from, rewards.ToArray()));
}

/// <summary>Table data a test sets: popup rules, a ten-star chest, and the quest, sign-in and wheel tables.</summary>
internal sealed class FakeTables : IPlayerStateTables
{
    public Dictionary<EnumPopup, PopupRule> Popups { get; } = new();
    /// <summary>
    /// A popup without an entry yields the default value, not an exception, which lets a test cover
    /// the case of a missing row.
    /// </summary>
    public PopupRule? GetPopupRule(EnumPopup type) => Popups.GetValueOrDefault(type);
    public int GetChestRequiredStarCount(int chestId) => 10;
    /// <summary>
    /// The chest id doubles as the reward's first number, so a test can tell which chest a reward
    /// came from. A new list per call keeps callers from changing shared data.
    /// </summary>
    public List<Vector2Int> GetStarChestReward(int chestId) => new() { new Vector2Int(chestId, 1) };
    public string? CurIslandName => null;
    public List<QuestTaskRow> Tasks { get; set; } = new();
    public List<QuestDayRow> Days { get; set; } = new();
    public List<List<Vector2Int>> SignRows { get; set; } = new();
    public RaffleRow? Raffle { get; set; }
    /// <summary>
    /// Implemented explicitly because the interface exposes read-only lists, while tests need
    /// settable ones under shorter names.
    /// </summary>
    IReadOnlyList<QuestTaskRow> IPlayerStateTables.DailyTaskTasks => Tasks;
    IReadOnlyList<QuestDayRow> IPlayerStateTables.DailyTaskConfigs => Days;
    IReadOnlyList<List<Vector2Int>> IPlayerStateTables.DailySignRows => SignRows;
}

/// <summary>
/// One run of the program with the settings over the save file and the player state; a second scene over the same
/// platform is the program started again. Frames are one second long so recovery intervals pass quickly.
/// </summary>
internal sealed class PlayerScene : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Field initialisers run before the constructor body, so messages logged while the scene is
    /// being built are captured too.
    /// </summary>
    private readonly LogCapture m_Log = new();

    /// <param name="config">The remote configuration's JSON in force (the built-in defaults when none).</param>
    public PlayerScene(FakePlatform platform, DateTime? utc = null, string? config = null, FakeTables? tables = null, TimeZoneInfo? zone = null)
    {
        // The setting component below is given its helper by type name only, so the type is
        // registered before that component is added.
        HelperRegistry.RegisterComponent<SaveDataHelper>();
        Host = HeadlessHost.CreateWithFakeClock(utc ?? Start);
        if (zone != null) Host.Clock!.LocalZone = zone;
        Host.FrameSeconds = 1.0;
        Runtime.Services.Set<IPlatform>(platform);
        // Needs the runtime, which exists only once the host does. One object serves all four
        // interfaces, so a test reads every recorded call in one place.
        Neighbours = new FakeNeighbours(Runtime);
        Runtime.Services.Set<IPlayerGameHooks>(Neighbours);
        Runtime.Services.Set<IGameClock>(Neighbours);
        Runtime.Services.Set<IPlayerAnalytics>(Neighbours);
        Runtime.Services.Set<IRewardGranter>(Neighbours);
        // The configuration is handed over as a delegate; a null result means the built-in
        // defaults apply.
        Runtime.Services.Set(new RemoteConfigCache(null, () => config, () => platform.ApplicationVersion));
        // Without tables no table service is registered here, so tests that depend on rows must
        // pass their own.
        if (tables != null) Runtime.Services.Set<IPlayerStateTables>(tables);
        var root = new GameObject(Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        Events = root.AddComponent<EventComponent>();
        Setting = root.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
        Player = new GameObject(Runtime, "UserGameData").AddComponent<UserGameDataComponent>();
        // Subscribed during construction, so events raised by Init are counted along with later
        // ones.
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

    /// <summary>
    /// Frames equal seconds only while FrameSeconds is 1; a test that raises it passes a number of
    /// frames here.
    /// </summary>
    public void Frames(int seconds) => Host.RunFrames(seconds);

    public bool Logged(LogLevel level, string fragment) => m_Log.Has(level, fragment);

    /// <summary>
    /// The platform is left alone because the test class owns it and may open another scene over
    /// it.
    /// </summary>
    public void Dispose()
    {
        m_Log.Dispose();
        Host.Dispose();
    }

}
