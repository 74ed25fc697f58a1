namespace Game.Gameplay.Flow;

/// <summary>The common base of the records an attempt hands to its screens.</summary>
public abstract class BaseBattleInfo
{
}

/// <summary>The start request of an attempt: its pre-level boosters, whether it enters behind the curtain, its kind.</summary>
public sealed class GameChallengeInfo : BaseBattleInfo
{
    public List<EnumTool> boosters = new();
    public bool withLoading = true;
    public bool isBonus;
}

/// <summary>The end record of an attempt, the failed-level screen's payload; it outlives attempts.</summary>
public sealed class GameOverPassBackInfo : BaseBattleInfo
{
    public TypeOfFail failType = TypeOfFail.ExitLevel;
}
