/*
 * Joins each screen row with its UI group row and the path of its template, keyed by form id. The
 * tables are requested in preload, joined in load and destroyed in unload; the queries see only
 * the joined dictionaries and give null or an empty array while nothing is loaded.
 */
using Framework.DataTable;

namespace Data;

/// <summary>Screens joined with their UI groups.</summary>
public sealed class DataUI : DataBase
{
    private IDataTable<DRUIForm>? dtUIForm;
    private IDataTable<DRUIGroup>? dtUIGroup;
    private Dictionary<int, UIData>? dicUIData;
    private Dictionary<int, UIGroupData>? dicUIGroupData;

    protected override void OnPreload()
    {
        LoadDataTable("UIForm");
        LoadDataTable("UIGroup");
    }

    protected override void OnLoad()
    {
        dtUIForm = RequireTable<DRUIForm>("UIForm");
        dtUIGroup = RequireTable<DRUIGroup>("UIGroup");
        dicUIData = new Dictionary<int, UIData>();
        dicUIGroupData = new Dictionary<int, UIGroupData>();
        foreach (var form in dtUIForm)
        {
            // The group comes first because its name is an argument of the template path below.
            var group = Join(dicUIGroupData, dtUIGroup, "UIGroup", form.UIGroupId, static row => new UIGroupData(row));
            // Form ids must be unique, since Add throws on a second one.
            dicUIData.Add(form.Id, new UIData(form, new DRAssetsPath(form.Id, AssetUtility.GetUIFormAsset(group.Name, form.Name)), group));
        }
    }

    protected override void OnUnload()
    {
        base.OnUnload();
        DataTable.DestroyDataTable<DRUIForm>();
        DataTable.DestroyDataTable<DRUIGroup>();
        dtUIForm = null;
        dtUIGroup = null;
        dicUIData?.Clear();
        dicUIGroupData?.Clear();
        dicUIData = null;
        dicUIGroupData = null;
    }

    public UIData? GetUIData(int id) => dicUIData != null && dicUIData.TryGetValue(id, out var d) ? d : null;
    /// <summary>
    /// Looks only among groups that were joined for some form, as nothing else fills this
    /// dictionary.
    /// </summary>
    public UIGroupData? GetUIGroupData(int id) => dicUIGroupData != null && dicUIGroupData.TryGetValue(id, out var d) ? d : null;
    public UIData[] GetAllUIData() => dicUIData?.Values.ToArray() ?? Array.Empty<UIData>();
    public UIGroupData[] GetAllUIGroupData() => dicUIGroupData?.Values.ToArray() ?? Array.Empty<UIGroupData>();
}
