namespace Game.UI;

/// <summary>The UI form table as the data module's UI manager holds it; empty until the tables are loaded.</summary>
public sealed class DataUIFormTable : IUIFormTable
{
    public UIFormRow? GetUIForm(int formId)
    {
        var ui = GameCenter.Data?.FindData<DataUI>();
        var row = ui?.GetUIData(formId);
        return row == null ? null : new UIFormRow(row.Id, row.AssetPath, row.UIGroupData.Name, row.AllowMultiInstance, row.PauseCoveredUIForm);
    }
}
