/*
 * Builds a headless game with just enough framework to run the behaviour tracker, and replaces its
 * surroundings with fakes. The scene's constructor registers the save helper, adds the framework
 * components over the given platform, runs a frame, and then hands the tracker a recording logger,
 * a clock and a game state. Tests move time, trigger tracking and read the logged events as JSON.
 * Disposing saves the settings, so a later scene over the same platform starts from them.
 */
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using FrameworkRuntime;
using Game.Analytics.Logger;
using Game.Analytics.Tracker;
using Game.Data;
using Game.Gameplay;
using Game.Startup;
using TestSupport;

namespace Game.Tests.Analytics;

/// <summary>A logger that keeps every event as its name and its JSON text.</summary>
internal sealed class RecordingLogger : VLLoggerSdkEditor
{
    public List<(string Name, string Json)> Events { get; } = new();

    /// <summary>
    /// Turns the parameters into text at once, so a caller that clears and refills its collection
    /// can't alter events already recorded.
    /// </summary>
    public override void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? parameters)
        => Events.Add((eventName, LoggerJsonWriter.ToJson(parameters)));

    /// <summary>
    /// Takes the newest event of that name and throws when none was logged.
    /// </summary>
    public System.Text.Json.JsonElement Last(string name)
        => System.Text.Json.JsonDocument.Parse(Events.Last(e => e.Name == name).Json).RootElement;

    public IEnumerable<string> Names => Events.Select(e => e.Name);
}

/// <summary>
/// Stands still until a test sets it; running frames does not move it.
/// </summary>
internal sealed class FakeAnalyticsClock : IAnalyticsClock
{
    public long ServerUtcSeconds { get; set; }
    /// <summary>
    /// Shares its value with the server time, so setting either moves both and the two can't
    /// differ.
    /// </summary>
    public long DeviceUtcSeconds { get => ServerUtcSeconds; set => ServerUtcSeconds = value; }
    public TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Utc;
    public double RealtimeSinceStartup { get; set; }
}

internal sealed class FakeAnalyticsState : IAnalyticsGameState
{
    public int LevelNumber { get; set; } = 3;
    public int Coins { get; set; } = 120;
    public int ToolCount(EnumTool tool) => 1;
    /// <summary>
    /// Lightning is the one tool with time left; the others report 0.
    /// </summary>
    public int ToolSecondsLeft(EnumTool tool) => tool == EnumTool.Lightning ? 61 : 0;
    public int GiftFeverStatus { get; set; }
    public string CurrentTheme => "Island_Name_1";
    public int LevelStartTimes => 1;
    public int LevelConsumedCoins => 0;
    public int LevelReviveTimes => 0;
    public int LevelToolTimes(EnumTool tool) => 0;
    public string LevelName => "Level_3";
    public int TrueWinStreak => 0;
    public int LevelDuration => 0;
    public int TimeRemain => 0;
    public float GoalProgress => 0;
    public float GameProgress => 0;
    public int LevelDifficulty => 0;
    public int StartReviveTimes => 0;
    public int CurrentLives => 5;
}

/// <summary>One run of the program with the settings file, the tracker and a recording logger; a second scene over the same platform is a restart.</summary>
internal sealed class AnalyticsScene : IDisposable
{
    /// <summary>
    /// As a field initialiser this runs before the constructor body, so errors raised while the
    /// scene is being built are captured too.
    /// </summary>
    private readonly LogCapture m_Log = new();

    public AnalyticsScene(FakePlatform platform, FakeAnalyticsClock? clock = null)
    {
        // The setting component below is given its helper by type name, so the type is registered
        // before that component is added.
        HelperRegistry.RegisterComponent<SaveDataHelper>();
        Host = HeadlessHost.CreateWithFakeClock();
        // Quarter-second frames: game time follows them (a longer frame is cut to the engine's maximum step).
        Host.FrameSeconds = 0.25;
        Runtime.Services.Set<IPlatform>(platform);
        var root = new GameObject(Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        root.AddComponent<EventComponent>();
        Setting = root.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
        root.AddComponent<GameCenter>();
        Host.RunFrames(1);
        VLLoggerSDK.Use(Logger);
        // A restart test can pass in the first scene's clock to carry time over; otherwise the
        // scene starts at a fixed moment, which keeps results independent of the real date.
        Clock = clock ?? new FakeAnalyticsClock { ServerUtcSeconds = 1_780_000_000 };
        // The tracker comes from a static property instead of being created here, so each new
        // scene has to put its own clock and state into it.
        Tracker = BehaviorTrackerUtil.Instance;
        Tracker.Clock = Clock;
        Tracker.State = State;
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public SettingComponent Setting { get; }
    public RecordingLogger Logger { get; } = new();
    public FakeAnalyticsClock Clock { get; }
    public FakeAnalyticsState State { get; } = new();
    public BehaviorTrackerUtil Tracker { get; }
    public IReadOnlyList<string> Errors => m_Log.Errors;

    /// <summary>
    /// Four frames of 0.25 seconds make one second of game time, so 3 seconds run 12 frames. The
    /// analytics clock is not moved with them.
    /// </summary>
    public void Seconds(int seconds) => Host.RunFrames(seconds * 4);

    public void Dispose()
    {
        // Saving comes first, while the host is still alive. The platform is left undisposed
        // because it belongs to the caller, who may start another scene over it.
        Setting.Save();
        m_Log.Dispose();
        Host.Dispose();
    }
}
