using Game.Editor.Generator;

namespace Game.Editor.Forms;

/// <summary>The level-making panel: the batch generator's settings, its seed, and the button that writes the batch.</summary>
public sealed partial class EditorView
{
    private readonly LevelGenerateModel _levelGenerateModel = new();
    private readonly List<(CustomInputField Row, Func<LevelGenerateModel, string> Show)> m_MakeLevelRows = new();
    private RectTransform? tsfMakeLevelContent;
    private Label? txtMakeLevelResult;

    /// <summary>The batch settings the panel edits (the object itself, which the generator reads).</summary>
    public LevelGenerateModel LevelGenerateModel => _levelGenerateModel;

    /// <summary>What the last batch did, as the panel shows it.</summary>
    public LevelBatchResult? LastBatch { get; private set; }

    private void BindMakeLevelUI()
    {
        tsfMakeLevelContent = TryBind<RectTransform>("TopPanel/tsfMakeLevelContent");
        txtMakeLevelResult = TryBind<Label>("TopPanel/txtMakeLevelResult");
    }

    /// <summary>The generator panel: one row per batch setting (and the seed of the batch), then the button that runs it.</summary>
    private void SetLevelGenerateModelUI()
    {
        if (tsfMakeLevelContent == null)
        {
            Log.Error("tsfMakeLevelContent未设置！");
            return;
        }
        var rows = new PanelRows(Runtime, tsfMakeLevelContent);
        rows.Clear();
        m_MakeLevelRows.Clear();
        void Row(string name, string label, Func<LevelGenerateModel, string> show, Func<LevelGenerateModel, string, bool> store)
        {
            if (rows.Setting(name, label, () => _levelGenerateModel, show, store) is { } row) m_MakeLevelRows.Add((row, show));
        }
        Row("_levelCount", "关卡数量", m => Numbers.Text(m.levelCount), (m, t) => { m.levelCount = Numbers.Int(t); return true; });
        Row("_countRanges", "数量区间", m => string.Join(";", m.countRanges.Select(Numbers.Text)), (m, t) => StoreIntList(t, l => m.countRanges = l));
        Row("_rangeWeights", "区间权重", m => Join(m.rangeWeights), (m, t) => StoreList(t, l => m.rangeWeights = l));
        Row("_minSpacing", "最小间距", m => Numbers.Text(m.minSpacing), (m, t) => { m.minSpacing = Numbers.Float(t); return true; });
        Row("_maxSpacing", "最大间距", m => Numbers.Text(m.maxSpacing), (m, t) => { m.maxSpacing = Numbers.Float(t); return true; });
        Row("_repeatProductCount", "重复物品数量", m => Numbers.Text(m.repeatProductCount), (m, t) => { m.repeatProductCount = Numbers.Int(t); return true; });
        Row("_repeatMinCount", "重复模块最小数量", m => Numbers.Text(m.repeatMinCount), (m, t) => { m.repeatMinCount = Numbers.Int(t); return true; });
        Row("_repeatMaxCount", "重复模块最大数量", m => Numbers.Text(m.repeatMaxCount), (m, t) => { m.repeatMaxCount = Numbers.Int(t); return true; });
        Row("_rangeScale", "物品大小权重", m => Join(m.rangeScale), (m, t) => StoreList(t, l => m.rangeScale = l));
        Row("_startLevelIndex", "起始关卡id", m => Numbers.Text(m.startLevelId), (m, t) => { m.startLevelId = Numbers.Int(t); return true; });
        // A batch is repeatable from its seed: the designer types it beside the settings.
        Row("_seed", "随机种子", m => Numbers.Text(m.seed), (m, t) => { m.seed = Numbers.Int(t); return true; });
        rows.Button("btnMakeLevels", "生成关卡", () => MakeLevels());
    }

    /// <summary>Shows the generator settings in every row of the panel.</summary>
    public void ShowLevelGenerateModel()
    {
        foreach (var (row, show) in m_MakeLevelRows) row.Set(show(_levelGenerateModel));
    }

    private void ShowMakeLevel(bool show)
    {
        tsfMakeLevelContent?.GameObject.SetActive(show);
        txtMakeLevelResult?.GameObject.SetActive(show);
        if (show) ShowLevelGenerateModel();
    }

    /// <summary>A list of whole numbers typed joined by ";"; an empty or malformed part refuses the whole edit.</summary>
    private static bool StoreIntList(string text, Action<List<int>> store) => StoreList(text, store, static (string part, out int v)
        => int.TryParse(part, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out v));

    private delegate bool PartParser<T>(string part, out T value);

    /// <summary>A list typed as values joined by ";"; an empty or malformed part refuses the whole edit.</summary>
    private static bool StoreList<T>(string text, Action<List<T>> store, PartParser<T> parse)
    {
        var values = new List<T>();
        foreach (var part in text.Split(';'))
        {
            if (!parse(part, out var v))
            {
                Log.Error($"列表无法解析: {text}");
                return false;
            }
            values.Add(v);
        }
        store(values);
        return true;
    }

    /// <summary>
    /// Runs one batch of the generator with the panel's settings from the editor's "Template" folder into its
    /// "AutoLevel" folder; the outcome shows under the panel and in the log. The editor waits for the batch.
    /// </summary>
    public LevelBatchResult MakeLevels()
    {
        var table = GameCenter.Data?.GetData<global::Data.DataProduct>();
        var generator = new LevelGenerator(_levelGenerateModel, Folders, id => table?.GetProductData(id)?.Scale);
        LastBatch = generator.GenerateLevels();
        if (txtMakeLevelResult != null)
            txtMakeLevelResult.Text = LastBatch.Succeeded ? "生成完成: " + LastBatch.Message : "生成关卡失败: " + LastBatch.Message;
        return LastBatch;
    }
}
