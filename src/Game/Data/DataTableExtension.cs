namespace Data;

/// <summary>Creates a table of the row kind a table name selects and starts reading it.</summary>
public static class DataTableExtension
{
    public const string DataRowClassPrefixName = DataRowRegistry.DataRowClassPrefixName;
    public const int DataTableAssetPriority = 100;
    public static readonly char[] DataSplitSeparators = { ',' };
    public static readonly char[] DataTrimSeparators = { '"' };

    private static readonly DataRowRegistry s_Rows = DataRowRegistry.CreateDefault();

    /// <summary>The registry of row kinds the game ships.</summary>
    public static DataRowRegistry Rows => s_Rows;

    /// <summary>False when the name is empty or selects no row kind; nothing is read then.</summary>
    public static bool LoadDataTable(this DataTableComponent dataTableComponent, string dataTableName, string dataTableAssetName, object? userData)
    {
        if (string.IsNullOrEmpty(dataTableName)) return false;
        if (!s_Rows.TryGetRowType(dataTableName, out var rowType)) return false;
        var table = dataTableComponent.GetDataTable(rowType);
        // A table kept over an unload is read afresh, so its rows are not added twice.
        if (table != null) table.RemoveAllDataRows();
        else table = dataTableComponent.CreateDataTable(rowType);
        table.ReadData(dataTableAssetName, DataTableAssetPriority, userData);
        return true;
    }
}
