namespace Game.Editor.Forms;

/// <summary>
/// The editor's lists: the product palette with its unlock-level, colour and group filters, the target rows of
/// the level configuration, the saved and the generated templates, and the grid switch.
/// </summary>
public sealed partial class EditorView
{
    public const string ProductItemTemplate = "EditorProductItem";
    public const string ProductTargetTemplate = "EditorProductTarget";
    public const string TemplateItemTemplate = "EditorTemplateItem";
    public const string TempTemplateItemTemplate = "EditorTempTemplateItem";

    private RectTransform? tsfProductPanel, tsfTargetPanel, tsfTemplatePanel;
    private RectTransform? srProduct, srTarget, srTemplate, srTempTemplate;
    private ToggleGroup? tgProduct, tgTemplate, tgTempTemplate;
    private InputField? ifProductStart, ifProductEnd;
    private CustomDropdown? ddColorFilter, ddGroupFilter;
    private Toggle? togDisplayGrid;

    private int _productStartLevel;
    private int _productEndLevel = 9999;
    private int _productColor;
    private int _productGroup;
    private readonly List<EditorProductTarget> _productTargetItems = new();

    public IReadOnlyList<EditorProductItem> ProductItems => Rows<EditorProductItem>(srProduct);
    public IReadOnlyList<EditorProductTarget> TargetItems => _productTargetItems;
    public IReadOnlyList<EditorTemplateItem> TemplateItems => Rows<EditorTemplateItem>(srTemplate);
    public IReadOnlyList<EditorTempTemplateItem> TempTemplateItems => Rows<EditorTempTemplateItem>(srTempTemplate);
    public bool GridShown => EditorTerrain?.GridShown ?? false;

    private static List<T> Rows<T>(RectTransform? list) where T : Component
    {
        var rows = new List<T>();
        if (list == null) return rows;
        foreach (var child in list.Children)
            if (child.GameObject.GetComponent<T>() is { } row && row.GetType() == typeof(T)) rows.Add(row);
        return rows;
    }

    private void BindListUI()
    {
        tsfProductPanel = Bind<RectTransform>("tsfProductPanel");
        tsfTargetPanel = Bind<RectTransform>("tsfTargetPanel");
        tsfTemplatePanel = Bind<RectTransform>("tsfTemplatePanel");
        srProduct = Bind<RectTransform>("tsfProductPanel/srProduct/Content");
        tgProduct = Bind<ToggleGroup>("tsfProductPanel/srProduct");
        srTarget = Bind<RectTransform>("tsfTargetPanel/srTarget/Content");
        srTemplate = Bind<RectTransform>("tsfTemplatePanel/srTemplate/Content");
        tgTemplate = Bind<ToggleGroup>("tsfTemplatePanel/srTemplate");
        srTempTemplate = Bind<RectTransform>("tsfTemplatePanel/srTempTemplate/Content");
        tgTempTemplate = Bind<ToggleGroup>("tsfTemplatePanel/srTempTemplate");
        ifProductStart = Bind<InputField>("tsfProductPanel/ifProductStart");
        ifProductEnd = Bind<InputField>("tsfProductPanel/ifProductEnd");
        ddColorFilter = Bind<CustomDropdown>("tsfProductPanel/ddColorFilter");
        ddGroupFilter = Bind<CustomDropdown>("tsfProductPanel/ddGroupFilter");
        togDisplayGrid = Bind<Toggle>("TopPanel/FileRow/togDisplayGrid");
        togDisplayGrid.ValueChanged += DisplayGrid;
    }

    /// <summary>Shows or hides the outline of every cell of the ground.</summary>
    public void DisplayGrid(bool enable) => EditorTerrain?.DisplayGrid(enable);

    private static void Clear(RectTransform? list)
    {
        if (list == null) return;
        for (var i = list.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(list.GetChild(i).GameObject);
    }

    private T? Row<T>(string template, RectTransform? list) where T : Component
        => list == null ? null : UiTemplates.Instantiate(Runtime, UiTemplates.PathOf("Editor", template), list, "Editor row")?.GetComponent<T>();

    /// <summary>Binds the unlock-level fields, fills the colour and group filters from the filter table and builds the palette.</summary>
    private void SetProductUI()
    {
        if (ifProductStart != null) ifProductStart.EndEdit += SetProductLevelFilter;
        if (ifProductEnd != null) ifProductEnd.EndEdit += SetProductLevelFilter;
        var filters = GameCenter.Data?.GetData<global::Data.DataProductFilter>().GetProductFilter() ?? new List<global::Data.DRProductFilter>();
        var colours = filters.Where(f => !string.IsNullOrEmpty(f.Color)).Select(f => f.Color).ToList();
        var groups = filters.Where(f => !string.IsNullOrEmpty(f.Group)).Select(f => f.Group).ToList();
        ddColorFilter?.Init("Color:", colours, 0, i =>
        {
            _productColor = filters.First(f => f.Color == colours[i]).Id;
            ApplyProductFilter();
        });
        ddGroupFilter?.Init("Group:", groups, 0, i =>
        {
            _productGroup = filters.First(f => f.Group == groups[i]).Id;
            ApplyProductFilter();
        });
        ifProductStart?.SetTextWithoutNotify("");
        ifProductEnd?.SetTextWithoutNotify("");
        SetProductLevelFilter("");
    }

    /// <summary>Reads both unlock-level bounds (empty: no bound) and rebuilds the palette.</summary>
    public void SetProductLevelFilter(string _)
    {
        _productStartLevel = string.IsNullOrEmpty(ifProductStart?.Text) ? 0 : Numbers.Int(ifProductStart!.Text);
        _productEndLevel = string.IsNullOrEmpty(ifProductEnd?.Text) ? 9999 : Numbers.Int(ifProductEnd!.Text);
        ApplyProductFilter();
    }

    /// <summary>
    /// The palette: every product row in table order within the unlock levels, colour and group chosen (never
    /// 9999), its first entry switched on, which selects that product.
    /// </summary>
    public void ApplyProductFilter()
    {
        Clear(srProduct);
        var table = GameCenter.Data?.GetData<global::Data.DataProduct>();
        EditorProductItem? first = null;
        foreach (var row in table?.GetAllProductData() ?? Array.Empty<global::Data.DRProduct>())
        {
            if (row.Id == 9999 || row.UnlockLevel < _productStartLevel || row.UnlockLevel > _productEndLevel) continue;
            if (_productColor != 0 && row.Color != _productColor) continue;
            if (_productGroup != 0 && row.Group != _productGroup) continue;
            var item = Row<EditorProductItem>(ProductItemTemplate, srProduct);
            if (item == null) continue;
            item.Init(row.Id, tgProduct);
            item.AddSelectHandler(OnSelectedProductChanged, null);
            first ??= item;
        }
        first?.SetToggle(true);
    }

    /// <summary>
    /// The target rows: one per product kind on the desktop (ids below 20001), its placed count beside it, on when
    /// it is a target; entries of products that left the desktop are dropped, counts set earlier stay.
    /// </summary>
    public void SetSingleProductList()
    {
        foreach (var row in _productTargetItems) EngineObject.DestroyImmediate(row.GameObject);
        _productTargetItems.Clear();
        var placed = (EditorDesktop?.GetDesktopModel() ?? new DesktopModel()).desktopSingleModels
            .Where(s => s.productId < 20001).Select(s => (s.productId, Count: s.positions.Count)).ToList();
        _currentTargetList.RemoveAll(t => placed.All(p => p.productId != t.productId));
        foreach (var (id, count) in placed)
        {
            var entry = _currentTargetList.FirstOrDefault(t => t.productId == id);
            if (entry == null) _currentTargetList.Add(entry = new TargetProductModel { productId = id, count = 0 });
            var row = Row<EditorProductTarget>(ProductTargetTemplate, srTarget);
            if (row == null) continue;
            row.Init(id, count, entry.count, OnTargetCountChanged);
            _productTargetItems.Add(row);
        }
        SortTargets();
    }

    /// <summary>A target switched on asks for every copy of its product placed; switched off it asks for none.</summary>
    public void OnTargetCountChanged(int productId, int count)
    {
        var entry = _currentTargetList.FirstOrDefault(t => t.productId == productId);
        if (entry != null) entry.count = count;
        SortTargets();
        SetTip();
    }

    private void SortTargets()
    {
        _productTargetItems.Sort();
        for (var i = 0; i < _productTargetItems.Count; i++) _productTargetItems[i].Transform.SetSiblingIndex(i);
    }

    /// <summary>The saved templates of the selected product: "None" first and chosen, then each template of its list.</summary>
    public void SetTemplateList()
    {
        Clear(srTemplate);
        Row<EditorTemplateItem>(TemplateItemTemplate, srTemplate)?.Init(null, tgTemplate, OnSelectedTemplateChanged);
        if (srTemplate == null) OnSelectedTemplateChanged(null);
        if (!_dicTemplates.TryGetValue(SelectedProductId, out var list)) return;
        foreach (var model in list) Row<EditorTemplateItem>(TemplateItemTemplate, srTemplate)?.Init(model, tgTemplate, OnSelectedTemplateChanged);
    }

    /// <summary>Every generated template by name, each with its delete button (no "None" row).</summary>
    public void SetTempTemplateList()
    {
        Clear(srTempTemplate);
        foreach (var (name, model) in _dicTempTemplates)
            Row<EditorTempTemplateItem>(TempTemplateItemTemplate, srTempTemplate)?.Init(model, tgTempTemplate, OnSelectedTemplateChanged, _ => DeleteTempTemplate(name));
    }

    /// <summary>Whether a screen point (logical pixels, y down) lies on one of the side panels shown.</summary>
    public bool IsOverSidePanel(Vector2 screen)
    {
        foreach (var panel in new[] { tsfProductPanel, tsfTargetPanel, tsfTemplatePanel, tsfDecorationPanel })
            if (panel != null && panel.GameObject.ActiveInHierarchy && panel.ContainsScreenPoint(screen)) return true;
        return false;
    }
}
