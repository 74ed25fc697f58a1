using Framework.Resource;
using ToolPackage.Events;

namespace Data;

/// <summary>
/// A data manager: requests its tables when preloading, becomes ready once every requested asset was read, and
/// builds its lookups when loading. A table that cannot be read is logged and kept as <see cref="PreloadError"/>,
/// so start-up can stop with a message naming it instead of waiting.
/// </summary>
public abstract class DataBase : Framework.Data.Data
{
    protected readonly Dictionary<string, bool> loadedFlag = new(StringComparer.Ordinal);
    private readonly List<string> m_Errors = new();
    private EventSubscriber? eventSubscriber;

    /// <summary>True when every requested asset has been read (also when nothing was requested).</summary>
    public bool IsPreloadReady
    {
        get
        {
            foreach (var loaded in loadedFlag.Values)
                if (!loaded) return false;
            return true;
        }
    }

    /// <summary>The first table or config that could not be read since the last unload, or null.</summary>
    public string? PreloadError => m_Errors.Count > 0 ? m_Errors[0] : null;

    public IReadOnlyList<string> PreloadErrors => m_Errors;

    protected static DataTableComponent DataTable =>
        GameCenter.Find<DataTableComponent>() ?? throw new InvalidOperationException("Data table component is invalid.");

    private static EventComponent Events =>
        GameCenter.Find<EventComponent>() ?? throw new InvalidOperationException("Event component is invalid.");

    public sealed override void Init() => OnInit();

    public sealed override void Preload()
    {
        LoggedOnFailure(SubscribeLoadEvents, "subscribe");
        OnPreload();
    }

    public sealed override void Load()
    {
        LoggedOnFailure(UnsubscribeLoadEvents, "unsubscribe");
        OnLoad();
    }

    // A failure to (un)subscribe is logged with the manager's name and still stops the step.
    private void LoggedOnFailure(Action step, string verb)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error("Can not {0} the load events of {1}: {2}", verb, Name, e);
            throw;
        }
    }

    public sealed override void Unload()
    {
        if (eventSubscriber != null)
        {
            eventSubscriber.UnSubscribeAll();
            Framework.ReferencePool.Release(eventSubscriber);
            eventSubscriber = null;
        }
        OnUnload();
    }

    public sealed override void Shutdown() => OnShutdown();

    protected virtual void OnInit() { }
    protected virtual void OnPreload() { }
    protected virtual void OnLoad() { }

    protected virtual void OnUnload()
    {
        loadedFlag.Clear();
        m_Errors.Clear();
    }

    protected virtual void OnShutdown() { }

    /// <summary>Requests one table of the player's test group (group 0 when the group's folder lacks it).</summary>
    protected void LoadDataTable(string dataTableName)
    {
        var component = DataTable;
        var group = component.Runtime.Services.TryGet<IUserGroupSource>()?.UserGroup ?? 0;
        var assetName = AssetUtility.GetDataTableAsset(dataTableName, group, component.ResolvedAssetSource);
        loadedFlag[assetName] = false;
        // Table names are the managers' own constants and the content builder refuses a table without a row kind,
        // so a name that selects none is a programming error: the manager simply never becomes ready.
        component.LoadDataTable(dataTableName, assetName, this);
    }

    protected void LoadConfig(string configName)
    {
        var config = GameCenter.Find<ConfigComponent>() ?? throw new InvalidOperationException("Config component is invalid.");
        var assetName = AssetUtility.GetConfigAsset(configName, false);
        loadedFlag[assetName] = false;
        config.ReadData(assetName, this);
    }

    protected void Subscribe(int id, EventHandler<GameEventArgs> handler)
    {
        eventSubscriber ??= EventSubscriber.Create(this);
        eventSubscriber.Subscribe(id, handler);
    }

    protected void UnSubscribe(int id, EventHandler<GameEventArgs> handler) => eventSubscriber?.UnSubscribe(id, handler);

    /// <summary>
    /// The joined record of row <paramref name="id"/> of <paramref name="table"/>, made on first use and shared by
    /// every row that names it after; a missing row stops the load with "Can not find {tableName} id :{id}".
    /// </summary>
    protected static TJoined Join<TRow, TJoined>(Dictionary<int, TJoined> joined, Framework.DataTable.IDataTable<TRow> table, string tableName,
        int id, Func<TRow, TJoined> wrap) where TRow : DataRowBase
    {
        if (joined.TryGetValue(id, out var record)) return record;
        var row = table.GetDataRow(id)
            ?? throw new InvalidOperationException("Can not find " + tableName + " id :" + id.ToString(CultureInfo.InvariantCulture));
        joined.Add(row.Id, record = wrap(row));
        return record;
    }

    /// <summary>The table of a row kind; one that is missing or was not read fails the load step naming the table.</summary>
    protected Framework.DataTable.IDataTable<T> RequireTable<T>(string dataTableName) where T : DataRowBase
    {
        var table = DataTable.GetDataTable<T>();
        var suffix = "/" + dataTableName + ".bytes";
        var unread = loadedFlag.Any(f => !f.Value && f.Key.EndsWith(suffix, StringComparison.Ordinal));
        return table == null || unread ? throw new InvalidOperationException("Can not get data table " + dataTableName) : table;
    }

    private (int Id, EventHandler<GameEventArgs> Handler)[] LoadHandlers() =>
    [
        (LoadConfigSuccessEventArgs.EventId, OnLoadConfigSuccess),
        (LoadConfigFailureEventArgs.EventId, OnLoadConfigFailure),
        (LoadDataTableSuccessEventArgs.EventId, OnLoadDataTableSuccess),
        (LoadDataTableFailureEventArgs.EventId, OnLoadDataTableFailure),
        (LoadDictionarySuccessEventArgs.EventId, OnLoadDictionarySuccess),
        (LoadDictionaryFailureEventArgs.EventId, OnLoadDictionaryFailure),
    ];

    private void SubscribeLoadEvents()
    {
        var events = Events;
        foreach (var (id, handler) in LoadHandlers())
            if (!events.Check(id, handler)) events.Subscribe(id, handler);
    }

    private void UnsubscribeLoadEvents()
    {
        var events = Events;
        foreach (var (id, handler) in LoadHandlers()) events.Unsubscribe(id, handler);
    }

    private void Fail(string message)
    {
        Log.Error(message);
        m_Errors.Add(message);
    }

    private void OnLoadConfigSuccess(object? sender, GameEventArgs e)
    {
        if (e is LoadConfigSuccessEventArgs ne && ne.UserData == this) loadedFlag[ne.ConfigAssetName] = true;
    }

    private void OnLoadConfigFailure(object? sender, GameEventArgs e)
    {
        if (e is LoadConfigFailureEventArgs ne && ne.UserData == this)
            Fail(Framework.Utility.Text.Format("Can not load config '{0}' from '{1}' with error message '{2}'.", ne.ConfigAssetName, ne.ConfigAssetName, ne.ErrorMessage));
    }

    private void OnLoadDataTableSuccess(object? sender, GameEventArgs e)
    {
        if (e is LoadDataTableSuccessEventArgs ne && ne.UserData == this) loadedFlag[ne.DataTableAssetName] = true;
    }

    private void OnLoadDataTableFailure(object? sender, GameEventArgs e)
    {
        if (e is LoadDataTableFailureEventArgs ne && ne.UserData == this)
            Fail(Framework.Utility.Text.Format("Can not load data table '{0}' from '{1}' with error message '{2}'.", ne.DataTableAssetName, ne.DataTableAssetName, ne.ErrorMessage));
    }

    private void OnLoadDictionarySuccess(object? sender, GameEventArgs e)
    {
        if (e is LoadDictionarySuccessEventArgs ne && ne.UserData == this) loadedFlag[ne.DictionaryAssetName] = true;
    }

    private void OnLoadDictionaryFailure(object? sender, GameEventArgs e)
    {
        if (e is LoadDictionaryFailureEventArgs ne && ne.UserData == this)
            Fail(Framework.Utility.Text.Format("Can not load dictionary '{0}' from '{1}' with error message '{2}'.", ne.DictionaryAssetName, ne.DictionaryAssetName, ne.ErrorMessage));
    }

    /// <summary>The first error of any manager, or null: start-up polls it next to readiness.</summary>
    public static string? FirstPreloadError(IEnumerable<Framework.Data.Data> managers)
    {
        foreach (var m in managers)
            if (m is DataBase d && d.PreloadError != null) return d.PreloadError;
        return null;
    }
}
