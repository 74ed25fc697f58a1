using ToolPackage.Time;

namespace Game.Data.PlayerState;

/// <summary>
/// The game clock: whole UTC seconds, the server's once synchronised. The player state reads it for every moment it
/// stores; the server clock registers itself in the runtime's services as this interface.
/// </summary>
public interface IGameClock
{
    long GetCurUtcTime();
    void SyncTime();
}

/// <summary>The device clock of the runtime; stands in until a server clock is registered.</summary>
public sealed class DeviceGameClock : IGameClock
{
    private readonly EngineRuntime m_Runtime;

    public DeviceGameClock(EngineRuntime runtime) => m_Runtime = runtime;

    public long GetCurUtcTime() => TimeUtils.ConvertDateTimeToUTC(m_Runtime.WallClock.UtcNow);

    public void SyncTime() { }
}

/// <summary>Analytics calls of the currency rules.</summary>
public interface IPlayerAnalytics
{
    void OnAcquireCoins(int count);
    void OnConsumeCoins(int count);
    void TokenFlow(int count, string from, string token, string detailedFrom, int activityPeriod);

    /// <summary>Tokens of a live event (the star chest: name "star_box", score its progress, stage its number).</summary>
    void ActivityTokenFlow(int count, string activityName, int score, int stage);
}

/// <summary>Schedules the coming days' local notifications.</summary>
public interface INotificationScheduler
{
    void NotificationPush();
}

/// <summary>What the player state asks of gameplay, live events and the daily quest.</summary>
public interface IPlayerGameHooks
{
    /// <summary>The current attempt is a bonus level.</summary>
    bool IsBonusLevel { get; }

    /// <summary>The timed unlimited-lives tool runs.</summary>
    bool IsInfiniteLife { get; }

    void OnLevelFailed();
    void OnPassLevel();

    /// <summary>Advert revives of the current attempt after getting stuck, and after the time ran out.</summary>
    int VideoReviveStuckCount { get; }
    int VideoReviveTimeOutCount { get; }
}

/// <summary>Grants reward lists (reward id, count) with the reward service's rules.</summary>
public interface IRewardGranter
{
    void GetRewards(IReadOnlyList<Game.Gameplay.Vector2Int> rewards, string from, string detailedFrom, bool refreshImmediately, int activityPeriod);
}

/// <summary>Does nothing: no analytics, no notifications, no bonus level, no running tools, no live events, no rewards.</summary>
public sealed class NoPlayerServices : IPlayerAnalytics, INotificationScheduler, IPlayerGameHooks, IRewardGranter
{
    public static readonly NoPlayerServices Instance = new();

    public bool IsBonusLevel => false;
    public bool IsInfiniteLife => false;
    public void OnAcquireCoins(int count) { }
    public void OnConsumeCoins(int count) { }
    public void TokenFlow(int count, string from, string token, string detailedFrom, int activityPeriod) { }
    public void NotificationPush() { }
    public void OnLevelFailed() { }
    public void OnPassLevel() { }
    public int VideoReviveStuckCount => 0;
    public int VideoReviveTimeOutCount => 0;
    public void ActivityTokenFlow(int count, string activityName, int score, int stage) { }

    public void GetRewards(IReadOnlyList<Game.Gameplay.Vector2Int> rewards, string from, string detailedFrom, bool refreshImmediately, int activityPeriod)
        => Log.Error($"No reward service is registered; {rewards.Count} reward(s) from '{from}' are not granted.");
}
