using Game.Editor.Files;
using Game.Editor.Mirror;
using Game.Gameplay.Products;

namespace Game.Editor.Forms;

/// <summary>The level: its configuration (targets, time, start), saving, loading and mirroring.</summary>
public sealed partial class EditorView
{
    private LevelModel? _levelModel;
    private GenerateModel _bombModel = new(GenerateType.Bomb);
    private GenerateModel _coinModel = new(GenerateType.Coin);
    private GenerateModel _progressBarModel = new(GenerateType.ProgressBarCollection);
    private List<TargetProductModel> _currentTargetList = new();

    /// <summary>The level last saved or loaded (what Mirror works on); null before either.</summary>
    public LevelModel? LevelModel => _levelModel;
    public IReadOnlyList<TargetProductModel> TargetList => _currentTargetList;

    public void SetLevelNumber(int level) => ifLevel?.SetTextWithoutNotify(Numbers.Text(level));

    public void SetTimeLimit(int seconds) => ifTimeLimit?.SetTextWithoutNotify(Numbers.Text(seconds));

    /// <summary>The level on screen as a level file's model.</summary>
    public LevelModel BuildLevelModel()
    {
        var desktop = EditorDesktop?.GetDesktopModel() ?? new DesktopModel();
        Desktop.DesktopModels.RemoveRepeatProducts(desktop, 0.1f);
        SetSingleProductList();
        return new LevelModel
        {
            level = Numbers.Int(ifLevel?.Text),
            terrainModel = EditorTerrain?.Grid.GetTerrainModel() ?? new TerrainModel(),
            desktopModel = desktop,
            bombModel = _bombModel,
            coinModel = _coinModel,
            progressBarModel = _progressBarModel,
            levelConfigModel = new LevelConfigModel
            {
                // A copy: later edits of the target panel do not change a level already saved.
                targetProductModels = _currentTargetList.Select(t => new TargetProductModel { productId = t.productId, count = t.count }).ToList(),
                templateModels = EditorTemplateContent?.GetTemplatesModel() ?? new List<LevelTemplateModel>(),
                timeLimit = Numbers.Int(ifTimeLimit?.Text),
                startPos = HoleStart,
            },
        };
    }

    /// <summary>Writes the level as "Level"/Level_{n}.json, asking first when that file exists.</summary>
    public void Save()
    {
        var model = BuildLevelModel();
        _levelModel = model;
        var path = LevelFiles.PathFor(model.level);
        if (!File.Exists(path))
        {
            Write(path, model);
            return;
        }
        EditorDialogView.Open(new EditorDialogData("是否覆盖关卡？", "文件：" + path, "确认", "取消", () => Write(path, model), null));
    }

    private void Write(string path, LevelModel model)
    {
        if (!LevelFiles.Write(path, model)) return;
        Log.Info($"关卡已保存：{path}");
        // The game is strict where the editor is not: say at once what keeps the level from being played.
        var check = new LevelFileReader().Read(System.Text.Encoding.UTF8.GetString(EditorJson.Write(model)), Path.GetFileName(path));
        if (!check.Succeeded) Log.Warning("关卡还不能在游戏中玩：" + check.Error);
    }

    /// <summary>
    /// Replaces the editor's content by level n: the editor's own saved file when there is one, else the game's
    /// level n. A level that cannot be read leaves the editor as it was.
    /// </summary>
    public void Load()
    {
        var n = Numbers.Int(ifLevel?.Text);
        var own = LevelFiles.Read(n);
        if (own != null)
        {
            Show(own.Model, own.HasBombModel, own.HasCoinModel, own.HasProgressBarModel);
            return;
        }
        var game = LevelScene.Load(Runtime, n);
        if (game?.Model == null)
        {
            Log.Error($"关卡 {n} 无法加载");
            return;
        }
        Show(game.Model, true, true, true);
    }

    private void Show(LevelModel model, bool hasBomb, bool hasCoin, bool hasProgressBar)
    {
        _levelModel = model;
        if (hasBomb) _bombModel = model.bombModel;
        if (hasCoin) _coinModel = model.coinModel;
        if (hasProgressBar) _progressBarModel = model.progressBarModel;
        Reload(model);
        SetRandomProductConfig();
    }

    // The selection and a shown placement refer to products a reload hides: both go first.
    private void Reload(LevelModel model)
    {
        CancelPlacement();
        CancelSelected();
        EditorTerrain?.Reset(model.terrainModel);
        EditorDesktop?.ResetProduct(model.desktopModel);
        EditorTemplateContent?.ResetTemplatesInfo(model.levelConfigModel.templateModels);
        _levelTerrainId?.Set(Numbers.Text(model.terrainModel.terrainId));
        _levelWaterId?.Set(Numbers.Text(model.terrainModel.waterId));
        SetLevelNumber(model.level);
        SetLevelConfig(model.levelConfigModel);
    }

    /// <summary>Mirrors the level last saved or loaded and shows it.</summary>
    public void Mirror()
    {
        if (!LevelMirrorHelper.MirrorLevel(_levelModel, out var error))
        {
            Log.Error("镜像失败：" + error);
            return;
        }
        Reload(_levelModel!);
    }

    /// <summary>Takes a level configuration into the panels: targets, time limit and the hole's start.</summary>
    public void SetLevelConfig(LevelConfigModel model)
    {
        _currentTargetList = model.targetProductModels;
        SetSingleProductList();
        SetTimeLimit(model.timeLimit);
        SetHoleStartPos(model.startPos);
        SetTip();
    }

    /// <summary>Opens the level folder in the desktop's file browser.</summary>
    public void OpenDir()
    {
        var folder = EditorFolders.Ensure(Folders.Level);
        if (!Engine.Platform.FolderOpener.Open(folder)) Log.Warning("无法打开文件夹：" + folder);
    }

    /// <summary>The product analysis of the game's levels, logged and exported to the desktop folder.</summary>
    public void AnalyzeId()
    {
        Analysis.LevelAnalysisRun.Products(Folders.Root);
        // The terrain analysis has no button of its own; it runs with the product analysis.
        Analysis.LevelAnalysisRun.Terrain(Folders.Root);
    }
}
