using System.Globalization;
using Engine.UI;
using FrameworkRuntime;
using Game.Editor.Generator;
using Game.Startup;

namespace Game.Editor.Forms;

/// <summary>The level-making panel: the batch generator's settings, its seed, and the button that writes the batch.</summary>
public sealed partial class EditorView
{
    private const string MakeLevelPanel = "TopPanel/tsfMakeLevelContent/";
    private readonly LevelGenerateModel _levelGenerateModel = new();
    private readonly List<(InputField Field, Func<LevelGenerateModel, string> Show, Func<LevelGenerateModel, string, bool> Store)> m_MakeLevelRows = new();
    private RectTransform? tsfMakeLevelContent;
    private Label? txtMakeLevelResult;

    /// <summary>The batch settings the panel edits (the object itself, which the generator reads).</summary>
    public LevelGenerateModel LevelGenerateModel => _levelGenerateModel;

    /// <summary>What the last batch did, as the panel shows it.</summary>
    public LevelBatchResult? LastBatch { get; private set; }

    private void BindMakeLevelUI()
    {
        tsfMakeLevelContent = TryBind<RectTransform>("TopPanel/tsfMakeLevelContent");
        if (tsfMakeLevelContent == null)
        {
            Log.Error("tsfMakeLevelContent未设置！");
            return;
        }
        MakeLevelRow("Row1/_levelCount", m => Numbers.Text(m.levelCount), (m, t) => { m.levelCount = Numbers.Int(t); return true; });
        MakeLevelRow("Row1/_countRanges", m => string.Join(";", m.countRanges.Select(Numbers.Text)), (m, t) => StoreIntList(t, l => m.countRanges = l));
        MakeLevelRow("Row1/_rangeWeights", m => Join(m.rangeWeights), (m, t) => StoreList(t, l => m.rangeWeights = l));
        MakeLevelRow("Row1/_minSpacing", m => Numbers.Text(m.minSpacing), (m, t) => { m.minSpacing = Numbers.Float(t); return true; });
        MakeLevelRow("Row2/_maxSpacing", m => Numbers.Text(m.maxSpacing), (m, t) => { m.maxSpacing = Numbers.Float(t); return true; });
        MakeLevelRow("Row2/_repeatProductCount", m => Numbers.Text(m.repeatProductCount), (m, t) => { m.repeatProductCount = Numbers.Int(t); return true; });
        MakeLevelRow("Row2/_repeatMinCount", m => Numbers.Text(m.repeatMinCount), (m, t) => { m.repeatMinCount = Numbers.Int(t); return true; });
        MakeLevelRow("Row2/_repeatMaxCount", m => Numbers.Text(m.repeatMaxCount), (m, t) => { m.repeatMaxCount = Numbers.Int(t); return true; });
        MakeLevelRow("Row3/_rangeScale", m => Join(m.rangeScale), (m, t) => StoreList(t, l => m.rangeScale = l));
        MakeLevelRow("Row3/_startLevelIndex", m => Numbers.Text(m.startLevelId), (m, t) => { m.startLevelId = Numbers.Int(t); return true; });
        MakeLevelRow("Row3/_seed", m => Numbers.Text(m.seed), (m, t) => { m.seed = Numbers.Int(t); return true; });
        Bind<Button>(MakeLevelPanel + "Row3/btnMakeLevels").Clicked += () => MakeLevels();
        txtMakeLevelResult = TryBind<Label>(MakeLevelPanel + "Row4/txtMakeLevelResult");
    }

    private void MakeLevelRow(string path, Func<LevelGenerateModel, string> show, Func<LevelGenerateModel, string, bool> store)
    {
        var field = Bind<InputField>(MakeLevelPanel + path);
        m_MakeLevelRows.Add((field, show, store));
        field.EndEdit += text =>
        {
            if (!store(_levelGenerateModel, text)) field.SetTextWithoutNotify(show(_levelGenerateModel));
        };
    }

    /// <summary>Shows the generator settings in every row of the panel.</summary>
    public void SetLevelGenerateModelUI()
    {
        foreach (var (field, show, _) in m_MakeLevelRows) field.SetTextWithoutNotify(show(_levelGenerateModel));
    }

    private void ShowMakeLevel(bool show)
    {
        tsfMakeLevelContent?.GameObject.SetActive(show);
        if (show) SetLevelGenerateModelUI();
    }

    /// <summary>A list of whole numbers typed joined by ";"; an empty or malformed part refuses the whole edit.</summary>
    private static bool StoreIntList(string text, Action<List<int>> store)
    {
        var values = new List<int>();
        foreach (var part in text.Split(';'))
        {
            if (!int.TryParse(part, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var v))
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
