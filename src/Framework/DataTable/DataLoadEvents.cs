using Framework;
using Framework.DataTable;
using Framework.Event;

namespace FrameworkRuntime;

// The data-table, config and localization modules share one reader; each re-fires its results under its own
// event names, with the asset name under its own field name.

public sealed partial class LoadDataTableSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LoadDataTableSuccessEventArgs>();

    public static LoadDataTableSuccessEventArgs Create(ReadDataSuccessEventArgs e) => Create(e.DataAssetName, e.Duration, e.UserData);

    private static partial LoadDataTableSuccessEventArgs Create(string dataTableAssetName, float duration, object? userData);
}

public sealed partial class LoadDataTableFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LoadDataTableFailureEventArgs>();

    public static LoadDataTableFailureEventArgs Create(ReadDataFailureEventArgs e) => Create(e.DataAssetName, e.ErrorMessage, e.UserData);

    private static partial LoadDataTableFailureEventArgs Create(string dataTableAssetName, string errorMessage, object? userData);
}

public sealed partial class LoadDataTableUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LoadDataTableUpdateEventArgs>();

    public static LoadDataTableUpdateEventArgs Create(ReadDataUpdateEventArgs e) => Create(e.DataAssetName, e.Progress, e.UserData);

    private static partial LoadDataTableUpdateEventArgs Create(string dataTableAssetName, float progress, object? userData);
}

public sealed partial class LoadDataTableDependencyAssetEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LoadDataTableDependencyAssetEventArgs>();

    public static LoadDataTableDependencyAssetEventArgs Create(ReadDataDependencyAssetEventArgs e) => Create(e.DataAssetName, e.DependencyAssetName, e.LoadedCount, e.TotalCount, e.UserData);

    private static partial LoadDataTableDependencyAssetEventArgs Create(string dataTableAssetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData);
}

public sealed partial class LoadConfigSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LoadConfigSuccessEventArgs>();

    public static LoadConfigSuccessEventArgs Create(ReadDataSuccessEventArgs e) => Create(e.DataAssetName, e.Duration, e.UserData);

    private static partial LoadConfigSuccessEventArgs Create(string configAssetName, float duration, object? userData);
}

public sealed partial class LoadConfigFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LoadConfigFailureEventArgs>();

    public static LoadConfigFailureEventArgs Create(ReadDataFailureEventArgs e) => Create(e.DataAssetName, e.ErrorMessage, e.UserData);

    private static partial LoadConfigFailureEventArgs Create(string configAssetName, string errorMessage, object? userData);
}

public sealed partial class LoadConfigUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LoadConfigUpdateEventArgs>();

    public static LoadConfigUpdateEventArgs Create(ReadDataUpdateEventArgs e) => Create(e.DataAssetName, e.Progress, e.UserData);

    private static partial LoadConfigUpdateEventArgs Create(string configAssetName, float progress, object? userData);
}

public sealed partial class LoadConfigDependencyAssetEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LoadConfigDependencyAssetEventArgs>();

    public static LoadConfigDependencyAssetEventArgs Create(ReadDataDependencyAssetEventArgs e) => Create(e.DataAssetName, e.DependencyAssetName, e.LoadedCount, e.TotalCount, e.UserData);

    private static partial LoadConfigDependencyAssetEventArgs Create(string configAssetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData);
}

public sealed partial class LoadDictionarySuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LoadDictionarySuccessEventArgs>();

    public static LoadDictionarySuccessEventArgs Create(ReadDataSuccessEventArgs e) => Create(e.DataAssetName, e.Duration, e.UserData);

    private static partial LoadDictionarySuccessEventArgs Create(string dictionaryAssetName, float duration, object? userData);
}

public sealed partial class LoadDictionaryFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LoadDictionaryFailureEventArgs>();

    public static LoadDictionaryFailureEventArgs Create(ReadDataFailureEventArgs e) => Create(e.DataAssetName, e.ErrorMessage, e.UserData);

    private static partial LoadDictionaryFailureEventArgs Create(string dictionaryAssetName, string errorMessage, object? userData);
}

public sealed partial class LoadDictionaryUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LoadDictionaryUpdateEventArgs>();

    public static LoadDictionaryUpdateEventArgs Create(ReadDataUpdateEventArgs e) => Create(e.DataAssetName, e.Progress, e.UserData);

    private static partial LoadDictionaryUpdateEventArgs Create(string dictionaryAssetName, float progress, object? userData);
}

public sealed partial class LoadDictionaryDependencyAssetEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LoadDictionaryDependencyAssetEventArgs>();

    public static LoadDictionaryDependencyAssetEventArgs Create(ReadDataDependencyAssetEventArgs e) => Create(e.DataAssetName, e.DependencyAssetName, e.LoadedCount, e.TotalCount, e.UserData);

    private static partial LoadDictionaryDependencyAssetEventArgs Create(string dictionaryAssetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData);
}
