using ToolPackage.Time;

namespace Game.Analytics.Tracker;

/// <summary>The analytics values read from the live player state; zeros while it is not there.</summary>
public sealed class PlayerAnalyticsState : IAnalyticsGameState
{
    private Data.PlayerState.UserGameDataComponent? m_Player;
    private string? m_LevelName;
    private int m_LevelNameOf;

    // Looked up once and kept while it lives: an event reads some thirty values.
    private Data.PlayerState.UserGameDataComponent? Player
    {
        get
        {
            if (m_Player != null && m_Player.IsAlive()) return m_Player;
            return m_Player = GameCenter.UserGameData;
        }
    }

    public int LevelNumber => Player?.Level ?? 0;
    public int Coins => Player?.Wallet.Coins ?? 0;
    public int ToolCount(EnumTool tool) => Player?.Tools.GetToolCount(tool) ?? 0;
    public int ToolSecondsLeft(EnumTool tool) => 0;
    public int GiftFeverStatus => Player is { } p ? (p.CanShowStreak ? p.WinStreak : -1) : -1;
    public string CurrentTheme => Player?.Profile.CurIslandName ?? string.Empty;
    public int LevelStartTimes => Player?.Stats.LevelStartTimes ?? 0;
    public int LevelConsumedCoins => Player?.Wallet.LevelConsumedCoins ?? 0;
    public int LevelReviveTimes => Player?.Stats.LevelReviveTimes ?? 0;

    public int LevelToolTimes(EnumTool tool) => Player is not { } p ? 0 : tool switch
    {
        EnumTool.Scope => p.Stats.LevelMagnifierTimes,
        EnumTool.Magnet => p.Stats.LevelMagnetTimes,
        EnumTool.Compass => p.Stats.LevelCompassTimes,
        EnumTool.Frozen => p.Stats.LevelFreezeTimes,
        EnumTool.Lightning => p.Stats.LevelLightningTimes,
        EnumTool.SandGlass => p.Stats.LevelWatchTimes,
        _ => 0,
    };

    public string LevelName
    {
        get
        {
            if (Player is not { } p) return string.Empty;
            // Every play event names the level: the text is made again only when the level changed.
            var level = p.Level;
            if (m_LevelName == null || level != m_LevelNameOf)
            {
                m_LevelName = "Level_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
                m_LevelNameOf = level;
            }
            return m_LevelName;
        }
    }
    public int TrueWinStreak => Player?.TrueWinStreak ?? 0;
    public int LevelDuration => Player?.Stats.LevelDuration ?? 0;
    public int TimeRemain => 0;
    public float GoalProgress => 0;
    public float GameProgress => 0;
    public int LevelDifficulty => Player?.Stats.LevelDifficulty ?? 0;
    public int StartReviveTimes => Player?.Stats.StartReviveTimes ?? 0;
    public int CurrentLives => Player?.Lives.Life ?? 0;
}

/// <summary>The engine's wall clock for device time and zone; the synchronised server time where one is kept.</summary>
public sealed class EngineAnalyticsClock : IAnalyticsClock
{
    private readonly EngineRuntime m_Runtime;

    public EngineAnalyticsClock(EngineRuntime runtime) => m_Runtime = runtime;

    public long ServerUtcSeconds => TimeUtils.GetCurrentUTSeconds();
    public long DeviceUtcSeconds => (long)(m_Runtime.WallClock.UtcNow - DateTime.UnixEpoch).TotalSeconds;
    public TimeZoneInfo LocalZone => m_Runtime.WallClock.LocalZone;
    public double RealtimeSinceStartup => m_Runtime.Time.RealtimeSinceStartup;
}
