using System.Globalization;
using System.Numerics;
using Engine.UI;
using Game.Editor.Ground;
using Game.Gameplay.Ground;
using Game.Gameplay.Level;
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
    private RectTransform? tsfDecorationContent;

    public IReadOnlyList<DecorationModel> SelectedDecorations => _selectedDecorations;
    public bool IsDecorationSelected => _selectedDecorations.Count > 0;

    private void BindDecorationUI()
    {
        const string panel = "TopPanel/tsfDecorationContent/";
        tsfDecorationContent = Bind<RectTransform>("TopPanel/tsfDecorationContent");
        Bind<InputField>(panel + "ifSpawnProb").EndEdit += t => _spawnDecorationProb = Math.Clamp(Numbers.Float(t), 0f, 1f);
        Bind<Button>(panel + "btnGenerateDecorations").Clicked += () => GenerateDecorations();
        Bind<Button>(panel + "btnClearDecorations").Clicked += ClearAllDecorations;
        var clear = Bind<Toggle>(panel + "togClearOnSpawn");
        clear.SetIsOnWithoutNotify(true);
        clear.ValueChanged += on => _clearOnSpawnDecorations = on;
        Bind<Dropdown>(panel + "ddDecoration").ValueChanged += i => OnSelectedDecorationChanged(i + 1);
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
