namespace Game.Analytics.Tracker;

/// <summary>The live player and level values the analytics reports read at each event.</summary>
public interface IAnalyticsGameState
{
    int LevelNumber { get; }
    int Coins { get; }
    int ToolCount(EnumTool tool);

    /// <summary>Seconds left of a running timed tool (Lightning, SandGlass); 0 when it is not running.</summary>
    int ToolSecondsLeft(EnumTool tool);

    /// <summary>-1 when the win-streak display is off for the player, else the win streak.</summary>
    int GiftFeverStatus { get; }

    string CurrentTheme { get; }

    int LevelStartTimes { get; }
    int LevelConsumedCoins { get; }
    int LevelReviveTimes { get; }
    int LevelToolTimes(EnumTool tool);
    string LevelName { get; }
    int TrueWinStreak { get; }
    int LevelDuration { get; }
    int TimeRemain { get; }
    float GoalProgress { get; }
    float GameProgress { get; }
    int LevelDifficulty { get; }
    int StartReviveTimes { get; }
    int CurrentLives { get; }
}

/// <summary>The clock of the analytics: server-synchronised UTC, the device's UTC and zone, and real time since start.</summary>
public interface IAnalyticsClock
{
    long ServerUtcSeconds { get; }
    long DeviceUtcSeconds { get; }
    TimeZoneInfo LocalZone { get; }
    double RealtimeSinceStartup { get; }
}

/// <summary>A live-event record as the analytics reports it.</summary>
public interface IAnalyticsActivity
{
    /// <summary>True for the empty stand-in activity, reported by name, score and stage only.</summary>
    bool IsEmpty { get; }
    string ActivityName { get; }
    int Score { get; }
    int Stage { get; }

    /// <summary>True for an event with one progress bar (its progress and stage are reported).</summary>
    bool IsSingleProgress { get; }
    int CollectedProgress { get; }
    int CurrentStageIndex { get; }
    int Period { get; }
    string DefinitionId { get; }
}
