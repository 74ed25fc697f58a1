/*
 * Creates, finds and destroys data tables, stored under a key of row type and name so that one row
 * type can have several named tables. A new table receives the asset loader and the data provider
 * helper on its way into the dictionary, so both must be set before the first CreateDataTable
 * call. The generic overloads build the table directly, while those taking a Type value depend on
 * a factory registered in DataRowTypes. Destroying a table removes its entry and then clears its
 * rows.
 */
namespace Framework.DataTable;

public interface IDataTableManager : IDataProviderSetUp<DataTableBase>
{
    int Count { get; }
    int CachedBytesSize { get; }
    void SetDataTableHelper(IDataTableHelper dataTableHelper);
    void EnsureCachedBytesSize(int ensureSize);
    void FreeCachedBytes();
    bool HasDataTable<T>() where T : IDataRow;
    bool HasDataTable<T>(string name) where T : IDataRow;
    bool HasDataTable(Type dataRowType);
    bool HasDataTable(Type dataRowType, string name);
    IDataTable<T>? GetDataTable<T>() where T : IDataRow;
    IDataTable<T>? GetDataTable<T>(string name) where T : IDataRow;
    DataTableBase? GetDataTable(Type dataRowType);
    DataTableBase? GetDataTable(Type dataRowType, string name);
    DataTableBase[] GetAllDataTables();
    void GetAllDataTables(List<DataTableBase> results);
    IDataTable<T> CreateDataTable<T>() where T : class, IDataRow, new();
    IDataTable<T> CreateDataTable<T>(string name) where T : class, IDataRow, new();
    DataTableBase CreateDataTable(Type dataRowType);
    DataTableBase CreateDataTable(Type dataRowType, string name);
    bool DestroyDataTable<T>() where T : IDataRow;
    bool DestroyDataTable<T>(string name) where T : IDataRow;
    bool DestroyDataTable(Type dataRowType);
    bool DestroyDataTable(Type dataRowType, string name);
    bool DestroyDataTable<T>(IDataTable<T> dataTable) where T : IDataRow;
    bool DestroyDataTable(DataTableBase dataTable);
}

/// <summary>Data tables by row type and name.</summary>
public sealed class DataTableManager : FrameworkModule, IDataTableManager
{
    private readonly Dictionary<TypeNamePair, DataTableBase> m_DataTables = new();
    /// <summary>
    /// Handed to a table when it is added, as is the provider helper below. Setting another one
    /// later affects only tables created after that.
    /// </summary>
    private IAssetLoader? m_ResourceManager;
    private IDataProviderHelper<DataTableBase>? m_DataProviderHelper;
    private IDataTableHelper? m_DataTableHelper;

    public int Count => m_DataTables.Count;
    public int CachedBytesSize => DataProvider<DataTableBase>.CachedBytesSize;

    internal override void Update(float elapseSeconds, float realElapseSeconds) { }

    internal override void Shutdown()
    {
        // Rows are cleared as well as the dictionary, because other code may still hold a
        // reference to a table and would otherwise keep its rows alive.
        foreach (var table in m_DataTables.Values) table.Shutdown();
        m_DataTables.Clear();
    }

    public void SetResourceManager(IAssetLoader resourceManager) =>
        m_ResourceManager = resourceManager ?? throw new FrameworkException("Resource manager is invalid.");

    public void SetDataProviderHelper(IDataProviderHelper<DataTableBase> dataProviderHelper) =>
        m_DataProviderHelper = dataProviderHelper ?? throw new FrameworkException("Data provider helper is invalid.");

    public void SetDataTableHelper(IDataTableHelper dataTableHelper) =>
        m_DataTableHelper = dataTableHelper ?? throw new FrameworkException("Data table helper is invalid.");

    /// <summary>
    /// All tables read through DataProvider&lt;DataTableBase&gt;, so they share one buffer per
    /// thread whatever their row type.
    /// </summary>
    public void EnsureCachedBytesSize(int ensureSize) => DataProvider<DataTableBase>.EnsureCachedBytesSize(ensureSize);
    public void FreeCachedBytes() => DataProvider<DataTableBase>.FreeCachedBytes();

    public bool HasDataTable<T>() where T : IDataRow => m_DataTables.ContainsKey(new TypeNamePair(typeof(T)));
    public bool HasDataTable<T>(string name) where T : IDataRow => m_DataTables.ContainsKey(new TypeNamePair(typeof(T), name));
    public bool HasDataTable(Type dataRowType) => HasDataTable(dataRowType, string.Empty);
    /// <summary>
    /// A Type value has no compile-time constraint, so CheckRowType tests it first: null or a type
    /// that is not a row type throws instead of giving false.
    /// </summary>
    public bool HasDataTable(Type dataRowType, string name) => m_DataTables.ContainsKey(new TypeNamePair(CheckRowType(dataRowType), name));

    public IDataTable<T>? GetDataTable<T>() where T : IDataRow => GetDataTable<T>(string.Empty);
    /// <summary>
    /// The dictionary holds the untyped base class, so the result is cast back to the typed
    /// interface; a missing table gives null.
    /// </summary>
    public IDataTable<T>? GetDataTable<T>(string name) where T : IDataRow =>
        m_DataTables.TryGetValue(new TypeNamePair(typeof(T), name), out var table) ? table as IDataTable<T> : null;
    public DataTableBase? GetDataTable(Type dataRowType) => GetDataTable(dataRowType, string.Empty);
    public DataTableBase? GetDataTable(Type dataRowType, string name) =>
        m_DataTables.TryGetValue(new TypeNamePair(CheckRowType(dataRowType), name), out var table) ? table : null;

    /// <summary>
    /// A copy, so tables can be created or destroyed while looping over it.
    /// </summary>
    public DataTableBase[] GetAllDataTables() => m_DataTables.Values.ToArray();

    public void GetAllDataTables(List<DataTableBase> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_DataTables.Values);
    }

    public IDataTable<T> CreateDataTable<T>() where T : class, IDataRow, new() => CreateDataTable<T>(string.Empty);

    public IDataTable<T> CreateDataTable<T>(string name) where T : class, IDataRow, new()
    {
        // The new() constraint supplies the row factory, so this path needs no entry in
        // DataRowTypes and does not add one.
        var table = new DataTable<T>(name, () => new T());
        Add(typeof(T), name, table);
        return table;
    }

    public DataTableBase CreateDataTable(Type dataRowType) => CreateDataTable(dataRowType, string.Empty);

    public DataTableBase CreateDataTable(Type dataRowType, string name)
    {
        CheckRowType(dataRowType);
        // Add checks this again, but testing here reports a missing loader or helper ahead of an
        // unregistered row type.
        CheckHelpers();
        // A type that implements IDataRow but has no registered factory gives null here and ends
        // in the same message as a type that is no row type at all.
        var table = DataRowTypes.CreateTable(dataRowType, name ?? string.Empty)
            ?? throw new FrameworkException(Utility.Text.Format("Data row type '{0}' is invalid.", dataRowType.FullName));
        Add(dataRowType, name, table);
        return table;
    }

    public bool DestroyDataTable<T>() where T : IDataRow => Destroy(new TypeNamePair(typeof(T)));
    public bool DestroyDataTable<T>(string name) where T : IDataRow => Destroy(new TypeNamePair(typeof(T), name));
    public bool DestroyDataTable(Type dataRowType) => DestroyDataTable(dataRowType, string.Empty);
    public bool DestroyDataTable(Type dataRowType, string name) => Destroy(new TypeNamePair(CheckRowType(dataRowType), name));

    public bool DestroyDataTable<T>(IDataTable<T> dataTable) where T : IDataRow
    {
        if (dataTable == null) throw new FrameworkException("Data table is invalid.");
        // IDataTable<T> is invariant, so T is the row type the table was created with and the key
        // can be rebuilt from it and the name. The result is false if no table is stored under
        // that key.
        return Destroy(new TypeNamePair(typeof(T), dataTable.Name));
    }

    public bool DestroyDataTable(DataTableBase dataTable)
    {
        if (dataTable == null) throw new FrameworkException("Data table is invalid.");
        // The static type says nothing about the rows here, so the row type comes from the table
        // itself.
        return Destroy(new TypeNamePair(dataTable.Type, dataTable.Name));
    }

    private void CheckHelpers()
    {
        if (m_ResourceManager == null) throw new FrameworkException("You must set resource manager first.");
        if (m_DataProviderHelper == null) throw new FrameworkException("You must set data provider helper first.");
    }

    /// <summary>
    /// Both ways of creating a table end here. The checks come before any change, so a failure
    /// leaves the manager as it was and the new table is simply dropped.
    /// </summary>
    private void Add(Type dataRowType, string? name, DataTableBase table)
    {
        // Also what justifies the null-forgiving operators below.
        CheckHelpers();
        var key = new TypeNamePair(dataRowType, name);
        if (m_DataTables.ContainsKey(key))
            throw new FrameworkException(Utility.Text.Format("Already exist data table '{0}'.", key));
        // Connected before it is stored, so a table found in the dictionary can start reading at
        // once.
        table.SetResourceManager(m_ResourceManager!);
        table.SetDataProviderHelper(m_DataProviderHelper!);
        m_DataTables.Add(key, table);
    }

    private bool Destroy(TypeNamePair key)
    {
        if (!m_DataTables.Remove(key, out var table)) return false;
        // Code that kept a reference to the table sees it empty from here on.
        table.Shutdown();
        return true;
    }

    /// <summary>
    /// Returns its argument so that the check can sit inside the expression that builds a key.
    /// </summary>
    private static Type CheckRowType(Type dataRowType)
    {
        if (dataRowType == null) throw new FrameworkException("Data row type is invalid.");
        // IDataRow itself and abstract row classes pass this test too, so passing does not mean a
        // table can be created; that still takes a registered factory.
        if (!typeof(IDataRow).IsAssignableFrom(dataRowType))
            throw new FrameworkException(Utility.Text.Format("Data row type '{0}' is invalid.", dataRowType.FullName));
        return dataRowType;
    }
}
