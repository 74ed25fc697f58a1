/*
 * Exposes the statistics of the level being played as properties that pass each read and write on
 * to the settings. LevelStartForLog opens an attempt, LevelReviveForLog counts a revive within it,
 * and LevelClearForLog ends the series after a win. Some counters cover one attempt and others add
 * up over all attempts until the win, so where a counter is reset decides what it means.
 */
namespace Game.Data.PlayerState;

/// <summary>Per-attempt statistics of the current level that analytics reads; each reads and writes its key.</summary>
public sealed class LevelStatsStore
{
    private readonly PlayerContext context;

    public LevelStatsStore(PlayerContext context) => this.context = context;

    /// <summary>
    /// Looked up on each use and passed into every read and write, so the fields below are built
    /// from their keys alone.
    /// </summary>
    private SettingComponent S => context.Settings;

    // Every analytics event of a level reports these: they are read through their entries in the save file.
    private readonly SavedValue<int> m_LevelDuration = new(SavedKeys.LevelDuration);
    private readonly SavedValue<int> m_LevelDifficulty = new(SavedKeys.LevelDifficulty);
    private readonly SavedValue<int> m_LevelStartTimes = new(SavedKeys.LevelStartTimes);
    private readonly SavedValue<int> m_LevelReviveTimes = new(SavedKeys.LevelReviveTimes);
    /// <summary>
    /// Revives in the current attempt; LevelReviveTimes above adds up over the attempts until the
    /// level is cleared.
    /// </summary>
    private readonly SavedValue<int> m_StartReviveTimes = new(SavedKeys.StartReviveTimes);
    private readonly SavedValue<int> m_LevelMagnifierTimes = new(SavedKeys.LevelMagnifierTimes);
    private readonly SavedValue<int> m_LevelMagnetTimes = new(SavedKeys.LevelMagnetTimes);
    private readonly SavedValue<int> m_LevelCompassTimes = new(SavedKeys.LevelCompassTimes);
    private readonly SavedValue<int> m_LevelFreezeTimes = new(SavedKeys.LevelFreezeTimes);
    private readonly SavedValue<int> m_LevelLightningTimes = new(SavedKeys.LevelLightningTimes);
    private readonly SavedValue<int> m_LevelWatchTimes = new(SavedKeys.LevelWatchTimes);

    public string LevelName { get => SavedKeys.LevelName.Read(S); set => SavedKeys.LevelName.Write(S, value); }
    public int LevelDuration { get => m_LevelDuration.Read(S); set => m_LevelDuration.Write(S, value); }
    public int LevelDifficulty { get => m_LevelDifficulty.Read(S); set => m_LevelDifficulty.Write(S, value); }
    public int LevelStartTimes { get => m_LevelStartTimes.Read(S); set => m_LevelStartTimes.Write(S, value); }
    public int LevelReviveTimes { get => m_LevelReviveTimes.Read(S); set => m_LevelReviveTimes.Write(S, value); }
    public int StartReviveTimes { get => m_StartReviveTimes.Read(S); set => m_StartReviveTimes.Write(S, value); }
    public int LevelMagnifierTimes { get => m_LevelMagnifierTimes.Read(S); set => m_LevelMagnifierTimes.Write(S, value); }
    public int LevelMagnetTimes { get => m_LevelMagnetTimes.Read(S); set => m_LevelMagnetTimes.Write(S, value); }
    public int LevelCompassTimes { get => m_LevelCompassTimes.Read(S); set => m_LevelCompassTimes.Write(S, value); }
    public int LevelFreezeTimes { get => m_LevelFreezeTimes.Read(S); set => m_LevelFreezeTimes.Write(S, value); }
    public int LevelLightningTimes { get => m_LevelLightningTimes.Read(S); set => m_LevelLightningTimes.Write(S, value); }
    public int LevelWatchTimes { get => m_LevelWatchTimes.Read(S); set => m_LevelWatchTimes.Write(S, value); }

    /// <summary>
    /// Call once per attempt. The tool counters and StartReviveTimes restart, while
    /// LevelReviveTimes is left alone because it spans attempts.
    /// </summary>
    public void LevelStartForLog()
    {
        LevelStartTimes = LevelStartTimes + 1;
        LevelMagnifierTimes = 0;
        LevelMagnetTimes = 0;
        LevelCompassTimes = 0;
        LevelFreezeTimes = 0;
        LevelLightningTimes = 0;
        LevelWatchTimes = 0;
        StartReviveTimes = 0;
    }

    /// <summary>
    /// Raises both revive counters. Two revives in the first attempt and one in the second leave
    /// StartReviveTimes at 1 and LevelReviveTimes at 3.
    /// </summary>
    public void LevelReviveForLog()
    {
        StartReviveTimes = StartReviveTimes + 1;
        LevelReviveTimes = LevelReviveTimes + 1;
    }

    /// <summary>A won level clears its attempts, spent coins and revives.</summary>
    public void LevelClearForLog()
    {
        // Back to 0, so the next LevelStartForLog makes it 1. The tool counters keep their last
        // values until that call.
        LevelStartTimes = 0;
        // Written through its key directly, as this class has no property for the spent coins.
        SavedKeys.LevelConsumedCoins.Write(S, 0);
        LevelReviveTimes = 0;
    }
}
