/*
 * Holds the rows of one type in memory by integer id and answers lookups, filtered and sorted
 * queries, and requests for the rows with the lowest and highest id. DataTableBase is the untyped
 * side: it owns a DataProvider with the table itself as owner, so a helper called by ReadData or
 * ParseData can fill the table through AddDataRow. DataTable creates a row with its factory, lets
 * the row parse its own content and stores it only if that succeeds. DataRowTypes links a row type
 * to a table factory, for callers that have just a Type value.
 */
namespace Framework.DataTable;

/// <summary>A row of a data table, keyed by its id; it fills itself from a text line or a byte range.</summary>
public interface IDataRow
{
    /// <summary>
    /// Must be set once ParseDataRow returns true and must not change while the row is in a table,
    /// because the table uses it as dictionary key and compares it for the lowest and highest row.
    /// </summary>
    int Id { get; }
    /// <summary>
    /// Returning false makes AddDataRow drop the row and return false, leaving the table unchanged.
    /// </summary>
    bool ParseDataRow(string dataRowString, object? userData);
    bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData);
}

/// <summary>The row types a table can be made for by type value: each registered with its factory.</summary>
public static class DataRowTypes
{
    /// <summary>
    /// Shared by all threads, so both the write in Register and the lookup in CreateTable lock on
    /// the dictionary itself.
    /// </summary>
    private static readonly Dictionary<Type, Func<string, DataTableBase>> s_Tables = new();

    /// <summary>
    /// Registering a type again replaces its factory for later tables; tables already made keep the
    /// one they were given.
    /// </summary>
    public static void Register<T>(Func<T> createRow) where T : class, IDataRow
    {
        ArgumentNullException.ThrowIfNull(createRow);
        // The lambda captures T while it is known at compile time, which lets CreateTable build a
        // DataTable<T> later from a plain Type without reflection.
        lock (s_Tables) s_Tables[typeof(T)] = name => new DataTable<T>(name, createRow);
    }

    /// <summary>
    /// Gives null for a type that was not registered; DataTableManager turns that into an
    /// exception.
    /// </summary>
    internal static DataTableBase? CreateTable(Type rowType, string name)
    {
        Func<string, DataTableBase>? create;
        lock (s_Tables) s_Tables.TryGetValue(rowType, out create);
        // Invoked outside the lock, so building a table does not hold up other threads.
        return create?.Invoke(name);
    }
}

/// <summary>The row-parsing side of a data table helper.</summary>
public interface IDataTableHelper
{
}

public abstract class DataTableBase : IEnumerable, IReadDataEvents
{
    private readonly string m_Name;
    private readonly DataProvider<DataTableBase> m_DataProvider;

    protected DataTableBase(string? name)
    {
        m_Name = name ?? string.Empty;
        // Passes this before the derived constructor has run, which works because the provider's
        // constructor only stores the owner and does not call it.
        m_DataProvider = new DataProvider<DataTableBase>(this);
    }

    public string Name => m_Name;
    public string FullName => new TypeNamePair(Type, m_Name).ToString();
    public abstract Type Type { get; }
    public abstract int Count { get; }

    public event EventHandler<ReadDataSuccessEventArgs> ReadDataSuccess { add => m_DataProvider.ReadDataSuccess += value; remove => m_DataProvider.ReadDataSuccess -= value; }
    public event EventHandler<ReadDataFailureEventArgs> ReadDataFailure { add => m_DataProvider.ReadDataFailure += value; remove => m_DataProvider.ReadDataFailure -= value; }
    public event EventHandler<ReadDataUpdateEventArgs> ReadDataUpdate { add => m_DataProvider.ReadDataUpdate += value; remove => m_DataProvider.ReadDataUpdate -= value; }
    public event EventHandler<ReadDataDependencyAssetEventArgs> ReadDataDependencyAsset { add => m_DataProvider.ReadDataDependencyAsset += value; remove => m_DataProvider.ReadDataDependencyAsset -= value; }

    public void ReadData(string dataTableAssetName, int priority = 0, object? userData = null) => m_DataProvider.ReadData(dataTableAssetName, priority, userData);
    public bool ParseData(string dataTableString, object? userData = null) => m_DataProvider.ParseData(dataTableString, userData);
    public bool ParseData(byte[] dataTableBytes, object? userData = null) => m_DataProvider.ParseData(dataTableBytes, userData);
    public bool ParseData(byte[] dataTableBytes, int startIndex, int length, object? userData = null) => m_DataProvider.ParseData(dataTableBytes, startIndex, length, userData);

    public abstract bool HasDataRow(int id);
    public abstract bool AddDataRow(string dataRowString, object? userData);
    public abstract bool AddDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData);
    public abstract bool RemoveDataRow(int id);
    public abstract void RemoveAllDataRows();

    internal void SetResourceManager(IAssetLoader resourceManager) => m_DataProvider.SetResourceManager(resourceManager);
    internal void SetDataProviderHelper(IDataProviderHelper<DataTableBase> helper) => m_DataProvider.SetDataProviderHelper(helper);
    /// <summary>
    /// Empties the table but leaves its provider and listeners attached.
    /// </summary>
    internal void Shutdown() => RemoveAllDataRows();

    /// <summary>
    /// Lets the derived class supply the untyped enumerator while its own public GetEnumerator
    /// returns the typed one.
    /// </summary>
    protected abstract IEnumerator GetUntypedEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetUntypedEnumerator();
}

public interface IDataTable<T> : IEnumerable<T> where T : IDataRow
{
    string Name { get; }
    string FullName { get; }
    Type Type { get; }
    int Count { get; }

    /// <summary>Moves on at every change of the rows: a reader keeping what it worked out from them compares it.</summary>
    int Revision { get; }
    T? this[int id] { get; }
    T? MinIdDataRow { get; }
    T? MaxIdDataRow { get; }
    bool HasDataRow(int id);
    bool HasDataRow(Predicate<T> condition);
    T? GetDataRow(int id);
    T? GetDataRow(Predicate<T> condition);
    T[] GetDataRows(Predicate<T> condition);
    void GetDataRows(Predicate<T> condition, List<T> results);
    T[] GetDataRows(Comparison<T> comparison);
    void GetDataRows(Comparison<T> comparison, List<T> results);
    T[] GetDataRows(Predicate<T> condition, Comparison<T> comparison);
    void GetDataRows(Predicate<T> condition, Comparison<T> comparison, List<T> results);
    T[] GetAllDataRows();
    void GetAllDataRows(List<T> results);
    bool AddDataRow(string dataRowString, object? userData);
    bool AddDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData);
    bool RemoveDataRow(int id);
    void RemoveAllDataRows();
}

/// <summary>The rows of one row type by id, in the order they were added.</summary>
public sealed class DataTable<T> : DataTableBase, IDataTable<T> where T : class, IDataRow
{
    private readonly Func<T> m_CreateRow;
    private readonly Dictionary<int, T> m_DataSet = new();
    /// <summary>
    /// Null exactly while the table is empty, like the highest row below; both are kept up to date
    /// by TrackMinMax.
    /// </summary>
    private T? m_MinIdDataRow;
    private T? m_MaxIdDataRow;

    public DataTable(string? name, Func<T> createRow) : base(name) => m_CreateRow = createRow ?? throw new ArgumentNullException(nameof(createRow));

    public override Type Type => typeof(T);
    public override int Count => m_DataSet.Count;
    /// <summary>
    /// Goes up by one on a stored row, a successful removal and every RemoveAllDataRows call, even
    /// on an empty table. A failed add or removal leaves it alone.
    /// </summary>
    public int Revision { get; private set; }
    /// <summary>
    /// An unknown id gives null, not the exception a dictionary indexer would throw.
    /// </summary>
    public T? this[int id] => GetDataRow(id);
    public T? MinIdDataRow => m_MinIdDataRow;
    public T? MaxIdDataRow => m_MaxIdDataRow;

    public override bool HasDataRow(int id) => m_DataSet.ContainsKey(id);

    public bool HasDataRow(Predicate<T> condition) => GetDataRow(condition) != null;

    public T? GetDataRow(int id) => m_DataSet.TryGetValue(id, out var row) ? row : null;

    public T? GetDataRow(Predicate<T> condition) => QueryResults.First(m_DataSet.Values, condition);

    /// <summary>
    /// The lambda fills the list it is given through the overload below, so the array and list
    /// forms share one query.
    /// </summary>
    public T[] GetDataRows(Predicate<T> condition)
        => QueryResults.Collect<T>(results => GetDataRows(condition, results));

    public void GetDataRows(Predicate<T> condition, List<T> results) => QueryResults.Matching(m_DataSet.Values, condition, results);

    public T[] GetDataRows(Comparison<T> comparison)
        => QueryResults.Collect<T>(results => GetDataRows(comparison, results));

    public void GetDataRows(Comparison<T> comparison, List<T> results)
    {
        // Checked before the list is touched, so a null comparison leaves the caller's results as
        // they were.
        if (comparison == null) throw new FrameworkException("Comparison is invalid.");
        GetAllDataRows(results);
        // List.Sort is not stable: rows that compare as equal may come out in any order, so add
        // the id to the comparison if that matters.
        results.Sort(comparison);
    }

    public T[] GetDataRows(Predicate<T> condition, Comparison<T> comparison)
        => QueryResults.Collect<T>(results => GetDataRows(condition, comparison, results));

    public void GetDataRows(Predicate<T> condition, Comparison<T> comparison, List<T> results)
    {
        if (condition == null) throw new FrameworkException("Condition is invalid.");
        if (comparison == null) throw new FrameworkException("Comparison is invalid.");
        GetDataRows(condition, results);
        results.Sort(comparison);
    }

    /// <summary>
    /// A copy, so rows may be added or removed while looping over it.
    /// </summary>
    public T[] GetAllDataRows() => m_DataSet.Values.ToArray();

    public void GetAllDataRows(List<T> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        // The caller's list is replaced, not appended to.
        results.Clear();
        results.AddRange(m_DataSet.Values);
    }

    public override bool AddDataRow(string dataRowString, object? userData)
    {
        try
        {
            var row = m_CreateRow();
            if (!row.ParseDataRow(dataRowString, userData)) return false;
            // Reached only after parsing, as the id comes from the parsed content. A duplicate id
            // throws a FrameworkException, which the filter below lets through unwrapped.
            InternalAddDataRow(row);
            return true;
        }
        catch (Exception e) when (e is not FrameworkException)
        {
            throw new FrameworkException(Utility.Text.Format("Can not parse data row string for data table '{0}' with exception '{1}'.", FullName, e.Message), e);
        }
    }

    public override bool AddDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        try
        {
            // Follows the same steps as the string overload. The row gets the full array with the
            // range, so its parser has to stay within startIndex and length.
            var row = m_CreateRow();
            if (!row.ParseDataRow(dataRowBytes, startIndex, length, userData)) return false;
            InternalAddDataRow(row);
            return true;
        }
        catch (Exception e) when (e is not FrameworkException)
        {
            throw new FrameworkException(Utility.Text.Format("Can not parse data row bytes for data table '{0}' with exception '{1}'.", FullName, e.Message), e);
        }
    }

    public override bool RemoveDataRow(int id)
    {
        if (!m_DataSet.Remove(id, out var removed)) return false;
        Revision++;
        // Compares references, and rescans all rows only if the lowest or highest one went. With
        // ids 3, 5 and 9, removing 5 changes neither, while removing 9 rescans 3 and 5 and makes 5
        // the highest. Removing the last row leaves both null.
        if (removed == m_MinIdDataRow || removed == m_MaxIdDataRow)
        {
            m_MinIdDataRow = null;
            m_MaxIdDataRow = null;
            foreach (var row in m_DataSet.Values) TrackMinMax(row);
        }
        return true;
    }

    public override void RemoveAllDataRows()
    {
        m_DataSet.Clear();
        Revision++;
        m_MinIdDataRow = null;
        m_MaxIdDataRow = null;
    }

    /// <summary>
    /// Walks the live rows: adding one during a foreach makes the next step throw
    /// InvalidOperationException. Loop over GetAllDataRows in that case.
    /// </summary>
    public IEnumerator<T> GetEnumerator() => m_DataSet.Values.GetEnumerator();
    protected override IEnumerator GetUntypedEnumerator() => GetEnumerator();

    private void InternalAddDataRow(T row)
    {
        // Tested before anything changes, so a duplicate leaves the first row, the revision and
        // the extremes untouched, and the error names the table.
        if (m_DataSet.ContainsKey(row.Id))
            throw new FrameworkException(Utility.Text.Format("Already exist '{0}' in data table '{1}'.", row.Id, FullName));
        m_DataSet.Add(row.Id, row);
        Revision++;
        TrackMinMax(row);
    }

    /// <summary>
    /// The two tests are independent because the first row is both lowest and highest. Adding 7 to
    /// an empty table sets both to 7; adding 4 then moves only the lowest.
    /// </summary>
    private void TrackMinMax(T row)
    {
        if (m_MinIdDataRow == null || m_MinIdDataRow.Id > row.Id) m_MinIdDataRow = row;
        if (m_MaxIdDataRow == null || m_MaxIdDataRow.Id < row.Id) m_MaxIdDataRow = row;
    }
}
