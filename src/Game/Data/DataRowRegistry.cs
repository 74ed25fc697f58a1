namespace Data;

/// <summary>
/// The row kinds the game knows, by class name ("Data.DR" + table name). A table name selects its kind by the part
/// before the first '_'; a name without a registered kind selects nothing.
/// </summary>
public sealed class DataRowRegistry
{
    public const string DataRowClassPrefixName = "Data.DR";

    private readonly Dictionary<string, (Type Type, Func<DataRowBase> Create)> m_Kinds = new(StringComparer.Ordinal);

    /// <summary>The registry with every row kind of the shipped tables.</summary>
    public static DataRowRegistry CreateDefault()
    {
        var registry = new DataRowRegistry();
        registry.Register(() => new DRHole());
        registry.Register(() => new DRProduct());
        registry.Register(() => new DRProductFilter());
        registry.Register(() => new DREntity());
        registry.Register(() => new DRSound());
        registry.Register(() => new DRSoundGroup());
        registry.Register(() => new DRSoundPlayParam());
        registry.Register(() => new DRTool());
        GameRowKinds.Register(registry);
        return registry;
    }

    public void Register<T>(Func<T> create) where T : DataRowBase
    {
        var type = typeof(T);
        var name = type.FullName ?? type.Name;
        if (!name.StartsWith(DataRowClassPrefixName, StringComparison.Ordinal))
            throw new ArgumentException($"Row class '{name}' must be named {DataRowClassPrefixName}<Table>.");
        m_Kinds[name] = (type, create);
        Framework.DataTable.DataRowTypes.Register(create);
    }

    public IEnumerable<string> TableNames =>
        m_Kinds.Keys.Select(k => k.Substring(DataRowClassPrefixName.Length)).OrderBy(n => n, StringComparer.Ordinal);

    public static string RowClassNameOf(string tableName)
    {
        var cut = tableName.IndexOf('_');
        return DataRowClassPrefixName + (cut < 0 ? tableName : tableName.Substring(0, cut));
    }

    public bool TryGetRowType(string tableName, out Type rowType)
    {
        rowType = typeof(DataRowBase);
        if (string.IsNullOrEmpty(tableName) || !m_Kinds.TryGetValue(RowClassNameOf(tableName), out var kind)) return false;
        rowType = kind.Type;
        return true;
    }

    public DataRowBase? CreateRow(string tableName) =>
        !string.IsNullOrEmpty(tableName) && m_Kinds.TryGetValue(RowClassNameOf(tableName), out var kind) ? kind.Create() : null;
}
