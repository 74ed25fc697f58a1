namespace Game.UI;

/// <summary>The UI form table as the data module's UI manager holds it; empty until the tables are loaded.</summary>
public sealed class DataUIFormTable : IUIFormTable
{
    // Screens are asked about every frame (is the level's view open?): each data row's answer is made once and
    // kept while the data module holds that same row (a reload of the tables brings new rows and new answers).
    private readonly Dictionary<int, (UIData Source, UIFormRow Row)> m_Rows = new();

    public UIFormRow? GetUIForm(int formId)
    {
        var ui = GameCenter.Data?.FindData<DataUI>();
        var row = ui?.GetUIData(formId);
        if (row == null) return null;
        if (m_Rows.TryGetValue(formId, out var kept) && ReferenceEquals(kept.Source, row)) return kept.Row;
        var made = new UIFormRow(row.Id, row.AssetPath, row.UIGroupData.Name, row.AllowMultiInstance, row.PauseCoveredUIForm);
        m_Rows[formId] = (row, made);
        return made;
    }
}
