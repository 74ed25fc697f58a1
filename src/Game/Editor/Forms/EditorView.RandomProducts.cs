using Game.Gameplay.Entities;
using Game.Gameplay.Ground;
using Game.Gameplay.Products;
using Game.Gameplay.Specials;

namespace Game.Editor.Forms;

/// <summary>The random-product panel: the level's settings for random bombs, coins and collectibles, and a test scatter.</summary>
public sealed partial class EditorView
{
    private GenerateType _generateType = GenerateType.Bomb;
    private CustomDropdown? _generateTypeDropDown;
    private readonly List<(CustomInputField Row, Func<GenerateModel, string> Show, Func<GenerateModel, string, bool> Store)> m_GenerateRows = new();
    private RectTransform? tsfBombContent;

    /// <summary>The settings the panel shows and edits: those of the kind chosen in its type list.</summary>
    public GenerateModel CurModel => _generateType switch
    {
        GenerateType.Bomb => _bombModel,
        GenerateType.Coin => _coinModel,
        GenerateType.ProgressBarCollection => _progressBarModel,
        _ => new GenerateModel(),
    };

    private void BindRandomProductUI() => tsfBombContent = TryBind<RectTransform>("TopPanel/tsfBombContent");

    /// <summary>The random-product panel: the kind shown, one row per setting of its model, the test run and its removal.</summary>
    private void SetRandomProductUI()
    {
        if (tsfBombContent == null)
        {
            Log.Error("tsfBombContent未设置！");
            return;
        }
        var rows = new PanelRows(Runtime, tsfBombContent);
        rows.Clear();
        m_GenerateRows.Clear();
        _generateType = GenerateType.Bomb;
        _generateTypeDropDown = rows.Dropdown<GenerateType>("_generateTypeDropDown", "生成物类型", _generateType, type =>
        {
            _generateType = type;
            SetRandomProductConfig();
        });
        void Row(string name, string label, Func<GenerateModel, string> show, Func<GenerateModel, string, bool> store)
        {
            // Every edit goes to the model of the kind shown at that moment.
            if (rows.Setting(name, label, () => CurModel, show, store) is { } row) m_GenerateRows.Add((row, show, store));
        }
        Row("_bombTotalCount", "生成物总数", m => Numbers.Text(m.totalBombCount), (m, t) => { m.totalBombCount = Numbers.Int(t); return true; });
        Row("_bombRadiationRanges", "辐射范围区间", m => Join(m.radiationRanges), (m, t) => StoreList(t, l => m.radiationRanges = l));
        Row("_bombDistributionWeights", "分布权重", m => Join(m.distributionWeights), (m, t) => StoreList(t, l => m.distributionWeights = l));
        Row("_bombNearItemRatio", "物品旁边比例(0-1)", m => Numbers.Text(m.nearItemRatio), (m, t) => { m.nearItemRatio = Numbers.Float(t); return true; });
        Row("_bombsNearTargetCount", "目标物附近的生成物数量", m => Numbers.Text(m.bombsNearTargetCount), (m, t) => { m.bombsNearTargetCount = Numbers.Int(t); return true; });
        Row("_bombsNearTargetMinDistance", "目标物附近生成物最小距离", m => Numbers.Text(m.nearTargetMinDistance), (m, t) => { m.nearTargetMinDistance = Numbers.Int(t); return true; });
        Row("_bombsNearTargetMaxDistance", "目标物附近生成物最大距离", m => Numbers.Text(m.nearTargetMaxDistance), (m, t) => { m.nearTargetMaxDistance = Numbers.Int(t); return true; });
        Row("_bombsOnTargetCount", "目标物上的生成物数量", m => Numbers.Text(m.bombsOnTargetCount), (m, t) => { m.bombsOnTargetCount = Numbers.Int(t); return true; });
        Row("_bombBombSizes", "生成物大小等级", m => Join(m.bombSizes), (m, t) => StoreList(t, l => m.bombSizes = l));
        Row("_bombSizeWeights", "大小权重", m => Join(m.sizeWeights), (m, t) => StoreList(t, l => m.sizeWeights = l));
        rows.Button("btnGenerateBombs", "生成物品", TestGenerateBombs);
        rows.Button("btnClearBombs", "消除生成物", ClearTestBombs);
    }

    private static string Join(List<float> values) => string.Join(";", values.Select(Numbers.Text));

    /// <summary>A list typed as numbers joined by ";"; an empty or malformed part refuses the whole edit.</summary>
    private static bool StoreList(string text, Action<List<float>> store) => StoreList(text, store, static (string part, out float v)
        => float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v));

    /// <summary>Shows the current kind's settings in every row.</summary>
    public void SetRandomProductConfig()
    {
        _generateTypeDropDown?.Control?.SetValueWithoutNotify((int)_generateType);
        foreach (var (row, show, _) in m_GenerateRows) row.Set(show(CurModel));
    }

    /// <summary>Types a value into a row of the panel by its field name, as a designer would.</summary>
    public void EditRandomProductRow(string fieldName, string text)
    {
        foreach (var (row, _, store) in m_GenerateRows)
            if (row.Name == fieldName && store(CurModel, text)) row.Set(text);
    }

    public void SetGenerateType(GenerateType type)
    {
        _generateType = type;
        SetRandomProductConfig();
    }

    /// <summary>
    /// Scatters the current kind's specials over the painted ground as the game would at the level's start, from
    /// the level on screen (not only a saved one) and the editor's own ground.
    /// </summary>
    public void TestGenerateBombs()
    {
        ClearTestBombs();
        var desktop = EditorDesktop;
        var terrain = EditorTerrain;
        var entities = GameCenter.Entity;
        if (desktop == null || terrain == null || entities == null)
        {
            Log.Error("无法获取EditorDesktop或Hole实体，无法生成炸弹");
            return;
        }
        var model = BuildLevelModel();
        var products = desktop.Products.Where(p => p.Shown && p.ProductType == ProductType.Normal)
            .Select(p => new Gameplay.Specials.PlacedProduct(p.Transform.Position, p.TypeId)).ToList();
        var table = GameCenter.Data?.GetData<global::Data.DataProduct>();
        var tiles = new EditorTileView[TileHelper.MapSize, TileHelper.MapSize];
        ITile? TileAt(int x, int y)
        {
            if (!TileHelper.IsInside(x, y) || !terrain.Grid.Tile(x, y).IsOn) return null;
            return tiles[x, y] ??= new EditorTileView(new Vector2Int(x, y), terrain.Grid.Tile(x, y).Type, terrain.Transform);
        }
        var generator = new RandomProductGenerator(model, _generateType, products, TileAt, HoleStart, 1f,
            id => table?.GetProductSize(id) ?? Vector3.One, new Random());
        var spawns = _generateType == GenerateType.ProgressBarCollection ? generator.GenerateProgressBarCollections() : generator.GenerateProducts();
        var (row, kind) = SpecialOf(_generateType);
        foreach (var spawn in spawns)
        {
            var id = entities.ShowSpecialProduct(row, kind, spawn.Position, Vector3.Zero, spawn.Size);
            if (!entities.HasEntity(id)) continue;
            entities.AttachEntity(id, desktop.Id);
            // The editor's table has no floor to fall on: test specials stand where they were put.
            if (entities.GetGameEntity<Product>(id)?.Body is { } body) body.IsKinematic = true;
        }
        Log.Info($"{spawns.Count} 个生成物");
    }

    private static (EnumEntity Row, ProductType Kind) SpecialOf(GenerateType type) => type switch
    {
        GenerateType.Coin => (EnumEntity.Coin, ProductType.Coin),
        GenerateType.ProgressBarCollection => (EnumEntity.Duck, ProductType.ProgressBarCollection),
        _ => (EnumEntity.Bomb, ProductType.Bomb),
    };

    /// <summary>Removes the test specials of the current kind; the other kinds stay.</summary>
    public void ClearTestBombs()
    {
        var kind = SpecialOf(_generateType).Kind;
        foreach (var p in (EditorDesktop?.Products ?? Array.Empty<Product>()).Where(p => p.ProductType == kind).ToList()) p.Hide();
    }

    /// <summary>An editor ground cell as the game's tile interface shows it.</summary>
    private sealed class EditorTileView(Vector2Int index, TileType type, Engine.Scene.Transform transform) : ITile
    {
        public Vector2Int Index { get; } = index;
        public bool Active => true;
        public TileType Type { get; } = type;
        public Engine.Scene.Transform Transform { get; } = transform;
    }
}
