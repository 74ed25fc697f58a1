namespace Game.Data.PlayerState;

/// <summary>One daily-quest task as it is saved: public fields with these exact names.</summary>
public sealed class QuestModel
{
    /// <summary>The task kind, a <see cref="Data.DailyQuestType"/> value.</summary>
    public int id;

    /// <summary>The localization key of the task's description.</summary>
    public string? showTip;

    public int needCount;

    /// <summary>Progress so far; never above <see cref="needCount"/>.</summary>
    public int hasCount;

    public bool hasClaimed;

    /// <summary>X is the reward id, Y the count.</summary>
    public Vector2Int reward;
}
