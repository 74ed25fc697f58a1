using Framework;

namespace Game.UI.Home;

/// <summary>The popup table's priorities, as the home queue orders its kinds.</summary>
public static class PopupPriorities
{
    /// <summary>The kind's priority (smaller first); a kind without a row goes last.</summary>
    public static int Of(Engine.Scene.EngineRuntime runtime, EnumPopup kind)
        => GameCenter.DataTable?.GetDataTable<DRPopup>()?.GetDataRow((int)kind)?.Priority ?? int.MaxValue;
}

/// <summary>The island table as the home screens read it.</summary>
public static class IslandTable
{
    /// <summary>The island data, or null when it is not loaded (the screens then show no islands).</summary>
    public static DataIsland? Data()
    {
        var data = GameCenter.Data;
        if (data == null) return null;
        try
        {
            return data.GetData<DataIsland>();
        }
        catch (FrameworkException)
        {
            return null;
        }
    }

    /// <summary>The island the player's level has reached.</summary>
    public static DRIsland? Current()
    {
        var level = GameCenter.UserGameData?.Level ?? 1;
        return Data()?.GetCurrentIsland(level);
    }
}
