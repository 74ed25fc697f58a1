/*
 * Ties the data managers to the names by which the scene list refers to them. Register supplies a
 * factory for each manager type, while SceneList gives the full type names with their enabled
 * flag. The two lists are written out separately and nothing here checks one against the other, so
 * a new manager has to be added to both.
 */
namespace Data;

/// <summary>The game's data managers: registered by name for the scene list, and that list in run order.</summary>
public static class GameDataManagers
{
    public static void Register()
    {
        DataTypeRegistry.Register(() => new DataHole());
        DataTypeRegistry.Register(() => new DataProduct());
        DataTypeRegistry.Register(() => new DataProductFilter());
        DataTypeRegistry.Register(() => new DataEntity());
        DataTypeRegistry.Register(() => new DataSound());
        DataTypeRegistry.Register(() => new DataUI());
        DataTypeRegistry.Register(() => new DataTool());
        DataTypeRegistry.Register(() => new DataGuide());
        DataTypeRegistry.Register(() => new DataPopup());
        // Registering only stores a way to create the manager; the lambda runs when a manager is
        // asked for.
        DataTypeRegistry.Register(() => new DataIsland());
        // SceneList is built once, and its array order is the run order, so moving a type moves
        // its turn. An entry's name is the namespace and class, such as "Data.DataHole".
        DataTypeRegistry.Register(() => new DataStarChest());
        DataTypeRegistry.Register(() => new DataRaffle());
        DataTypeRegistry.Register(() => new DataDailySign());
        DataTypeRegistry.Register(() => new DataDailyTask());
        DataTypeRegistry.Register(() => new DataDailyTaskConfig());
    }

    /// <summary>The scene's list: every manager, enabled, in the order they run.</summary>
    public static IReadOnlyList<DataItem> SceneList { get; } = new[]
    {
        typeof(DataHole), typeof(DataProduct), typeof(DataProductFilter), typeof(DataEntity), typeof(DataSound), typeof(DataUI),
        typeof(DataTool), typeof(DataGuide), typeof(DataPopup), typeof(DataIsland), typeof(DataStarChest), typeof(DataRaffle),
        typeof(DataDailySign), typeof(DataDailyTask), typeof(DataDailyTaskConfig),
    }.Select(t => new DataItem(true, t.FullName!)).ToArray();
}
