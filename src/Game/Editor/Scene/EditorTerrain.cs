using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using FrameworkRuntime;
using Game.Editor.Ground;
using Game.Gameplay;
using Game.Gameplay.Entities;
using Game.Gameplay.Ground;
using Game.Gameplay.Level;

namespace Game.Editor.Scene;

/// <summary>
/// The editor's ground (entity 51): draws the state of a <see cref="TerrainGrid"/> with the game's own ground
/// pieces, a piece per lit cell (the grid holds the cells; only lit ones have an object), the decorations, the
/// water when it is switched on, and the board under everything so the designer sees where cells can go.
/// </summary>
public sealed class EditorTerrain : Gameplay.Entities.Entity
{
    private readonly GameObject?[,] m_TilePieces = new GameObject?[TerrainGrid.Size, TerrainGrid.Size];
    private readonly GameObject?[,] m_RagPieces = new GameObject?[TerrainGrid.Size, TerrainGrid.Size];
    private readonly List<GameObject> m_Decorations = new();
    private GroundPieces? m_Pieces;
    private GameObject? m_Water;
    private GameObject? m_Board;
    private GameObject? m_GridLines;
    private bool m_ShowWater;

    public TerrainGrid Grid { get; } = new();

    public Material GroundMaterial { get; } = new("EditorGround", ShaderKind.Ground) { Color = Color.White };

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Grid.CellChanged += OnCellChanged;
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        m_Board ??= Piece("Board", "Terrain", Vector3.Zero);
        m_GridLines ??= BuildGridLines();
        Reset((userData as TerrainData)?.Model ?? new TerrainModel());
    }

    /// <summary>Rebuilds the ground from a level's terrain.</summary>
    public void Reset(TerrainModel model)
    {
        Grid.Reset(model);
        ShowDecorations();
        ResetWater();
    }

    public void SetWater(bool show)
    {
        m_ShowWater = show;
        m_Water?.SetActive(show);
    }

    /// <summary>Whether the outline of every cell is shown.</summary>
    public bool GridShown => m_GridLines != null && m_GridLines.ActiveSelf;

    /// <summary>Shows or hides the cells' outlines (the grid switch of the form).</summary>
    public void DisplayGrid(bool enable) => m_GridLines?.SetActive(enable);

    // One mesh of thin strips along every cell edge of the 100 x 100 grid, just above the board and the tiles.
    private GameObject BuildGridLines()
    {
        const float half = TerrainGrid.Size, width = 0.08f, y = 0.04f;
        var mesh = new MeshBuilder();
        void Strip(Vector3 a, Vector3 b)
        {
            var side = Vector3.Normalize(Vector3.Cross(b - a, Vector3.UnitY)) * (width / 2);
            mesh.AddQuad(mesh.AddVertex(a - side, Vector3.UnitY, Vector2.Zero), mesh.AddVertex(a + side, Vector3.UnitY, Vector2.Zero),
                mesh.AddVertex(b + side, Vector3.UnitY, Vector2.Zero), mesh.AddVertex(b - side, Vector3.UnitY, Vector2.Zero));
        }
        // Cells are 2 wide with their centres at 2i - 100, so their edges fall on odd coordinates.
        for (var i = 0; i <= TerrainGrid.Size; i++)
        {
            var at = 2 * i - half - 1;
            Strip(new Vector3(at, y, -half - 1), new Vector3(at, y, half - 1));
            Strip(new Vector3(-half - 1, y, at), new Vector3(half - 1, y, at));
        }
        var go = new GameObject(Runtime, "Grid Squares");
        go.Transform.SetParent(Transform, worldPositionStays: false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Build("EditorGridLines");
        renderer.Material = new Material("EditorGridLines", ShaderKind.Unlit) { Color = new Color(0.32f, 0.27f, 0.25f), DoubleSided = true };
        return go;
    }

    public void SetWaterId(int id)
    {
        Grid.WaterId = id;
        ResetWater();
    }

    private void ResetWater()
    {
        if (m_Water != null) EngineObject.Destroy(m_Water);
        m_Water = Piece("Water", $"Water_{Grid.WaterId}", Vector3.Zero);
        m_Water?.SetActive(m_ShowWater);
    }

    /// <summary>Redraws the decorations after the grid's list changed.</summary>
    public void ShowDecorations()
    {
        foreach (var go in m_Decorations) EngineObject.Destroy(go);
        m_Decorations.Clear();
        foreach (var d in Grid.Decorations)
            if (Piece($"Decoration {d.decoId}", $"Map_A_{d.decoId}", new Vector3(d.pos.X, 0, d.pos.Y)) is { } go) m_Decorations.Add(go);
    }

    private void OnCellChanged(bool isRag, int x, int y)
    {
        var pieces = isRag ? m_RagPieces : m_TilePieces;
        if (pieces[x, y] is { } old) EngineObject.Destroy(old);
        pieces[x, y] = null;
        var cell = isRag ? Grid.Rag(x, y) : Grid.Tile(x, y);
        if (!cell.IsOn || cell.Type == TileType.None) return;
        var at = TileHelper.GetLocalPositionByIndex(x, y) + (isRag ? new Vector3(0, 0.005f, 0) : Vector3.Zero);
        pieces[x, y] = isRag
            ? Piece($"Rag {x},{y}", $"R_{cell.Set}_{(int)cell.Type}", at)
            : Piece($"Tile {x},{y}", $"T_{cell.Set}_{(int)cell.Type}", at) ?? Piece($"Tile {x},{y}", $"T_{cell.Set}_0", at);
    }

    private GameObject? Piece(string name, string modelName, Vector3 localPosition)
        => (m_Pieces ??= new GroundPieces(Transform, GroundMaterial)).Make(name, modelName, localPosition);
}
