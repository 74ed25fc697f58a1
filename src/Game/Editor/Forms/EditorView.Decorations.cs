using Game.Editor.Ground;
using Game.Gameplay.Ground;
using ToolPackage.Utility;

namespace Game.Editor.Forms;

/// <summary>Decorations: scattered over the painted ground at a chance per tile, put down one by one, selected, moved and deleted.</summary>
public sealed partial class EditorView
{
    /// <summary>Draws for one tile's spot before the tile is given up (a shape that never accepts must not freeze the editor).</summary>
    public const int MaxDecorationDraws = 1000;

    private int _selectedDecorationId = 1;
    private float _spawnDecorationProb = 0.04f;
    private bool _clearOnSpawnDecorations = true;
    private List<DecorationModel> _selectedDecorations = new();
    private RectTransform? tsfDecorationContent, tsfDecorationPanel, srDecoration;
    private ToggleGroup? tgDecoration;

    public const string DecorationItemTemplate = "EditorDecorationItem";

    /// <summary>The decorations the palette offers.</summary>
    public static readonly int[] DecorationIds = { 1, 2, 3 };

    public int SelectedDecorationId => _selectedDecorationId;
    public IReadOnlyList<EditorDecorationItem> DecorationItems => Rows<EditorDecorationItem>(srDecoration);

    public IReadOnlyList<DecorationModel> SelectedDecorations => _selectedDecorations;
    public bool IsDecorationSelected => _selectedDecorations.Count > 0;

    private void BindDecorationUI()
    {
        tsfDecorationContent = Bind<RectTransform>("TopPanel/tsfDecorationContent");
        tsfDecorationPanel = Bind<RectTransform>("tsfDecorationPanel");
        srDecoration = Bind<RectTransform>("tsfDecorationPanel/srDecoration/Content");
        tgDecoration = Bind<ToggleGroup>("tsfDecorationPanel/srDecoration");
    }

    /// <summary>The decoration panel (chance, scatter, clear, clear-before-scatter) and the palette, its first entry chosen.</summary>
    private void SetDecorationUI()
    {
        var rows = new PanelRows(Runtime, tsfDecorationContent);
        rows.Clear();
        // The field keeps the text typed; the chance stored is clamped.
        rows.Input("_spawnDecorationProb", "生成概率", Numbers.Text(_spawnDecorationProb), t => SetSpawnDecorationProb(Numbers.Float(t)));
        rows.Button("btnGenerateDecorations", "生成", () => GenerateDecorations());
        rows.Button("btnClearDecorations", "清除所有", ClearAllDecorations);
        _clearOnSpawnDecorations = true;
        rows.Toggle("_clearOnSpawnDecorations", "生成时清除所有装饰", true, on => _clearOnSpawnDecorations = on);
        Clear(srDecoration);
        EditorDecorationItem? first = null;
        foreach (var id in DecorationIds)
        {
            var item = Row<EditorDecorationItem>(DecorationItemTemplate, srDecoration);
            if (item == null) continue;
            item.Init(id, tgDecoration);
            item.AddSelectHandler(OnSelectedDecorationChanged, null);
            first ??= item;
        }
        first?.SetToggle(true);
    }

    public void OnSelectedDecorationChanged(int decorationId) => _selectedDecorationId = decorationId;

    public void SetSpawnDecorationProb(float probability) => _spawnDecorationProb = Math.Clamp(probability, 0f, 1f);

    /// <summary>
    /// Every lit tile, in grid order, gets a decoration at the chance set (the four inner corner shapes none), at a
    /// spot inside the tile's ground part.
    /// </summary>
    public int GenerateDecorations(Random? random = null)
    {
        var terrain = EditorTerrain;
        if (terrain == null) return 0;
        if (_clearOnSpawnDecorations) ClearAllDecorations();
        var grid = terrain.Grid;
        var added = 0;
        foreach (var cell in grid.ActiveTiles().ToList())
        {
            if (!RandomUtils.RandProbability(_spawnDecorationProb, random)) continue;
            var type = grid.Tile(cell.X, cell.Y).Type;
            if ((int)type > 9) continue;
            var offset = RandomUtils.RejectSampling(o => TileShapes.InTile(type, o), MaxDecorationDraws, new Engine.UI.Rect(-1, -1, 2, 2), Vector2.Zero, random);
            var centre = TileHelper.GetLocalPositionByIndex(cell);
            grid.Decorations.Add(new DecorationModel { pos = new Vector2(centre.X + offset.X, centre.Z + offset.Y), decoId = _selectedDecorationId });
            added++;
        }
        terrain.ShowDecorations();
        return added;
    }

    public void ClearAllDecorations()
    {
        CancelSelectedDecorations();
        EditorTerrain?.Grid.Decorations.Clear();
        EditorTerrain?.ShowDecorations();
    }

    public void CancelSelectedDecorations()
    {
        _selectedDecorations.Clear();
        SetTip();
    }

    /// <summary>Puts the chosen decoration down at a point of the ground (x, then z).</summary>
    public void PlaceDecoration(Vector2 pos)
    {
        var terrain = EditorTerrain;
        if (terrain == null) return;
        terrain.Grid.Decorations.Add(new DecorationModel { pos = pos, decoId = _selectedDecorationId });
        terrain.ShowDecorations();
    }

    public void SelectDecorations(List<DecorationModel> decorations)
    {
        _selectedDecorations = decorations;
        SetTip();
    }

    public void DeleteSelectedDecorations()
    {
        var terrain = EditorTerrain;
        if (terrain == null) return;
        foreach (var d in _selectedDecorations) terrain.Grid.Decorations.Remove(d);
        terrain.ShowDecorations();
        CancelSelectedDecorations();
    }

    /// <summary>Moves the selection by a pointer movement in screen units, 50 to a unit, as products move.</summary>
    public void MoveSelectedDecorations(Vector3 dir)
    {
        foreach (var d in _selectedDecorations) d.pos += new Vector2(dir.X / 50, dir.Y / 50);
        EditorTerrain?.ShowDecorations();
    }

    private string DecorationTip() => IsDecorationSelected
        ? string.Format(CultureInfo.InvariantCulture, "已选择图案数：{0}\n移动:鼠标左键 删除:Del 取消选择:鼠标右键", _selectedDecorations.Count)
        : NoSelectionTip;
}
