using Engine.Rendering;
using Game.Editor.Ground;
using Game.Gameplay.Entities;
using Game.Gameplay.Ground;

namespace Game.Editor.Scene;

/// <summary>
/// The editor's ground (entity 51): draws the state of a <see cref="TerrainGrid"/> with the game's own ground
/// pieces. Every cell of the tile grid is a tile entity attached to the terrain, which shows its square's outline
/// and, while lit, the piece of its shape; every cell of the rag grid is a rag entity the same way, and every
/// decoration an entity of its own; then the water when it is switched on, and the board under everything so the
/// designer sees where cells can go.
/// </summary>
public sealed class EditorTerrain : Gameplay.Entities.Entity
{
    private readonly EditorTile?[,] m_Tiles = new EditorTile?[TerrainGrid.Size, TerrainGrid.Size];
    private readonly EditorRag?[,] m_Rags = new EditorRag?[TerrainGrid.Size, TerrainGrid.Size];
    private readonly List<EditorDecoration> m_Decorations = new();
    private GroundPieces? m_Pieces;
    private GameObject? m_Water;
    private GameObject? m_Board;
    private Mesh? m_SquareMesh;
    private Material? m_SquareMaterial;
    private bool m_GridShown = true;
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
        ShowTiles();
        Reset((userData as TerrainData)?.Model ?? new TerrainModel());
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        Array.Clear(m_Tiles);
        Array.Clear(m_Rags);
        m_Decorations.Clear();
        base.OnHide(isShutdown, userData);
    }

    /// <summary>A tile entity and a rag entity per cell, in grid order; each attaches itself and so takes its place in its grid.</summary>
    private void ShowTiles()
    {
        var entities = GameCenter.Entity;
        if (entities == null) return;
        for (var x = 0; x < TerrainGrid.Size; x++)
            for (var y = 0; y < TerrainGrid.Size; y++)
                if (m_Tiles[x, y] == null) entities.ShowEntity(EnumEntity.EditorTile, new EditorTileData(new Vector2Int(x, y)));
        for (var x = 0; x < TerrainGrid.Size; x++)
            for (var y = 0; y < TerrainGrid.Size; y++)
                if (m_Rags[x, y] == null) entities.ShowEntity(EnumEntity.EditorRag, new EditorRagData(new Vector2Int(x, y)));
    }

    protected override void OnAttached(EntityLogic childEntity, Transform parentTransform, object? userData)
    {
        base.OnAttached(childEntity, parentTransform, userData);
        if (childEntity is EditorRag rag)
        {
            if (!TerrainGrid.Inside(rag.Index)) return;
            m_Rags[rag.Index.X, rag.Index.Y] = rag;
            // Just above the ground pieces, which it lies on.
            rag.Transform.LocalPosition = TileHelper.GetLocalPositionByIndex(rag.Index) + new Vector3(0, 0.005f, 0);
            ShowRag(rag.Index.X, rag.Index.Y);
            return;
        }
        if (childEntity is EditorDecoration decoration)
        {
            m_Decorations.Add(decoration);
            decoration.SetDecoration(Pieces);
            return;
        }
        if (childEntity is not EditorTile tile) return;
        var (x, y) = (tile.Index.X, tile.Index.Y);
        if (!TerrainGrid.Inside(tile.Index)) return;
        m_Tiles[x, y] = tile;
        tile.Transform.LocalPosition = TileHelper.GetLocalPositionByIndex(x, y);
        tile.DisplaySquare(m_GridShown, SquareMesh(), SquareMaterial());
        ShowTile(x, y);
    }

    protected override void OnDetached(EntityLogic childEntity, object? userData)
    {
        base.OnDetached(childEntity, userData);
        if (childEntity is EditorTile tile && TerrainGrid.Inside(tile.Index) && m_Tiles[tile.Index.X, tile.Index.Y] == tile)
            m_Tiles[tile.Index.X, tile.Index.Y] = null;
        if (childEntity is EditorRag rag && TerrainGrid.Inside(rag.Index) && m_Rags[rag.Index.X, rag.Index.Y] == rag)
            m_Rags[rag.Index.X, rag.Index.Y] = null;
        if (childEntity is EditorDecoration decoration) m_Decorations.Remove(decoration);
    }

    /// <summary>The tile entity of a cell; null while the terrain is not shown.</summary>
    public EditorTile? TileAt(int x, int y) => m_Tiles[x, y];

    /// <summary>The rag entity of a cell; null while the terrain is not shown.</summary>
    public EditorRag? RagAt(int x, int y) => m_Rags[x, y];

    /// <summary>The decoration entities, one per decoration of the grid, in its order.</summary>
    public IReadOnlyList<EditorDecoration> Decorations => m_Decorations;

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
    public bool GridShown => m_GridShown;

    /// <summary>Shows or hides every cell's outline (the grid switch of the form).</summary>
    public void DisplayGrid(bool enable)
    {
        m_GridShown = enable;
        foreach (var tile in m_Tiles) tile?.DisplaySquare(enable, SquareMesh(), SquareMaterial());
    }

    // One cell's outline: thin strips along its four edges, just above the board and the tiles; shared by every
    // cell, so the whole grid is one instanced draw.
    private Mesh SquareMesh()
    {
        if (m_SquareMesh != null) return m_SquareMesh;
        const float half = 1f, width = 0.08f, y = 0.04f;
        var mesh = new MeshBuilder();
        void Strip(Vector3 a, Vector3 b)
        {
            var side = Vector3.Normalize(Vector3.Cross(b - a, Vector3.UnitY)) * (width / 2);
            mesh.AddQuad(mesh.AddVertex(a - side, Vector3.UnitY, Vector2.Zero), mesh.AddVertex(a + side, Vector3.UnitY, Vector2.Zero),
                mesh.AddVertex(b + side, Vector3.UnitY, Vector2.Zero), mesh.AddVertex(b - side, Vector3.UnitY, Vector2.Zero));
        }
        // Neighbours draw their shared edge twice, in the same place and colour.
        Strip(new Vector3(-half, y, -half), new Vector3(half, y, -half));
        Strip(new Vector3(half, y, -half), new Vector3(half, y, half));
        Strip(new Vector3(half, y, half), new Vector3(-half, y, half));
        Strip(new Vector3(-half, y, half), new Vector3(-half, y, -half));
        return m_SquareMesh = mesh.Build("EditorGridSquare");
    }

    private Material SquareMaterial() => m_SquareMaterial ??= new Material("EditorGridSquare", ShaderKind.Unlit)
    {
        Color = new Color(0.32f, 0.27f, 0.25f), DoubleSided = true,
    };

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

    /// <summary>
    /// Brings the decoration entities in line with the grid's list: when they still draw its entries in order
    /// (the selection moved) they only follow them; otherwise each is hidden and one is shown per entry.
    /// </summary>
    public void ShowDecorations()
    {
        var wanted = Grid.Decorations;
        var same = wanted.Count == m_Decorations.Count;
        for (var i = 0; same && i < wanted.Count; i++) same = ReferenceEquals(wanted[i], m_Decorations[i].Model) && m_Decorations[i].Piece != null;
        if (same)
        {
            foreach (var d in m_Decorations) d.Follow();
            return;
        }
        var entities = GameCenter.Entity;
        if (entities == null) return;
        foreach (var d in m_Decorations.ToList()) entities.HideEntity(d.Id);
        m_Decorations.Clear();
        foreach (var d in wanted) entities.ShowEntity(EnumEntity.EditorDecoration, new EditorDecorationData(d));
    }

    private void OnCellChanged(bool isRag, int x, int y)
    {
        if (!isRag)
        {
            ShowTile(x, y);
            return;
        }
        ShowRag(x, y);
    }

    private void ShowRag(int x, int y) => Show(m_Rags[x, y], Grid.Rag(x, y));

    private void ShowTile(int x, int y) => Show(m_Tiles[x, y], Grid.Tile(x, y));

    // A lit, shaped cell shows its piece; any other goes dark.
    private void Show(EditorCell? view, GridCell cell)
    {
        if (view == null) return;
        if (!cell.IsOn || cell.Type == TileType.None) view.Clear();
        else view.ChangeState(cell.Type, cell.Set, Pieces);
    }

    private GroundPieces Pieces => m_Pieces ??= new GroundPieces(Transform, GroundMaterial);

    private GameObject? Piece(string name, string modelName, Vector3 localPosition) => Pieces.Make(name, modelName, localPosition);
}
