namespace Game.Gameplay.Holes;

/// <summary>
/// The hole's experience and levels within one show. The logical level (from 1, at most the row count) sets
/// the experience thresholds; the physical level adds the scope's extra levels and sets size, camera and speed.
/// </summary>
public sealed class HoleGrowth
{
    /// <summary>Extra levels never take the physical size beyond this level.</summary>
    public const int MaxPhysicLevel = 10;

    private readonly HoleLevelTable table;

    public HoleGrowth(HoleLevelTable table)
    {
        this.table = table;
        Reset();
    }

    public int Level { get; private set; }
    public int ExtraLevel { get; private set; }
    public float Exp { get; private set; }
    public float CurrentLevelStartExp { get; private set; }

    public IHoleLevel LogicLevelData => table.GetHoleLevelData(Level);
    public IHoleLevel PhysicLevelData => table.GetHoleLevelData(Math.Clamp(Level + ExtraLevel, 1, MaxPhysicLevel));

    /// <summary>Raised once per level gained, with the new level.</summary>
    public event Action<int>? LevelUp;

    /// <summary>The state of a new show: level 1, no experience, no extra levels.</summary>
    public void Reset()
    {
        Exp = 0;
        CurrentLevelStartExp = 0;
        Level = 1;
        ExtraLevel = 0;
    }

    /// <summary>Adds experience and rises as many levels as it covers; returns the number of levels gained.</summary>
    public int AddExp(float score)
    {
        Exp += score;
        var gained = 0;
        while (Level < table.Count && Exp >= CurrentLevelStartExp + LogicLevelData.Score)
        {
            CurrentLevelStartExp += LogicLevelData.Score;
            Level++;
            gained++;
            LevelUp?.Invoke(Level);
        }
        return gained;
    }

    /// <summary>The scope tool's extra levels (0 ends it); experience and the logical level stay.</summary>
    public void SetTempSize(int levelOffset) => ExtraLevel = levelOffset;

    /// <summary>Sets the level directly (editor preview, developer console), within the table.</summary>
    public void SetLevel(int level) => Level = Math.Clamp(level, 1, table.Count);

    /// <summary>
    /// Fill of the experience ring for a shown experience value: the share of the current level's threshold,
    /// with a full ring written as empty (the level has just been passed).
    /// </summary>
    public float ExpProgress(float shownExp)
    {
        var score = LogicLevelData.Score;
        if (score <= 0) return 0f;
        var progress = (shownExp - CurrentLevelStartExp) / score;
        return IsApproximatelyOne(progress) ? 0f : progress;
    }

    private static bool IsApproximatelyOne(float value)
        => Math.Abs(value - 1f) < Math.Max(1e-6f * Math.Max(Math.Abs(value), 1f), float.Epsilon * 8f);
}
