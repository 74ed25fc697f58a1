/*
 * Runs the level editor's form: it binds the layout, keeps the current mode and the selected
 * products, and passes edits on to the terrain, desktop and template entities. OnInit binds the
 * controls and registers the form; OnOpen then points the file helpers at the data folder, builds
 * the 3D scene, shows the entities, fills the panels and enters terrain editing; OnClose destroys
 * the scene. In between, ChangeState sets CurState, which decides the visible panels and the tip.
 * The selection methods share the list _selectedProducts and have to keep it, the highlight and
 * the tip in step.
 */
using Game.Editor.Files;
using Game.Editor.Placement;
using Game.Editor.Scene;
using Game.Gameplay.Entities;
using Game.Gameplay.Products;

namespace Game.Editor.Forms;

/// <summary>
/// The level editor (form 2001) over the editor's 3D scene: the modes and their panels, the product selection
/// and its edits, placement shapes, templates, level files and mirroring. The pointer and keys reach it through
/// <see cref="EditorInput"/>, which calls the operations here.
/// </summary>
public sealed partial class EditorView : GuiFormEx
{
    /// <summary>The source tag of every editor form and dialog.</summary>
    public const string Source = "editor";

    public const string NoSelectionTip = "鼠标左键单击或框选物品";
    public const string CameraTip = "旋转：按住鼠标左键拖动\n平移：按住鼠标右键拖动\n相机复位：Command+R";

    /// <summary>
    /// Pairs a mode with its toggle's name under "TopPanel/Modes/". OnInit binds by these names, so
    /// a renamed layout node must be renamed here too. LevelEditorType.None has no toggle, which is
    /// why ChangeState looks the toggle up with TryGetValue.
    /// </summary>
    private static readonly (LevelEditorType Mode, string Toggle)[] ModeToggles =
    {
        (LevelEditorType.TerrainEdit, "togTerrainEdit"), (LevelEditorType.ItemPlace, "togItemPlace"), (LevelEditorType.ItemEdit, "togItemEdit"),
        (LevelEditorType.LevelConfig, "togLevelConfig"), (LevelEditorType.CameraRotate, "togCameraRotate"), (LevelEditorType.MakeLevel, "togMakeLevel"),
        (LevelEditorType.DecorationPlace, "togDecorationPlace"), (LevelEditorType.DecorationEdit, "togDecorationEdit"), (LevelEditorType.RagEdit, "togRagEdit"),
        (LevelEditorType.TemplateCreate, "togTemplateCreate"),
    };

    private readonly Dictionary<LevelEditorType, Toggle> m_ModeToggles = new();
    /// <summary>
    /// Not readonly, because SelectProducts swaps in the list it is given, while CancelSelected
    /// empties the current list in place.
    /// </summary>
    private List<Product> _selectedProducts = new();
    private readonly SelectionLook m_SelectionLook = new();
    private SelectionBox? m_SelectionBox;

    /// <summary>The box-select rectangle over the view.</summary>
    public SelectionBox? SelectionBox => m_SelectionBox;
    private EditorScene? m_Scene;

    // Layout references.
    private RectTransform? tsfTerrainContent, tsfRagContent, tsfDesktopContent, tsfLevelConfigContent;
    private Button? btnSave, btnLoad, btnOpenDir, btnAnalyzeId, btnMirror;
    private InputField? ifLevel, ifTimeLimit, ifStartPosX, ifStartPosZ, ifHoleLevel;
    private Label? txtItemTip;
    private PanelRows? m_TerrainRows, m_RagRows, m_DesktopRows;
    private CustomInputField? _levelTerrainId, _levelWaterId, _ifRagId;
    private CustomToggleField? _showWaterTog;

    /// <summary>The open editor form, for the editor's other forms and entities.</summary>
    public static EditorView? Instance => EngineRuntime.Current?.Services.TryGet<EditorView>();

    /// <summary>
    /// ChangeState is the normal way to set this. CreateTemplateFile assigns it directly, so that
    /// no panel switches while it generates, and restores it in a finally block.
    /// </summary>
    public LevelEditorType CurState { get; private set; } = LevelEditorType.None;
    /// <summary>
    /// CreateTemplateFile also borrows this: it sets it to each id it generates for and puts the
    /// remembered id back at the end.
    /// </summary>
    public int SelectedProductId { get; private set; } = 1;
    public int CurrentRagId { get; private set; } = 1;
    public bool ShowWater { get; private set; }

    /// <summary>
    /// This is the live list, not a snapshot: CancelSelected empties it, so copy it before looping
    /// over code that may change the selection.
    /// </summary>
    public IReadOnlyList<Product> SelectedProducts => _selectedProducts;
    public bool IsSelected => _selectedProducts.Count > 0;

    /// <summary>
    /// The three entities are looked up on each access and can be null, for instance while there is
    /// no entity component, so callers use ?. or check first.
    /// </summary>
    public EditorTerrain? EditorTerrain => GameCenter.Entity?.GetGameEntity<EditorTerrain>((int)EnumEntity.EditorTerrain);
    public EditorDesktop? EditorDesktop => GameCenter.Entity?.GetGameEntity<EditorDesktop>((int)EnumEntity.EditorDesktop);
    public EditorTemplateContent? EditorTemplateContent => GameCenter.Entity?.GetGameEntity<EditorTemplateContent>((int)EnumEntity.EditorTemplateContent);

    /// <summary>The editor's 3D scene: camera, light, hole start marker and the input driver.</summary>
    public EditorScene? Scene => m_Scene;

    /// <summary>
    /// The temp path only keeps these four non-null until OnOpen replaces them with ones under the
    /// platform's persistent data path.
    /// </summary>
    public EditorFolders Folders { get; private set; } = new(Path.GetTempPath());
    public TemplateFiles TemplateFiles { get; private set; } = new(Path.GetTempPath());
    public TemplateFiles TempTemplateFiles { get; private set; } = new(Path.GetTempPath());
    public EditorLevelFiles LevelFiles { get; private set; } = new(Path.GetTempPath());

    /// <summary>The text of the item tip, as shown.</summary>
    public string ItemTip => txtItemTip?.Text ?? "";

    protected override void OnInit(object? userData)
    {
        foreach (var (mode, name) in ModeToggles) m_ModeToggles[mode] = Bind<Toggle>("TopPanel/Modes/" + name);
        tsfTerrainContent = Bind<RectTransform>("TopPanel/tsfTerrainContent");
        tsfRagContent = Bind<RectTransform>("TopPanel/tsfRagContent");
        tsfDesktopContent = Bind<RectTransform>("TopPanel/tsfDesktopContent");
        tsfLevelConfigContent = Bind<RectTransform>("TopPanel/tsfLevelConfigContent");
        m_TerrainRows = new PanelRows(Runtime, tsfTerrainContent);
        m_RagRows = new PanelRows(Runtime, tsfRagContent);
        m_DesktopRows = new PanelRows(Runtime, tsfDesktopContent);
        btnSave = Bind<Button>("TopPanel/FileRow/btnSave");
        btnLoad = Bind<Button>("TopPanel/FileRow/btnLoad");
        btnOpenDir = Bind<Button>("TopPanel/FileRow/btnOpenDir");
        btnAnalyzeId = Bind<Button>("TopPanel/FileRow/btnAnalyzeId");
        btnMirror = Bind<Button>("TopPanel/FileRow/btnMirror");
        ifLevel = Bind<InputField>("TopPanel/FileRow/ifLevel");
        ifTimeLimit = Bind<InputField>("TopPanel/FileRow/ifTimeLimit");
        ifStartPosX = Bind<InputField>("TopPanel/tsfLevelConfigContent/ifStartPosX");
        ifStartPosZ = Bind<InputField>("TopPanel/tsfLevelConfigContent/ifStartPosZ");
        ifHoleLevel = Bind<InputField>("TopPanel/tsfLevelConfigContent/ifHoleLevel");
        txtItemTip = Bind<Label>("BottomPanel/txtItemTip");
        m_SelectionBox = Bind<RectTransform>("SelectionBox").GameObject.AddComponent<SelectionBox>();
        BindRandomProductUI();
        BindDecorationUI();
        BindListUI();
        BindMakeLevelUI();
        // AddButtonListener uses the bound controls without null checks, so keep the bindings
        // ahead of the base call.
        base.OnInit(userData);
        // Instance resolves through this registration; coming last, it exposes the form only once
        // its controls are bound.
        Runtime.Services.Set(this);
    }

    protected override void AddButtonListener()
    {
        btnSave!.Clicked += Save;
        btnLoad!.Clicked += Load;
        btnOpenDir!.Clicked += OpenDir;
        btnAnalyzeId!.Clicked += AnalyzeId;
        btnMirror!.Clicked += Mirror;
        // Both start fields share one handler, which ignores the text it is passed and reads both
        // fields again.
        ifStartPosX!.EndEdit += SetInputPosOnHole;
        ifStartPosZ!.EndEdit += SetInputPosOnHole;
        ifHoleLevel!.EndEdit += PreviewHoleLevel;
        foreach (var (mode, toggle) in m_ModeToggles)
            toggle.ValueChanged += on =>
            {
                // A toggle going off is ignored; only the one going on names the new mode. Each
                // handler captures its own mode, since the loop variables are fresh in each round.
                if (on) ChangeState(mode);
            };
    }

    // Clamped to 1..max and written back into the field.
    private static int ClampInto(InputField field, string text, int max)
    {
        // With max 14, "20" becomes 14 and "0" becomes 1. The corrected number is written back
        // without notifying, so the field shows the value in use and its handler does not run
        // again.
        var value = Math.Clamp(Numbers.Int(text), 1, max);
        field.SetTextWithoutNotify(Numbers.Text(value));
        return value;
    }

    private static int ClampInto(CustomInputField? row, string text, int max)
    {
        var value = Math.Clamp(Numbers.Int(text), 1, max);
        row?.Set(Numbers.Text(value));
        return value;
    }

    /// <summary>The terrain panel (terrain set, water set, water switch) and the rag panel (the rag set painted next).</summary>
    private void SetTerrainUI()
    {
        // Without a terrain grid the rows fall back to showing 1.
        var grid = EditorTerrain?.Grid;
        // This runs on each open, so the old rows go first; otherwise reopening the form would add
        // a second set.
        m_TerrainRows?.Clear();
        m_RagRows?.Clear();
        // The handler reads _levelTerrainId when an edit ends, not when the row is built, so the
        // field has been assigned by then. The other two input rows rely on the same thing.
        _levelTerrainId = m_TerrainRows?.Input("_levelTerrainId", "TerrainId(1-14)", Numbers.Text(grid?.TerrainId ?? 1),
            t => EditorTerrain?.Grid.SetTerrainId(ClampInto(_levelTerrainId, t, 14)));
        _levelWaterId = m_TerrainRows?.Input("_levelWaterId", "WaterType(1-13)", Numbers.Text(grid?.WaterId ?? 1),
            t => EditorTerrain?.SetWaterId(ClampInto(_levelWaterId, t, 13)));
        _showWaterTog = m_TerrainRows?.Toggle("_showWaterTog", "Show water: ", false, on =>
        {
            ShowWater = on;
            EditorTerrain?.SetWater(on);
        });
        _ifRagId = m_RagRows?.Input("_ifRagId", "RagId(1-14)", Numbers.Text(CurrentRagId), t => CurrentRagId = ClampInto(_ifRagId, t, 14));
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var platform = Runtime.Services.TryGet<Engine.Platform.IPlatform>();
        // The order matters: the three file helpers below take their folders from this object, and
        // InitTemplate and InitTempTemplate further down read through those helpers.
        Folders = new EditorFolders(platform?.PersistentDataPath ?? Path.GetTempPath());
        TemplateFiles = new TemplateFiles(Folders.Template);
        TempTemplateFiles = new TemplateFiles(Folders.TempTemplate);
        LevelFiles = new EditorLevelFiles(Folders.Level);
        m_Scene = EditorScene.Build(Runtime, this);
        var entities = GameCenter.Entity;
        if (entities != null)
        {
            // The entity ids are the EnumEntity values themselves, the same numbers the
            // EditorTerrain, EditorDesktop and EditorTemplateContent properties look up.
            entities.ShowEntity(EnumEntity.EditorTerrain, new TerrainData((int)EnumEntity.EditorTerrain, 1, new TerrainModel()));
            entities.ShowEntity(EnumEntity.EditorDesktop, new DesktopData((int)EnumEntity.EditorDesktop, 1, new DesktopModel()));
            entities.ShowEntity(EnumEntity.EditorTemplateContent, new EntityData((int)EnumEntity.EditorTemplateContent, 1));
        }
        // Fresh models on each open, so bomb, coin and progress-bar settings do not carry over
        // from an earlier session.
        _bombModel = new GenerateModel(GenerateType.Bomb);
        _coinModel = new GenerateModel(GenerateType.Coin);
        _progressBarModel = new GenerateModel(GenerateType.ProgressBarCollection);
        InitTemplate();
        InitTempTemplate();
        SetUI();
        SetRandomProductConfig();
        // Needs the scene built above, since it scales the hole marker there; it also writes 1
        // into the hole level field.
        PreviewHoleLevel("1");
        ChangeState(LevelEditorType.TerrainEdit);
        Log.Info($"The level editor is open; its files are under {Folders.Root}.");
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // The highlight is removed while the scene still exists. Setting m_Scene to null
        // afterwards turns later m_Scene?. calls into no-ops.
        m_SelectionLook.Clear();
        if (m_Scene != null && !m_Scene.IsDestroyed) EngineObject.Destroy(m_Scene.GameObject);
        m_Scene = null;
        base.OnClose(isShutdown, userData);
    }

    private void SetUI()
    {
        // The ids are reset before the panels are built, because the rows take their first text
        // from them: the rag row shows CurrentRagId.
        SelectedProductId = 1;
        CurrentRagId = 1;
        SetTerrainUI();
        SetRandomProductUI();
        SetLevelGenerateModelUI();
        SetProductUI();
        SetDecorationUI();
        DisplayGrid(togDisplayGrid?.IsOn ?? true);
    }

    /// <summary>Switches the mode: hides every panel, shows the new mode's and keeps the selection only for ItemEdit.</summary>
    public void ChangeState(LevelEditorType newState)
    {
        // Also ends the loop through the toggles: setting IsOn below can raise ValueChanged, which
        // calls ChangeState again with the same mode. CurState must therefore be assigned before
        // the toggle is touched.
        if (newState == CurState) return;
        CurState = newState;
        CancelPlacement();
        // Panels are set one by one from the new mode, and some serve several modes. Going from
        // ItemPlace to ItemEdit, the desktop and product panels stay while the template panel is
        // hidden.
        Show(tsfTerrainContent, newState is LevelEditorType.TerrainEdit);
        Show(tsfRagContent, newState is LevelEditorType.RagEdit);
        Show(tsfDesktopContent, newState is LevelEditorType.ItemPlace or LevelEditorType.TemplateCreate or LevelEditorType.ItemEdit);
        Show(tsfLevelConfigContent, newState is LevelEditorType.LevelConfig);
        Show(tsfBombContent, newState is LevelEditorType.LevelConfig);
        ShowMakeLevel(newState is LevelEditorType.MakeLevel);
        Show(tsfDecorationContent, newState is LevelEditorType.DecorationPlace or LevelEditorType.DecorationEdit);
        Show(tsfDecorationPanel, newState is LevelEditorType.DecorationPlace or LevelEditorType.DecorationEdit);
        Show(tsfTemplatePanel, newState is LevelEditorType.ItemPlace or LevelEditorType.TemplateCreate);
        Show(tsfProductPanel, newState is LevelEditorType.ItemPlace or LevelEditorType.TemplateCreate or LevelEditorType.ItemEdit);
        Show(tsfTargetPanel, newState is LevelEditorType.LevelConfig);
        if (m_ModeToggles.TryGetValue(newState, out var toggle)) toggle.IsOn = true;
        // Entering a placing mode starts from the Single shape, whatever shape was used before.
        if (newState is LevelEditorType.ItemPlace or LevelEditorType.TemplateCreate) SetDesktopEdit(ItemPlaceType.Single);
        if (newState == LevelEditorType.LevelConfig) SetSingleProductList();
        // Both branches refresh the tip, because CancelSelected ends with SetTip.
        if (newState != LevelEditorType.ItemEdit) CancelSelected();
        else SetTip();
    }

    /// <summary>
    /// A panel that is null is skipped.
    /// </summary>
    private static void Show(RectTransform? panel, bool show) => panel?.GameObject.SetActive(show);

    /// <summary>Rewrites the tip: the mouse and key mapping of the mode, the selection and its score statistics.</summary>
    public void SetTip()
    {
        if (txtItemTip == null) return;
        // The arms are tried in order, so the selection text appears only in modes without an arm
        // of their own, such as ItemEdit. The text is computed once per call: the scores in
        // LevelConfig change only when SetTip runs again.
        txtItemTip.Text = CurState switch
        {
            LevelEditorType.CameraRotate => CameraTip,
            LevelEditorType.DecorationEdit or LevelEditorType.DecorationPlace => DecorationTip(),
            LevelEditorType.LevelConfig => GetLevelScoreStatistics(EditorDesktop?.Products ?? Array.Empty<Product>()),
            LevelEditorType.TerrainEdit or LevelEditorType.RagEdit => "按住鼠标左键拖动：绘制或擦除矩形",
            LevelEditorType.ItemPlace or LevelEditorType.TemplateCreate => "鼠标左键：放置 鼠标右键：取消\nCommand+Z：撤销",
            _ when IsSelected => string.Format(CultureInfo.InvariantCulture,
                "已选择物品数：{0}\n移动:鼠标左键 删除:Del 取消选择:鼠标右键\n创建模版:Shift+鼠标左键\n复制选中物品：Command+D", _selectedProducts.Count)
                + "\n-------分数统计-------\n" + GetLevelScoreStatistics(_selectedProducts),
            _ => NoSelectionTip,
        };
    }

    public void SelectProducts(List<Product> products)
    {
        // The list is kept, not copied, and a later CancelSelected empties it, so the caller
        // should hand over a list it no longer needs.
        _selectedProducts = products;
        m_SelectionLook.Show(products);
        SetTip();
    }

    public void CancelSelected()
    {
        m_SelectionLook.Clear();
        // Only the selection ends here; the products stay on the desktop.
        _selectedProducts.Clear();
        SetTip();
    }

    public void DeleteSelected()
    {
        m_SelectionLook.Clear();
        // The highlight is taken off before the products are hidden, and the list is emptied only
        // after the loop, since clearing it during the loop would throw.
        foreach (var p in _selectedProducts) p.Hide();
        CancelSelected();
    }

    /// <summary>Moves the selection by a pointer movement in screen units: x along world x, y along world z, 50 to a unit.</summary>
    public void MoveSelectedProducts(Vector3 dir)
    {
        // A movement of (100, 25) shifts each shown product by 2 in x and 0.5 in z; height is
        // untouched and hidden products are skipped.
        foreach (var p in _selectedProducts)
            if (p.Shown) p.Transform.Position += new Vector3(dir.X / 50, 0, dir.Y / 50);
    }

    public void MoveSelectedProductsY(float y)
    {
        // Here y is already in world units and is not divided by 50.
        foreach (var p in _selectedProducts)
            if (p.Shown) p.Transform.Position += new Vector3(0, y, 0);
    }

    /// <summary>Copies the selection 0.5 away in x and z and selects the copies.</summary>
    public void DuplicateTemplate()
    {
        var desktop = EditorDesktop;
        if (desktop == null) return;
        var copies = new List<Product>();
        foreach (var p in _selectedProducts)
        {
            var placed = desktop.Placed(p);
            // Only the position differs from the source: a product at (1, 0, 2) is copied to (1.5,
            // 0, 2.5). A copy the desktop does not return is left out of the new selection.
            var copy = desktop.ShowPlaced(placed with { Position = placed.Position + new Vector3(0.5f, 0, 0.5f) });
            if (copy != null) copies.Add(copy);
        }
        // Must come before SelectProducts: it empties the current list in place, so in the other
        // order it would empty the copies just selected.
        CancelSelected();
        SelectProducts(copies);
    }

    /// <summary>Undo: the desktop hides the last batch of placed products.</summary>
    public void Revocation()
    {
        EditorDesktop?.Revocation();
        // Templates from the last placement are removed too, and the record is cleared so that a
        // second undo does not remove them again. The selection is dropped because it may hold
        // products that were just hidden.
        foreach (var t in m_LastPlacedTemplates) EditorTemplateContent?.Remove(t);
        m_LastPlacedTemplates.Clear();
        CancelSelected();
    }

    /// <summary>The hole's start: shown by the marker, x and z in the fields.</summary>
    public void SetHoleStartPos(Vector3 startPos)
    {
        // The value, the marker and the two fields are updated together, so change the start
        // through this method. The fields are set without notifying.
        HoleStart = startPos;
        m_Scene?.SetHoleStart(startPos);
        ifStartPosX?.SetTextWithoutNotify(Numbers.Text(startPos.X));
        ifStartPosZ?.SetTextWithoutNotify(Numbers.Text(startPos.Z));
    }

    public Vector3 HoleStart { get; private set; }

    /// <summary>Shows the hole at the start as big as it is at a level (1 to 10), so the designer can judge what fits.</summary>
    public void PreviewHoleLevel(string text)
    {
        // "15" is shown and used as 10. If the field is not bound, the number is clamped without
        // being written back.
        var level = ifHoleLevel == null ? Math.Clamp(Numbers.Int(text), 1, 10) : ClampInto(ifHoleLevel, text, 10);
        // A level without a data row is shown at scale 1.
        var scale = GameCenter.Data?.GetData<global::Data.DataHole>().GetHoleLevelData(level)?.Scale ?? 1f;
        m_Scene?.SetHoleScale(scale);
    }

    /// <summary>
    /// Height is always 0 here, and SetHoleStartPos writes the parsed numbers back into the fields.
    /// </summary>
    public void SetInputPosOnHole(string _)
        => SetHoleStartPos(new Vector3(Numbers.Float(ifStartPosX?.Text), 0, Numbers.Float(ifStartPosZ?.Text)));

    /// <summary>One line per score (ascending): how many products have it and their sum; then the total.</summary>
    public static string GetLevelScoreStatistics(IEnumerable<Product> products)
    {
        var table = GameCenter.Data?.GetData<global::Data.DataProduct>();
        var counts = new SortedDictionary<int, int>();
        var total = 0;
        foreach (var p in products)
        {
            // A product without a table row counts with score 0, so it still appears in the 0
            // line. Products scoring 1, 1 and 5 give a line for 1 (2 products, sum 2), a line for
            // 5 (1 product, sum 5) and the total 7.
            var score = table?.GetProductData(p.TypeId)?.Score ?? 0;
            counts[score] = counts.GetValueOrDefault(score) + 1;
            total += score;
        }
        var text = new System.Text.StringBuilder();
        foreach (var (score, count) in counts)
            text.Append(string.Format(CultureInfo.InvariantCulture, "分数 {0}: {1}个 合计: {2}\n", score, count, score * count));
        // With no products this is the only line, with a total of 0.
        text.Append(string.Format(CultureInfo.InvariantCulture, "总分数: {0}", total));
        return text.ToString();
    }
}
