using Game.Editor.Files;
using Game.Editor.Placement;
using Game.Editor.Templates;

namespace Game.Editor.Forms;

/// <summary>Templates: the saved ones listed by product id, capture from the selection, and one-product generation.</summary>
public sealed partial class EditorView
{
    private readonly Dictionary<int, List<TemplateModel>> _dicTemplates = new();
    private readonly Dictionary<string, TemplateModel> _dicTempTemplates = new(StringComparer.Ordinal);
    private TemplateModel? _selectedTemplate;
    private TemplateModel _templateModelCache = new();
    private List<int> _templateCreateIds = new();
    private string? _itemTemplateName;
    private Vector3 _itemPlaceIntervalRateArgs = Vector3.One;


    public TemplateModel? SelectedTemplate => _selectedTemplate;
    public IReadOnlyList<int> TemplateCreateIds => _templateCreateIds;

    /// <summary>The ids to generate for, typed as "a;b;c": empty pieces are kept and read as 0.</summary>
    public void SetTemplateCreateIds(string text) => _templateCreateIds = Numbers.IntList(text);

    public void SetItemTemplateName(string name) => _itemTemplateName = name;

    /// <summary>The generation rows the placement panel ends with in the template-creation mode.</summary>
    private void ShowTemplateCreateView()
    {
        var rows = m_DesktopRows;
        if (rows == null) return;
        rows.Input("间距比例", "间距比例(x;y;z)", Numbers.Text(_itemPlaceIntervalRateArgs), t => _itemPlaceIntervalRateArgs = Numbers.Vector(t));
        rows.Input("物品Ids", "物品Ids(a;b;c;...)", string.Join(";", _templateCreateIds.Select(Numbers.Text)), SetTemplateCreateIds);
        rows.Input("模版名字", "模版名字", _itemTemplateName ?? "", SetItemTemplateName);
        rows.Button("生成模版", "生成模版", CreateTemplateFile);
    }
    public IReadOnlyDictionary<int, List<TemplateModel>> Templates => _dicTemplates;
    public IReadOnlyDictionary<string, TemplateModel> TempTemplates => _dicTempTemplates;

    /// <summary>Reads the saved templates; each is listed under every product id it holds. Unreadable files are skipped.</summary>
    public void InitTemplate()
    {
        _dicTemplates.Clear();
        foreach (var file in TemplateFiles.ReadAll())
            foreach (var entry in file.Model.templateSingleModels)
                ListOf(entry.productId).Add(file.Model);
    }

    /// <summary>Reads the generated templates by file name and takes every product id as the ids to generate for.</summary>
    public void InitTempTemplate()
    {
        _dicTempTemplates.Clear();
        foreach (var file in TempTemplateFiles.ReadAll()) _dicTempTemplates[file.FileName] = file.Model;
        _templateCreateIds = (GameCenter.Data?.GetData<global::Data.DataProduct>().GetAllProductData() ?? Array.Empty<global::Data.DRProduct>()).Select(p => p.Id).ToList();
        SetTempTemplateList();
    }

    private List<TemplateModel> ListOf(int productId)
    {
        if (!_dicTemplates.TryGetValue(productId, out var list)) _dicTemplates[productId] = list = new List<TemplateModel>();
        return list;
    }

    public void OnSelectedTemplateChanged(TemplateModel? model) => _selectedTemplate = model;

    /// <summary>
    /// Lists a saved template under every product id it holds, replacing a template of the same name everywhere
    /// (also under ids the new one no longer holds, so a stale copy is never placed).
    /// </summary>
    public void AddTemplate(TemplateModel model)
    {
        foreach (var list in _dicTemplates.Values) list.RemoveAll(t => t.templateName == model.templateName);
        foreach (var entry in model.templateSingleModels)
        {
            var list = ListOf(entry.productId);
            if (!list.Contains(model)) list.Add(model);
        }
        SetTemplateList();
    }

    /// <summary>Captures the selected products as a template relative to <paramref name="pos"/> and opens the save form.</summary>
    public TemplateModel? CreateTemplate(Vector3 pos)
    {
        if (!IsSelected) return null;
        var model = TemplateCapture.Capture(_selectedProducts.Where(p => p.Shown).Select(EditorDesktop!.Placed), pos);
        if (GameCenter.UI is { } ui) UIExtension.OpenUIForm(ui, EnumUIForm.EditorSaveTemplateView, Source, model, dontClose: false, closeLast: true);
        return model;
    }

    /// <summary>
    /// Writes one generated template per product id from the current shape into "TempTemplate". Ids are checked
    /// against the product table first, so a bad id stops the run before anything is written.
    /// </summary>
    public void CreateTemplateFile()
    {
        EditorFolders.Ensure(Folders.TempTemplate);
        if (string.IsNullOrEmpty(_itemTemplateName))
        {
            Log.Error(EditorFileName.EmptyTemplateName);
            return;
        }
        var table = GameCenter.Data?.GetData<global::Data.DataProduct>();
        var missing = _templateCreateIds.Where(id => table?.GetProductData(id) == null).ToList();
        if (missing.Count > 0)
        {
            Log.Error($"生成模版失败：物品 {string.Join(";", missing)} 不在物品表中");
            return;
        }
        var remembered = SelectedProductId;
        var mode = CurState;
        _selectedTemplate = null;
        try
        {
            // Points are recorded, not shown, in the template-creation mode.
            CurState = LevelEditorType.TemplateCreate;
            foreach (var id in _templateCreateIds)
            {
                var name = Numbers.Text(id) + "-" + _itemTemplateName;
                var path = TempTemplateFiles.PathFor(name, out var error);
                if (path == null)
                {
                    Log.Error(error);
                    return;
                }
                _templateModelCache = new TemplateModel { templateName = name };
                SelectedProductId = id;
                var row = table!.GetProductData(id)!;
                var size = row.SizeVector * row.Scale;
                _itemPlaceIntervalArgs = size * _itemPlaceIntervalRateArgs;
                PlaceItem(Vector3.Zero);
                _isPlacing = false;
                if (!TempTemplateFiles.Write(path, _templateModelCache)) return;
                _dicTempTemplates[name] = _templateModelCache;
            }
        }
        finally
        {
            SelectedProductId = remembered;
            CurState = mode;
        }
        SetTempTemplateList();
    }

    /// <summary>Removes a generated template: its entry and the file it was listed from.</summary>
    public void DeleteTempTemplate(string fileName)
    {
        if (!_dicTempTemplates.Remove(fileName)) return;
        TempTemplateFiles.Delete(fileName);
        SetTempTemplateList();
    }
}
