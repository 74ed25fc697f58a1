using Framework;
using FrameworkRuntime;
using Game.Gameplay;
using Game.UI;

namespace Game.Data.PlayerState;

/// <summary>Pacing of one automatic popup.</summary>
public sealed record PopupRule(int LevelLimit, int LevelInterval, int TimeInterval, int PopupLimit, bool Switch);

/// <summary>The table data the player state reads.</summary>
public interface IPlayerStateTables
{
    /// <summary>Null when the popup has no row.</summary>
    PopupRule? GetPopupRule(EnumPopup type);

    int GetChestRequiredStarCount(int chestId);
    List<Vector2Int> GetStarChestReward(int chestId);
    string? CurIslandName { get; }
}

/// <summary>Reads the loaded data tables and managers of the framework.</summary>
public sealed class FrameworkPlayerStateTables : IPlayerStateTables
{
    public static readonly FrameworkPlayerStateTables Instance = new();

    public PopupRule? GetPopupRule(EnumPopup type)
    {
        var row = GameEntry.GetComponent<DataTableComponent>()?.GetDataTable<global::Data.DRPopup>()?.GetDataRow((int)type);
        return row == null ? null : new PopupRule(row.LevelLimit, row.LevelInterval, row.TimeInterval, row.PopupLimit, row.Switch);
    }

    public int GetChestRequiredStarCount(int chestId) => Manager<global::Data.DataStarChest>()?.GetChestRequiredStarCount(chestId) ?? 0;

    public List<Vector2Int> GetStarChestReward(int chestId)
        => Manager<global::Data.DataStarChest>()?.GetStarChestReward(chestId) ?? new List<Vector2Int>();

    public string? CurIslandName => Manager<global::Data.DataIsland>()?.GetCurrentIsland()?.Name;

    private static T? Manager<T>() where T : Framework.Data.Data
    {
        var data = GameEntry.GetComponent<DataComponent>();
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
