using Engine.Scene;
using ToolPackage.Time;

namespace Game.Data.PlayerState;

/// <summary>Life rules of the remote configuration.</summary>
public sealed record LifeSettings(int MaxLife, int RecoverInterval);

/// <summary>The remote-configuration values the player state reads.</summary>
public interface IPlayerRemoteConfig
{
    /// <summary>Null when the configuration carries no life section.</summary>
    LifeSettings? Life { get; }
    int InitCoin { get; }
    int StreakLimitLevel { get; }
    bool StreakForceClose { get; }
    int StarChestUnlockLevel { get; }

    /// <summary>Reviving by advert is offered at all.</summary>
    bool VideoRevive { get; }

    /// <summary>Advert revives per attempt when stuck, per attempt when time ran out, per level, per day; negative: no limit.</summary>
    int VideoReviveStuck { get; }
    int VideoReviveTimeOut { get; }
    int VideoReviveLimitLevel { get; }
    int VideoReviveLimitDay { get; }
}

/// <summary>The configuration a build ships with; used until a remote one is in force.</summary>
public sealed class BuiltInPlayerConfig : IPlayerRemoteConfig
{
    public static readonly LifeSettings DefaultLife = new(5, 600);

    public LifeSettings? Life { get; init; } = DefaultLife;
    public int InitCoin { get; init; } = 1000;
    public int StreakLimitLevel { get; init; } = 19;
    public bool StreakForceClose { get; init; }
    public int StarChestUnlockLevel { get; init; }
    public bool VideoRevive { get; init; } = true;
    public int VideoReviveStuck { get; init; } = 1;
    public int VideoReviveTimeOut { get; init; } = 1;
    public int VideoReviveLimitLevel { get; init; } = -1;
    public int VideoReviveLimitDay { get; init; } = -1;
}

/// <summary>The game clock: whole UTC seconds, the server's once synchronised.</summary>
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

    bool IsDailyQuestUnlocked { get; }
    void OnLevelFailed();
    void OnPassLevel();

    /// <summary>Advert revives of the current attempt after getting stuck, and after the time ran out.</summary>
    int VideoReviveStuckCount { get; }
    int VideoReviveTimeOutCount { get; }
}

/// <summary>Does nothing: no analytics, no notifications, no bonus level, no running tools, no live events.</summary>
public sealed class NoPlayerServices : IPlayerAnalytics, INotificationScheduler, IPlayerGameHooks
{
    public static readonly NoPlayerServices Instance = new();

    public bool IsBonusLevel => false;
    public bool IsInfiniteLife => false;
    public bool IsDailyQuestUnlocked => false;
    public void OnAcquireCoins(int count) { }
    public void OnConsumeCoins(int count) { }
    public void TokenFlow(int count, string from, string token, string detailedFrom, int activityPeriod) { }
    public void NotificationPush() { }
    public void OnLevelFailed() { }
    public void OnPassLevel() { }
    public int VideoReviveStuckCount => 0;
    public int VideoReviveTimeOutCount => 0;
    public void ActivityTokenFlow(int count, string activityName, int score, int stage) { }
}
