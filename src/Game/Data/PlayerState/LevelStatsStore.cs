namespace Game.Data.PlayerState;

/// <summary>Per-attempt statistics of the current level that analytics reads; each reads and writes its key.</summary>
public sealed class LevelStatsStore
{
    private readonly PlayerContext context;

    public LevelStatsStore(PlayerContext context) => this.context = context;

    private SettingComponent S => context.Settings;

    public string LevelName { get => SavedKeys.LevelName.Read(S); set => SavedKeys.LevelName.Write(S, value); }
    public int LevelDuration { get => SavedKeys.LevelDuration.Read(S); set => SavedKeys.LevelDuration.Write(S, value); }
    public int LevelDifficulty { get => SavedKeys.LevelDifficulty.Read(S); set => SavedKeys.LevelDifficulty.Write(S, value); }
    public int LevelStartTimes { get => SavedKeys.LevelStartTimes.Read(S); set => SavedKeys.LevelStartTimes.Write(S, value); }
    public int LevelReviveTimes { get => SavedKeys.LevelReviveTimes.Read(S); set => SavedKeys.LevelReviveTimes.Write(S, value); }
    public int StartReviveTimes { get => SavedKeys.StartReviveTimes.Read(S); set => SavedKeys.StartReviveTimes.Write(S, value); }
    public int LevelMagnifierTimes { get => SavedKeys.LevelMagnifierTimes.Read(S); set => SavedKeys.LevelMagnifierTimes.Write(S, value); }
    public int LevelMagnetTimes { get => SavedKeys.LevelMagnetTimes.Read(S); set => SavedKeys.LevelMagnetTimes.Write(S, value); }
    public int LevelCompassTimes { get => SavedKeys.LevelCompassTimes.Read(S); set => SavedKeys.LevelCompassTimes.Write(S, value); }
    public int LevelFreezeTimes { get => SavedKeys.LevelFreezeTimes.Read(S); set => SavedKeys.LevelFreezeTimes.Write(S, value); }
    public int LevelLightningTimes { get => SavedKeys.LevelLightningTimes.Read(S); set => SavedKeys.LevelLightningTimes.Write(S, value); }
    public int LevelWatchTimes { get => SavedKeys.LevelWatchTimes.Read(S); set => SavedKeys.LevelWatchTimes.Write(S, value); }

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

    public void LevelReviveForLog()
    {
        StartReviveTimes = StartReviveTimes + 1;
        LevelReviveTimes = LevelReviveTimes + 1;
    }

    /// <summary>A won level clears its attempts, spent coins and revives.</summary>
    public void LevelClearForLog()
    {
        LevelStartTimes = 0;
        SavedKeys.LevelConsumedCoins.Write(S, 0);
        LevelReviveTimes = 0;
    }
}
