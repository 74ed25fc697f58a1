using Framework;

namespace Game.Data.PlayerState;

/// <summary>Pacing of one automatic popup.</summary>
public sealed record PopupRule(int LevelLimit, int LevelInterval, int TimeInterval, int PopupLimit, bool Switch);

/// <summary>One kind of daily task and its description key.</summary>
public sealed record QuestTaskRow(int Id, string Tip);

/// <summary>One quest day: task kinds, the count each needs, each task's reward (position i belongs together), the day's box.</summary>
public sealed record QuestDayRow(int Id, List<int> TaskIds, List<int> TaskParams, List<Vector2Int> TaskRewards, List<Vector2Int> FinalRewards);

/// <summary>The lucky wheel: opening level, spins per period, period length in hours, the slots (reward id, count, weight).</summary>
public sealed record RaffleRow(int Level, int SpinCount, int DurationHours, List<Vector3Int> Rewards);

/// <summary>The table data the player state reads.</summary>
public interface IPlayerStateTables
{
    /// <summary>Null when the popup has no row.</summary>
    PopupRule? GetPopupRule(EnumPopup type);

    int GetChestRequiredStarCount(int chestId);
    List<Vector2Int> GetStarChestReward(int chestId);
    string? CurIslandName { get; }

    IReadOnlyList<QuestTaskRow> DailyTaskTasks { get; }
    IReadOnlyList<QuestDayRow> DailyTaskConfigs { get; }

    /// <summary>The sign-in slots of a round in order, each a reward list.</summary>
    IReadOnlyList<List<Vector2Int>> DailySignRows { get; }

    /// <summary>Null when the wheel has no row.</summary>
    RaffleRow? Raffle { get; }
}

/// <summary>Reads the loaded data tables and managers of the framework.</summary>
public sealed class FrameworkPlayerStateTables : IPlayerStateTables
{
    public static readonly FrameworkPlayerStateTables Instance = new();

    public PopupRule? GetPopupRule(EnumPopup type)
    {
        var row = GameCenter.Find<DataTableComponent>()?.GetDataTable<global::Data.DRPopup>()?.GetDataRow((int)type);
        return row == null ? null : new PopupRule(row.LevelLimit, row.LevelInterval, row.TimeInterval, row.PopupLimit, row.Switch);
    }

    public int GetChestRequiredStarCount(int chestId) => Manager<global::Data.DataStarChest>()?.GetChestRequiredStarCount(chestId) ?? 0;

    public List<Vector2Int> GetStarChestReward(int chestId)
        => Manager<global::Data.DataStarChest>()?.GetStarChestReward(chestId) ?? new List<Vector2Int>();

    public string? CurIslandName => Manager<global::Data.DataIsland>()?.GetCurrentIsland()?.Name;

    public IReadOnlyList<QuestTaskRow> DailyTaskTasks
        => Manager<global::Data.DataDailyTask>()?.GetDailyTaskTasks().Select(r => new QuestTaskRow(r.Id, r.Tip)).ToList() ?? new List<QuestTaskRow>();

    public IReadOnlyList<QuestDayRow> DailyTaskConfigs
        => Manager<global::Data.DataDailyTaskConfig>()?.GetDailyTaskConfigs()
            .Select(r => new QuestDayRow(r.Id, RowCells.IntList(r.TaskIds), RowCells.IntList(r.TaskParams), RowCells.RewardList(r.TaskRewards), RowCells.RewardList(r.FinalRewards)))
            .ToList() ?? new List<QuestDayRow>();

    public IReadOnlyList<List<Vector2Int>> DailySignRows
        => Manager<global::Data.DataDailySign>()?.GetDailySignReward().Select(r => RowCells.RewardList(r.Rewards)).ToList() ?? new List<List<Vector2Int>>();

    public RaffleRow? Raffle => Manager<global::Data.DataRaffle>()?.Row;

    private static T? Manager<T>() where T : Framework.Data.Data
    {
        var data = GameCenter.FilledOrFind(GameCenter.Data);
        if (data == null) return null;
        try
        {
            return data.GetData<T>();
        }
        catch (FrameworkException)
        {
            return null;
        }
    }
}
